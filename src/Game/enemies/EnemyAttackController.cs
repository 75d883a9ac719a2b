using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>On an enemy's animated model: the attack animation's blow and end events.</summary>
public class EnemyAttackController : Behaviour
{
    public EnemyController MyController;
    public PlayerController PC;

    /// <summary>Animation event: the moment of the blow.</summary>
    public void AttackVoid() { }

    /// <summary>Animation event: the end of the attack clip.</summary>
    public void EndAnimVoid() { }
}
