using System.Collections;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;

namespace Brickhold.Game.Supply;

/// <summary>
/// An assistant: walks to the factory, loads ten bricks, walks to a wall, lays them all, and
/// starts over, for as long as it exists. Takes and lays like the character's bag, without ticks.
/// With a list of walls (its side of the base), a full load goes to the open wall of the list with
/// the fewest bricks that is not full, and a wall that fills while bricks are left sends it on to
/// the next such wall; only when every wall of its side is full does it wait at its own.
/// </summary>
public class PomosnikController : Behaviour
{
    public Transform Pos_1;                     // loading point at the factory
    public Transform Pos_2;                     // unloading point at the wall
    Transform ActiveTransform;                  // Pos_1 or Pos_2
    public Rigidbody RB;
    public float Speed;                         // units per second
    bool Move;
    Transform MyTransform;
    public Animator MyAnimator;                 // bool "Run"
    int BagCount = -1;                          // top slot; −1 when empty
    public WallController WC;
    public FactoryController FC;
    public Transform BagTransform;              // its child count is the capacity
    public Transform[] BagBox_Transofrm;        // slot places, set in the editor
    public SceneObject[] BagBox_GameObject;     // slot bricks, set in the editor
    public PomosnikController PcC;              // the assistant itself
    public SceneObject Brick;                   // wall-brick template
    public WallController[] Walls;              // the walls of its side, WC among them; none: WC only
    public Transform[] UnloadPoints;            // unloading point of each of Walls

    const string LoadRoutine = "PogruzkaIE";
    const string UnloadRoutine = "RazgruzkaIE";
    const string RunBool = "Run";
    const string ConveyorBrickName = "Brick_Konveer(Clone)";
    // Arrived once this close to the point.
    const float Arrive = 1f;
    // A full load: top slot number 9 is the tenth brick.
    const int FullLoadTop = 9;
    readonly WaitSeconds requestWait = new WaitSeconds(0.05f);
    readonly WaitSeconds pauseWait = new WaitSeconds(1f);

    /// <summary>Number of the top pack slot; −1 when the pack is empty.</summary>
    internal int Count => BagCount;
    internal bool Walking => Move;

    public override void Start()
    {
        ActiveTransform = Pos_1;
        MyTransform = Transform;
        Move = true;
    }

    public override void FixedUpdate()
    {
        if (!Move || !ActiveTransform) return;
        var target = ActiveTransform.Position;
        if (Vector3.Distance(MyTransform.Position, target) > Arrive)
        {
            MyTransform.LookAt(target);
            if (RB) RB.Velocity = MyTransform.Forward * Speed;
            return;
        }
        if (ReferenceEquals(ActiveTransform, Pos_1)) StartRoutine(LoadRoutine, PogruzkaIE());
        else StartRoutine(UnloadRoutine, RazgruzkaIE());
        Move = false;
        if (MyAnimator) MyAnimator.SetBool(RunBool, false);
        // Come to rest where it arrived.
        if (RB) RB.Velocity = Vector3.Zero;
    }

    IEnumerator PogruzkaIE()
    {
        while (BagCount < FullLoadTop)
        {
            if (FC) FC.PomoshnikZapros(PcC);
            yield return requestWait;
        }
        yield return pauseWait;
        int next = NeediestWall(null);
        if (next >= 0) { WC = Walls[next]; Pos_2 = UnloadPoints[next]; }
        ActiveTransform = Pos_2;
        Move = true;
        if (MyAnimator) MyAnimator.SetBool(RunBool, true);
    }

    IEnumerator RazgruzkaIE()
    {
        while (BagCount >= 0)
        {
            if (WC && Walls != null && (Full(WC) || !Open(WC)))
            {
                int next = NeediestWall(WC);
                if (next >= 0)
                {
                    // Bricks left and this wall full: on to the next wall of the side that needs them.
                    WC = Walls[next]; Pos_2 = UnloadPoints[next];
                    ActiveTransform = Pos_2;
                    Move = true;
                    if (MyAnimator) MyAnimator.SetBool(RunBool, true);
                    yield break;
                }
            }
            if (WC && (Walls == null || Open(WC))) WC.PomoshnikZapros(PcC);
            yield return requestWait;
        }
        yield return pauseWait;
        ActiveTransform = Pos_1;
        Move = true;
        if (MyAnimator) MyAnimator.SetBool(RunBool, true);
    }

    /// <summary>Index in <see cref="Walls"/> of the open, not full wall with the fewest bricks (other than <paramref name="skip"/>); −1 when none.</summary>
    int NeediestWall(WallController skip)
    {
        if (Walls == null || UnloadPoints == null) return -1;
        int best = -1, fewest = int.MaxValue;
        int n = Walls.Length < UnloadPoints.Length ? Walls.Length : UnloadPoints.Length;
        for (int i = 0; i < n; i++)
        {
            var w = Walls[i];
            if (!w || w == skip || !UnloadPoints[i] || !Open(w) || Full(w)) continue;
            if (w.Build_Count < fewest) { fewest = w.Build_Count; best = i; }
        }
        return best;
    }

    static bool Open(WallController w) => w.PlacesShown;

    static bool Full(WallController w) => w.PlacesBox && w.Build_Count >= w.PlacesBox.ChildCount;

    public void CollectZapros(SceneObject BagBrick, Transform ActiveBricks, int i)
    {
        if (BagCount >= BagTransform.ChildCount - 1) return;
        FC.ActiveBricks[i] = null;
        FC.ValueMinus();
        BagCount++;
        var clone = Pool.Take(BagBrick, ActiveBricks.Position, ActiveBricks.Rotation);
        clone.SetActive(true);
        var source = ActiveBricks.SceneObject;
        if (source.Name == ConveyorBrickName) Destroy(source);
        else source.SetActive(false);
        var flight = clone.GetComponent<BrickController>();
        if (flight != null) flight.StartMoove(BagBox_Transofrm[BagCount], BagBox_GameObject[BagCount], false, null);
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
    }
}
