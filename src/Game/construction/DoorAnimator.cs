using Brickhold.Engine;

namespace Brickhold.Game.Construction;

/// <summary>A door between two pillars: swings open away from the side the character comes from.</summary>
public class DoorAnimator : Behaviour
{
    public Animator MyAnimator;                 // bools "OpenUp", "OpenDown"

    const string PlayerTag = "Player";
    const string OpenUp = "OpenUp";
    const string OpenDown = "OpenDown";

    public override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != PlayerTag || !MyAnimator) return;
        // Coming from smaller z opens towards larger z, and the other way round (level counts as "down").
        if (other.Transform.Position.Z < Transform.Position.Z) MyAnimator.SetBool(OpenUp, true);
        else MyAnimator.SetBool(OpenDown, true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != PlayerTag || !MyAnimator) return;
        MyAnimator.SetBool(OpenUp, false);
        MyAnimator.SetBool(OpenDown, false);
    }
}
