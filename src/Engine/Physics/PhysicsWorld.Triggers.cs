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
/// pairs itself after each step with a sweep over every collider's world box, sorted by group
/// (layer, and trigger or solid) and within a group along x. The sort is kept from step to step, so
/// an insertion sort puts it right again in near-linear time. Only groups that can make a trigger
/// pair (one side a trigger, layers that meet) are swept against each other, so the walk
/// costs the colliders plus the box pairs along x that could be trigger pairs at all: a crowd's
/// bodies and sensors, which ignore one another, never walk past each other.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Pairs of the last dispatched step and of the step just taken, both sorted; swapped after each dispatch.
    List<TriggerPair> previous = new List<TriggerPair>(64);
    List<TriggerPair> current = new List<TriggerPair>(64);
    // The step's pairs in the order found, and their sort keys with positions in that list.
    readonly List<TriggerPair> found = new List<TriggerPair>(64);
    long[] pairKeys = new long[64];
    int[] pairIndex = new int[64];
    readonly PairSort pairSort = new PairSort();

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
        // The entry's placement (or its body's version) the geometry above was read at.
        public int Placement;
        // The entry's registration order and generation, for the pair it makes.
        public int Order, Generation;
        public Primitive Kind;
        public int Layer;
        public bool Trigger;
        // Its group: layer << 1, plus 1 for a trigger.
        public int Run;
    }

    /// <summary>
    /// What the candidate walk reads of one item, packed small and laid out by group in sweep order,
    /// so the walk over neighbours along x runs through contiguous memory.
    /// </summary>
    struct SweepBox
    {
        public float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
    }

    SweepItem[] sweep = new SweepItem[64];
    SweepBox[] boxes = new SweepBox[64];
    int sweepCount;

    enum TriggerEvent { Enter, Stay, Exit }

    /// <summary>Trigger pairs overlapping at the last dispatched step (for tests and diagnostics).</summary>
    public int TriggerPairCount => previous.Count;
    internal IReadOnlyList<TriggerPair> TriggerPairs => previous;
    /// <summary>Box pairs the sweep found overlapping, and the steps swept (diagnostics).</summary>
    internal long SweepBoxHits, SweepSteps;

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
        // What stays the same for as long as the shape does (a change of any of it builds a new shape).
        sweep[sweepCount++] = new SweepItem
        {
            Entry = e, Shape = e.Shape, Placement = -1, Kind = e.Kind, Dims = e.Dims,
            Owner = e.Collider.owner, Group = e.Group, Order = e.Order, Generation = e.Generation,
        };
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
            ref var it = ref items[i];
            var e = it.Entry;
            if (e.Shape != it.Shape) continue;
            // A loose trigger or an own static body only moves when it is placed anew, a shape on a
            // Rigidbody when its body moved.
            int placement = e.Owner != null ? e.Owner.Version : e.Placement;
            if (it.Placement != placement)
            {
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
                it.Placement = placement;
            }
            // A shape on a Rigidbody turns trigger or solid in place, and an object changes layer.
            it.Trigger = e.IsTrigger;
            it.Layer = it.Owner.Layer;
            it.Run = GroupOf(ref it);
            if (n != i) items[n] = it;
            n++;
            anyTrigger |= it.Trigger;
        }
        if (n < sweepCount) Array.Clear(items, n, sweepCount - n);
        sweepCount = n;
        SweepSteps++;
        if (!anyTrigger) return;

        // Insertion sort by group (layer, and trigger or solid), then by the box's low x: almost
        // sorted already from the last step (an item rarely changes group). Each group is then one
        // run in sweep order along x, and only groups that can make a trigger pair are walked
        // against each other: a crowd's bodies, its sensors and the bricks never walk past one another.
        for (int i = 1; i < n; i++)
        {
            int g = items[i].Run;
            float x = items[i].Min.X;
            int pg = items[i - 1].Run;
            if (pg < g || (pg == g && items[i - 1].Min.X <= x)) continue;
            var it = items[i];
            int j = i - 1;
            while (j >= 0 && (items[j].Run > g || (items[j].Run == g && items[j].Min.X > x))) { items[j + 1] = items[j]; j--; }
            items[j + 1] = it;
        }

        // The boxes packed in the same order for the candidate walk.
        if (boxes.Length < n) boxes = new SweepBox[sweep.Length];
        var bx = boxes;
        Array.Clear(groupStart);
        for (int i = 0; i < n; i++)
        {
            ref var it = ref items[i];
            groupStart[it.Run + 1]++;
            bx[i] = new SweepBox { MinX = it.Min.X, MaxX = it.Max.X, MinY = it.Min.Y, MaxY = it.Max.Y, MinZ = it.Min.Z, MaxZ = it.Max.Z };
        }
        for (int g = 0; g < Groups; g++) groupStart[g + 1] += groupStart[g];
        int used = 0;
        for (int g = 0; g < Groups; g++)
            if (groupStart[g + 1] > groupStart[g]) usedGroups[used++] = g;
        for (int u = 0; u < used; u++)
        {
            int ga = usedGroups[u];
            for (int v = u; v < used; v++)
            {
                int gb = usedGroups[v];
                // At least one side a trigger, and layers that meet.
                if (((ga | gb) & 1) == 0 || IgnoresLayers(ga >> 1, gb >> 1)) continue;
                if (ga == gb) SweepWithin(groupStart[ga], groupStart[ga + 1]);
                else SweepAcross(groupStart[ga], groupStart[ga + 1], groupStart[gb], groupStart[gb + 1]);
            }
        }

        // Registration order (the keys are unique within one step): sort the keys, then place the pairs.
        int count = found.Count;
        if (pairKeys.Length < count)
        {
            pairKeys = new long[Math.Max(count, pairKeys.Length * 2)];
            pairIndex = new int[pairKeys.Length];
        }
        var fs = CollectionsMarshal.AsSpan(found);
        for (int i = 0; i < fs.Length; i++) { pairKeys[i] = fs[i].Key; pairIndex[i] = i; }
        pairSort.Sort(pairKeys, pairIndex, count);
        CollectionsMarshal.SetCount(current, count);
        var cs = CollectionsMarshal.AsSpan(current);
        for (int i = 0; i < cs.Length; i++) cs[i] = fs[pairIndex[i]];
        found.Clear();
    }

    // Group g holds layer g >> 1, triggers when g is odd.
    const int Groups = 64;
    readonly int[] groupStart = new int[Groups + 1];
    readonly int[] usedGroups = new int[Groups];

    static int GroupOf(ref SweepItem it) => (it.Layer << 1) | (it.Trigger ? 1 : 0);

    /// <summary>Pairs within one group's packed run [from, to): each box against those after it that start within its span along x.</summary>
    void SweepWithin(int from, int to)
    {
        var bx = boxes;
        for (int i = from; i < to; i++)
        {
            float maxX = bx[i].MaxX;
            for (int j = i + 1; j < to && bx[j].MinX <= maxX; j++)
                if (MeetAcross(ref bx[i], ref bx[j])) Candidate(i, j);
        }
    }

    /// <summary>
    /// Pairs across two groups' runs: the two runs are merged along x, and each box, when its turn
    /// comes, is tested against the other run's boxes that start within its span (each pair once).
    /// </summary>
    void SweepAcross(int a, int aEnd, int b, int bEnd)
    {
        var bx = boxes;
        while (a < aEnd && b < bEnd)
        {
            if (bx[a].MinX <= bx[b].MinX)
            {
                float maxX = bx[a].MaxX;
                for (int k = b; k < bEnd && bx[k].MinX <= maxX; k++)
                    if (MeetAcross(ref bx[a], ref bx[k])) Candidate(a, k);
                a++;
            }
            else
            {
                float maxX = bx[b].MaxX;
                for (int k = a; k < aEnd && bx[k].MinX <= maxX; k++)
                    if (MeetAcross(ref bx[b], ref bx[k])) Candidate(b, k);
                b++;
            }
        }
    }

    /// <summary>Two packed boxes that overlap along x: whether they meet along the other two axes.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static bool MeetAcross(ref SweepBox a, ref SweepBox b) =>
        b.MinY <= a.MaxY && a.MinY <= b.MaxY && b.MinZ <= a.MaxZ && a.MinZ <= b.MaxZ;

    /// <summary>Two packed boxes that overlap: the exact test.</summary>
    void Candidate(int i, int j)
    {
        SweepBoxHits++;
        ref var ia = ref sweep[i]; ref var ib = ref sweep[j];
        if (ia.Owner == ib.Owner || (ia.Group != null && ia.Group == ib.Group)) return;
        if (!Overlaps(ref ia, ref ib)) return;
        found.Add(ia.Order < ib.Order
            ? new TriggerPair(ia.Entry, ib.Entry, ia.Order, ib.Order, ia.Generation, ib.Generation)
            : new TriggerPair(ib.Entry, ia.Entry, ib.Order, ia.Order, ib.Generation, ia.Generation));
    }

    /// <summary>
    /// Exact overlap of two convex collider shapes. Pairs with a sphere or a capsule are answered in
    /// closed form from the poses read at the sweep's refresh (touching counts); box against box goes
    /// through Jitter's support-map test.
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
            if (b.Kind == Primitive.Box) return PrimitiveOverlap.PointBoxDistanceSquared(local, d) <= r * r;
            // Capsule: distance to its axis segment along local Y.
            var onAxis = new Vector3(0, Math.Clamp(local.Y, -d.Y, d.Y), 0);
            float rc = r + d.X;
            return Vector3.DistanceSquared(local, onAxis) <= rc * rc;
        }
        if (a.Kind == Primitive.Capsule && b.Kind == Primitive.Box) return Overlaps(ref b, ref a);
        if (b.Kind == Primitive.Capsule)
        {
            return a.Kind == Primitive.Box
                ? PrimitiveOverlap.CapsuleBox(b.Centre, b.Rot, b.Dims.X, b.Dims.Y, a.Centre, a.Rot, a.Dims)
                : PrimitiveOverlap.CapsuleCapsule(a.Centre, a.Rot, a.Dims.X, a.Dims.Y, b.Centre, b.Rot, b.Dims.X, b.Dims.Y);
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
        long t0 = MeasureTimings ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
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
        if (MeasureTimings) Timings.DispatchTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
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
        // Behaviours added by a callback wait for the next message.
        var receivers = o.TriggerReceivers;
        var wanted = kind == TriggerEvent.Enter ? Behaviour.Callbacks.TriggerEnter : kind == TriggerEvent.Stay ? Behaviour.Callbacks.TriggerStay : Behaviour.Callbacks.TriggerExit;
        for (int k = 0; k < receivers.Length; k++)
        {
            var bh = receivers[k];
            if ((bh.callbacks & wanted) == 0 || bh.removed || !bh.Enabled || !o.activeNotified) continue;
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
