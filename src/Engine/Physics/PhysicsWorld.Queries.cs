using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brickhold.Engine;

public sealed partial class PhysicsWorld
{
    // Query state for the cached filter delegates (queries are not re-entrant).
    int queryMask;
    bool queryTriggers;
    SceneObject moverObject;
    readonly CapsuleShape moverShape = new CapsuleShape(0.5f, 1f);
    readonly List<IDynamicTreeProxy> nearby = new List<IDynamicTreeProxy>(16);

    /// <summary>Gap kept between a mover and what it slides along, so the next sweep starts free.</summary>
    const float Skin = 0.01f;
    const int SlideIterations = 4;
    const int DepenetrationPasses = 4;
    /// <summary>Penetrations deeper than this are refined with EPA (MPR alone is approximate when deep).</summary>
    const float EpaThreshold = 0.01f;

    // ---- raycasts ----

    /// <summary>Unlimited ray against solid colliders whose object's layer is in the mask; the nearest hit wins.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, int layerMask) =>
        Raycast(origin, direction, out hit, layerMask, false);

    /// <summary>
    /// Unlimited ray; with <paramref name="hitTriggers"/> trigger colliders count too. Colliders the ray
    /// starts inside are not reported. Distance is in world units along the normalised direction.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, int layerMask, bool hitTriggers) =>
        Raycast(origin, direction, float.PositiveInfinity, out hit, layerMask, hitTriggers);

    /// <summary>
    /// As <see cref="Raycast(Vector3, Vector3, out RaycastHit, int, bool)"/>, up to <paramref name="maxDistance"/>
    /// world units from the origin: the tree's branches beyond it are never opened.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, bool hitTriggers = false)
    {
        if (!MeasureTimings) return CastRay(origin, direction, maxDistance, out hit, layerMask, hitTriggers);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        bool any = CastRay(origin, direction, maxDistance, out hit, layerMask, hitTriggers);
        Timings.RayTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        Timings.Rays++;
        return any;
    }

    bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (world == null || disposed || !IsFinite(origin) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        var dir = direction / len;
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        bool any = TreeRay(origin, dir, float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance, out var proxy, out var normal, out float lambda);
        if (any)
        {
            hit.Collider = ((IColliderShape)proxy).Entry.Collider;
            hit.Point = origin + dir * lambda;
            hit.Normal = normal;
            hit.Distance = lambda;
        }
        if (hitTriggers) RayLooseTriggers(origin, dir, maxDistance, ref hit, ref any);
        return any;
    }

    /// <summary>Triggers outside Jitter's tree, each tested in its own frame; a nearer one replaces the hit.</summary>
    void RayLooseTriggers(Vector3 origin, Vector3 dir, float maxDistance, ref RaycastHit hit, ref bool any)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var e = colliders[i];
            if (!e.Loose || e.Shape == null || ((queryMask >> e.Collider.owner.Layer) & 1) == 0) continue;
            var rot = Quaternion.Normalize(e.Rot);
            var inv = Quaternion.Conjugate(rot);
            JVector o = Vector3.Transform(origin - e.Pos, inv), d = Vector3.Transform(dir, inv);
            if (!e.Shape.LocalRayCast(o, d, out var n, out float l) || !(l > 0f) || l >= maxDistance) continue;
            if (any && l >= hit.Distance) continue;
            any = true;
            hit.Collider = e.Collider;
            hit.Point = origin + dir * l;
            hit.Normal = Vector3.Transform((Vector3)n, rot);
            hit.Distance = l;
        }
    }

    bool RayPre(IDynamicTreeProxy p)
    {
        if (p is not IColliderShape s) return false;
        var e = s.Entry;
        if (e.Shape != p || (e.IsTrigger && !queryTriggers)) return false;
        return ((queryMask >> e.Collider.owner.Layer) & 1) != 0;
    }

    int[] rayStack = new int[64];

    // The ray being walked through the tree: origin, direction, and the direction's inverse.
    struct RayWalk
    {
        public float Ox, Oy, Oz, Dx, Dy, Dz, Ix, Iy, Iz;

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public readonly bool Enter(float minX, float minY, float minZ, float maxX, float maxY, float maxZ, out float enter)
        {
            enter = 0f;
            float exit = float.MaxValue;
            return Slab(Ox, Dx, Ix, minX, maxX, ref enter, ref exit)
                && Slab(Oy, Dy, Iy, minY, maxY, ref enter, ref exit)
                && Slab(Oz, Dz, Iz, minZ, maxZ, ref enter, ref exit);
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        static bool Slab(float start, float dir, float inv, float min, float max, ref float enter, ref float exit)
        {
            // Along the slab's planes: in it or not at all.
            if (dir * dir < 1e-24f) return start >= min && start <= max;
            float t0 = (min - start) * inv, t1 = (max - start) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > exit || t1 < enter) return false;
            if (t0 > enter) enter = t0;
            if (t1 < exit) exit = t1;
            return true;
        }
    }

    /// <summary>
    /// The nearest accepted hit along the ray through Jitter's tree, walked as the tree's own ray cast
    /// walks it (the nearer child first, branches entered beyond the best hit so far left shut), with
    /// the box tests multiplying by the inverse direction instead of dividing and no delegate calls,
    /// and a leaf's exact box tested before its shape (the tree's leaf boxes run ahead of moving shapes).
    /// </summary>
    bool TreeRay(Vector3 origin, Vector3 dir, float maxLambda, out IDynamicTreeProxy proxy, out JVector normal, out float lambda)
    {
        proxy = null; normal = default; lambda = maxLambda;
        var tree = world.DynamicTree;
        int root = tree.Root;
        if (root < 0) return false;
        var nodes = tree.Nodes;
        var w = new RayWalk { Ox = origin.X, Oy = origin.Y, Oz = origin.Z, Dx = dir.X, Dy = dir.Y, Dz = dir.Z, Ix = 1f / dir.X, Iy = 1f / dir.Y, Iz = 1f / dir.Z };
        JVector o = origin, d = dir;
        bool any = false;
        var stack = rayStack;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            var p = node.Proxy;
            if (p != null)
            {
                if (p is not IRayCastable irc || !RayPre(p)) continue;
                // Grown a little: a ray grazing the shape, which its own test may count as a hit, is never turned away.
                var wb = p.WorldBoundingBox;
                float px = (wb.Max.X - wb.Min.X) * 1e-4f + 1e-4f, py = (wb.Max.Y - wb.Min.Y) * 1e-4f + 1e-4f, pz = (wb.Max.Z - wb.Min.Z) * 1e-4f + 1e-4f;
                if (!w.Enter(wb.Min.X - px, wb.Min.Y - py, wb.Min.Z - pz, wb.Max.X + px, wb.Max.Y + py, wb.Max.Z + pz, out float boxEnter) || boxEnter > lambda) continue;
                if (irc.RayCast(o, d, out var n, out float l) && l < lambda && l > 0f)
                {
                    proxy = p; normal = n; lambda = l; any = true;
                }
                continue;
            }
            int left = node.Left, right = node.Right;
            ref readonly var lb = ref nodes[left].ExpandedBox;
            ref readonly var rb = ref nodes[right].ExpandedBox;
            bool lHit = w.Enter(lb.Min.X, lb.Min.Y, lb.Min.Z, lb.Max.X, lb.Max.Y, lb.Max.Z, out float lEnter) && !(lEnter > lambda);
            bool rHit = w.Enter(rb.Min.X, rb.Min.Y, rb.Min.Z, rb.Max.X, rb.Max.Y, rb.Max.Z, out float rEnter) && !(rEnter > lambda);
            if (top + 2 > stack.Length) { Array.Resize(ref rayStack, stack.Length * 2); stack = rayStack; }
            if (lHit && rHit)
            {
                if (lEnter < rEnter) { stack[top++] = right; stack[top++] = left; }
                else { stack[top++] = left; stack[top++] = right; }
            }
            else
            {
                if (lHit) stack[top++] = left;
                if (rHit) stack[top++] = right;
            }
        }
        return any;
    }

    // ---- character mover ----

    /// <summary>
    /// Moves by <paramref name="delta"/>, sliding along solid colliders on the mover's layers: an upright
    /// capsule is swept through the tree and the remainder projected onto each surface it meets; overlaps
    /// left at the start or end are pushed out along the penetration normal.
    /// </summary>
    internal void MoveCharacter(CharacterMover m, Vector3 delta)
    {
        var t = m.Transform;
        if (!IsFinite(delta)) return;
        if (world == null || disposed) { t.Position += delta; return; }

        GetWorldPose(t, out var pos, out var rot, out var scale);
        CapsuleSize(m.Radius, m.Height, Vector3.Abs(scale), out float r, out float half);
        var offset = Vector3.Transform(m.Center * scale, rot);
        var c = pos + offset;

        moverShape.Radius = r;
        moverShape.Length = 2f * half;
        moverObject = m.owner;
        queryMask = m.LayerMask;
        try
        {
            Depenetrate(ref c, r, half);
            var remaining = delta;
            for (int iter = 0; iter < SlideIterations; iter++)
            {
                float len = remaining.Length();
                if (len < 1e-6f) break;
                if (!SweepMover(c, remaining, r, half, out var hitNormal, out float lambda))
                {
                    c += remaining;
                    break;
                }
                var step = remaining / len * MathF.Max(0f, lambda * len - Skin);
                c += step;
                // The normal points from the mover into the obstacle: drop the part of the rest that goes into it.
                Vector3 n = hitNormal;
                var left = remaining - step;
                float into = Vector3.Dot(left, n);
                if (into > 0f) left -= n * into;
                remaining = left;
            }
            Depenetrate(ref c, r, half);
        }
        finally { moverObject = null; }
        t.Position = c - offset;
    }

    void Depenetrate(ref Vector3 c, float r, float half)
    {
        var tree = world.DynamicTree;
        var ext = new Vector3(r, half + r, r) + new Vector3(Skin);
        for (int pass = 0; pass < DepenetrationPasses; pass++)
        {
            nearby.Clear();
            var box = new JBoundingBox(c - ext, c + ext);
            tree.Query(nearby, box);
            // Each push moves the mover for the next test: go in registration order, not the tree's.
            SortByOrder(nearby);
            bool pushed = false;
            for (int i = 0; i < nearby.Count; i++)
            {
                var p = nearby[i];
                if (!MoverAccepts(p)) continue;
                var s = (RigidBodyShape)p;
                var body = s.RigidBody;
                if (body == null) continue;
                JQuaternion qa = JQuaternion.Identity, qb = body.Orientation;
                JVector xa = c, xb = body.Position;
                if (NarrowPhase.MprEpa(moverShape, s, qa, qb, xa, xb, out _, out _, out var normal, out float depth, EpaThreshold)
                    && depth > 1e-5f)
                {
                    // The normal points from the mover into the obstacle; back out along it.
                    Vector3 n = normal;
                    c -= n * (depth + Skin * 0.5f);
                    pushed = true;
                }
            }
            if (!pushed) break;
        }
        nearby.Clear();
    }

    /// <summary>
    /// The first solid collider the mover's capsule meets along <paramref name="sweep"/> (lambda in
    /// units of it, 0..1). The candidates are swept one by one in registration order and a later one
    /// wins only when strictly nearer, so a tie goes the same way on every run: the tree's own sweep
    /// takes whichever its layout visits last, and that layout follows the order bodies woke in.
    /// </summary>
    bool SweepMover(Vector3 c, Vector3 sweep, float r, float half, out Vector3 normal, out float lambda)
    {
        normal = default;
        lambda = 1f;
        bool any = false;
        var ext = new Vector3(r, half + r, r) + new Vector3(Skin);
        var box = new JBoundingBox(Vector3.Min(c, c + sweep) - ext, Vector3.Max(c, c + sweep) + ext);
        nearby.Clear();
        world.DynamicTree.Query(nearby, box);
        SortByOrder(nearby);
        var support = SupportPrimitives.CreateCapsule(r, half);
        JVector from = c, dir = sweep;
        for (int i = 0; i < nearby.Count; i++)
        {
            var p = nearby[i];
            if (!MoverAccepts(p) || p is not ISweepTestable st) continue;
            if (!st.Sweep(support, JQuaternion.Identity, from, dir, out _, out _, out var n, out float l)) continue;
            // Hits at zero are overlaps at the start; depenetration deals with those.
            if (!(l > 0f) || l > lambda || (any && l == lambda)) continue;
            any = true;
            lambda = l;
            normal = n;
        }
        nearby.Clear();
        return any;
    }

    /// <summary>Insertion sort by the colliders' registration order (the lists are a handful long; no allocation).</summary>
    static void SortByOrder(List<IDynamicTreeProxy> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int k = OrderOf(x);
            int j = i - 1;
            while (j >= 0 && OrderOf(list[j]) > k) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    static int OrderOf(IDynamicTreeProxy p) => p is IColliderShape s ? s.Entry.Order : int.MaxValue;

    /// <summary>Solid colliders on the mover's layers, not on the mover's own object or its children.</summary>
    bool MoverAccepts(IDynamicTreeProxy p)
    {
        if (p is not IColliderShape s) return false;
        var e = s.Entry;
        if (e.Shape != p || e.IsTrigger) return false;
        var o = e.Collider.owner;
        if (((queryMask >> o.Layer) & 1) == 0) return false;
        for (var tr = o.Transform; tr != null; tr = tr.parent)
            if (tr.owner == moverObject) return false;
        return true;
    }
}
