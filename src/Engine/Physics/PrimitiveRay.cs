using System;
using System.Numerics;

namespace Brickhold.Engine;

/// <summary>
/// Closed-form ray casts in a primitive's own frame, answering as Jitter's ray casts do: the hit
/// is at origin + lambda · direction (the direction need not be unit length), the normal points
/// out of the surface, and a ray that starts inside hits at once (lambda 0, no normal).
/// </summary>
static class PrimitiveRay
{
    /// <summary>A capsule along local Y: <paramref name="half"/> is half its straight part, <paramref name="r"/> its radius.</summary>
    public static bool Capsule(Vector3 o, Vector3 d, float r, float half, out Vector3 normal, out float lambda)
    {
        normal = Vector3.Zero;
        lambda = 0f;
        float rr = r * r;
        float cy = Math.Clamp(o.Y, -half, half);
        if (o.X * o.X + (o.Y - cy) * (o.Y - cy) + o.Z * o.Z <= rr) return true;

        // The capsule is the union of its side (a cylinder over the straight part) and its two end
        // spheres; from outside, the first entry into the union is the first entry into any of them.
        float best = float.PositiveInfinity;
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-20f)
        {
            float b = o.X * d.X + o.Z * d.Z, c = o.X * o.X + o.Z * o.Z - rr;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + t * d.Y;
                if (t >= 0f && y >= -half && y <= half)
                {
                    best = t;
                    normal = new Vector3(o.X + t * d.X, 0f, o.Z + t * d.Z) / r;
                }
            }
        }
        float dd = d.LengthSquared();
        if (dd <= 1e-30f) return best < float.PositiveInfinity;
        for (int k = 0; k < 2; k++)
        {
            var oc = o - new Vector3(0f, k == 0 ? half : -half, 0f);
            float b = Vector3.Dot(oc, d), c = oc.LengthSquared() - rr;
            float disc = b * b - dd * c;
            if (disc < 0f) continue;
            float t = (-b - MathF.Sqrt(disc)) / dd;
            if (t < 0f || t >= best) continue;
            best = t;
            normal = (oc + t * d) / r;
        }
        if (best == float.PositiveInfinity) { normal = Vector3.Zero; return false; }
        lambda = best;
        return true;
    }
}
