using Brickhold.Engine;

namespace Brickhold.Game;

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

    public void StartMoove(Transform New_Pos_2, int New_Index) { }

    public override void FixedUpdate() { }
}
