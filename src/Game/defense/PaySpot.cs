using System.Collections;
using System.Globalization;
using Brickhold.Engine;
using Brickhold.Game.Flow;

namespace Brickhold.Game.Defense;

/// <summary>
/// A pay-in spot: takes payments while the character stands on it, remembers the remaining price,
/// and opens for good when paid. A kind of spot says what it unlocks (<see cref="ShowUnlocked"/>)
/// and where its price sign is (<see cref="HidePriceSign"/>).
/// </summary>
public abstract class PaySpot : Behaviour
{
    public SceneObject OpenObject;              // unlocked objects, hidden until paid
    public SceneObject OpenObject2;
    public GameController GC;
    public int Cost;                            // full, then remaining price
    public Label3D CostText;
    BoxCollider MyCollider;

    const string PlayerTag = "Player";
    const string BuyRoutine = "BuildingIE";
    static readonly WaitSeconds Pace = new WaitSeconds(0.05f);
    string costKey, openKey;

    protected abstract void HidePriceSign();

    protected virtual void ShowUnlocked()
    {
        if (OpenObject) OpenObject.SetActive(true);
        if (OpenObject2) OpenObject2.SetActive(true);
    }

    public override void Start()
    {
        MyCollider = GetComponent<BoxCollider>();
        costKey = SaveKeys.Cost(SceneObject.Name);
        openKey = SaveKeys.Open(SceneObject.Name);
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
            if (GC) GC.SpotBuyZapros(this);
            yield return Pace;
        }
    }

    /// <summary>One payment has been taken from the balance (<see cref="PayIn.Pay"/> has the rule).</summary>
    public void SuccsefullBuy(int New_Cost)
    {
        if (PayIn.Pay(ref Cost, New_Cost, costKey ?? SaveKeys.Cost(SceneObject.Name), GC)) Finish();
        else ShowCost();
    }

    void Finish()
    {
        if (MyCollider) MyCollider.Enabled = false;
        HidePriceSign();
        Progress.SetInt(openKey ?? SaveKeys.Open(SceneObject.Name), 1);
        ShowUnlocked();
        StopRoutine(BuyRoutine);
    }

    void ShowCost()
    {
        if (CostText) CostText.Text = Cost.ToString(CultureInfo.InvariantCulture);
    }
}
