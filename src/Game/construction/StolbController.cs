using System.Collections;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>
/// A pillar: paid coin by coin while the character stands at it; once built it opens its walls,
/// raises its door with the other door pillar, and tracks which of its walls are complete.
/// </summary>
public class StolbController : Behaviour
{
    public bool StartBuy;                       // stands from the start of every run
    public int Cost;                            // remaining price in coins
    Label3D CostText;                           // child 1
    SceneObject Coin_Object;                    // child 2
    CapsuleCollider MyCollider;                 // pay-in trigger volume
    SceneObject Build_Object;                   // built model (child 3)
    public WallController[] WallsBox;           // walls that end at this pillar
    public bool[] WallBuildBool;                // per WallsBox entry: completed in this run
    public StolbController DoorStolb;           // the door's other pillar
    StolbController SC;
    ParticleEffect Psys;                        // build effect (child 4)
    Transform MyTransform;
    public SceneObject DoorObject;              // the door at this pillar, or none
    public SceneObject Stolb_2;                 // built model of the door's other pillar
    public bool ObuchBool;                      // tutorial pillar: child 5 stays hidden
    public GameController GC;
    public SceneObject DoorObject_Sprite_1;     // door markers, hidden when the door rises
    public SceneObject DoorObject_Sprite_2;

    public void PreLoading() { }

    public void Loading() { }

    public override void OnTriggerEnter(Collider other) { }

    public override void OnTriggerExit(Collider other) { }

    /// <summary>The purchase routine: one coin request every 0.1 s.</summary>
    IEnumerator BuildingIE() { yield break; }

    public void StolbSuccsefullBuy() { }

    void BuildingFinish() { }

    public void ProverkaStolb() { }
}
