using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brickhold.Engine;

/// <summary>The primitive under a collider's shape, for the exact overlap tests that need no support-map iteration.</summary>
enum Primitive : byte { Box, Sphere, Capsule }

/// <summary>A Jitter shape that knows the collider it was built for, so tree hits resolve without a lookup.</summary>
interface IColliderShape
{
    ColliderEntry Entry { get; }
    Primitive Kind { get; }
    /// <summary>Box: half extents. Sphere: (radius, 0, 0). Capsule: (radius, half the straight section, 0).</summary>
    Vector3 Dims { get; }
    /// <summary>Where the primitive's centre sits in body space.</summary>
    Vector3 Offset { get; }
}

sealed class BoxProxy : BoxShape, IColliderShape
{
    public ColliderEntry Entry { get; }
    public Primitive Kind => Primitive.Box;
    public Vector3 Dims { get; }
    public Vector3 Offset => Vector3.Zero;
    public BoxProxy(ColliderEntry entry, JVector size) : base(size) { Entry = entry; Dims = (Vector3)size * 0.5f; }
}

sealed class SphereProxy : SphereShape, IColliderShape
{
    public ColliderEntry Entry { get; }
    public Primitive Kind => Primitive.Sphere;
    public Vector3 Dims { get; }
    public Vector3 Offset => Vector3.Zero;
    public SphereProxy(ColliderEntry entry, float radius) : base(radius) { Entry = entry; Dims = new Vector3(radius, 0, 0); }
}

sealed class CapsuleProxy : CapsuleShape, IColliderShape
{
    public ColliderEntry Entry { get; }
    public Primitive Kind => Primitive.Capsule;
    public Vector3 Dims { get; }
    public Vector3 Offset => Vector3.Zero;
    public CapsuleProxy(ColliderEntry entry, float radius, float length) : base(radius, length) { Entry = entry; Dims = new Vector3(radius, length * 0.5f, 0); }

    // Closed form: Jitter's capsule goes through its generic support-map ray cast.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        bool hit = PrimitiveRay.Capsule(origin, direction, Dims.X, Dims.Y, out var n, out lambda);
        normal = n;
        return hit;
    }
}

/// <summary>A collider whose Center is not the body origin.</summary>
sealed class OffsetProxy : TransformedShape, IColliderShape
{
    public ColliderEntry Entry { get; }
    public Primitive Kind { get; }
    public Vector3 Dims { get; }
    public Vector3 Offset { get; }
    readonly RigidBodyShape inner;
    public OffsetProxy(ColliderEntry entry, RigidBodyShape inner, JVector offset) : base(inner, offset)
    {
        Entry = entry;
        this.inner = inner;
        var i = (IColliderShape)inner;
        Kind = i.Kind; Dims = i.Dims; Offset = offset;
        offsetJ = offset;
    }
    readonly JVector offsetJ;

    // A pure shift: the inner shape's box at the shifted position. Jitter's transformed shape turns its
    // (identity) matrix into a quaternion and multiplies it in first, on every body's update.
    // (The base constructor asks before this one has run.)
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (inner == null) base.CalculateBoundingBox(orientation, position, out box);
        else inner.CalculateBoundingBox(orientation, JVector.Transform(offsetJ, orientation) + position, out box);
    }

    // A pure shift: the inner shape's own cast from the shifted origin (Jitter's transformed shape
    // would run its generic support-map cast here, whatever the inner shape).
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        inner.LocalRayCast(origin - (JVector)Offset, direction, out normal, out lambda);
}

/// <summary>Bridge state of one collider. Lives as long as the collider; Shape is null while it is out of the world.</summary>
sealed class ColliderEntry
{
    public readonly Collider Collider;
    /// <summary>First registration order: trigger messages are delivered in this order.</summary>
    public int Order { get; private set; }
    /// <summary>Bumped whenever the collider leaves the world, so a contact that resumes later counts as new.</summary>
    public int Generation;
    public bool Registered;
    public int ListIndex = -1;

    public RigidBodyShape Shape;
    /// <summary>The collider's own static body when no Rigidbody carries it and it is solid.</summary>
    public RigidBody OwnBody;
    /// <summary>The Rigidbody whose body carries the shape.</summary>
    public BodyEntry Owner;
    public bool IsTrigger;
    /// <summary>Colliders under one Rigidbody never touch each other.</summary>
    public Rigidbody Group;

    // The shape's primitive, copied from it when built (read in every trigger overlap test).
    public Primitive Kind;
    public Vector3 Dims, Offset;
    // What the shape was built from; a change rebuilds it.
    public Vector3 BuiltCenter, BuiltDims, BuiltScale;
    // The transform pose the own body was last placed at.
    public Vector3 Pos;
    public Quaternion Rot;
    /// <summary>A trigger carried by no Rigidbody: its shape is in no Jitter body, and Pos / Rot are its pose.</summary>
    public bool Loose;
    /// <summary>
    /// Pos / Rot and the built scale were worked out from the transform as it is now, unless a move
    /// was reported up its chain since (<see cref="MoveReported"/>): every change of a local pose or
    /// a parent reports to the world, so nothing needs to walk the chain to know it stood still.
    /// </summary>
    public bool PoseKnown;

    /// <summary>Some transform up the chain reported a change since the pose was last worked out (or it never was).</summary>
    public bool PoseDirty => MoveReported || !PoseKnown;
    /// <summary>Set when a reported move reached this collider; it waits in the bridge's list of moved colliders.</summary>
    public bool MoveReported;
    /// <summary>The next collider of the same object in the world.</summary>
    public ColliderEntry NextOnObject;

    /// <summary>Bumped each time the shape joins the trigger sweep; only the item with the latest stamp is live.</summary>
    public int SweepStamp;

    /// <summary>Bumped whenever an own body or a loose trigger is placed anew, so the trigger sweep re-reads its box.</summary>
    public int Placement;

    /// <summary>The collider's object's transform (a component never changes object).</summary>
    public readonly Transform Transform;

    public ColliderEntry(Collider collider, int order) { Collider = collider; Transform = collider.owner?.Transform; Order = order; }

    /// <summary>The shape it last left the world with, and what that was built from.</summary>
    public RigidBodyShape SpareShape;
    public Type SpareType;
    public Vector3 SpareCenter, SpareDims, SpareScale;

    /// <summary>The collider came back from a pool: its next registration is a new collider's.</summary>
    public bool Reused;

    /// <summary>
    /// Starts a pooled collider's new life in this entry, as a new entry with <paramref name="order"/>
    /// would start it. Generation keeps counting, so nothing seen in the old life matches the new one.
    /// </summary>
    public void Renew(int order)
    {
        Reused = false;
        Order = order;
        Generation++;
        Registered = false;
        ListIndex = -1;
        Shape = null; OwnBody = null; Owner = null;
        IsTrigger = false; Group = null;
        Kind = default; Dims = Offset = default;
        BuiltCenter = BuiltDims = BuiltScale = default;
        Pos = default; Rot = default;
        Loose = PoseKnown = MoveReported = false;
        NextOnObject = null;
    }
}

/// <summary>Bridge state of one Rigidbody.</summary>
sealed class BodyEntry
{
    public readonly Rigidbody Rb;
    public RigidBody Body;
    public int ListIndex = -1;
    public readonly List<ColliderEntry> Colliders = new List<ColliderEntry>(2);

    public bool MassDirty = true;
    public float AppliedMass = float.NaN, AppliedDrag = float.NaN, AppliedAngularDrag = float.NaN;

    // Transform pose as last synced or written back, and the body pose that produced it.
    public Vector3 Pos, BodyPos;
    public Quaternion Rot, BodyRot;

    public Vector3 Force, Torque;
    /// <summary>Bumped whenever the body's pose changes (placed by game code, or moved by a step), so the trigger sweep re-reads its shapes only then.</summary>
    public int Version;

    /// <summary>The Rigidbody's object's transform.</summary>
    public readonly Transform Transform;

    public BodyEntry(Rigidbody rb) { Rb = rb; Transform = rb.owner?.Transform; }
}

/// <summary>
/// Keeps triggers from pushing, colliders of one Rigidbody from touching each other, and ignored layer
/// pairs apart. A capsule against a box it does not reach into past its axis gets its contact here in
/// closed form (<see cref="PrimitiveContact"/>), registered as Jitter's own detection would register it,
/// and Jitter skips the pair; every other pair goes on to Jitter's support-map solver.
/// </summary>
sealed class ContactFilter : IBroadPhaseFilter
{
    readonly PhysicsWorld physics;
    readonly World world;
    public ContactFilter(PhysicsWorld physics, World world) { this.physics = physics; this.world = world; }

    /// <summary>Off: every pair goes to Jitter's solver (tests and benchmarks compare the two).</summary>
    public bool ClosedForm = true;
    /// <summary>Capsule–box pairs answered here, and those left to Jitter's solver (segment touching the box).</summary>
    public long ClosedFormPairs, LeftToJitter;

    public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is IColliderShape sa && b is IColliderShape sb)
        {
            var ea = sa.Entry; var eb = sb.Entry;
            if (ea.IsTrigger || eb.IsTrigger) return false;
            var oa = ea.Collider.owner; var ob = eb.Collider.owner;
            if (oa == ob) return false;
            if (ea.Group != null && ea.Group == eb.Group) return false;
            if (physics.IgnoresLayers(oa.Layer, ob.Layer)) return false;
            if (ClosedForm && ea.Kind != eb.Kind && (ea.Kind | eb.Kind) == (Primitive.Capsule | Primitive.Box) && !world.EnableAuxiliaryContactPoints)
                return !CapsuleBox((RigidBodyShape)a, ea, (RigidBodyShape)b, eb);
        }
        return true;
    }

    /// <summary>Jitter's detection of one pair with the closed form in place of its solver; false if the pair must go to the solver after all.</summary>
    bool CapsuleBox(RigidBodyShape a, ColliderEntry ea, RigidBodyShape b, ColliderEntry eb)
    {
        // As Jitter's detection orders a pair, and skips it.
        if (b.ShapeId < a.ShapeId) { (a, b) = (b, a); (ea, eb) = (eb, ea); }
        var ba = a.RigidBody; var bb = b.RigidBody;
        // Continuous collision asks the filter too; it is left to Jitter whole.
        if (ba.EnableCcd || bb.EnableCcd) return false;
        ref var da = ref ba.Data; ref var db = ref bb.Data;
        if (!da.IsActive && !db.IsActive) return true;
        if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return true;

        bool capsuleFirst = ea.Kind == Primitive.Capsule;
        ref var dc = ref capsuleFirst ? ref da : ref db;
        ref var dx = ref capsuleFirst ? ref db : ref da;
        // The entries hold the shapes' primitives (copied when built).
        var ic = capsuleFirst ? ea : eb; var ix = capsuleFirst ? eb : ea;
        Quaternion qc = dc.Orientation, qx = dx.Orientation;
        Vector3 pc = dc.Position, px = dx.Position;
        if (ic.Offset != Vector3.Zero) pc += Vector3.Transform(ic.Offset, qc);
        if (ix.Offset != Vector3.Zero) px += Vector3.Transform(ix.Offset, qx);
        var r = PrimitiveContact.CapsuleBox(pc, Vector3.Transform(Vector3.UnitY, qc), ic.Dims.X, ic.Dims.Y, px, qx, ix.Dims,
            out var onCap, out var onBox, out var n, out float depth);
        if (r == PrimitiveContact.Result.Undecided) { LeftToJitter++; return false; }
        ClosedFormPairs++;
        if (r == PrimitiveContact.Result.Apart) return true;

        // Jitter's convention: the normal from a to b, a's deepest point and b's.
        JVector pA, pB, normal = capsuleFirst ? n : -n;
        if (capsuleFirst) { pA = onCap; pB = onBox; } else { pA = onBox; pB = onCap; }
        float penetration = depth;
        var np = world.NarrowPhaseFilter;
        if (np != null && !np.Filter(a, b, ref pA, ref pB, ref normal, ref penetration)) return true;
        world.RegisterContact(a.ShapeId, b.ShapeId, ba, bb, pA, pB, normal);
        return true;
    }
}

/// <summary>
/// Contacts along a direction neither body can move in. A body limited to some linear axes
/// (a walker frozen in height and rotation) pressed onto the top edge of a low box gets a vertical
/// contact normal; with no give along it on either side the solver divides by an effective mass
/// of about zero and flings the body sideways, and in a crowd the result grows to NaN. The parts of
/// the normal along axes that no side can move in are dropped (a contact left with no direction
/// at all is skipped), so such a body slides along the obstacle instead.
/// </summary>
sealed class MotionAxesFilter : INarrowPhaseFilter
{
    const MotionAxes AnyAngular = MotionAxes.AngularX | MotionAxes.AngularY | MotionAxes.AngularZ;
    const MotionAxes AllLinear = MotionAxes.LinearX | MotionAxes.LinearY | MotionAxes.LinearZ;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!Linear(shapeA.RigidBody, out var a) || !Linear(shapeB.RigidBody, out var b)) return true;
        var free = a | b;
        if ((free & AllLinear) == AllLinear) return true;
        var n = normal;
        if ((free & MotionAxes.LinearX) == 0) n.X = 0;
        if ((free & MotionAxes.LinearY) == 0) n.Y = 0;
        if ((free & MotionAxes.LinearZ) == 0) n.Z = 0;
        float len = n.Length();
        if (len < 1e-3f) return false;
        normal = n * (1f / len);
        return true;
    }

    /// <summary>False when the body can turn (its contacts always have some give); else the linear axes it moves along (none when not dynamic).</summary>
    static bool Linear(RigidBody body, out MotionAxes axes)
    {
        axes = 0;
        if (body == null || body.MotionType != MotionType.Dynamic) return true;
        var m = body.AllowedMotion;
        if ((m & AnyAngular) != 0) return false;
        axes = m & AllLinear;
        return true;
    }
}

/// <summary>An overlapping trigger pair, A registered before B, with the generations it was seen at.</summary>
readonly struct TriggerPair
{
    public readonly ColliderEntry A, B;
    public readonly int GenA, GenB;
    // Registration orders packed (both are non-negative), so ordering is one comparison in the common case.
    readonly long orders;

    /// <summary>A pair whose orders (a's below b's) and generations the caller has at hand.</summary>
    public TriggerPair(ColliderEntry a, ColliderEntry b, int orderA, int orderB, int genA, int genB)
    {
        A = a; B = b; GenA = genA; GenB = genB;
        orders = ((long)orderA << 32) | (uint)orderB;
    }

    public static int Compare(in TriggerPair x, in TriggerPair y)
    {
        int c = x.orders.CompareTo(y.orders);
        if (c != 0) return c;
        c = x.GenA.CompareTo(y.GenA);
        return c != 0 ? c : x.GenB.CompareTo(y.GenB);
    }
}
