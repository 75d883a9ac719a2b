using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>
/// A flying brick: glides straight to its target while its body arcs; at landing it shows the
/// target's brick, reports a wall landing, and removes itself.
/// </summary>
public class BrickController : Behaviour
{
    SceneObject ActivateObject;                 // shown at landing
    Transform MoveTransform;                    // the target place
    public float Speed;                         // share of the start distance glided per physics step
    float RealSpeed;                            // glide step, fixed at the start
    public float Start_Speed_Y_Down;            // body's vertical speed per step; editor value is the launch speed
    public float Gravity;                       // drop of the vertical speed per step
    public Transform MyTransform;               // the root, which glides
    public Transform Y_Transform;               // the body, which arcs
    public float RotateSpeed;                   // degrees per step towards the target's rotation
    WallController WC;                          // wall told of the landing, or none
    bool Moove;
    bool WallBool;                              // report the landing to WC

    public void StartMoove(Transform MoveTransform_New, SceneObject ActivateObject_New, bool New_WallBool, WallController New_WC) { }

    public override void FixedUpdate() { }
}
