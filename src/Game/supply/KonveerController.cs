using System.Numerics;
using Brickhold.Engine;

namespace Brickhold.Game.Supply;

/// <summary>A conveyor brick: rides to the conveyor's end, then to its slot, and reports the landing.</summary>
public class KonveerController : Behaviour
{
    public float Speed;                         // per physics step, first leg
    public float Speed2;                        // per physics step, second leg
    public Transform Pos_1;                     // the conveyor's end
    Transform Pos_2;                            // the target slot
    Transform ActiveTransform;                  // current waypoint
    public FactoryController FC;
    bool Move;
    int Index;                                  // target slot number
    Transform MyTransform;

    // A waypoint counts as reached within this distance.
    const float Reach = 0.1f;

    public void StartMoove(Transform New_Pos_2, int New_Index)
    {
        Pos_2 = New_Pos_2;
        Index = New_Index;
        MyTransform = Transform;
        ActiveTransform = Pos_1;
        Move = true;
    }

    public override void FixedUpdate()
    {
        if (!Move) return;
        // Taken while riding: the collector has already destroyed this brick, and removal waits for
        // the end of the step, so it must not land in the slot it no longer holds.
        if (!FC || Index >= FC.ActiveBricks.Length || !ReferenceEquals(FC.ActiveBricks[Index], MyTransform))
        {
            Move = false;
            return;
        }
        var pos = MyTransform.Position;
        var target = ActiveTransform.Position;
        if (ReferenceEquals(ActiveTransform, Pos_1))
        {
            if (Vector3.Distance(pos, target) > Reach) MyTransform.Position = Transform.MoveTowards(pos, target, Speed);
            else ActiveTransform = Pos_2;
        }
        else if (Vector3.Distance(pos, target) > Reach) MyTransform.Position = Transform.MoveTowards(pos, target, Speed2);
        else
        {
            Move = false;
            FC.SpawnBlock(Index);
            Destroy(SceneObject);
        }
    }
}
