using Brickhold.Engine;

namespace Brickhold.Game;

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

    public override void Start() { }

    public void CollectZapros(SceneObject BagBrick, Transform ActiveBricks, int i) { }

    public void BuildingZapros(Transform MoveTransform, SceneObject ActivateObject, WallController WC, int lastindex) { }

    public void ResetVoid() { }
}
