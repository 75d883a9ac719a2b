using System;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Xunit;

namespace Brickhold.Engine.Tests;

/// <summary>The closed-form capsule–box contact against Jitter's own support-map contact (MPR with EPA).</summary>
public class PrimitiveContactTests
{
    const float Mm = 1e-3f;

    readonly record struct Jitters(bool Hit, Vector3 OnCapsule, Vector3 OnBox, Vector3 Normal, float Depth);

    static Jitters Reference(Vector3 c, Quaternion qc, float r, float half, Vector3 b, Quaternion qb, Vector3 h)
    {
        JQuaternion jc = qc, jb = qb;
        JVector xc = c, xb = b;
        bool hit = NarrowPhase.MprEpa(new CapsuleShape(r, 2f * half), new BoxShape(h * 2f), jc, jb, xc, xb,
            out var pa, out var pb, out var n, out float depth);
        return new Jitters(hit, pa, pb, n, depth);
    }

    static PrimitiveContact.Result Ours(Vector3 c, Quaternion qc, float r, float half, Vector3 b, Quaternion qb, Vector3 h,
        out Vector3 onCap, out Vector3 onBox, out Vector3 n, out float depth) =>
        PrimitiveContact.CapsuleBox(c, Vector3.Transform(Vector3.UnitY, qc), r, half, b, qb, h, out onCap, out onBox, out n, out depth);

    static float AngleDeg(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    // capsule centre, radius, half straight part, capsule tilt about z (deg); box centre, yaw (deg), size;
    // expected result; the contact point is the one Jitter picks too (false: a run of equally deep points)
    [InlineData(0f, 0f, 0f, 0.5f, 0.5f, 0f, 0.99f, 0.2f, 0f, 0f, 1f, 1f, 1f, "Contact", true)]      // side on a face that covers its middle
    [InlineData(0f, 0f, 0f, 0.5f, 0.5f, 0f, 0.97f, -0.5f, 0.3f, 0f, 1f, 0.4f, 1f, "Contact", false)]  // side on a low brick, below its middle
    [InlineData(0f, 0f, 0f, 0.5f, 0.5f, 0f, 0.95f, 0.45f, 0.3f, 0f, 1f, 0.4f, 1f, "Contact", false)]  // side on a high brick
    [InlineData(0f, 0f, 0f, 0.5f, 0.5f, 0f, 1.05f, -0.5f, 0.3f, 17f, 1f, 0.4f, 1f, "Contact", false)] // on a yawed brick's upright edge
    [InlineData(0f, 0f, 0f, 0.5f, 0.5f, 0f, 0.84f, -0.5f, 0.84f, 0f, 1f, 1f, 1f, "Contact", false)]   // on an upright edge
    [InlineData(0.2f, 1.46f, 0f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 1f, 1f, 1f, "Contact", true)]        // end cap on the top face
    [InlineData(0.8f, 1.2f, 0.2f, 0.4f, 0.6f, 0f, 0f, 0f, 0f, 0f, 1f, 1f, 1f, "Contact", true)]       // end cap on a top edge
    [InlineData(0.2f, 1.05f, 0.3f, 0.4f, 0.6f, 70f, 0f, 0f, 0f, 30f, 1f, 1f, 2f, "Contact", true)]    // tilted capsule on a yawed box's edge
    [InlineData(0f, 0f, 0f, 0.5f, 0.5f, 0f, 1.02f, 0f, 0f, 0f, 1f, 1f, 1f, "Apart", true)]            // two centimetres off a face
    [InlineData(0f, 0f, 0f, 0.5f, 0.5f, 0f, 0.6f, 0f, 0f, 0f, 1f, 1f, 1f, "Undecided", true)]         // axis inside the box
    [InlineData(0f, 0f, 0f, 0.5f, 0.5f, 0f, 0.85f, 0f, 0f, 0f, 1f, 1f, 1f, "Undecided", true)]        // deeper than the closed form takes
    public void CapsuleBox_GivesJittersContact(float cx, float cy, float cz, float r, float half, float tilt,
        float bx, float by, float bz, float yaw, float sx, float sy, float sz, string expected, bool samePoint)
    {
        var c = new Vector3(cx, cy, cz); var qc = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180f);
        var b = new Vector3(bx, by, bz); var qb = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var h = new Vector3(sx, sy, sz) * 0.5f;
        var result = Ours(c, qc, r, half, b, qb, h, out var onCap, out var onBox, out var n, out float depth);
        var j = Reference(c, qc, r, half, b, qb, h);
        Assert.Equal(expected, result.ToString());
        if (result == PrimitiveContact.Result.Undecided) { Assert.True(j.Hit); return; }
        Assert.Equal(result == PrimitiveContact.Result.Contact, j.Hit);
        if (!j.Hit) return;

        Assert.InRange(MathF.Abs(depth - j.Depth), 0f, 1 * Mm);
        Assert.InRange(AngleDeg(n, j.Normal), 0f, 0.5f);
        Assert.Equal(0f, Vector3.Distance(onCap - onBox, n * depth), 4);
        // The same contact plane; on a run of equally deep points Jitter's lies somewhere along the run.
        Assert.InRange(MathF.Abs(Vector3.Dot(j.OnBox - onBox, n)), 0f, 1 * Mm);
        var off = j.OnBox - onBox;
        var axis = Vector3.Transform(Vector3.UnitY, qc);
        if (samePoint) Assert.InRange(off.Length(), 0f, 2 * Mm);
        else Assert.InRange((off - Vector3.Dot(off, axis) * axis).Length(), 0f, 2 * Mm);
    }

    [Fact]
    public void CapsuleBox_OnARunOfEquallyDeepPoints_TakesTheOneNearestTheMiddle()
    {
        var h = new Vector3(0.5f, 0.2f, 0.5f);
        // A low brick beside an upright capsule (axis y in [-0.5, 0.5]): the brick spans y in [-0.7, -0.3].
        var r = Ours(Vector3.Zero, Quaternion.Identity, 0.5f, 0.5f, new Vector3(0.97f, -0.5f, 0f), Quaternion.Identity, h,
            out var onCap, out var onBox, out _, out _);
        Assert.Equal(PrimitiveContact.Result.Contact, r);
        Assert.Equal(-0.3f, onCap.Y, 4);
        Assert.Equal(-0.3f, onBox.Y, 4);
        Assert.Equal(0.47f, onBox.X, 4);
    }

    [Fact]
    public void CapsuleBox_LeavesAPoseGoneBadToJitter()
    {
        var r = Ours(new Vector3(float.NaN, 0, 0), Quaternion.Identity, 0.5f, 0.5f, Vector3.Zero, Quaternion.Identity, new Vector3(0.5f),
            out _, out _, out _, out _);
        Assert.Equal(PrimitiveContact.Result.Undecided, r);
    }

    static Quaternion RandomRotation(Random r) =>
        Quaternion.Normalize(new Quaternion((float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1 + 1e-3f));

    static float Range(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);

    [Theory]
    [InlineData(true)]  // walkers: upright capsules turned about y, boxes axis-aligned or turned about y
    [InlineData(false)] // any orientation
    public void CapsuleBox_AgreesWithJitter_OnRandomPoses(bool upright)
    {
        var rnd = new Random(upright ? 11 : 12);
        int contacts = 0, apart = 0, undecided = 0;
        float worstDepth = 0f, worstAngle = 0f, worstPoint = 0f;
        for (int i = 0; i < 60_000; i++)
        {
            float r = Range(rnd, 0.2f, 0.8f), half = Range(rnd, 0f, 1f);
            var h = new Vector3(Range(rnd, 0.1f, 1.5f), Range(rnd, 0.1f, 1.5f), Range(rnd, 0.05f, 1f));
            var qc = upright ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, Range(rnd, 0f, 6.3f)) : RandomRotation(rnd);
            var qb = upright ? (rnd.Next(2) == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, Range(rnd, 0f, 6.3f))) : RandomRotation(rnd);
            var c = new Vector3(Range(rnd, -2.5f, 2.5f), Range(rnd, -2.5f, 2.5f), Range(rnd, -2.5f, 2.5f));
            var result = Ours(c, qc, r, half, Vector3.Zero, qb, h, out var onCap, out var onBox, out var n, out float depth);
            if (result == PrimitiveContact.Result.Undecided) { undecided++; continue; }
            // Near touching either answer is right.
            if (result == PrimitiveContact.Result.Contact && depth < 1 * Mm) continue;
            var j = Reference(c, qc, r, half, Vector3.Zero, qb, h);
            if (result == PrimitiveContact.Result.Apart)
            {
                if (j.Hit) Assert.True(j.Depth < 1 * Mm, $"case {i}: apart here, {j.Depth} deep for Jitter");
                apart++;
                continue;
            }
            Assert.True(j.Hit, $"case {i}: {depth} deep here, apart for Jitter");
            contacts++;
            worstDepth = MathF.Max(worstDepth, MathF.Abs(depth - j.Depth));
            worstAngle = MathF.Max(worstAngle, AngleDeg(n, j.Normal));
            // Off the capsule's axis the deepest point is unique; along it, only for a tilted axis.
            var off = j.OnCapsule - onCap;
            if (!upright) worstPoint = MathF.Max(worstPoint, off.Length());
            Assert.Equal(0f, Vector3.Distance(onCap - onBox, n * depth), 4);
        }
        Assert.True(contacts > 1_000 && apart > 20_000 && undecided > 1_000, $"contacts {contacts}, apart {apart}, undecided {undecided}");
        // Jitter's MPR stops short of the exact normal on the rounded parts of shallow contacts.
        Assert.InRange(worstDepth, 0f, 2 * Mm);
        Assert.InRange(worstAngle, 0f, 5f);
        Assert.InRange(worstPoint, 0f, 15 * Mm);
    }

    [Fact]
    public void OffsetShape_HasJittersBoundingBox()
    {
        var rnd = new Random(4);
        var entry = new ColliderEntry(new CapsuleCollider(), 0);
        for (int i = 0; i < 200; i++)
        {
            var offset = new Vector3(Range(rnd, -2f, 2f), Range(rnd, -2f, 2f), Range(rnd, -2f, 2f));
            var ours = new OffsetProxy(entry, new CapsuleProxy(entry, 0.4f, 1.2f), offset);
            var theirs = new TransformedShape(new CapsuleShape(0.4f, 1.2f), offset);
            JQuaternion q = RandomRotation(rnd);
            JVector at = new Vector3(Range(rnd, -9f, 9f), Range(rnd, -9f, 9f), Range(rnd, -9f, 9f));
            ours.CalculateBoundingBox(q, at, out var a);
            theirs.CalculateBoundingBox(q, at, out var b);
            Assert.Equal((Vector3)b.Min, (Vector3)a.Min);
            Assert.Equal((Vector3)b.Max, (Vector3)a.Max);
        }
    }

    // ---- in a world ----

    sealed class Walk : Behaviour
    {
        public Vector3 Velocity;
        public override void FixedUpdate() => GetComponent<Rigidbody>().Velocity = Velocity;
    }

    /// <summary>
    /// An upright walker (capsule offset from its body, free along x and z only) driven into a row of
    /// bricks and a turned door leaf, as a crowd presses on a wall; or started deep in a brick.
    /// </summary>
    static (HeadlessHost, SceneObject) Walker(bool closedForm, Vector3 from, Vector3 velocity)
    {
        var host = new HeadlessHost();
        SceneObject walker = null;
        host.LoadScene(s =>
        {
            for (int i = 0; i < 4; i++)
            {
                var brick = s.Create("Brick" + i);
                brick.Transform.Position = new Vector3(-1.5f + i, 0.25f + 0.5f * (i % 2), 3f);
                brick.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 0.4f);
            }
            var leaf = s.Create("Leaf");
            leaf.Transform.Position = new Vector3(2.5f, 1f, 2.6f);
            leaf.Transform.Rotation = Euler.ToQuaternion(0, 25, 0);
            leaf.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 2f, 0.14f);
            walker = s.Create("Walker");
            walker.Transform.Position = from;
            var rb = walker.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Constraints = Freeze.PositionY | Freeze.Rotation;
            var capsule = walker.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.5f; capsule.Height = 1.9f; capsule.Center = new Vector3(0, 0.55f, 0);
            walker.AddComponent<Walk>().Velocity = velocity;
        });
        host.Scene.Physics.ClosedFormContacts = closedForm;
        return (host, walker);
    }

    [Theory]
    [InlineData(0f, 0.4f, 1f, 0f, 0f, 2f)]    // straight at the bricks
    [InlineData(1.6f, 0.4f, 1f, 0.5f, 0f, 2f)] // slantwise along the bricks into the leaf
    [InlineData(-0.5f, 0.4f, 2.9f, 0f, 0f, 0f)] // standing deep in a brick: pushed out by Jitter's solver
    public void Walker_MovesAsWithJittersContacts(float x, float y, float z, float vx, float vy, float vz)
    {
        var (closed, a) = Walker(true, new Vector3(x, y, z), new Vector3(vx, vy, vz));
        var (generic, b) = Walker(false, new Vector3(x, y, z), new Vector3(vx, vy, vz));
        using (closed)
        using (generic)
        {
            float worst = 0f;
            for (int step = 0; step < 150; step++)
            {
                closed.Steps(1); generic.Steps(1);
                worst = MathF.Max(worst, Vector3.Distance(a.Transform.Position, b.Transform.Position));
            }
            Assert.InRange(worst, 0f, 5 * Mm);
            // Held by the bricks (their near faces at z 2.8): the capsule's front stays within a few centimetres of them.
            Assert.InRange(a.Transform.Position.Z, 1.5f, 2.35f);
            Assert.Equal(y, a.Transform.Position.Y, 4);
            var counts = closed.Scene.Physics.ContactCounts;
            if (vz != 0f) Assert.True(counts.ClosedForm > 0, "no pair answered in closed form");
            else Assert.True(counts.LeftToJitter > 0, "the deep start was not left to Jitter");
            Assert.Equal(default, generic.Scene.Physics.ContactCounts);
        }
    }
}
