using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brickhold.Engine;

/// <summary>
/// Trigger contacts. Jitter never pairs a trigger: a trigger on a Rigidbody is a shape the tree
/// filter keeps out of its pair set, and any other trigger is in no Jitter body at all (its pose is
/// the collider's transform, read before each step and after write-back). The bridge finds trigger
/// pairs itself after each step with a sweep over every collider's world box sorted along x. The sort is kept from step to
/// step, so an insertion sort puts it right again in near-linear time, and the sweep costs the
/// colliders plus the box pairs that overlap along x: linear in the collider count for a crowd of a
/// given density.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Pairs of the last dispatched step and of the step just taken, both sorted; swapped after each dispatch.
    List<TriggerPair> previous = new List<TriggerPair>(64);
    List<TriggerPair> current = new List<TriggerPair>(64);
    // The step's pairs in the order found, and their sort keys with positions in that list.
    readonly List<TriggerPair> found = new List<TriggerPair>(64);
    PairOrder[] order = new PairOrder[64];

    /// <summary>One collider in the sweep: its shape when it joined, its world box this step, and what the early filters read.</summary>
    struct SweepItem
    {
        public ColliderEntry Entry;
        public RigidBodyShape Shape;
        public SceneObject Owner;
        public Rigidbody Group;
        public Vector3 Min, Max;
        // The primitive's centre and rotation in the world, its kind and size.
        public Vector3 Centre, Dims;
        public Quaternion Rot;
        // The shape's own frame (its body's pose, or a loose trigger's), for the support-map test.
        public Vector3 FramePos;
        public Primitive Kind;
        public int Layer;
        public bool Trigger;
    }

    /// <summary>A pair's registration orders packed, and where it sits in the list as found (sorted without moving references around).</summary>
    readonly struct PairOrder : IComparable<PairOrder>
    {
        public readonly long Key;
        public readonly int Index;
        public PairOrder(long key, int index) { Key = key; Index = index; }
        public int CompareTo(PairOrder other) => Key.CompareTo(other.Key);
    }

    SweepItem[] sweep = new SweepItem[64];
    int sweepCount;

    enum TriggerEvent { Enter, Stay, Exit }

    /// <summary>Trigger pairs overlapping at the last dispatched step (for tests and diagnostics).</summary>
    public int TriggerPairCount => previous.Count;

    /// <summary>A shape entered the world: it joins the sweep (its place in the order is found at the next step).</summary>
    void AddToSweep(ColliderEntry e)
    {
        if (sweepCount == sweep.Length)
        {
            // Shapes that left since the last step (no step in between: a scene being built, clones made and dropped) go first.
            int n = 0;
            for (int i = 0; i < sweepCount; i++)
                if (sweep[i].Entry.Shape == sweep[i].Shape) sweep[n++] = sweep[i];
            Array.Clear(sweep, n, sweepCount - n);
            sweepCount = n;
            if (sweepCount > sweep.Length * 3 / 4) Array.Resize(ref sweep, sweep.Length * 2);
        }
        sweep[sweepCount++] = new SweepItem { Entry = e, Shape = e.Shape };
    }

    /// <summary>Box candidates from the sweep, confirmed by the exact convex overlap test, in registration order.</summary>
    void CollectTriggerPairs()
    {
        current.Clear();
        found.Clear();
        var items = sweep;
        // Refresh the boxes; a shape that left the world (or was rebuilt) drops out here.
        int n = 0;
        bool anyTrigger = false;
        for (int i = 0; i < sweepCount; i++)
        {
            var it = items[i];
            var e = it.Entry;
            if (e.Shape != it.Shape) continue;
            it.Kind = e.Kind; it.Dims = e.Dims;
            if (e.Loose)
            {
                it.Rot = Quaternion.Normalize(e.Rot);
                it.FramePos = e.Pos;
                it.Centre = e.Pos;
                if (e.Offset != Vector3.Zero) it.Centre += Vector3.Transform(e.Offset, it.Rot);
                Bounds(it.Kind, it.Dims, it.Centre, it.Rot, out it.Min, out it.Max);
            }
            else
            {
                var body = it.Shape.RigidBody;
                if (body == null) continue;
                ref var data = ref body.Data;
                it.Rot = data.Orientation;
                it.FramePos = data.Position;
                it.Centre = it.FramePos;
                if (e.Offset != Vector3.Zero) it.Centre += Vector3.Transform(e.Offset, it.Rot);
                var box = it.Shape.WorldBoundingBox;
                it.Min = box.Min; it.Max = box.Max;
            }
            it.Trigger = e.IsTrigger;
            it.Owner = e.Collider.owner;
            it.Layer = it.Owner.Layer;
            it.Group = e.Group;
            items[n++] = it;
            anyTrigger |= it.Trigger;
        }
        if (n < sweepCount) Array.Clear(items, n, sweepCount - n);
        sweepCount = n;
        if (!anyTrigger) return;

        // Insertion sort on the box's low x: almost sorted already from the last step.
        for (int i = 1; i < n; i++)
        {
            if (items[i - 1].Min.X <= items[i].Min.X) continue;
            var it = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Min.X > it.Min.X) { items[j + 1] = items[j]; j--; }
            items[j + 1] = it;
        }

        for (int i = 0; i < n; i++)
        {
            ref var a = ref items[i];
            float maxX = a.Max.X;
            for (int j = i + 1; j < n; j++)
            {
                ref var b = ref items[j];
                if (b.Min.X > maxX) break;
                if (!a.Trigger && !b.Trigger) continue;
                if (b.Min.Y > a.Max.Y || a.Min.Y > b.Max.Y || b.Min.Z > a.Max.Z || a.Min.Z > b.Max.Z) continue;
                if (a.Owner == b.Owner || (a.Group != null && a.Group == b.Group) || IgnoresLayers(a.Layer, b.Layer)) continue;
                if (!Overlaps(ref a, ref b)) continue;
                found.Add(new TriggerPair(a.Entry, b.Entry));
            }
        }

        // Registration order (the keys are unique within one step): sort the keys, then place the pairs.
        int count = found.Count;
        if (order.Length < count) order = new PairOrder[Math.Max(count, order.Length * 2)];
        for (int i = 0; i < count; i++) order[i] = new PairOrder(found[i].Key, i);
        if (count > 1) order.AsSpan(0, count).Sort();
        for (int i = 0; i < count; i++) current.Add(found[order[i].Index]);
        found.Clear();
    }

    /// <summary>
    /// Exact overlap of two convex collider shapes. A sphere against a sphere, box or capsule is
    /// answered in closed form from the poses read at the sweep's refresh (touching counts); other
    /// pairs go through Jitter's support-map test.
    /// </summary>
    static bool Overlaps(ref SweepItem a, ref SweepItem b)
    {
        if (b.Kind == Primitive.Sphere && a.Kind != Primitive.Sphere) return Overlaps(ref b, ref a);
        if (a.Kind == Primitive.Sphere)
        {
            float r = a.Dims.X;
            if (b.Kind == Primitive.Sphere)
            {
                float rr = r + b.Dims.X;
                return Vector3.DistanceSquared(a.Centre, b.Centre) <= rr * rr;
            }
            // The sphere's centre in the other primitive's frame.
            var local = Vector3.Transform(a.Centre - b.Centre, Quaternion.Conjugate(b.Rot));
            var d = b.Dims;
            if (b.Kind == Primitive.Box)
            {
                var nearest = Vector3.Clamp(local, -d, d);
                return Vector3.DistanceSquared(local, nearest) <= r * r;
            }
            // Capsule: distance to its axis segment along local Y.
            var onAxis = new Vector3(0, Math.Clamp(local.Y, -d.Y, d.Y), 0);
            float rc = r + d.X;
            return Vector3.DistanceSquared(local, onAxis) <= rc * rc;
        }
        JQuaternion ja = a.Rot, jb = b.Rot;
        JVector xa = a.FramePos, xb = b.FramePos;
        return NarrowPhase.Overlap(a.Shape, b.Shape, ja, jb, xa, xb);
    }

    /// <summary>World box of a primitive centred at <paramref name="c"/>: a sphere's radius, or the rotated extents of a box or of a capsule along its local Y.</summary>
    static void Bounds(Primitive kind, Vector3 d, Vector3 c, Quaternion q, out Vector3 min, out Vector3 max)
    {
        Vector3 ext;
        if (kind == Primitive.Sphere) ext = new Vector3(d.X);
        else
        {
            var m = Matrix4x4.CreateFromQuaternion(q);
            if (kind == Primitive.Box)
                ext = new Vector3(
                    MathF.Abs(m.M11) * d.X + MathF.Abs(m.M21) * d.Y + MathF.Abs(m.M31) * d.Z,
                    MathF.Abs(m.M12) * d.X + MathF.Abs(m.M22) * d.Y + MathF.Abs(m.M32) * d.Z,
                    MathF.Abs(m.M13) * d.X + MathF.Abs(m.M23) * d.Y + MathF.Abs(m.M33) * d.Z);
            else
                ext = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * d.Y + new Vector3(d.X);
        }
        min = c - ext; max = c + ext;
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
        var wanted = kind == TriggerEvent.Enter ? Behaviour.Callbacks.TriggerEnter : kind == TriggerEvent.Stay ? Behaviour.Callbacks.TriggerStay : Behaviour.Callbacks.TriggerExit;
        for (int k = 0; k < n && k < comps.Count; k++)
        {
            if (comps[k] is not Behaviour bh || (bh.callbacks & wanted) == 0 || bh.removed || !bh.Enabled || !o.activeNotified) continue;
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
