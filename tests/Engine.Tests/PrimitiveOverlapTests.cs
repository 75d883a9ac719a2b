/*
 * Checks the closed-form overlap functions of PrimitiveOverlap in two ways. A randomised test
 * builds the same pair of shapes for both methods and requires Jitter's NarrowPhase.Overlap to
 * give the same answer, skipping poses too close to touching. A table test then checks the
 * segment-to-box distance against values worked out by hand.
 */
using System;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Xunit;

namespace Brickhold.Engine.Tests;

/// <summary>The closed-form capsule tests against Jitter's support-map test, on random poses.</summary>
public class PrimitiveOverlapTests
{
    /// <summary>
    /// Normalises four random components into a unit quaternion; a draw too close to zero length
    /// has no dependable direction, so identity is used.
    /// </summary>
    static Quaternion RandomRotation(Random r)
    {
        var q = new Quaternion((float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1);
        return q.LengthSquared() < 1e-6f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    static float Range(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);

    static Vector3 RandomPoint(Random r, float extent) => new Vector3(Range(r, -extent, extent), Range(r, -extent, extent), Range(r, -extent, extent));

    [Theory]
    [InlineData("capsule-box")]
    [InlineData("capsule-capsule")]
    public void ClosedForm_AgreesWithTheSupportMapTest_AwayFromTouching(string kind)
    {
        // The fixed seed makes a reported case number repeatable. Adding, removing or reordering
        // draws changes the cases that follow.
        var rnd = new Random(7);
        int tested = 0, overlapping = 0;
        for (int i = 0; i < 20_000; i++)
        {
            // Close enough together that about half of the pairs overlap.
            var ca = RandomPoint(rnd, kind == "capsule-box" ? 2.5f : 1.5f); var qa = RandomRotation(rnd);
            // About one capsule in four gets no straight part and so becomes a sphere, the
            // degenerate case for the segment arithmetic.
            float ra = Range(rnd, 0.05f, 1.5f), halfA = rnd.Next(4) == 0 ? 0f : Range(rnd, 0f, 2f);
            var cb = RandomPoint(rnd, kind == "capsule-box" ? 2.5f : 1.5f); var qb = RandomRotation(rnd);
            // PrimitiveOverlap takes half lengths, while Jitter's capsule and box take full ones,
            // hence the doubling here and below.
            var capsuleA = new CapsuleShape(ra, 2f * halfA);
            bool ours, margin;
            RigidBodyShape other;
            if (kind == "capsule-box")
            {
                var h = new Vector3(Range(rnd, 0.05f, 3f), Range(rnd, 0.05f, 3f), Range(rnd, 0.05f, 3f));
                other = new BoxShape(h * 2f);
                ours = PrimitiveOverlap.CapsuleBox(ca, qa, ra, halfA, cb, qb, h);
                // Skip near-touching poses, where either answer is right.
                margin = PrimitiveOverlap.CapsuleBox(ca, qa, ra + 1e-3f, halfA, cb, qb, h) != PrimitiveOverlap.CapsuleBox(ca, qa, MathF.Max(0f, ra - 1e-3f), halfA, cb, qb, h);
            }
            else
            {
                float rb = Range(rnd, 0.05f, 1.5f), halfB = Range(rnd, 0f, 2f);
                other = new CapsuleShape(rb, 2f * halfB);
                ours = PrimitiveOverlap.CapsuleCapsule(ca, qa, ra, halfA, cb, qb, rb, halfB);
                margin = PrimitiveOverlap.CapsuleCapsule(ca, qa, ra + 1e-3f, halfA, cb, qb, rb, halfB) != PrimitiveOverlap.CapsuleCapsule(ca, qa, MathF.Max(0f, ra - 1e-3f), halfA, cb, qb, rb, halfB);
            }
            if (margin) continue;
            JQuaternion ja = qa, jb = qb;
            JVector xa = ca, xb = cb;
            bool theirs = NarrowPhase.Overlap(capsuleA, other, ja, jb, xa, xb);
            Assert.True(ours == theirs, $"case {i}: closed form says {ours}, support maps say {theirs}");
            tested++;
            if (ours) overlapping++;
        }
        // Both outcomes are well represented.
        Assert.True(tested > 19_000, $"only {tested} poses away from touching");
        // Requires between 20% and 80% overlaps, so a function that gave one constant answer could
        // not agree merely because the poses were lopsided.
        Assert.InRange(overlapping, tested / 5, tested * 4 / 5);
    }

    [Theory]
    // segment from, segment to, expected squared distance to the unit box (half extents 1)
    [InlineData(3f, 0f, 0f, 3f, 0f, 0f, 4f)]        // a point off one face
    [InlineData(3f, 3f, 0f, 3f, 3f, 0f, 8f)]        // a point off an edge
    [InlineData(-3f, 2f, 0f, 3f, 2f, 0f, 1f)]       // passing over a face
    [InlineData(-3f, 0f, 0f, 3f, 0f, 0f, 0f)]       // straight through
    [InlineData(2f, 3f, 0f, 3f, 2f, 0f, 4.5f)]      // closest in its middle, (2.5, 2.5), to the edge at (1, 1)
    public void SegmentBox_DistanceTable(float x0, float y0, float z0, float x1, float y1, float z1, float expected)
    {
        var p = new Vector3(x0, y0, z0);
        // The function takes the start and the full displacement to the end, not a unit direction.
        // In the first two rows this is the zero vector, which tests a segment shrunk to a point.
        var d = new Vector3(x1, y1, z1) - p;
        Assert.Equal(expected, PrimitiveOverlap.SegmentBoxDistanceSquared(p, d, Vector3.One), 4);
    }
}
