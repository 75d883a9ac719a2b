using System;
using System.Numerics;

namespace Brickhold.Engine;

/// <summary>
/// Closed-form distances for the trigger overlap tests: a capsule is the set of points within its
/// radius of a segment, so capsule pairs reduce to segment–segment and segment–box distances.
/// </summary>
static class PrimitiveOverlap
{
    const float Tiny = 1e-12f;

    /// <summary>A capsule (axis along its local Y, <paramref name="half"/> being half its straight part) against a box; touching counts.</summary>
    public static bool CapsuleBox(Vector3 c, Quaternion q, float radius, float half, Vector3 boxCentre, Quaternion boxRot, Vector3 halfExtents)
    {
        var axis = Vector3.Transform(new Vector3(0, half, 0), q);
        var inv = Quaternion.Conjugate(boxRot);
        var p0 = Vector3.Transform(c - axis - boxCentre, inv);
        var p1 = Vector3.Transform(c + axis - boxCentre, inv);
        // An end within reach answers at once: the distance below starts from the two ends, worked out the same way.
        float rr = radius * radius;
        var d = p1 - p0;
        if (PointBoxDistanceSquared(p0, halfExtents) <= rr || PointBoxDistanceSquared(p0 + d, halfExtents) <= rr) return true;
        return SegmentBoxDistanceSquared(p0, d, halfExtents) <= rr;
    }

    /// <summary>Two capsules, each given as for <see cref="CapsuleBox"/>; touching counts.</summary>
    public static bool CapsuleCapsule(Vector3 ca, Quaternion qa, float ra, float halfA, Vector3 cb, Quaternion qb, float rb, float halfB)
    {
        var a = Vector3.Transform(new Vector3(0, halfA, 0), qa);
        var b = Vector3.Transform(new Vector3(0, halfB, 0), qb);
        float rr = ra + rb;
        return SegmentSegmentDistanceSquared(ca - a, ca + a, cb - b, cb + b) <= rr * rr;
    }

    /// <summary>Squared distance between segments p1–q1 and p2–q2 (either may be a point).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny) return Vector3.Dot(r, r);
        if (a <= Tiny) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments: any s will do; start from p1's end.
                s = denom > Tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// Squared distance from the segment p + t·d (t in [0, 1]) to the box of half extents
    /// <paramref name="h"/> centred at the origin. The squared distance along the segment is convex
    /// and piecewise quadratic, with pieces that start where a coordinate crosses a face plane; on
    /// each piece its minimum is where the derivative, linear there, is zero.
    /// </summary>
    public static float SegmentBoxDistanceSquared(Vector3 p, Vector3 d, Vector3 h) => SegmentBoxClosest(p, d, h, out _);

    /// <summary>
    /// <see cref="SegmentBoxDistanceSquared"/>, with the <paramref name="t"/> in [0, 1] where the
    /// segment comes closest (the first such t found, the ends first).
    /// </summary>
    public static float SegmentBoxClosest(Vector3 p, Vector3 d, Vector3 h, out float t)
    {
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = Axis(d, i);
            if (di == 0f) continue;
            float pi = Axis(p, i), hi = Axis(h, i);
            float t0 = (hi - pi) / di, t1 = (-hi - pi) / di;
            if (t0 > 0f && t0 < 1f) ts[n++] = t0;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
        }
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }

        t = 0f;
        float best = PointBoxDistanceSquared(p, h);
        float end = PointBoxDistanceSquared(p + d, h);
        if (end < best) { best = end; t = 1f; }
        for (int k = 0; k + 1 < n; k++)
        {
            float lo = ts[k], hi = ts[k + 1];
            if (hi <= lo) continue;
            float mid = (lo + hi) * 0.5f;
            // On this piece each coordinate stays on one side of its slab: beyond +h, beyond -h, or inside.
            float num = 0f, den = 0f;
            for (int i = 0; i < 3; i++)
            {
                float di = Axis(d, i), pi = Axis(p, i), ha = Axis(h, i);
                float x = pi + mid * di;
                if (x > ha) { num += di * (pi - ha); den += di * di; }
                else if (x < -ha) { num += di * (pi + ha); den += di * di; }
            }
            if (den <= Tiny) continue;
            float at = Math.Clamp(-num / den, lo, hi);
            float f = PointBoxDistanceSquared(p + d * at, h);
            if (f < best) { best = f; t = at; }
        }
        return best;
    }

    public static float PointBoxDistanceSquared(Vector3 x, Vector3 h) =>
        Vector3.DistanceSquared(x, Vector3.Clamp(x, -h, h));

    internal static float Axis(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
