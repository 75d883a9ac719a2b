using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Feedback;

namespace Brickhold.Game.Construction;

/// <summary>
/// A flying brick: glides straight to its target while its body arcs; at landing it shows the
/// target's brick, reports a wall landing, and removes itself. Every amount is per physics step.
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

    int wallGeneration;

    /// <summary>Still on its way; and the object it shows when it lands.</summary>
    internal bool Flying => Moove;
    internal SceneObject Target => ActivateObject;

    public void StartMoove(Transform MoveTransform_New, SceneObject ActivateObject_New, bool New_WallBool, WallController New_WC)
    {
        WallBool = New_WallBool;
        WC = New_WC;
        MoveTransform = MoveTransform_New;
        ActivateObject = ActivateObject_New;
        wallGeneration = WC ? WC.Generation : 0;
        RealSpeed = Vector3.Distance(MyTransform.Position, MoveTransform.Position) * Speed;
        Moove = true;
    }

    public override void FixedUpdate()
    {
        if (!Moove) return;
        if (!MoveTransform)
        {
            // The target went away with its layout: nothing to land on.
            Moove = false;
            Destroy(SceneObject);
            return;
        }

        MyTransform.Position = Transform.MoveTowards(MyTransform.Position, MoveTransform.Position, RealSpeed);

        var body = Y_Transform.Position;
        body.Y += Start_Speed_Y_Down;
        Y_Transform.Position = body;
        Start_Speed_Y_Down -= Gravity;

        Y_Transform.Rotation = Transform.RotateTowards(Y_Transform.Rotation, MoveTransform.Rotation, RotateSpeed);

        if (Y_Transform.Position.Y < MyTransform.Position.Y)
        {
            Moove = false;
            // A wall reloaded while the brick was in the air (a restart) has been set back to its
            // saved places: this brick's claim is gone, so it must neither show a place nor count.
            if (WallBool && WC && WC.Generation != wallGeneration)
            {
                Destroy(SceneObject);
                return;
            }
            if (ActivateObject) ActivateObject.SetActive(true);
            if (WallBool && WC)
            {
                Sounds.Play(Sounds.BrickLay);
                Effects.BrickDust(MoveTransform.Position);
                WC.BuildingProverka();
                if (WC.GC && WC.GC.Summary) WC.GC.Summary.Laid();
            }
            Destroy(SceneObject);
        }
    }
}
