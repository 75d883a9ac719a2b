using System.Collections;
using System.Globalization;
using Brickhold.Engine;
using Brickhold.Game.Defense;
using Brickhold.Game.Feedback;
using Brickhold.Game.Flow;

namespace Brickhold.Game.Construction;

/// <summary>
/// A pillar: paid coin by coin while the character stands at it; once built it opens its walls,
/// raises its door with the other door pillar, and tracks which of its walls are complete.
/// A purchase is saved under <see cref="SaveKeys.Cost"/> (price left) and <see cref="SaveKeys.Open"/> (paid in full).
/// </summary>
public class StolbController : Behaviour
{
    public bool StartBuy;                       // stands from the start of every run
    public int Cost;                            // remaining price in coins
    public SceneObject Hint;                    // hidden once every wall is complete (and the door stands)
    public Label3D CostText;                    // remaining price
    public SceneObject Coin_Object;             // coin sign beside the price
    CapsuleCollider MyCollider;                 // pay-in trigger volume
    public SceneObject Build_Object;            // built model
    public WallController[] WallsBox;           // walls that end at this pillar
    public bool[] WallBuildBool;                // per WallsBox entry: completed in this run
    public StolbController DoorStolb;           // the door's other pillar
    StolbController SC;
    public ParticleEffect Psys;                 // build effect
    public SceneObject BuiltExtra;              // shown when built (not on a tutorial pillar): a banner, or the turret station
    public SceneObject TurretMount;             // shown when built; its children are the turret levels
    Transform MyTransform;
    public SceneObject DoorObject;              // the door at this pillar, or none
    public SceneObject Stolb_2;                 // built model of the door's other pillar
    public bool ObuchBool;                      // tutorial pillar: BuiltExtra stays hidden
    public GameController GC;
    public SceneObject DoorObject_Sprite_1;     // door markers, hidden when the door rises
    public SceneObject DoorObject_Sprite_2;

    const string PlayerTag = "Player";
    const string BuyRoutine = "BuildingIE";
    string costKey, openKey;
    static readonly WaitSeconds CoinPause = new WaitSeconds(0.1f);

    public void PreLoading()
    {
        MyTransform = Transform;
        SC = this;
        MyCollider = GetComponent<CapsuleCollider>();
        WallBuildBool = new bool[WallsBox?.Length ?? 0];
        costKey = SaveKeys.Cost(SceneObject.Name);
        openKey = SaveKeys.Open(SceneObject.Name);
    }

    /// <summary>
    /// Starting state: a pillar bought in an earlier run stands again, a half-paid one shows what
    /// is left to pay; every other pillar is for sale at its editor price.
    /// </summary>
    public void Loading()
    {
        bool bought = Progress.HasKey(openKey);
        if (!bought && Progress.HasKey(costKey))
        {
            int left = Progress.GetInt(costKey);
            // A saved price can only have fallen from the editor price; anything else is not ours.
            if (left >= 1 && left <= Cost) Cost = left;
        }
        CostText.Text = Cost.ToString(CultureInfo.InvariantCulture);
        Build_Object.SetActive(false);
        if (DoorObject) DoorObject.SetActive(false);
        if (StartBuy || bought) BuildingFinish();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == PlayerTag) StartRoutine(BuyRoutine, BuildingIE());
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag == PlayerTag) StopRoutine(BuyRoutine);
    }

    /// <summary>The purchase routine: after the dwell, one coin request every 0.1 s.</summary>
    IEnumerator BuildingIE()
    {
        yield return PayIn.Dwell;
        while (true)
        {
            if (GC) GC.StolbBuyZapros(SC);
            yield return CoinPause;
        }
    }

    public void StolbSuccsefullBuy()
    {
        int was = Cost;
        Cost--;
        Progress.SetInt(costKey ?? SaveKeys.Cost(SceneObject.Name), Cost);
        if (Coin_Object) Effects.Coins(Coin_Object.Transform.Position);
        // A price of 1 (or a mis-set price of 0 or less) is settled by this coin, so no pillar takes coins forever.
        if (was > 1)
        {
            CostText.Text = Cost.ToString(CultureInfo.InvariantCulture);
            return;
        }
        Progress.SetInt(openKey ?? SaveKeys.Open(SceneObject.Name), 1);
        BuildingFinish();
        StopRoutine(BuyRoutine);
    }

    void BuildingFinish()
    {
        MyCollider.Enabled = false;
        CostText.SceneObject.SetActive(false);
        Coin_Object.SetActive(false);

        Build_Object.SetActive(true);
        if (Psys) Psys.Play();
        Sounds.Play(Sounds.Built);

        if (DoorObject)
        {
            if (Stolb_2 && Stolb_2.ActiveSelf)
            {
                DoorObject.SetActive(true);
                if (DoorObject_Sprite_1) DoorObject_Sprite_1.SetActive(false);
                if (DoorObject_Sprite_2) DoorObject_Sprite_2.SetActive(false);
            }
            if (DoorStolb) DoorStolb.ProverkaStolb();
        }

        if (!ObuchBool) BuiltExtra.SetActive(true);
        TurretMount.SetActive(true);

        if (WallsBox != null)
            for (int i = 0; i < WallsBox.Length; i++)
                if (WallsBox[i]) WallsBox[i].ProverkaStolbov();

        ProverkaStolb();
    }

    public void ProverkaStolb()
    {
        var done = WallBuildBool;
        if (done != null)
            for (int i = 0; i < done.Length; i++)
                if (!done[i]) return;
        if (!DoorObject || DoorObject.ActiveSelf) Hint.SetActive(false);
    }
}
