using System;

namespace Brickhold.Engine;

/// <summary>
/// Orders the trigger sweep's pairs every step by the ranks of their two colliders (dense numbers
/// that follow registration order): two stable counting passes, by the second rank and then by the
/// first, each over as many buckets as there are ranks, so a step's few hundred pairs cost two
/// passes over them whatever the registration orders have grown to.
/// </summary>
sealed class PairSort
{
    int[] counts = new int[64];
    int[] byLater = new int[64];

    /// <summary>
    /// Fills order[0..count) with the positions 0..count-1 sorted by (first, second), both in
    /// [0, ranks); positions with equal ranks keep their order.
    /// </summary>
    public void Sort(int[] first, int[] second, int count, int ranks, int[] order)
    {
        if (counts.Length < ranks + 1) counts = new int[Math.Max(ranks + 1, counts.Length * 2)];
        if (byLater.Length < count) byLater = new int[Math.Max(count, byLater.Length * 2)];
        var c = counts;
        var tmp = byLater;
        Array.Clear(c, 0, ranks + 1);
        for (int i = 0; i < count; i++) c[second[i] + 1]++;
        for (int r = 1; r <= ranks; r++) c[r] += c[r - 1];
        for (int i = 0; i < count; i++) tmp[c[second[i]]++] = i;
        Array.Clear(c, 0, ranks + 1);
        for (int i = 0; i < count; i++) c[first[i] + 1]++;
        for (int r = 1; r <= ranks; r++) c[r] += c[r - 1];
        for (int k = 0; k < count; k++)
        {
            int i = tmp[k];
            order[c[first[i]]++] = i;
        }
    }
}
