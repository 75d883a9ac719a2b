using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brickhold.Engine;

public sealed partial class PhysicsWorld
{
    // Pairs of the last dispatched step and of the step just taken, both sorted; swapped after each dispatch.
    List<TriggerPair> previous = new List<TriggerPair>(64);
    List<TriggerPair> current = new List<TriggerPair>(64);
    // A cached delegate over a span: List.Sort with a comparer would wrap it in a new delegate every call.
    static readonly Comparison<TriggerPair> pairOrder = static (x, y) => TriggerPair.Compare(x, y);
    readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> overlapAction;

    enum TriggerEvent { Enter, Stay, Exit }

    /// <summary>Trigger pairs overlapping at the last dispatched step (for tests and diagnostics).</summary>
    public int TriggerPairCount => previous.Count;

    /// <summary>Broad-phase candidates from the tree, confirmed by the exact convex overlap test.</summary>
    void CollectTriggerPairs()
    {
        current.Clear();
        world.DynamicTree.EnumerateOverlaps(overlapAction, false);
        if (current.Count > 1) CollectionsMarshal.AsSpan(current).Sort(pairOrder);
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
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector xa = ba.Position, xb = bb.Position;
        if (!NarrowPhase.Overlap(sa, sb, qa, qb, xa, xb)) return;
        current.Add(new TriggerPair(ea, eb));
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
