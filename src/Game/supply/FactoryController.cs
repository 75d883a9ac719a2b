using System.Collections;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>
/// The brick factory: production events send conveyor bricks to free slots; collectors take the
/// brick of the highest occupied slot (the bag while the character stands here, or an assistant).
/// </summary>
public class FactoryController : Behaviour
{
    SceneObject[] Brick_Box_GameObject;         // slot bricks (children of child 1)
    Transform[] Brick_Box_Transform;            // slot places
    Transform MyTransform;
    SceneObject BrickKonveer;                   // conveyor-brick template (child 2)
    int Value;                                  // bricks at the factory, also the next slot to fill
    float Stock;                                // number of slots
    public Transform[] ActiveBricks = System.Array.Empty<Transform>(); // per slot: the takeable brick, or none
    public SceneObject BagBrick;                // loose-brick template a collector clones
    public PlayerBagController PBC;             // the bag served by the collection routine
    bool CourutineBool;                         // the collection routine is running
    public SceneObject ObuchObject1;            // shown until the first collection
    public SceneObject ObuchObject2;            // shown from the first collection on
    bool ObuchBool;                             // the first collection has happened

    public override void Start() { }

    public void SpawnVoid() { }

    public void SpawnBlock(int Index) { }

    public void ValueMinus() { }

    public void PomoshnikZapros(PomosnikController PcC) { }

    public override void OnTriggerStay(Collider other) { }

    public override void OnTriggerExit(Collider other) { }

    IEnumerator CollectIE() { yield break; }
}
