/*
 * Builds Jitter2 worlds with the same layout as the engine's trigger and walker scenes and
 * advances them one fixed step at a time. Triggers and Walkers fill a world along with
 * index-matched lists of bodies and motion data, which Step then reads. Each step places or steers
 * the bodies, runs the physics, moves the sense spheres to their walkers and last collects trigger
 * overlaps. Trigger spheres sit on static bodies and are kept out of contact handling by a filter,
 * so their overlaps are found by a separate pass over the tree.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brickhold.Bench;

/// <summary>
/// The bench scenes driven straight through a Jitter2 world: the same shapes, the same motions, the
/// same single-threaded step, and the trigger overlaps found the same way (tree candidates confirmed
/// by the exact convex test). What a hand-written game on Jitter2 would have to do at the least;
/// the engine's step divided by this one is its overhead.
/// </summary>
public sealed class RawWorld : IDisposable
{
    const float Dt = 0.02f;

    /// <summary>
    /// Adds nothing to a sphere but its type, by which the filter and OnOverlap recognise a
    /// trigger.
    /// </summary>
    sealed class TriggerSphere : SphereShape { public TriggerSphere(float r) : base(r) { } }

    sealed class NoTriggerContacts : IBroadPhaseFilter
    {
        /// <summary>
        /// Returning false drops the pair before contacts are made, so a trigger never pushes a
        /// body.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            return a is not TriggerSphere && b is not TriggerSphere;
        }
    }

    readonly World world;
    /// <summary>
    /// Entry i here belongs to entry i of drift; likewise walkers, senses and paths share one
    /// index, so they must be filled together.
    /// </summary>
    readonly List<RigidBody> drifters = new List<RigidBody>();
    readonly List<(Vector3 home, float radius, float phase)> drift = new List<(Vector3, float, float)>();
    readonly List<RigidBody> walkers = new List<RigidBody>();
    readonly List<RigidBody> senses = new List<RigidBody>();
    readonly List<(Vector3 a, Vector3 b, bool toB)> paths = new List<(Vector3, Vector3, bool)>();
    readonly List<(IDynamicTreeProxy, IDynamicTreeProxy)> pairs = new List<(IDynamicTreeProxy, IDynamicTreeProxy)>(256);
    /// <summary>
    /// Kept in a field because converting the method to a delegate in every Step would allocate and
    /// distort the bytes per operation.
    /// </summary>
    readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> onOverlap;
    int steps;

    /// <summary>
    /// Confirmed overlaps of the latest Step, since the list is cleared and refilled each time.
    /// </summary>
    public int PairCount => pairs.Count;

    public RawWorld()
    {
        world = new World();
        world.Gravity = new Vector3(0, -9.81f, 0);
        world.BroadPhaseFilter = new NoTriggerContacts();
        onOverlap = OnOverlap;
    }

    RigidBody Static(Vector3 pos, RigidBodyShape shape)
    {
        var b = world.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Position = pos;
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        return b;
    }

    /// <summary>
    /// The offset matches the one in Fixtures.StaticBoxes, so both sides have their boxes in the
    /// same places.
    /// </summary>
    public void StaticBoxes(int count, float side)
    {
        for (int i = 0; i < count; i++) Static(Motion.Spot(i + 7919, side), new BoxShape(Fixtures.BoxSize));
    }

    public static RawWorld Triggers(int triggers, int boxes)
    {
        var w = new RawWorld();
        float side = Fixtures.TriggerSide(triggers);
        w.StaticBoxes(boxes, side);
        for (int i = 0; i < triggers; i++)
        {
            var home = Motion.Spot(i, side);
            w.drifters.Add(w.Static(home, new TriggerSphere(Fixtures.TriggerRadius)));
            // Radius 2 and phase i repeat what Fixtures.TriggerScene gives its drifters; change
            // them together.
            w.drift.Add((home, 2f, i));
        }
        return w;
    }

    public static RawWorld Walkers(int walkers, int boxes)
    {
        var w = new RawWorld();
        float side = Fixtures.WalkerSide(walkers);
        w.StaticBoxes(boxes, side);
        for (int i = 0; i < walkers; i++)
        {
            Fixtures.WalkerPath(i, side, out var a, out var b);
            var body = w.world.CreateRigidBody();
            body.Position = a;
            // The capsule shape takes the length of its straight part: 2 * (1 - 0.4) = 1.2, which
            // with two caps of 0.4 makes the full height of 2.
            float half = Fixtures.WalkerHeight * 0.5f - Fixtures.WalkerRadius;
            var cap = new CapsuleShape(Fixtures.WalkerRadius, 2f * half);
            // Raised by half the height, so the body's position is at the capsule's foot, as in
            // the engine scene.
            body.AddShape(new TransformedShape(cap, new Vector3(0, Fixtures.WalkerHeight / 2, 0)), MassInertiaUpdateMode.Preserve);
            body.AffectedByGravity = false;
            body.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearZ;
            body.SetMassInertia(1f);
            // Turns a rate of 0.05 per second into the fraction lost per step: d = 0.001, and d /
            // (1 + d) leaves 1 / (1 + d) of the angular speed.
            float d = 0.05f * Dt;
            body.Damping = (0f, d / (1f + d));
            w.walkers.Add(body);
            var sense = w.Static(a, new TriggerSphere(Fixtures.SenseRadius));
            // Tagged with its walker: a sense sphere does not report its own body.
            sense.Tag = body;
            w.senses.Add(sense);
            w.paths.Add((a, b, true));
        }
        return w;
    }

    public void Step()
    {
        steps++;
        // Multiplying the step count avoids the rounding error that repeated adding of Dt would
        // build up.
        float t = steps * Dt;
        for (int i = 0; i < drifters.Count; i++)
        {
            var (home, r, phase) = drift[i];
            drifters[i].Position = Motion.Circle(home, r, phase, t);
        }
        for (int i = 0; i < walkers.Count; i++)
        {
            var (a, b, toB) = paths[i];
            Vector3 pos = walkers[i].Position;
            // Within half a unit of the target this flips toB and returns zero for that step. toB
            // is a local copy, so the tuple has to be written back below or the walker would never
            // turn round.
            var v = Motion.WalkVelocity(pos, toB ? b : a, 3f, ref toB);
            walkers[i].Velocity = v;
            paths[i] = (a, b, toB);
        }

        world.Step(Dt, false);

        // Done after the physics step, so the overlap pass sees each sense sphere where its walker
        // now stands.
        for (int i = 0; i < walkers.Count; i++)
        {
            JVector p = walkers[i].Position;
            if (senses[i].Position != p) senses[i].Position = p;
        }
        pairs.Clear();
        // Passing false keeps the callbacks on this thread, which lets OnOverlap add to a plain
        // list without a lock.
        world.DynamicTree.EnumerateOverlaps(onOverlap, false);
    }

    void OnOverlap(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not TriggerSphere && b is not TriggerSphere) return;
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return;
        var ba = sa.RigidBody; var bb = sb.RigidBody;
        // Tested both ways because the pair may arrive in either order. Only sense bodies carry a
        // tag, and a null tag matches no body.
        if (ba.Tag == bb || bb.Tag == ba) return;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector xa = ba.Position, xb = bb.Position;
        // The tree compares bounding boxes only, so a sphere near a box's corner can be a
        // candidate without touching it.
        if (!NarrowPhase.Overlap(sa, sb, qa, qb, xa, xb)) return;
        pairs.Add((a, b));
    }

    public void Dispose() => world.Dispose();
}
