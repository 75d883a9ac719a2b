using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
    // The step's pairs in the order found: the slots of their two sides (the one registered first,
    // then the other) and the ranks of those; then their positions in registration order. Only
    // numbers until the pairs are placed in that order (a pair's references are written once).
    int[] pairSlotA = new int[64], pairSlotB = new int[64];
    int[] pairFirst = new int[64], pairSecond = new int[64];
    int[] pairOrder = new int[64];
    int foundCount;
    readonly PairSort pairSort = new PairSort();

    // Slots in registration order (each with the serial its slot had when it joined), and each slot's
    // rank there: colliders with the same order share a rank. Rebuilt after items join or leave.
    int[] orderSlots = new int[64], orderSerial = new int[64];
    int orderCount;
    int[] slotSerial = new int[64], rankOf = new int[64];
    int rankCount;
    bool ranksDirty;

    /// <summary>One collider in the sweep, in its slot: its shape when it joined, and what the refresh and a found pair read.</summary>
    struct SweepItem
    {
        public ColliderEntry Entry;
        public RigidBodyShape Shape;
        // The shape's own frame (its body's pose, or a loose trigger's), for the support-map test.
        public Vector3 FramePos;
        // The entry's placement (or its body's version) the geometry was read at.
        public int Placement;
        // The entry's registration order and generation, for the pair it makes.
        public int Order, Generation;
        // The entry's sweep stamp when it joined: a shape that leaves and comes back before a step
        // (the same spare shape taken again) joins anew, and the older item must not stay live too.
        public int Stamp;
    }

    /// <summary>What the exact overlap test reads of one item, in the same slot as its <see cref="SweepItem"/>.</summary>
    struct SweepShape
    {
        public SceneObject Owner;
        public Rigidbody Group;
        // The primitive's centre and rotation in the world, its kind and size.
        public Vector3 Centre, Dims;
        public Quaternion Rot;
        public Primitive Kind;
    }

    /// <summary>
    /// One item's world box, its group and its slot, in sweep order: what the sort and the candidate walk
    /// read, packed small, so the walk over neighbours along x runs through contiguous memory. The
    /// order is kept from step to step; the slot leads to the rest of the item.
    /// </summary>
    struct SweepBox
    {
        public float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
        // Its group: layer << 1, plus 1 for a trigger.
        public int Run;
        public int Slot;
    }

    SweepItem[] sweep = new SweepItem[64];
    SweepShape[] shapes = new SweepShape[64];
    // Slots in use are [0, slotCount) less the free ones; boxes[0, sweepCount) holds one box per slot in use.
    int slotCount;
    int[] freeSlots = new int[64];
    int freeCount;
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
        if (sweepCount == boxes.Length)
        {
            // Shapes that left since the last step (no step in between: a scene being built, clones made and dropped) go first.
            int n = 0;
            for (int k = 0; k < sweepCount; k++)
            {
                int slot = boxes[k].Slot;
                if (Live(ref sweep[slot])) boxes[n++] = boxes[k];
                else FreeSlot(slot);
            }
            sweepCount = n;
            if (sweepCount > boxes.Length * 3 / 4) Array.Resize(ref boxes, boxes.Length * 2);
        }
        int s;
        if (freeCount > 0) s = freeSlots[--freeCount];
        else
        {
            if (slotCount == sweep.Length)
            {
                Array.Resize(ref sweep, sweep.Length * 2);
                Array.Resize(ref shapes, sweep.Length);
                Array.Resize(ref freeSlots, sweep.Length);
                Array.Resize(ref slotSerial, sweep.Length);
                Array.Resize(ref rankOf, sweep.Length);
            }
            s = slotCount++;
        }
        if (orderCount == orderSlots.Length)
        {
            RebuildRanks();
            if (orderCount > orderSlots.Length * 3 / 4)
            {
                Array.Resize(ref orderSlots, orderSlots.Length * 2);
                Array.Resize(ref orderSerial, orderSlots.Length);
            }
        }
        orderSlots[orderCount] = s;
        orderSerial[orderCount++] = ++slotSerial[s];
        ranksDirty = true;
        // What stays the same for as long as the shape does (a change of any of it builds a new shape).
        sweep[s] = new SweepItem { Entry = e, Shape = e.Shape, Placement = -1, Order = e.Order, Generation = e.Generation, Stamp = ++e.SweepStamp };
        shapes[s] = new SweepShape { Owner = e.Collider.owner, Group = e.Group, Kind = e.Kind, Dims = e.Dims };
        // Its box and group are read at the next refresh.
        boxes[sweepCount++] = new SweepBox { Slot = s };
    }

    /// <summary>The item is its entry's current time in the world.</summary>
    static bool Live(ref SweepItem it) => it.Entry.Shape == it.Shape && it.Entry.SweepStamp == it.Stamp;

    void FreeSlot(int s)
    {
        sweep[s] = default;
        shapes[s] = default;
        freeSlots[freeCount++] = s;
        ranksDirty = true;
    }

    /// <summary>Drops the slots that left from the registration order, sorts in those that joined, and ranks them all.</summary>
    void RebuildRanks()
    {
        var items = sweep;
        int n = 0;
        for (int i = 0; i < orderCount; i++)
        {
            int s = orderSlots[i];
            if (orderSerial[i] != slotSerial[s] || items[s].Entry == null) continue;
            int serial = orderSerial[i];
            // Insertion from the end: a new collider's order is usually the highest yet.
            int order = items[s].Order;
            int j = n - 1;
            while (j >= 0 && items[orderSlots[j]].Order > order)
            {
                orderSlots[j + 1] = orderSlots[j]; orderSerial[j + 1] = orderSerial[j];
                j--;
            }
            orderSlots[j + 1] = s; orderSerial[j + 1] = serial;
            n++;
        }
        orderCount = n;
        int rank = -1, last = 0;
        for (int i = 0; i < n; i++)
        {
            int s = orderSlots[i];
            int order = items[s].Order;
            if (i == 0 || order != last) rank++;
            last = order;
            rankOf[s] = rank;
        }
        rankCount = rank + 1;
        ranksDirty = false;
    }

    /// <summary>Empties the sweep (the world is disposed).</summary>
    void ClearSweep()
    {
        Array.Clear(sweep);
        Array.Clear(shapes);
        slotCount = freeCount = sweepCount = foundCount = orderCount = rankCount = 0;
        ranksDirty = false;
    }

    /// <summary>Box candidates from the sweep, confirmed by the exact convex overlap test, in registration order.</summary>
    void CollectTriggerPairs()
    {
        current.Clear();
        foundCount = 0;
        var items = sweep;
        var hot = shapes;
        var bx = boxes;
        // Refresh the boxes in sweep order; a shape that left the world (or was rebuilt) drops out here.
        Array.Clear(groupStart);
        int n = 0;
        bool anyTrigger = false;
        for (int k = 0; k < sweepCount; k++)
        {
            int s = bx[k].Slot;
            ref var it = ref items[s];
            var e = it.Entry;
            if (!Live(ref it)) { FreeSlot(s); continue; }
            ref var sh = ref hot[s];
            // A loose trigger or an own static body only moves when it is placed anew, a shape on a
            // Rigidbody when its body moved.
            int placement = e.Owner != null ? e.Owner.Version : e.Placement;
            if (n != k) bx[n] = bx[k];
            ref var box = ref bx[n];
            if (it.Placement != placement)
            {
                Vector3 min, max;
                if (e.Loose)
                {
                    sh.Rot = Quaternion.Normalize(e.Rot);
                    it.FramePos = e.Pos;
                    sh.Centre = e.Pos;
                    if (e.Offset != Vector3.Zero) sh.Centre += Vector3.Transform(e.Offset, sh.Rot);
                    Bounds(sh.Kind, sh.Dims, sh.Centre, sh.Rot, out min, out max);
                }
                else
                {
                    var body = it.Shape.RigidBody;
                    if (body == null) { FreeSlot(s); continue; }
                    ref var data = ref body.Data;
                    sh.Rot = data.Orientation;
                    it.FramePos = data.Position;
                    sh.Centre = it.FramePos;
                    if (e.Offset != Vector3.Zero) sh.Centre += Vector3.Transform(e.Offset, sh.Rot);
                    var wb = it.Shape.WorldBoundingBox;
                    min = wb.Min; max = wb.Max;
                }
                box.MinX = min.X; box.MaxX = max.X; box.MinY = min.Y; box.MaxY = max.Y; box.MinZ = min.Z; box.MaxZ = max.Z;
                it.Placement = placement;
            }
            // A shape on a Rigidbody turns trigger or solid in place, and an object changes layer.
            bool trigger = e.IsTrigger;
            int run = (sh.Owner.Layer << 1) | (trigger ? 1 : 0);
            box.Run = run;
            groupStart[run + 1]++;
            n++;
            anyTrigger |= trigger;
        }
        sweepCount = n;
        SweepSteps++;
        if (!anyTrigger) return;

        // Insertion sort by group (layer, and trigger or solid), then by the box's low x: almost
        // sorted already from the last step (an item rarely changes group). Each group is then one
        // run in sweep order along x, and only groups that can make a trigger pair are walked
        // against each other: a crowd's bodies, its sensors and the bricks never walk past one another.
        for (int i = 1; i < n; i++)
        {
            int g = bx[i].Run;
            float x = bx[i].MinX;
            int pg = bx[i - 1].Run;
            if (pg < g || (pg == g && bx[i - 1].MinX <= x)) continue;
            var b = bx[i];
            int j = i - 1;
            while (j >= 0 && (bx[j].Run > g || (bx[j].Run == g && bx[j].MinX > x))) { bx[j + 1] = bx[j]; j--; }
            bx[j + 1] = b;
        }

        if (ranksDirty) RebuildRanks();
        if (WideScan) FillLanes(n);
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

        // Registration order: sort by the two sides' ranks, then place the pairs.
        int count = foundCount;
        pairSort.Sort(pairFirst, pairSecond, count, rankCount, pairOrder);
        CollectionsMarshal.SetCount(current, count);
        var cs = CollectionsMarshal.AsSpan(current);
        for (int k = 0; k < cs.Length; k++)
        {
            int i = pairOrder[k];
            ref var a = ref items[pairSlotA[i]]; ref var b = ref items[pairSlotB[i]];
            cs[k] = new TriggerPair(a.Entry, b.Entry, a.Order, b.Order, a.Generation, b.Generation);
        }
    }

    // Group g holds layer g >> 1, triggers when g is odd.
    const int Groups = 64;
    readonly int[] groupStart = new int[Groups + 1];
    readonly int[] usedGroups = new int[Groups];

    /// <summary>Pairs within one group's packed run [from, to): each box against those after it that start within its span along x.</summary>
    void SweepWithin(int from, int to)
    {
        var bx = boxes;
        for (int i = from; i + 1 < to; i++)
            if (bx[i + 1].MinX <= bx[i].MaxX) Scan(i, i + 1, to);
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
            // Most boxes reach no box of the other run (the next one there starts past their span).
            if (bx[a].MinX <= bx[b].MinX)
            {
                if (bx[b].MinX <= bx[a].MaxX) Scan(a, b, bEnd);
                a++;
            }
            else
            {
                if (bx[a].MinX <= bx[b].MaxX) Scan(b, a, aEnd);
                b++;
            }
        }
    }

    // The packed boxes again, one array per bound (and the slots), in sweep order, with a vector's
    // width to spare at the end: a scan tests eight boxes at a time.
    float[] laneMinX = new float[64 + Lanes], laneMinY = new float[64 + Lanes], laneMaxY = new float[64 + Lanes],
        laneMinZ = new float[64 + Lanes], laneMaxZ = new float[64 + Lanes];
    int[] laneSlot = new int[64 + Lanes];
    const int Lanes = 8;
    /// <summary>Scans compare eight boxes at once where the machine has the vectors for it (off: one by one; tests run both).</summary>
    internal bool WideScan = Vector256.IsHardwareAccelerated;

    void FillLanes(int n)
    {
        if (laneMinX.Length < n + Lanes)
        {
            int size = boxes.Length + Lanes;
            laneMinX = new float[size]; laneMinY = new float[size]; laneMaxY = new float[size];
            laneMinZ = new float[size]; laneMaxZ = new float[size]; laneSlot = new int[size];
        }
        var bx = boxes;
        for (int i = 0; i < n; i++)
        {
            ref var b = ref bx[i];
            laneMinX[i] = b.MinX; laneMinY[i] = b.MinY; laneMaxY[i] = b.MaxY;
            laneMinZ[i] = b.MinZ; laneMaxZ[i] = b.MaxZ; laneSlot[i] = b.Slot;
        }
    }

    /// <summary>
    /// Box <paramref name="i"/> against the boxes from <paramref name="from"/> on that start within
    /// its span along x (those start no lower than it does): a candidate where they meet along y and z.
    /// </summary>
    void Scan(int i, int from, int to)
    {
        var bx = boxes;
        ref var a = ref bx[i];
        float maxX = a.MaxX;
        if (WideScan)
        {
            var vMaxX = Vector256.Create(maxX);
            var vMinY = Vector256.Create(a.MinY); var vMaxY = Vector256.Create(a.MaxY);
            var vMinZ = Vector256.Create(a.MinZ); var vMaxZ = Vector256.Create(a.MaxZ);
            ref float minX = ref laneMinX[0], minY = ref laneMinY[0], maxY = ref laneMaxY[0], minZ = ref laneMinZ[0], maxZ = ref laneMaxZ[0];
            for (int k = from; k < to; k += Lanes)
            {
                nuint at = (nuint)k;
                uint xs = Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref minX, at), vMaxX).ExtractMostSignificantBits();
                // The run ends at the first box that starts past this one's span, or at the group's end.
                int stop = BitOperations.TrailingZeroCount(~xs);
                if (to - k < stop) stop = to - k;
                uint m = (Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref minZ, at), vMaxZ)
                    & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref maxZ, at), vMinZ)
                    & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref minY, at), vMaxY)
                    & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref maxY, at), vMinY)).ExtractMostSignificantBits();
                m &= (1u << stop) - 1;
                while (m != 0)
                {
                    Candidate(a.Slot, laneSlot[k + BitOperations.TrailingZeroCount(m)]);
                    m &= m - 1;
                }
                if (stop < Lanes) break;
            }
            return;
        }
        for (int k = from; k < to && bx[k].MinX <= maxX; k++)
            if (MeetAcross(ref a, ref bx[k])) Candidate(a.Slot, bx[k].Slot);
    }

    /// <summary>Two packed boxes that overlap along x: whether they meet along the other two axes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool MeetAcross(ref SweepBox a, ref SweepBox b) =>
        b.MinZ <= a.MaxZ && a.MinZ <= b.MaxZ && b.MinY <= a.MaxY && a.MinY <= b.MaxY;

    /// <summary>The items in two slots, whose boxes overlap: the exact test, and the pair with its sort key if they touch.</summary>
    void Candidate(int sa, int sb)
    {
        SweepBoxHits++;
        ref var ha = ref shapes[sa]; ref var hb = ref shapes[sb];
        if (ha.Owner == hb.Owner || (ha.Group != null && ha.Group == hb.Group)) return;
        if (!Overlaps(ref ha, ref hb, sa, sb)) return;
        if (foundCount == pairSlotA.Length)
        {
            int size = pairSlotA.Length * 2;
            Array.Resize(ref pairSlotA, size); Array.Resize(ref pairSlotB, size);
            Array.Resize(ref pairFirst, size); Array.Resize(ref pairSecond, size);
            Array.Resize(ref pairOrder, size);
        }
        int c = foundCount++;
        // The side registered first goes first (orders are unique among live items; on a tie the one found second would).
        if (sweep[sa].Order >= sweep[sb].Order) (sa, sb) = (sb, sa);
        pairSlotA[c] = sa; pairSlotB[c] = sb;
        pairFirst[c] = rankOf[sa]; pairSecond[c] = rankOf[sb];
    }

    /// <summary>
    /// Exact overlap of two convex collider shapes. Pairs with a sphere or a capsule are answered in
    /// closed form from the poses read at the sweep's refresh (touching counts); box against box goes
    /// through Jitter's support-map test.
    /// </summary>
    bool Overlaps(ref SweepShape a, ref SweepShape b, int sa, int sb)
    {
        if (b.Kind == Primitive.Sphere && a.Kind != Primitive.Sphere) return Overlaps(ref b, ref a, sb, sa);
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
        if (a.Kind == Primitive.Capsule && b.Kind == Primitive.Box) return Overlaps(ref b, ref a, sb, sa);
        if (b.Kind == Primitive.Capsule)
        {
            return a.Kind == Primitive.Box
                ? PrimitiveOverlap.CapsuleBox(b.Centre, b.Rot, b.Dims.X, b.Dims.Y, a.Centre, a.Rot, a.Dims)
                : PrimitiveOverlap.CapsuleCapsule(a.Centre, a.Rot, a.Dims.X, a.Dims.Y, b.Centre, b.Rot, b.Dims.X, b.Dims.Y);
        }
        JQuaternion ja = a.Rot, jb = b.Rot;
        JVector xa = sweep[sa].FramePos, xb = sweep[sb].FramePos;
        return NarrowPhase.Overlap(sweep[sa].Shape, sweep[sb].Shape, ja, jb, xa, xb);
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
