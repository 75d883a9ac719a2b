using System;
using Brickhold.Game.Flow;

namespace Brickhold.Game.Content;

/// <summary>How the waves keep rising past the last row of the table; the figures live in <see cref="Levels.Endless"/>.</summary>
public readonly record struct EndlessRule(
    int QuotaStep, int QuotaCap,
    float PauseFactor, float PauseMinFloor, float PauseMaxFloor,
    float HealthGrowth, int HealthCap,
    int DamageEvery, int Damage1Cap, int Damage2Cap,
    int BigEvery, int BigMinFloor, int BigMaxFloor,
    float PlayerDamageStep, float PlayerDamageCap,
    float RunnerShareStart, float RunnerShareStep, float RunnerShareCap,
    int BruteFromLevel, float BruteShareStart, float BruteShareStep, float BruteShareCap);

/// <summary>
/// The endless levels: their wave row from the rule, and which layout each one uses. Everything is
/// worked out in doubles and bounded before it is narrowed, so no level, however high, overflows.
/// </summary>
public static class EndlessWaves
{
    /// <summary>The first level past the campaign.</summary>
    public const int FirstLevel = 17;
    /// <summary>Endless levels cycle through the layouts from this index to the last.</summary>
    public const int FirstCycledLayout = 12;

    /// <summary>The wave of <paramref name="level"/> (≥ 17), grown from <paramref name="last"/>, the table's last row.</summary>
    public static WaveRow Row(in EndlessRule r, in WaveRow last, int level)
    {
        double n = Math.Max(1, (long)level - last.Level);
        double pause = Math.Pow(r.PauseFactor, n);
        double growth = Math.Pow(r.HealthGrowth, n);
        double blows = Math.Floor(n / Math.Max(1, r.DamageEvery));
        double bigSteps = Math.Floor(n / Math.Max(1, r.BigEvery));
        int bigMin = Bounded(last.BigMin - bigSteps, r.BigMinFloor, last.BigMin);
        int bigMax = Math.Max(bigMin + 1, Bounded(last.BigMax - bigSteps, r.BigMaxFloor, last.BigMax));
        return new WaveRow(
            Level: level,
            Quota: Bounded(last.Quota + r.QuotaStep * n, last.Quota, r.QuotaCap),
            CooldownMin: (float)Math.Max(r.PauseMinFloor, last.CooldownMin * pause),
            CooldownMax: (float)Math.Max(r.PauseMaxFloor, last.CooldownMax * pause),
            Damage1: Bounded(last.Damage1 + blows, last.Damage1, r.Damage1Cap),
            Damage2: Bounded(last.Damage2 + blows, last.Damage2, r.Damage2Cap),
            Hp1: Bounded(Math.Round(last.Hp1 * growth), last.Hp1, r.HealthCap),
            Hp2: Bounded(Math.Round(last.Hp2 * growth), last.Hp2, r.HealthCap),
            BigMin: bigMin,
            BigMax: bigMax,
            PlayerDamage: (float)Math.Min(r.PlayerDamageCap, last.PlayerDamage + r.PlayerDamageStep * n),
            RunnerShare: (float)Math.Min(r.RunnerShareCap, r.RunnerShareStart + r.RunnerShareStep * (n - 1)),
            BruteShare: level < r.BruteFromLevel ? 0f
                : (float)Math.Min(r.BruteShareCap, r.BruteShareStart + r.BruteShareStep * ((double)level - r.BruteFromLevel)));
    }

    /// <summary>
    /// The layout index of a level past the table of <paramref name="count"/> layouts: the later
    /// layouts in turn. A shorter table cycles what it has past its first entries.
    /// </summary>
    public static int LayoutIndex(int level, int count)
    {
        if (count <= 0) return -1;
        int last = count - 1;
        int first = Math.Clamp(FirstCycledLayout, Math.Min(2, last), last);
        long span = last - first + 1;
        long past = Math.Max(0L, (long)level - count);
        return first + (int)(past % span);
    }

    /// <summary>
    /// Before a layout of a level past the table is cloned: its wave settings become that level's
    /// endless row (the template's fields carry over to the clone). Table levels are left as built.
    /// </summary>
    public static void Prepare(Engine.SceneObject template, int level)
    {
        if (level < Levels.Curve.Length || !template) return;
        var w = template.GetComponent<WaweController>();
        if (w) Levels.Apply(w, Levels.Row(level));
    }

    static int Bounded(double v, double min, double max)
    {
        if (double.IsNaN(v)) return (int)min;
        return (int)Math.Clamp(v, min, Math.Max(min, max));
    }
}
