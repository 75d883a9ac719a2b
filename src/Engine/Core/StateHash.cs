using System;
using System.Numerics;

namespace Brickhold.Engine;

/// <summary>
/// A 64-bit running hash of simulation state. Floats go in by their bit patterns, so two states
/// hash alike only when they are equal bit for bit; the mix is fixed (no per-process seed), so
/// a value means the same thing in every process and on every run.
/// </summary>
public struct StateHash
{
    const ulong Prime = 0x100000001B3UL;
    ulong h;

    public static StateHash Start() => new StateHash { h = 0xCBF29CE484222325UL };

    public ulong Value => Finish(h);

    public void Add(ulong v)
    {
        // FNV-1a over the word, then a rotation so that nearby words do not cancel.
        h = (h ^ v) * Prime;
        h = BitOperations.RotateLeft(h, 29) ^ (h >> 32);
    }

    public void Add(long v) => Add((ulong)v);
    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 0UL);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
    public void Add(double v) => Add(BitConverter.DoubleToUInt64Bits(v));
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    public void Add(string s)
    {
        if (s == null) { Add(ulong.MaxValue); return; }
        Add(s.Length);
        for (int i = 0; i < s.Length; i++) Add((ulong)s[i]);
    }

    // A final avalanche (the splitmix64 finaliser), so a one-bit change shows everywhere.
    static ulong Finish(ulong x)
    {
        x ^= x >> 30; x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27; x *= 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    /// <summary>The value as the reports and checksum logs print it: 16 hex digits.</summary>
    public static string Format(ulong value) => value.ToString("x16");
}
