using System.Collections;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>
/// An assistant: walks to the factory, loads ten bricks, walks to its wall, lays them all, and
/// starts over, for as long as it exists.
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

    public override void Start() { }

    public override void FixedUpdate() { }

    IEnumerator PogruzkaIE() { yield break; }

    IEnumerator RazgruzkaIE() { yield break; }

    public void CollectZapros(SceneObject BagBrick, Transform ActiveBricks, int i) { }

    public void BuildingZapros(Transform MoveTransform, SceneObject ActivateObject, WallController WC, int lastindex) { }
}
