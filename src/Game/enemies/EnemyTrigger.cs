using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>An enemy's sensing trigger: starts wall attacks and attacks on the character.</summary>
public class EnemyTrigger : Behaviour
{
    public EnemyController Controller;
    public bool BrickActive;                    // a wall attack is under way

    public override void OnTriggerStay(Collider other) { }

    public override void OnTriggerEnter(Collider other) { }

    public override void OnTriggerExit(Collider other) { }
}
