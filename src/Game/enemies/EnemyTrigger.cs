using Brickhold.Engine;
using Brickhold.Game.Construction;

namespace Brickhold.Game.Enemies;

/// <summary>An enemy's sensing trigger: starts wall attacks (on walls that hold a laid brick) and attacks on the character.</summary>
public class EnemyTrigger : Behaviour
{
    public EnemyController Controller;
    public bool BrickActive;                    // a wall attack is under way

    const string WallTag = "WallTriggerForEnemy";
    const string PlayerTag = "Player";

    public override void OnTriggerStay(Collider other)
    {
        if (BrickActive || !Controller || other.SceneObject.Tag != WallTag) return;
        // The wall's enemy trigger sits two levels under the wall itself.
        var parent = other.Transform.Parent;
        var wall = parent ? parent.Parent : null;
        var wc = wall ? wall.SceneObject.GetComponent<WallController>() : null;
        // A wall with no laid brick is a gap: the enemy walks on through it (a brick laid again closes it).
        if (wc && !wc.Holds) return;
        Controller.WallAttack(wc);
        BrickActive = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (Controller && other.SceneObject.Tag == PlayerTag) Controller.PlayerAttack();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (Controller && other.SceneObject.Tag == PlayerTag) Controller.StopPlayerAttack();
    }
}
