using System.Collections;
using System.Globalization;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>
/// Pay-in spot of an artillery piece: takes payments while the character stands on it,
/// remembers the remaining price, and opens for good when paid.
/// </summary>
public class ArtBuyController : Behaviour
{
    public SceneObject OpenObject;              // unlocked objects, hidden until paid
    public SceneObject OpenObject_Trigger;
    public SceneObject OpenObject2;
    public GameController GC;
    public int Cost;                            // full, then remaining price
    public Label3D CostText;                    // its parent object is the price sign
    BoxCollider MyCollider;
    ArtBuyController MyController;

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
            HidePriceSign();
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
            if (GC) GC.ArtBuyZapros(MyController);
            yield return Pace;
        }
    }

    /// <summary>One payment has been taken from the balance (<see cref="PayIn.Pay"/> has the rule).</summary>
    public void ArtSuccsefullBuy(int New_Cost)
    {
        if (PayIn.Pay(ref Cost, New_Cost, costKey ?? SceneObject.Name + PayIn.CostSuffix, GC)) Finish();
        else ShowCost();
    }

    void Finish()
    {
        if (MyCollider) MyCollider.Enabled = false;
        HidePriceSign();
        Progress.SetInt(openKey ?? SceneObject.Name + PayIn.OpenSuffix, 1);
        ShowUnlocked();
        StopRoutine(BuyRoutine);
    }

    void ShowCost()
    {
        if (CostText) CostText.Text = Cost.ToString(CultureInfo.InvariantCulture);
    }

    void HidePriceSign()
    {
        if (CostText && CostText.SceneObject.Parent) CostText.SceneObject.Parent.SetActive(false);
    }

    void ShowUnlocked()
    {
        if (OpenObject) OpenObject.SetActive(true);
        if (OpenObject_Trigger) OpenObject_Trigger.SetActive(true);
        if (OpenObject2) OpenObject2.SetActive(true);
    }
}
