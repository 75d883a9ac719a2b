using System;
using Brickhold.Engine;
using Brickhold.Game.Flow;

namespace Brickhold.Game.Content;

/// <summary>One level's wave settings, as a level layout's WaweController hands them out.</summary>
public readonly record struct WaveRow(
    int Level, int Quota, float CooldownMin, float CooldownMax,
    int Damage1, int Damage2, int Hp1, int Hp2, int BigMin, int BigMax, float PlayerDamage,
    float RunnerShare = 0f, float BruteShare = 0f);

/// <summary>
/// The difficulty curve, one row per level layout (index = level; 16 also serves every later level),
/// and the rule past it; both figures live in content/balance.json.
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

    /// <summary>The wave table by level, from the balance file (index = level; row 0 unused).</summary>
    public static WaveRow[] Curve => BalanceFile.Current.Curve;

    /// <summary>
    /// Every level past the table rises from its last row by this rule (see <see cref="EndlessWaves"/>),
    /// n levels past 16: the quota grows by a step a level, spawn pauses shrink by a factor a level to a
    /// floor, health compounds, blows hit one brick harder every few levels, the big enemy comes more
    /// often, the gun's bullet grows linearly (slower than the health, so every base falls in the end),
    /// and runners (from 18) and brutes (from 20) take a growing share of the ordinary spawns. Every figure has a bound,
    /// so level 1,000,000 is as sound as level 17.
    /// </summary>
    public static EndlessRule Endless => BalanceFile.Current.Endless;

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
