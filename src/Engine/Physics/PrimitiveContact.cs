using System;
using System.Numerics;

namespace Brickhold.Engine;

/// <summary>
/// Closed-form contacts for the solid pairs a crowd makes most: walkers' capsules pressed on boxes
/// (wall bricks, door leaves). A capsule is the set of points within its radius of a segment, so
/// while the segment stays outside the box the contact is exact from the closest points of the two:
/// the normal along them, the depth the radius less their distance. That is the minimum separating
/// translation Jitter's support-map solver (MPR, refined by EPA) converges on. With the segment
/// touching or inside the box, or deeper than <see cref="MaxDepth"/>, the caller leaves the pair to
/// that solver: there its answer drifts from the exact one (tens of centimetres when the axis nearly
/// touches the box), and a contact that deep is rare and brief anyway.
/// </summary>
static class PrimitiveContact
{
    public enum Result : byte { Apart, Contact, Undecided }

    // Below this distance from the box the segment counts as touching it: the normal is not well defined.
    const float MinGap = 1e-4f;
    // A segment direction component this small (relative to its length) counts as parallel to that axis.
    const float Parallel = 1e-5f;
    /// <summary>Deeper contacts go to Jitter's solver (up to here both agree within a couple of millimetres).</summary>
    public const float MaxDepth = 0.1f;

    /// <summary>
    /// Contact of a capsule (centre <paramref name="c"/>, unit axis <paramref name="axis"/>,
    /// <paramref name="half"/> half its straight part) with a box (centre, rotation, half extents).
    /// On <see cref="Result.Contact"/>: <paramref name="normal"/> points from the capsule into the box,
    /// <paramref name="onCapsule"/> is the capsule's deepest point in the box, <paramref name="onBox"/>
    /// the box's surface point under it (onCapsule − onBox = normal · depth), all in world space.
    /// Where many points are equally deep (the capsule's side along a face), the one nearest the
    /// capsule's middle is taken.
    /// </summary>
    public static Result CapsuleBox(Vector3 c, Vector3 axis, float radius, float half, Vector3 boxCentre, Quaternion boxRot, Vector3 h,
        out Vector3 onCapsule, out Vector3 onBox, out Vector3 normal, out float depth)
    {
        onCapsule = onBox = normal = default;
        depth = 0f;
        var inv = Quaternion.Conjugate(boxRot);
        var rel = Vector3.Transform(c - boxCentre, inv);
        var u = Vector3.Transform(axis, inv) * half;
        // Segment p + t·d, t in [0, 1], in the box's frame.
        var p = rel - u;
        var d = 2f * u;
        PrimitiveOverlap.SegmentBoxClosest(p, d, h, out float t);
        var s = p + d * t;
        var q = Vector3.Clamp(s, -h, h);
        var v = s - q;
        float dist2 = v.LengthSquared();
        // A pose gone bad is Jitter's to deal with, as before.
        if (!float.IsFinite(dist2)) return Result.Undecided;
        if (dist2 >= radius * radius) return Result.Apart;
        if (dist2 < MinGap * MinGap) return Result.Undecided;
        float gap = radius - MaxDepth;
        if (gap > 0f && dist2 < gap * gap) return Result.Undecided;

        // Equally close along a run of the segment: it runs parallel to the faces it is off. Take
        // the point of that run nearest the middle.
        if (half > 0f)
        {
            float dl = d.Length() * Parallel;
            float lo = 0f, hi = 1f;
            bool flat = true;
            for (int i = 0; i < 3 && flat; i++)
            {
                float vi = PrimitiveOverlap.Axis(v, i), di = PrimitiveOverlap.Axis(d, i), pi = PrimitiveOverlap.Axis(p, i), hi_ = PrimitiveOverlap.Axis(h, i);
                if (vi != 0f)
                {
                    if (MathF.Abs(di) > dl) flat = false;
                }
                else if (MathF.Abs(di) > dl)
                {
                    float a = (-hi_ - pi) / di, b = (hi_ - pi) / di;
                    if (a > b) (a, b) = (b, a);
                    lo = MathF.Max(lo, a); hi = MathF.Min(hi, b);
                }
            }
            if (flat && hi > lo)
            {
                float tm = Math.Clamp(0.5f, lo, hi);
                if (tm != t)
                {
                    t = tm;
                    s = p + d * t;
                    q = Vector3.Clamp(s, -h, h);
                    // Only the coordinates along the faces moved: the separation is the same.
                    s = q + v;
                }
            }
        }

        float dist = MathF.Sqrt(dist2);
        var n = -v / dist;
        depth = radius - dist;
        normal = Vector3.Transform(n, boxRot);
        onBox = boxCentre + Vector3.Transform(q, boxRot);
        onCapsule = boxCentre + Vector3.Transform(s + n * radius, boxRot);
        return Result.Contact;
    }
}
