using Brickhold.Engine;

namespace Brickhold.Game.Content;

/// <summary>One level's wave settings, as a level layout's WaweController hands them out.</summary>
public readonly record struct WaveRow(
    int Level, int Quota, float CooldownMin, float CooldownMax,
    int Damage1, int Damage2, int Hp1, int Hp2, int BigMin, int BigMax, float PlayerDamage);

/// <summary>
/// The difficulty curve, one row per level layout (index = level; 16 also serves every later level).
///
/// How it is shaped:
/// - Quota grows by about 4 enemies a level (8 in level 2, 66 at 16): longer waves
///   are what makes an unprepared base fall, more than tougher single enemies.
/// - Spawn pauses shrink from 3–5 s to 1.2–2.2 s per spawner (three spawners run at once), so the
///   pressure on the walls rises faster than the quota alone.
/// - Enemy health grows ~12 % a level up to level 8 and ~18 % after, while the character's bullet
///   damage grows ~5 %: the gun alone keeps up with the first levels, turrets and artillery must
///   carry the later ones (a base that never spends starts losing around level 7; levels 13–16 need
///   most of the upgrades).
/// - Blow damage (bricks knocked out per blow) steps up every few levels; the big enemy comes more
///   often as its interval bounds tighten (none in the tutorial).
/// </summary>
public static class Levels
{
    public const int LayoutCount = 17;

    public static readonly WaveRow[] Curve =
    {
        //      lvl quota  cdMin cdMax dmg1 dmg2  hp1  hp2 bigMin bigMax pDmg
        new WaveRow( 0,  0, 0f,   0f,   0, 0,   0,   0,  0,  0, 1f),     // unused
        new WaveRow( 1,  8, 12f,  15f,  1, 2,   3,  10,  0,  0, 1f),     // tutorial: eight weak enemies, spaced out, no big one
        new WaveRow( 2,  8, 3.6f, 5.4f, 1, 2,   4,  14,  7, 10, 1f),
        new WaveRow( 3, 12, 3.4f, 5.0f, 1, 2,   5,  16,  7, 10, 1f),
        new WaveRow( 4, 16, 3.2f, 4.8f, 1, 2,   6,  19,  6,  9, 1.1f),
        new WaveRow( 5, 20, 3.0f, 4.6f, 1, 3,   7,  22,  6,  9, 1.1f),
        new WaveRow( 6, 24, 2.8f, 4.3f, 2, 3,   8,  25,  6,  8, 1.2f),
        new WaveRow( 7, 27, 2.6f, 4.0f, 2, 3,   9,  29,  5,  8, 1.2f),
        new WaveRow( 8, 30, 2.4f, 3.8f, 2, 3,  10,  33,  5,  8, 1.3f),
        new WaveRow( 9, 34, 2.2f, 3.5f, 2, 4,  14,  42,  5,  7, 1.3f),
        new WaveRow(10, 38, 2.1f, 3.3f, 3, 4,  17,  50,  4,  7, 1.4f),
        new WaveRow(11, 42, 1.9f, 3.1f, 3, 5,  20,  60,  4,  7, 1.4f),
        new WaveRow(12, 46, 1.8f, 2.9f, 3, 5,  24,  72,  4,  6, 1.5f),
        new WaveRow(13, 50, 1.6f, 2.7f, 4, 6,  28,  85,  4,  6, 1.5f),
        new WaveRow(14, 55, 1.5f, 2.5f, 4, 6,  33, 100,  3,  6, 1.6f),
        new WaveRow(15, 60, 1.3f, 2.3f, 4, 7,  38, 115,  3,  5, 1.6f),
        new WaveRow(16, 66, 1.1f, 2.0f, 5, 8,  45, 135,  3,  5, 1.7f),     // also every level after 16
    };

    /// <summary>Puts a row's values on a layout's WaweController.</summary>
    public static void Apply(WaweController w, WaveRow r)
    {
        w.Max_Mobs = r.Quota;
        w.Cooldown_Min = r.CooldownMin; w.Cooldown_Max = r.CooldownMax;
        w.Damage_1 = r.Damage1; w.Damage_2 = r.Damage2;
        w.HP_1 = r.Hp1; w.HP_2 = r.Hp2;
        w.Big_Min_Max = r.BigMin; w.Big_Mob_Max = r.BigMax;
        w.PlayerDamage = r.PlayerDamage;
    }
}
