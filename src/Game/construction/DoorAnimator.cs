using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>A door between two pillars: swings open away from the side the character comes from.</summary>
public class DoorAnimator : Behaviour
{
    public Animator MyAnimator;                 // bools "OpenUp", "OpenDown"

    public override void OnTriggerEnter(Collider other) { }

    public override void OnTriggerExit(Collider other) { }
}
