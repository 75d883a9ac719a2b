using System;
using Brickhold.Engine;

namespace Brickhold.Game.Content;

/// <summary>One level's wave settings, as a level layout's WaweController hands them out.</summary>
public readonly record struct WaveRow(
    int Level, int Quota, float CooldownMin, float CooldownMax,
    int Damage1, int Damage2, int Hp1, int Hp2, int BigMin, int BigMax, float PlayerDamage,
    float RunnerShare = 0f, float BruteShare = 0f);

/// <summary>
/// The difficulty curve, one row per level layout (index = level; 16 also serves every later level).
///
/// How it is shaped (measured by the bots, bench/difficulty.sh):
/// - The tutorial's eight weak enemies come spaced out (12–15 s) so the level lasts about two
///   minutes; the gate turrets win it alone.
/// - From level 2 every wave is more than the character's gun holds off in the open (bullet damage
///   starts at 0.7 and grows ~5 % a level), and enemies knock two bricks out per blow: a base that
///   never lays a brick falls in level 2, while walls kept full hold the enemies under the turrets.
/// - Level 3 comes as fast as level 2 and a little tougher, so walls left as the tutorial filled
///   them give way by its end: a player who stops building after the tutorial falls in level 2 or 3.
/// - Quota grows by about 3–4 enemies a level (16 in level 2, 62 at 16) and spawn pauses shrink from
///   1.9–2.9 s to 1.4–2.3 s per spawner (three run at once); health grows ~8 % a level, so a base
///   that lays bricks but never spends starts losing around level 5–6, and the later levels need
///   the upgrades.
/// - The big enemy comes more often as its interval bounds tighten (none in the tutorial).
/// </summary>
public static class Levels
{
    public const int LayoutCount = 17;

    public static readonly WaveRow[] Curve =
    {
        //      lvl quota  cdMin cdMax dmg1 dmg2  hp1  hp2 bigMin bigMax pDmg
        new WaveRow( 0,  0, 0f,   0f,   0, 0,   0,   0,  0,  0, 1f),     // unused
        new WaveRow( 1,  8, 12f,  15f,  1, 2,   3,  10,  0,  0, 1f),     // tutorial: eight weak enemies, spaced out, no big one
        new WaveRow( 2, 16, 1.9f, 2.9f, 2, 3,  13,  24,  6,  9, 0.7f),   // the first real wave: a base that never lays a brick falls
        new WaveRow( 3, 18, 1.9f, 2.9f, 2, 3,  14,  26,  6,  9, 0.75f),
        new WaveRow( 4, 21, 2.2f, 3.3f, 2, 3,  11,  25,  6,  9, 0.8f),
        new WaveRow( 5, 24, 2.1f, 3.2f, 2, 3,  14,  30,  6,  9, 0.85f),
        new WaveRow( 6, 27, 2.0f, 3.2f, 2, 3,  15,  33,  6,  8, 0.9f),
        new WaveRow( 7, 30, 1.9f, 3.1f, 2, 3,  16,  36,  5,  8, 0.95f),
        new WaveRow( 8, 33, 1.9f, 3.0f, 2, 3,  17,  40,  5,  8, 1f),
        new WaveRow( 9, 36, 1.8f, 2.9f, 2, 4,  16,  44,  5,  7, 1.05f),
        new WaveRow(10, 39, 1.8f, 2.8f, 3, 4,  18,  50,  4,  7, 1.1f),
        new WaveRow(11, 42, 1.7f, 2.8f, 3, 5,  20,  58,  4,  7, 1.15f),
        new WaveRow(12, 46, 1.7f, 2.7f, 3, 5,  23,  66,  4,  6, 1.2f),
        new WaveRow(13, 50, 1.6f, 2.6f, 4, 6,  26,  75,  4,  6, 1.25f),
        new WaveRow(14, 54, 1.6f, 2.5f, 4, 6,  29,  85,  3,  6, 1.3f),
        new WaveRow(15, 58, 1.5f, 2.4f, 4, 7,  32,  95,  3,  5, 1.35f),
        new WaveRow(16, 62, 1.4f, 2.3f, 5, 8,  36, 105,  3,  5, 1.4f),     // also every level after 16
    };

    /// <summary>
    /// Every level past the table rises from its last row by this rule (see <see cref="EndlessWaves"/>),
    /// n levels past 16: the quota grows by a step a level, spawn pauses shrink by a factor a level to a
    /// floor, health compounds, blows hit one brick harder every few levels, the big enemy comes more
    /// often, the gun's bullet grows linearly (slower than the health, so every base falls in the end),
    /// and runners (from 18) and brutes (from 20) take a growing share of the ordinary spawns. Every figure has a bound,
    /// so level 1,000,000 is as sound as level 17.
    /// </summary>
    public static readonly EndlessRule Endless = new EndlessRule(
        QuotaStep: 2, QuotaCap: 240,
        PauseFactor: 0.98f, PauseMinFloor: 0.55f, PauseMaxFloor: 0.9f,
        HealthGrowth: 1.06f, HealthCap: 1_000_000,
        DamageEvery: 5, Damage1Cap: 12, Damage2Cap: 20,
        BigEvery: 6, BigMinFloor: 2, BigMaxFloor: 3,
        PlayerDamageStep: 0.04f, PlayerDamageCap: 6f,
        RunnerShareStart: 0.0f, RunnerShareStep: 0.013f, RunnerShareCap: 0.3f,
        BruteFromLevel: 20, BruteShareStart: 0.01f, BruteShareStep: 0.005f, BruteShareCap: 0.08f);

    /// <summary>The wave of any level: the table's row up to 16, the endless rule after it.</summary>
    public static WaveRow Row(int level) =>
        level < Curve.Length ? Curve[Math.Max(level, 1)] : EndlessWaves.Row(Endless, Curve[Curve.Length - 1], level);

    /// <summary>Puts a row's values on a layout's WaweController.</summary>
    public static void Apply(WaweController w, WaveRow r)
    {
        w.Max_Mobs = r.Quota;
        w.Cooldown_Min = r.CooldownMin; w.Cooldown_Max = r.CooldownMax;
        w.Damage_1 = r.Damage1; w.Damage_2 = r.Damage2;
        w.HP_1 = r.Hp1; w.HP_2 = r.Hp2;
        w.Big_Min_Max = r.BigMin; w.Big_Mob_Max = r.BigMax;
        w.PlayerDamage = r.PlayerDamage;
        w.Runner_Share = r.RunnerShare; w.Brute_Share = r.BruteShare;
    }
}
