/*
 * Checks Transform and Euler: parent chains, angle conversion, aiming, and stepping or blending
 * towards a target. Results are compared by distance or by angle between rotations, because
 * single-precision arithmetic rounds and because different numbers can describe one rotation. The
 * exceptions are the exact comparisons, above all the last test, where two ways of turning must
 * agree in every bit.
 */
using System;
using System.Numerics;
using Xunit;

namespace Brickhold.Engine.Tests;

public class TransformTests
{
    const float Eps = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds grand, parent and child, with keepWorld off so that the local values set here are
    /// used unchanged. The two ancestors have unrelated rotations and offsets, so a conversion that
    /// skips a level or swaps the order gives a visibly wrong place. The child keeps its default
    /// local values.
    /// </summary>
    static (Transform grand, Transform parent, Transform child) Chain(Vector3 grandScale, Vector3 parentScale)
    {
        var g = new SceneObject("G").Transform;
        g.LocalPosition = new Vector3(3, -1, 2);
        g.LocalRotation = Euler.ToQuaternion(10, 40, -20);
        g.LocalScale = grandScale;
        var p = new SceneObject("P").Transform;
        p.SetParent(g, keepWorld: false);
        p.LocalPosition = new Vector3(-1, 2, 0.5f);
        p.LocalRotation = Euler.ToQuaternion(-30, 75, 15);
        p.LocalScale = parentScale;
        var c = new SceneObject("C").Transform;
        c.SetParent(p, keepWorld: false);
        return (g, p, c);
    }

    /// <summary>
    /// No scale, then scales that cancel out (2 × 0.5), then uneven ones. In the last row the
    /// parent is rotated inside an unevenly scaled grandparent, which gives a sheared matrix that
    /// no single position, rotation and scale can express.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Scales => new()
    {
        { Vector3.One, Vector3.One },
        { new Vector3(2, 2, 2), new Vector3(0.5f, 0.5f, 0.5f) },
        { new Vector3(1, 3, 0.5f), new Vector3(2, 1, 4) },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void WorldAndLocal_RoundTrip_AndAgreeWithTheDrawnMatrix(Vector3 grandScale, Vector3 parentScale)
    {
        var (_, p, c) = Chain(grandScale, parentScale);
        var world = new Vector3(5, 1, -7);
        var rot = Euler.ToQuaternion(20, 200, 5);
        // The setters have to convert world values to local ones through both ancestors, and
        // setting the rotation afterwards must not move the position.
        c.Position = world;
        c.Rotation = rot;
        Near(world, c.Position);
        Assert.True(Transform.Angle(rot, c.Rotation) < 0.01f);

        // What the renderer draws (the matrix chain) and what the game reads must be the same place.
        var m = c.WorldMatrix;
        Near(c.Position, m.Translation);
        var local = new Vector3(0.3f, -2, 1.5f);
        Near(Vector3.Transform(local, m), c.TransformPoint(local));
        Near(local, c.InverseTransformPoint(c.TransformPoint(local)));
        Near(c.LocalPosition, p.InverseTransformPoint(world));

        // Reparenting with keepWorld leaves the world placement alone.
        c.SetParent(null);
        Near(world, c.Position);
        Assert.True(Transform.Angle(rot, c.Rotation) < 0.01f);
    }

    [Fact]
    public void SetParent_UnderOwnDescendant_Throws()
    {
        var (g, _, c) = Chain(Vector3.One, Vector3.One);
        // The child is two levels down, so the check has to follow the whole ancestor chain and
        // not just the direct parent. Accepting this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => g.SetParent(c));
    }

    /// <summary>
    /// Row (0, 90, 90) shows the order: the roll takes X to Y, and the yaw about Y leaves it there.
    /// With the yaw first, X would go to -Z and the roll about Z would leave it at -Z.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Axes => new()
    {
        // euler (degrees), local axis, where it points in the world
        { new Vector3(0, 180, 0), Vector3.UnitZ, -Vector3.UnitZ },
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(45, 0, 0), Vector3.UnitZ, new Vector3(0, -MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)) },
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // Order Z, then X, then Y: the roll is applied before the yaw and the pitch.
        { new Vector3(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
        { new Vector3(90, 90, 0), Vector3.UnitY, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void EulerAngles_AreDegrees_AppliedZThenXThenY(Vector3 euler, Vector3 axis, Vector3 expected)
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = euler;
        Near(expected, Vector3.Transform(axis, t.Rotation));
        // Forward is the local Z axis, so only the rows that follow that axis can check it.
        if (axis == Vector3.UnitZ) Near(expected, t.Forward);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(330, 200, 10)]
    [InlineData(10, 359, 350)]
    [InlineData(89, 10, 20)]
    [InlineData(275, 120, 180)]
    public void EulerAngles_RoundTripThroughTheQuaternion(float x, float y, float z)
    {
        // These pitches lie strictly within 90 degrees of level (330 is -30, 275 is -85), where
        // the three angles are unique and can be compared one by one.
        var e = new Vector3(x, y, z);
        var back = Euler.FromQuaternion(Euler.ToQuaternion(e));
        for (int i = 0; i < 3; i++)
        {
            // Measures the difference around the circle: 359.99 against 0.01 gives 359.98, and the
            // shorter way round is 0.02.
            float d = MathF.Abs(e[i] - back[i]) % 360f;
            Assert.True(MathF.Min(d, 360f - d) < 0.05f, $"{e} came back as {back}");
        }
    }

    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(270, 10, 40)]
    [InlineData(120, 10, 0)]
    [InlineData(-45, -90, 400)]
    public void EulerAngles_OutOfRangeOrGimbalLocked_StillDescribeTheSameRotation(float x, float y, float z)
    {
        // At a pitch of 90 or 270, yaw and roll turn about the same axis, and (120, 10, 0) is the
        // same rotation as (60, 190, 180). The angles may therefore come back different, and only
        // the rotations are compared.
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.FromQuaternion(q);
        Assert.True(Transform.Angle(q, Euler.ToQuaternion(back)) < 0.05f, $"{back}");
        // Whatever went in, the angles come out between 0 and 360, so -45 cannot come back as a
        // negative number.
        for (int i = 0; i < 3; i++) Assert.InRange(back[i], 0f, 360f);
    }

    [Theory]
    [InlineData(1, 0, 5, 0, 0, 1)]
    [InlineData(4, 0, 1, 1, 0, 0)]
    [InlineData(-5, 0, 1, -1, 0, 0)]
    [InlineData(1, 3, 2, 0, 0.9486833f, 0.31622776f)]
    [InlineData(1, 10, 1, 0, 1, 0)]
    public void LookAt_PointsForwardAtTheTarget_UprightWherePossible(float tx, float ty, float tz, float fx, float fy, float fz)
    {
        // Expected directions are the normalised offset from (1, 0, 1). For the target (1, 3, 2)
        // that is (0, 3, 1) divided by √10, or about (0, 0.949, 0.316).
        var t = new SceneObject().Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(tx, ty, tz));
        Near(new Vector3(fx, fy, fz), t.Forward);
        Assert.True(MathF.Abs(t.Rotation.Length() - 1) < Eps);
        // A level right axis means no roll. Straight up has no single upright answer, so that row
        // is left out.
        if (MathF.Abs(fy) < 0.99f) Assert.True(MathF.Abs(t.Right.Y) < Eps, "no roll when looking around");
    }

    [Theory]
    [InlineData(3, 3, 0, 0)]
    [InlineData(20, 10, 0, 0)]
    [InlineData(0, 0, 0, 0)]
    public void MoveTowards_StepsAtMostTheDistance_AndLandsExactly(float max, float ex, float ey, float ez)
    {
        Near(new Vector3(ex, ey, ez), Transform.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), max));
        var a = new Vector3(1, 2, 3);
        // Start and target coincide, so there is no direction to normalise; the result must be
        // exactly the same point and not NaN.
        Assert.Equal(a, Transform.MoveTowards(a, a, 5));
    }

    [Theory]
    [InlineData(30, 30)]
    [InlineData(89, 89)]
    [InlineData(90, 90)]
    [InlineData(500, 90)]
    [InlineData(0, 0)]
    public void RotateTowards_TurnsAtMostTheLimit_NeverPastTheTarget(float maxDegrees, float expectedTurn)
    {
        var from = Quaternion.Identity;
        var to = Euler.ToQuaternion(0, 90, 0);
        var r = Transform.RotateTowards(from, to, maxDegrees);
        Assert.Equal(expectedTurn, Transform.Angle(from, r), 2);
        // The remaining angle proves the direction: a 30 degree turn the wrong way would leave 120
        // degrees, not 60.
        Assert.Equal(90 - expectedTurn, Transform.Angle(r, to), 2);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.25f, false)]
    [InlineData(0.5f, true)]
    [InlineData(1.5f, false)]
    [InlineData(-1f, false)]
    public void Interpolate_IsANormalisedLerp_ClampedAlongTheShortArc(float factor, bool negatedTarget)
    {
        var from = Quaternion.Identity;
        var to = Euler.ToQuaternion(0, 120, 0);
        // A quaternion and its negation are the same rotation, but blending straight towards the
        // negated one goes the long way round. The reference below uses the plain target, so
        // Interpolate has to flip the sign itself.
        var target = negatedTarget ? Quaternion.Negate(to) : to;
        var r = Transform.Interpolate(from, target, factor);
        // Factors outside 0 to 1 stop at the ends: 1.5 gives the target and -1 the start.
        float f = Math.Clamp(factor, 0, 1);
        var v = Vector4.Lerp(new Vector4(0, 0, 0, 1), new Vector4(to.X, to.Y, to.Z, to.W), f);
        var expected = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
        Assert.True(Transform.Angle(expected, r) < 0.01f, $"{r} vs {expected}");
        Assert.Equal(1f, r.Length(), 4);
        // A normalised lerp is not a slerp: a quarter of the way is not a quarter of the angle.
        if (factor == 0.25f) Assert.True(Math.Abs(Transform.Angle(from, r) - 30f) > 1f);
    }

    // The one-pass turn must land on exactly the rotation the read-interpolate-write would: the game's
    // course depends on every bit of a turret's aim.
    [Theory]
    [InlineData(0, 0.3f)]
    [InlineData(1, 0.3f)]
    [InlineData(2, 0.05f)]
    [InlineData(2, 1.5f)]
    public void InterpolateRotation_MatchesReadInterpolateWrite_BitForBit(int depth, float factor)
    {
        var (g, p, c) = Chain(new Vector3(1, 2, 1), new Vector3(0.5f, 1, 3));
        // Depth 0 has no parent, 1 has one ancestor and 2 has two, so the conversion to and from
        // world space is covered at each length of chain.
        var t = depth == 0 ? g : depth == 1 ? p : c;
        t.LocalRotation = Euler.ToQuaternion(5, -60, 12);
        var to = Euler.ToQuaternion(-20, 135, 0);
        var start = t.LocalRotation;
        t.Rotation = Transform.Interpolate(t.Rotation, to, factor);
        var expected = t.LocalRotation;
        // Both ways must start from identical local bits, so the first result is saved and the
        // start put back.
        t.LocalRotation = start;
        t.InterpolateRotation(to, factor);
        Assert.Equal(expected, t.LocalRotation);
        // Guards against an empty pass: if neither way turned anything, the equality above would
        // hold as well.
        Assert.NotEqual(start, t.LocalRotation);
    }
}
