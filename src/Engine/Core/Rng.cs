using System;

namespace Brickhold.Engine;

/// <summary>The one random source for all game randomness; seeded from the command line or the clock.</summary>
public sealed class RandomSource
{
    Random random;
    public int Seed { get; private set; }
    public RandomSource(int seed) { Reseed(seed); }
    public void Reseed(int seed) { Seed = seed; random = new Random(seed); }
    /// <summary>Integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);
    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => max <= min ? min : min + (float)random.NextDouble() * (max - min);
    public float Value => (float)random.NextDouble();
}

public static class Rng
{
    static RandomSource R => Runtime.Current.Random;
    public static int Range(int minInclusive, int maxExclusive) => R.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => R.Range(min, max);
    public static float Value => R.Value;
}
