using Brickhold.Engine;
using Brickhold.Game.Player;

namespace Brickhold.Game.Enemies;

/// <summary>On an enemy's animated model: the attack animation's blow and end events.</summary>
public class EnemyAttackController : Behaviour
{
    public EnemyController MyController;
    public PlayerController PC;

    /// <summary>Animation event: the moment of the blow.</summary>
    public void AttackVoid()
    {
        // The attack clip can still cross an event in the frame of the enemy's death.
        if (!MyController || MyController.IsDead) return;
        if (MyController.PlayerAttackBool)
        {
            if (PC) PC.MinusHp(MyController);
        }
        else MyController.WallDestroyVoid();
    }

    /// <summary>Animation event: the end of the attack clip.</summary>
    public void EndAnimVoid()
    {
        // A dead enemy must not be sent walking again by the end of its last swing.
        if (!MyController || MyController.IsDead) return;
        if (MyController.PlayerAttackBool)
        {
            MyController.PlayerAttack();
            return;
        }
        if (MyController.MyTrigger) MyController.MyTrigger.BrickActive = false;
        MyController.WC = null;
        MyController.MoveVoid();
    }
}
