using System.Collections;
using Brickhold.Engine;
using Brickhold.Game.Player;

namespace Brickhold.Game.Supply;

/// <summary>
/// The brick factory: production events send conveyor bricks to free slots; collectors take the
/// brick of the highest occupied slot (the bag while the character stands here, or an assistant).
/// </summary>
public class FactoryController : Behaviour
{
    public Transform Slots;                     // its children are the slots, filled in order
    SceneObject[] Brick_Box_GameObject;         // slot bricks
    Transform[] Brick_Box_Transform;            // slot places
    Transform MyTransform;
    public SceneObject BrickKonveer;            // conveyor-brick template "Brick_Konveer"
    int Value;                                  // bricks at the factory, also the next slot to fill
    float Stock;                                // number of slots
    public Transform[] ActiveBricks = System.Array.Empty<Transform>(); // per slot: the takeable brick, or none
    public SceneObject BagBrick;                // loose-brick template a collector clones
    public PlayerBagController PBC;             // the bag served by the collection routine
    bool CourutineBool;                         // the collection routine is running
    public SceneObject ObuchObject1;            // shown until the first collection
    public SceneObject ObuchObject2;            // shown from the first collection on
    bool ObuchBool;                             // the first collection has happened

    const string CollectRoutine = "CollectIE";
    const string PlayerTag = "Player";
    // Bricks launched at creation, so a fresh factory fills its first slots at once.
    const int StartBricks = 24;
    readonly WaitSeconds takeWait = new WaitSeconds(0.05f);

    /// <summary>Bricks at the factory, riding or landed.</summary>
    internal int BrickCount => Value;
    /// <summary>Number of slots.</summary>
    internal int SlotCount => (int)Stock;

    public override void Start()
    {
        MyTransform = Transform;
        var container = Slots;
        int n = container != null ? container.ChildCount : 0;
        Brick_Box_GameObject = new SceneObject[n];
        Brick_Box_Transform = new Transform[n];
        ActiveBricks = new Transform[n];
        for (int i = 0; i < n; i++)
        {
            var slot = container.GetChild(i);
            Brick_Box_GameObject[i] = slot.SceneObject;
            Brick_Box_Transform[i] = slot;
            slot.SceneObject.SetActive(false);
        }
        Stock = n;
        for (int k = 0; k < StartBricks; k++) SpawnVoid();
    }

    /// <summary>The production step: one riding brick to the next free slot, if there is one.</summary>
    public void SpawnVoid()
    {
        if (!(Stock > Value) || !BrickKonveer) return;
        var clone = Pool.Take(BrickKonveer, MyTransform);
        var ride = clone.GetComponent<KonveerController>();
        if (ride != null) ride.StartMoove(Brick_Box_Transform[Value], Value);
        clone.SetActive(true);
        // Takeable while it still rides.
        ActiveBricks[Value] = clone.Transform;
        Value++;
    }

    /// <summary>The conveyor brick bound for slot Index has landed; it was counted when produced.</summary>
    public void SpawnBlock(int Index)
    {
        Brick_Box_GameObject[Index].SetActive(true);
        ActiveBricks[Index] = Brick_Box_Transform[Index];
    }

    public void ValueMinus() => Value--;

    public void PomoshnikZapros(PomosnikController PcC)
    {
        int i = HighestOccupied();
        if (i >= 0) PcC.CollectZapros(BagBrick, ActiveBricks[i], i);
    }

    /// <summary>The slot whose brick is handed out: the highest one holding a live brick, or −1.</summary>
    int HighestOccupied()
    {
        for (int i = ActiveBricks.Length - 1; i >= 0; i--)
            if (ActiveBricks[i]) return i;
        return -1;
    }

    public override void OnTriggerStay(Collider other)
    {
        if (other.Tag != PlayerTag) return;
        if (Value <= 0)
        {
            StopRoutine(CollectRoutine);
            CourutineBool = false;
        }
        else if (!CourutineBool) StartRoutine(CollectRoutine, CollectIE());
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Tag != PlayerTag) return;
        StopRoutine(CollectRoutine);
        CourutineBool = false;
    }

    IEnumerator CollectIE()
    {
        if (!ObuchBool)
        {
            if (ObuchObject1) ObuchObject1.SetActive(false);
            if (ObuchObject2) ObuchObject2.SetActive(true);
            ObuchBool = true;
        }
        CourutineBool = true;
        while (true)
        {
            int i = HighestOccupied();
            if (i >= 0 && PBC) PBC.CollectZapros(BagBrick, ActiveBricks[i], i);
            yield return takeWait;
        }
    }
}
