using System.Collections.Generic;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Feedback;
using Brickhold.Game.Flow;
using Brickhold.Game.Supply;

namespace Brickhold.Game.Player;

/// <summary>
/// The character's back-pack: a stack of brick slots filled at the factory and emptied into
/// walls, last in, first out. Sits on the collider tagged "Player".
/// </summary>
public class PlayerBagController : Behaviour
{
    public SceneObject Brick;                   // wall-brick template sent from the top slot
    Transform[] BagBox_Transofrm;               // slot places, from the children of BagTransform
    SceneObject[] BagBox_GameObject;            // brick shown in each slot
    public Transform BagTransform;              // its children are the slots
    int BagCount = -1;                          // top slot; −1 when empty
    public GameController GC;
    int vibr;                                   // bricks laid since the last tick
    int vibr2;                                  // bricks taken since the last tick
    public FactoryController FC;

    const string ConveyorBrickName = "Brick_Konveer(Clone)";

    /// <summary>Number of the top slot; −1 when the bag is empty.</summary>
    public int Count => BagCount;
    /// <summary>Number of slots.</summary>
    public int Capacity => BagBox_GameObject?.Length ?? 0;

    public override void Start()
    {
        int n = BagTransform ? BagTransform.ChildCount : 0;
        BagBox_GameObject = new SceneObject[n];
        BagBox_Transofrm = new Transform[n];
        for (int i = 0; i < n; i++)
        {
            var slot = BagTransform.GetChild(i);
            BagBox_Transofrm[i] = slot;
            BagBox_GameObject[i] = slot.SceneObject;
            slot.SceneObject.SetActive(false);
        }
    }

    readonly List<SceneObject> inFlight = new List<SceneObject>();

    /// <summary>Remembers a brick flying into the bag; landed ones (destroyed) are dropped as slots are reused.</summary>
    void TrackInFlight(SceneObject brick)
    {
        for (int i = 0; i < inFlight.Count; i++)
            if (!inFlight[i]) { inFlight[i] = brick; return; }
        inFlight.Add(brick);
    }

    public void CollectZapros(SceneObject BagBrick, Transform ActiveBricks, int i)
    {
        if (BagCount >= Capacity - 1) return;
        FC.ActiveBricks[i] = null;
        FC.ValueMinus();
        BagCount++;
        // The tock climbs as the bag fills.
        Sounds.Play(Sounds.BrickPick, 1f, 0.9f + 0.5f * BagCount / Capacity);
        var clone = Pool.Take(BagBrick, ActiveBricks.Position, ActiveBricks.Rotation);
        clone.SetActive(true);
        var source = ActiveBricks.SceneObject;
        if (source.Name == ConveyorBrickName) Destroy(source);
        else source.SetActive(false);
        var flight = clone.GetComponent<BrickController>();
        if (flight != null) flight.StartMoove(BagBox_Transofrm[BagCount], BagBox_GameObject[BagCount], false, null);
        TrackInFlight(clone);
        if (vibr2 == 1)
        {
            if (GC) GC.BrickVibr();
            vibr2 = 0;
        }
        else vibr2++;
    }

    public void BuildingZapros(Transform MoveTransform, SceneObject ActivateObject, WallController WC, int lastindex)
    {
        // Empty, or the top brick is still flying in.
        if (BagCount < 0 || !BagBox_GameObject[BagCount].ActiveSelf) return;
        WC.SuccesfullBuild(lastindex);
        var top = BagBox_Transofrm[BagCount];
        var clone = Pool.Take(Brick, top.Position, top.Rotation);
        BagBox_GameObject[BagCount].SetActive(false);
        BagCount--;
        var flight = clone.GetComponent<BrickController>();
        if (flight != null) flight.StartMoove(MoveTransform, ActivateObject, true, WC);
        if (vibr == 1)
        {
            if (GC) GC.BrickVibr();
            vibr = 0;
        }
        else vibr++;
    }

    bool FliesHere(SceneObject brick)
    {
        var flight = brick.GetComponent<BrickController>();
        return flight != null && flight.Flying && BagBox_GameObject != null && System.Array.IndexOf(BagBox_GameObject, flight.Target) >= 0;
    }

    public void ResetVoid()
    {
        BagCount = -1;
        // Bricks still flying into the bag belong to the emptied bag: they must not land in it. One
        // that landed has been used again since, perhaps for the assistant's bag: that one flies on.
        for (int i = 0; i < inFlight.Count; i++) if (inFlight[i] && FliesHere(inFlight[i])) Destroy(inFlight[i]);
        inFlight.Clear();
        if (BagBox_GameObject == null) return;
        for (int i = 0; i < BagBox_GameObject.Length; i++) BagBox_GameObject[i].SetActive(false);
    }
}
