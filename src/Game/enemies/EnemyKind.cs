namespace Brickhold.Game.Enemies;

/// <summary>What an enemy is: the campaign's two sizes, and the two kinds the endless waves add.</summary>
public enum EnemyKind
{
    Ordinary,
    Big,
    /// <summary>Fast and light, one brick a blow; comes in groups.</summary>
    Runner,
    /// <summary>Slow and heavily armoured, several bricks a blow; bullets do not push it.</summary>
    Brute,
}
