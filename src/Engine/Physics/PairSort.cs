using System;

namespace Brickhold.Engine;

/// <summary>
/// Sorts the trigger sweep's pair keys (non-negative) with their positions, every step: a
/// least-significant-byte radix sort over only the bytes in which the keys differ (the registration
/// orders packed in a key are small numbers, so most of its bytes are the same in all). In the step
/// it takes about half the time of a comparison sort on these keys; short runs go by insertion.
/// </summary>
sealed class PairSort
{
    long[] keys2 = new long[64];
    int[] items2 = new int[64];
    readonly int[] counts = new int[256];

    /// <summary>Sorts keys[0..count) ascending, moving items with them. Keys must be non-negative.</summary>
    public void Sort(long[] keys, int[] items, int count)
    {
        if (count < 2) return;
        if (count <= 32) { Insertion(keys, items, count); return; }
        if (keys2.Length < count) { keys2 = new long[keys.Length]; items2 = new int[keys.Length]; }
        ulong all = ~0ul, any = 0;
        for (int i = 0; i < count; i++) { ulong k = (ulong)keys[i]; all &= k; any |= k; }
        ulong differ = all ^ any;
        long[] src = keys, dst = keys2;
        int[] srcI = items, dstI = items2;
        var c = counts;
        for (int shift = 0; shift < 64; shift += 8)
        {
            if (((differ >> shift) & 0xFF) == 0) continue;
            Array.Clear(c);
            for (int i = 0; i < count; i++) c[(int)(((ulong)src[i] >> shift) & 0xFF)]++;
            int sum = 0;
            for (int d = 0; d < 256; d++) { int n = c[d]; c[d] = sum; sum += n; }
            for (int i = 0; i < count; i++)
            {
                long k = src[i];
                int at = c[(int)(((ulong)k >> shift) & 0xFF)]++;
                dst[at] = k;
                dstI[at] = srcI[i];
            }
            (src, dst) = (dst, src);
            (srcI, dstI) = (dstI, srcI);
        }
        if (src != keys)
        {
            Array.Copy(src, keys, count);
            Array.Copy(srcI, items, count);
        }
    }

    static void Insertion(long[] keys, int[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            long k = keys[i]; int it = items[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > k) { keys[j + 1] = keys[j]; items[j + 1] = items[j]; j--; }
            keys[j + 1] = k; items[j + 1] = it;
        }
    }
}
