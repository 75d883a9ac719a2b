using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using Brickhold.Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brickhold.Bench;

/// <summary>
/// A raw Jitter2 world copied from a live engine scene: every collider in the world becomes the same
/// primitive at the same pose, on a body of the same kind (the Rigidbody's, a static one of its own,
/// or, for a trigger no Rigidbody carries, a static body placed by position each step after the
/// body it rides on). Moving bodies keep the velocity they had, so over the few seconds timed they
/// press on what they were pressing on, as the game's walkers do. Trigger overlaps come from Jitter's candidate pairs
/// confirmed by the exact convex test; layer pairs the scene ignores are kept out of the candidate
/// pairs, as a hand-written game on Jitter2 would do. The engine's physics step divided by this
/// one's is the bridge's overhead.
/// </summary>
public sealed class RawMirror : IDisposable
{
    const float Dt = 0.02f;

    interface ITagged { int Layer { get; } bool Trigger { get; } }
    sealed class TBox : BoxShape, ITagged { public int Layer { get; init; } public bool Trigger { get; init; } public TBox(JVector s) : base(s) { } }
    sealed class TSphere : SphereShape, ITagged { public int Layer { get; init; } public bool Trigger { get; init; } public TSphere(float r) : base(r) { } }
    sealed class TCapsule : CapsuleShape, ITagged { public int Layer { get; init; } public bool Trigger { get; init; } public TCapsule(float r, float l) : base(r, l) { } }
    sealed class TOffset : TransformedShape, ITagged { public int Layer { get; init; } public bool Trigger { get; init; } public TOffset(RigidBodyShape s, JVector o) : base(s, o) { } }

    readonly World world = new World();
    readonly uint[] ignored = new uint[32];
    readonly List<(RigidBody body, JVector velocity)> movers = new List<(RigidBody, JVector)>();
    readonly List<(RigidBody sensor, RigidBody carrier, JVector offset)> riders = new List<(RigidBody, RigidBody, JVector)>();
    readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> onOverlap;
    int steps, pairs;

    public int Bodies { get; private set; }
    public int Shapes { get; private set; }
    public int PairCount => pairs;
    public ReadOnlySpan<double> JitterTimings => world.DebugTimings;
    public int ActiveContacts => world.RawData.ActiveContacts.Length;

    sealed class Contacts : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            !(a is ITagged ta && ta.Trigger) && !(b is ITagged tb && tb.Trigger);
    }

    bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!World.DefaultDynamicTreeFilter(a, b)) return false;
        if (a is not ITagged ta || b is not ITagged tb) return true;
        return ((ignored[ta.Layer] >> tb.Layer) & 1) == 0;
    }

    /// <param name="triggers">false: only the solid colliders, so the step is Jitter's own work for the scene's contacts.</param>
    public RawMirror(PhysicsWorld from, bool triggers = true)
    {
        onOverlap = OnOverlap;
        world.Gravity = PhysicsWorld.Gravity;
        // As the engine's world solves.
        world.SolveMode = from.JitterWorld?.SolveMode ?? world.SolveMode;
        world.BroadPhaseFilter = new Contacts();
        world.EnableAuxiliaryContactPoints = false;
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                if (from.IgnoresLayers(a, b)) ignored[a] |= 1u << b;
        world.DynamicTree.Filter = TreeFilter;

        var copies = new Dictionary<RigidBody, RigidBody>();
        foreach (var e in from.Entries)
        {
            if (e.Shape == null || (!triggers && e.IsTrigger)) continue;
            int layer = e.Collider.owner.Layer;
            var shape = Copy(e, layer);
            if (e.Owner != null)
            {
                var src = e.Owner.Body;
                if (!copies.TryGetValue(src, out var body))
                {
                    body = world.CreateRigidBody();
                    body.Position = src.Position;
                    body.Orientation = src.Orientation;
                    body.MotionType = src.MotionType;
                    body.AffectedByGravity = src.AffectedByGravity;
                    body.AllowedMotion = src.AllowedMotion;
                    body.Damping = src.Damping;
                    copies[src] = body;
                    Bodies++;
                }
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                body.SetMassInertia(e.Owner.AppliedMass > 0 ? e.Owner.AppliedMass : 1f);
                if (src.MotionType != MotionType.Static && src.IsActive)
                {
                    body.Velocity = src.Velocity;
                    if (!movers.Exists(m => m.body == body)) movers.Add((body, src.Velocity));
                }
            }
            else
            {
                var body = world.CreateRigidBody();
                body.MotionType = MotionType.Static;
                body.Position = e.Loose ? e.Pos : e.OwnBody.Position;
                body.Orientation = Quaternion.Normalize(e.Rot);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                Bodies++;
                if (e.Loose && e.Group?.body is BodyEntry carrier && carrier.Body != null)
                    riders.Add((body, carrier.Body, JVector.ConjugatedTransform(body.Position - carrier.Body.Position, carrier.Body.Orientation)));
            }
            Shapes++;
        }
        // Riders look their carriers up once, in the mirror.
        for (int i = 0; i < riders.Count; i++)
        {
            var (s, c, o) = riders[i];
            riders[i] = (s, copies.TryGetValue(c, out var copy) ? copy : c, o);
        }
    }

    static RigidBodyShape Copy(ColliderEntry e, int layer)
    {
        bool trigger = e.IsTrigger;
        var d = e.Dims;
        RigidBodyShape inner = e.Kind switch
        {
            Primitive.Box => new TBox(d * 2f) { Layer = layer, Trigger = trigger },
            Primitive.Sphere => new TSphere(d.X) { Layer = layer, Trigger = trigger },
            _ => new TCapsule(d.X, 2f * d.Y) { Layer = layer, Trigger = trigger },
        };
        if (e.Offset == Vector3.Zero) return inner;
        return new TOffset(inner, e.Offset) { Layer = layer, Trigger = trigger };
    }

    public void Step()
    {
        steps++;
        for (int i = 0; i < movers.Count; i++) movers[i].body.Velocity = movers[i].velocity;
        world.Step(Dt, false);
        for (int i = 0; i < riders.Count; i++)
        {
            var (s, c, o) = riders[i];
            var p = c.Position + JVector.Transform(o, c.Orientation);
            if (s.Position != p) s.Position = p;
        }
        pairs = 0;
        world.DynamicTree.EnumerateOverlaps(onOverlap, false);
    }

    void OnOverlap(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!(a is ITagged ta && ta.Trigger) && !(b is ITagged tb && tb.Trigger)) return;
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return;
        var ba = sa.RigidBody; var bb = sb.RigidBody;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector xa = ba.Position, xb = bb.Position;
        if (NarrowPhase.Overlap(sa, sb, qa, qb, xa, xb)) pairs++;
    }

    /// <summary>Microseconds per step over <paramref name="count"/> steps, after a short warm-up.</summary>
    public double Time(int count)
    {
        for (int i = 0; i < 10; i++) Step();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) Step();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / count;
    }

    public void Dispose() => world.Dispose();
}
