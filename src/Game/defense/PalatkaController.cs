using System.Collections;
using System.Globalization;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>
/// Pay-in spot of a tent: takes payments while the character stands on it, remembers the
/// remaining price, and opens for good when paid.
/// </summary>
public class PalatkaController : Behaviour
{
    public SceneObject OpenObject;              // unlocked objects
    public SceneObject OpenObject2;
    public GameController GC;
    public SceneObject Cost_Object;             // the price sign
    public int Cost;                            // full, then remaining price
    public Label3D CostText;
    BoxCollider MyCollider;
    PalatkaController MyController;

    const string PlayerTag = "Player";
    const string BuyRoutine = "BuildingIE";
    static readonly WaitSeconds Pace = new WaitSeconds(0.05f);
    string costKey, openKey;

    public override void Start()
    {
        MyController = this;
        MyCollider = GetComponent<BoxCollider>();
        costKey = SceneObject.Name + PayIn.CostSuffix;
        openKey = SceneObject.Name + PayIn.OpenSuffix;
        if (Progress.HasKey(openKey))
        {
            if (MyCollider) MyCollider.Enabled = false;
            if (Cost_Object) Cost_Object.SetActive(false);
            ShowUnlocked();
        }
        if (Progress.HasKey(costKey))
        {
            Cost = PayIn.StoredRemainder(Progress.GetInt(costKey), Cost, Progress.HasKey(openKey), SceneObject.Name);
            ShowCost();
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == PlayerTag) StartRoutine(BuyRoutine, BuildingIE());
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Tag == PlayerTag) StopRoutine(BuyRoutine);
    }

    /// <summary>The purchase routine: after the dwell, one payment request every 0.05 s.</summary>
    IEnumerator BuildingIE()
    {
        yield return PayIn.Dwell;
        while (true)
        {
            if (GC) GC.PalatkaBuyZapros(MyController);
            yield return Pace;
        }
    }

    /// <summary>As the artillery spot's payment: stored first, an overpayment given back.</summary>
    public void PalatkaSuccsefullBuy(int New_Cost)
    {
        if (PayIn.Pay(ref Cost, New_Cost, costKey ?? SceneObject.Name + PayIn.CostSuffix, GC)) Finish();
        else ShowCost();
    }

    void Finish()
    {
        if (MyCollider) MyCollider.Enabled = false;
        if (Cost_Object) Cost_Object.SetActive(false);
        Progress.SetInt(openKey ?? SceneObject.Name + PayIn.OpenSuffix, 1);
        ShowUnlocked();
        StopRoutine(BuyRoutine);
    }

    void ShowCost()
    {
        if (CostText) CostText.Text = Cost.ToString(CultureInfo.InvariantCulture);
    }

    void ShowUnlocked()
    {
        if (OpenObject) OpenObject.SetActive(true);
        if (OpenObject2) OpenObject2.SetActive(true);
    }
}
