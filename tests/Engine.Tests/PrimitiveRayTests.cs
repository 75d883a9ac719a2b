using System;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Xunit;

namespace Brickhold.Engine.Tests;

/// <summary>The collider shapes' own ray casts against Jitter's generic support-map ray cast of the same shape.</summary>
public class PrimitiveRayTests
{
    static float Range(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);
    static Vector3 RandomPoint(Random r, float extent) => new Vector3(Range(r, -extent, extent), Range(r, -extent, extent), Range(r, -extent, extent));

    /// <summary>The shape as the bridge builds it, with its size grown by <paramref name="grow"/> on every side.</summary>
    static RigidBodyShape Build(string kind, Vector3 size, Vector3 offset, float grow)
    {
        var e = new ColliderEntry(new SphereCollider(), 0);
        RigidBodyShape inner = kind switch
        {
            "capsule" => new CapsuleProxy(e, size.X + grow, 2f * size.Y),
            "sphere" => new SphereProxy(e, size.X + grow),
            _ => new BoxProxy(e, (size + new Vector3(grow)) * 2f),
        };
        return offset == Vector3.Zero ? inner : new OffsetProxy(e, inner, offset);
    }

    static bool Generic(RigidBodyShape s, Vector3 o, Vector3 d, out float lambda, out Vector3 normal)
    {
        JVector jo = o, jd = d;
        bool hit = NarrowPhase.RayCast(s, jo, jd, out lambda, out var n);
        normal = n;
        return hit;
    }

    [Theory]
    [InlineData("capsule", false)]
    [InlineData("capsule", true)]
    [InlineData("sphere", true)]
    [InlineData("box", true)]
    public void LocalRayCast_AgreesWithTheGenericCast_WithinAMillimetre(string kind, bool offset)
    {
        var rnd = new Random(11);
        int tested = 0, hits = 0;
        for (int i = 0; i < 20_000; i++)
        {
            var size = new Vector3(Range(rnd, 0.1f, 1.5f), rnd.Next(5) == 0 && kind == "capsule" ? 0f : Range(rnd, 0.1f, 2f), Range(rnd, 0.1f, 1.5f));
            var off = offset ? RandomPoint(rnd, 1.5f) : Vector3.Zero;
            var shape = Build(kind, size, off, 0f);
            // From anywhere around, towards a point near the shape (about half the rays hit); now and
            // then a ray that starts inside, and one straight along the capsule's axis.
            var origin = rnd.Next(20) == 0 ? off + RandomPoint(rnd, 0.05f) : RandomPoint(rnd, 8f);
            var dir = off + RandomPoint(rnd, 1.5f) - origin;
            if (rnd.Next(20) == 0) dir = new Vector3(0, rnd.Next(2) == 0 ? 1 : -1, 0) * Range(rnd, 0.5f, 3f);
            if (dir.LengthSquared() < 1e-4f) continue;
            JVector jo = origin, jd = dir;
            bool ours = shape.LocalRayCast(jo, jd, out var jn, out float lambda);
            bool theirs = Generic(shape, origin, dir, out float lambdaG, out var normalG);
            // Now and then the generic cast, failing to converge, reports a "hit" far beyond the shape
            // (every real hit here is within 20 units of the origin).
            if (theirs && lambdaG * dir.Length() > 50f) theirs = false;
            if (ours != theirs)
            {
                // A grazing ray: the shape a millimetre larger and a millimetre smaller disagree too.
                bool larger = Build(kind, size, off, 1e-3f).LocalRayCast(jo, jd, out _, out _);
                bool smaller = Build(kind, size, off, -1e-3f).LocalRayCast(jo, jd, out _, out _);
                Assert.True(larger != smaller, $"case {i}: {kind} ours {ours}, generic {theirs} at {lambdaG} n {normalG}; o {origin} d {dir} size {size} off {off}");
                continue;
            }
            tested++;
            if (!ours) continue;
            hits++;
            float len = dir.Length();
            var p = origin + dir * lambda - off;
            if (kind == "capsule" && lambda > 0f)
            {
                // The closed form's point is on the surface.
                var axis = new Vector3(0, Math.Clamp(p.Y, -size.Y, size.Y), 0);
                Assert.True(MathF.Abs(Vector3.Distance(p, axis) - size.X) < 1e-4f, $"case {i}: hit point {p} is off the surface");
            }
            // The generic cast stops within 0.1 mm of the surface, which along a grazing ray is further.
            float slant = lambda > 0f ? MathF.Abs(Vector3.Dot((Vector3)jn, dir)) / len : 1f;
            float allowed = MathF.Max(5e-3f, 2e-4f / MathF.Max(slant, 1e-3f));
            Assert.True(MathF.Abs(lambda - lambdaG) * len < allowed, $"case {i}: {kind} hit at {lambda * len}, generic at {lambdaG * len}");
            Vector3 n = jn;
            // At a box's edge either face's normal is right, and the generic cast gives a blend.
            var q = Vector3.Abs(p);
            bool edge = kind == "box" && ((q.X > size.X - 1e-2f ? 1 : 0) + (q.Y > size.Y - 1e-2f ? 1 : 0) + (q.Z > size.Z - 1e-2f ? 1 : 0)) > 1;
            if (lambda > 0f && normalG != Vector3.Zero && !edge)
                Assert.True(Vector3.Dot(n, normalG) > 0.99f, $"case {i}: {kind} normal {n}, generic {normalG}");
        }
        Assert.True(tested > 19_000, $"only {tested} rays away from grazing");
        Assert.True(hits > tested / 5 && hits < tested * 4 / 5, $"{hits} hits of {tested}");
    }

    [Theory]
    // origin, direction, expected distance (-1: miss, 0: starts inside) for a capsule of radius 0.5 and full height 3 along Y
    [InlineData(0f, 0f, -5f, 0f, 0f, 1f, 4.5f)]      // onto the side
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, 3.5f)]      // down the axis onto the top cap
    [InlineData(0f, 1.2f, -5f, 0f, 0f, 2f, 4.542f)]  // onto the top cap above the straight part; direction not unit
    [InlineData(0.6f, 0f, -5f, 0f, 0f, 1f, -1f)]     // past the side
    [InlineData(0f, 0f, 0.2f, 1f, 0f, 0f, 0f)]       // from inside
    [InlineData(0f, 0f, -5f, 0f, 0f, -1f, -1f)]      // away from it
    public void Capsule_Table(float ox, float oy, float oz, float dx, float dy, float dz, float expected)
    {
        var d = new Vector3(dx, dy, dz);
        bool hit = PrimitiveRay.Capsule(new Vector3(ox, oy, oz), d, 0.5f, 1f, out _, out float lambda);
        if (expected < 0f) { Assert.False(hit); return; }
        Assert.True(hit);
        Assert.Equal(expected, lambda * d.Length(), 2);
    }
}
