using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brickhold.Engine;

public sealed partial class PhysicsWorld
{
    // Pairs of the last dispatched step and of the step just taken, both sorted; swapped after each dispatch.
    List<TriggerPair> previous = new List<TriggerPair>(64);
    List<TriggerPair> current = new List<TriggerPair>(64);
    readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> overlapAction;

    enum TriggerEvent { Enter, Stay, Exit }

    /// <summary>Trigger pairs overlapping at the last dispatched step (for tests and diagnostics).</summary>
    public int TriggerPairCount => previous.Count;

    /// <summary>Broad-phase candidates from the tree, confirmed by the exact convex overlap test.</summary>
    void CollectTriggerPairs()
    {
        current.Clear();
        world.DynamicTree.EnumerateOverlaps(overlapAction, false);
        // The pair's own IComparable: sorted without a delegate call per comparison, and without allocating.
        if (current.Count > 1) CollectionsMarshal.AsSpan(current).Sort();
    }

    void OnOverlap(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not IColliderShape pa || b is not IColliderShape pb) return;
        var ea = pa.Entry; var eb = pb.Entry;
        if (!ea.IsTrigger && !eb.IsTrigger) return;
        if (ea.Shape != a || eb.Shape != b) return;
        if (ea.Collider.owner == eb.Collider.owner) return;
        if (ea.Group != null && ea.Group == eb.Group) return;
        var sa = (RigidBodyShape)a; var sb = (RigidBodyShape)b;
        var ba = sa.RigidBody; var bb = sb.RigidBody;
        if (ba == null || bb == null) return;
        if (!Overlaps(pa, pb, sa, sb, ba, bb)) return;
        current.Add(new TriggerPair(ea, eb));
    }

    /// <summary>
    /// Exact overlap of two convex collider shapes. A sphere against a sphere, box or capsule is
    /// answered in closed form (touching counts); other pairs go through Jitter's support-map test.
    /// </summary>
    static bool Overlaps(IColliderShape pa, IColliderShape pb, RigidBodyShape sa, RigidBodyShape sb, RigidBody ba, RigidBody bb)
    {
        if (pb.Kind == Primitive.Sphere && pa.Kind != Primitive.Sphere)
        {
            (pa, pb) = (pb, pa);
            (ba, bb) = (bb, ba);
        }
        if (pa.Kind == Primitive.Sphere)
        {
            Quaternion qa = ba.Orientation, qb = bb.Orientation;
            Vector3 ca = (Vector3)ba.Position + Vector3.Transform(pa.Offset, qa);
            Vector3 cb = (Vector3)bb.Position + Vector3.Transform(pb.Offset, qb);
            float r = pa.Dims.X;
            if (pb.Kind == Primitive.Sphere)
            {
                float rr = r + pb.Dims.X;
                return Vector3.DistanceSquared(ca, cb) <= rr * rr;
            }
            // The sphere's centre in the other primitive's frame.
            var local = Vector3.Transform(ca - cb, Quaternion.Conjugate(qb));
            var d = pb.Dims;
            if (pb.Kind == Primitive.Box)
            {
                var nearest = Vector3.Clamp(local, -d, d);
                return Vector3.DistanceSquared(local, nearest) <= r * r;
            }
            // Capsule: distance to its axis segment along local Y.
            var onAxis = new Vector3(0, Math.Clamp(local.Y, -d.Y, d.Y), 0);
            float rc = r + d.X;
            return Vector3.DistanceSquared(local, onAxis) <= rc * rc;
        }
        JQuaternion ja = ba.Orientation, jb = bb.Orientation;
        JVector xa = ba.Position, xb = bb.Position;
        return NarrowPhase.Overlap(sa, sb, ja, jb, xa, xb);
    }

    /// <summary>
    /// Delivers enter (first step of a pair), stay (each following step) and exit (the pair ended, or one
    /// side was disabled, hidden or destroyed) to the active, enabled behaviours on both objects, each
    /// receiving the other collider. Order: registration order of the colliders.
    /// </summary>
    internal void DispatchTriggers()
    {
        if (previous.Count == 0 && current.Count == 0) return;
        // Swap first: callbacks may show, hide or clone objects, but never touch these lists.
        var prev = previous; var cur = current;
        previous = cur; current = prev;
        int i = 0, j = 0;
        while (i < prev.Count || j < cur.Count)
        {
            int cmp = i >= prev.Count ? 1 : j >= cur.Count ? -1 : TriggerPair.Compare(prev[i], cur[j]);
            if (cmp < 0) Deliver(prev[i++], TriggerEvent.Exit);
            else if (cmp > 0) Deliver(cur[j++], TriggerEvent.Enter);
            else { Deliver(cur[j], TriggerEvent.Stay); i++; j++; }
        }
        current.Clear();
    }

    static void Deliver(in TriggerPair p, TriggerEvent kind)
    {
        var a = p.A.Collider; var b = p.B.Collider;
        Send(a.owner, b, kind);
        Send(b.owner, a, kind);
    }

    static void Send(SceneObject o, Collider other, TriggerEvent kind)
    {
        if (o == null || o.destroyed || !o.activeNotified) return;
        var comps = o.components;
        int n = comps.Count;
        for (int k = 0; k < n && k < comps.Count; k++)
        {
            if (comps[k] is not Behaviour bh || bh.removed || !bh.Enabled || !o.activeNotified) continue;
            try
            {
                switch (kind)
                {
                    case TriggerEvent.Enter: bh.OnTriggerEnter(other); break;
                    case TriggerEvent.Stay: bh.OnTriggerStay(other); break;
                    default: bh.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { LogTriggerFault(ex, bh, kind); }
        }
    }

    static void LogTriggerFault(Exception ex, Behaviour bh, TriggerEvent kind) =>
        Log.Exception(ex, $"{bh.GetType().Name}.OnTrigger{kind} on {bh.owner?.Name}");
}
