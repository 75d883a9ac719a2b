using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brickhold.Engine;

/// <summary>
/// The bridge between scene colliders and one Jitter2 world, stepped single-threaded.
/// A collider on an object with a Rigidbody is a shape of that Rigidbody's body; any other solid
/// collider is its own static body that follows its transform (placed before each step and again
/// after bodies have written their poses back; only colliders whose transform changed are re-placed).
/// Any other trigger is no Jitter body at all: it only needs a pose, which the bridge keeps itself
/// (see PhysicsWorld.Triggers.cs), so moving triggers cost Jitter no integration or tree updates.
/// Triggers never push; their overlaps are found after each step (PhysicsWorld.Triggers.cs) and
/// delivered by <see cref="DispatchTriggers"/> on the calling thread.
/// Pairs of layers can be told never to meet (<see cref="IgnoreLayerCollision"/>): neither contacts
/// nor trigger messages then pass between colliders on those layers. Ray casts and the character
/// mover go by their own layer masks.
/// The Jitter world is created on first use, so scenes without colliders cost nothing.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    public static readonly Vector3 Gravity = new Vector3(0, -9.81f, 0);
    const float MinExtent = 1e-4f;

    readonly Scene scene;
    World world;
    bool disposed;
    int nextOrder;
    readonly List<ColliderEntry> colliders = new List<ColliderEntry>();
    readonly List<BodyEntry> bodies = new List<BodyEntry>();
    // Bit b of ignoredLayers[a]: layers a and b never meet.
    readonly uint[] ignoredLayers = new uint[32];
    Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> treeFilter;
    ContactFilter contactFilter;

    public PhysicsWorld(Scene scene)
    {
        this.scene = scene;
    }

    /// <summary>Registered colliders (enabled or not) and bodies; for tests and diagnostics.</summary>
    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;
    internal IReadOnlyList<ColliderEntry> Entries => colliders;
    internal World JitterWorld => world;
    /// <summary>Capsule–box contacts in closed form (on by default); off, Jitter's solver answers every pair.</summary>
    internal bool ClosedFormContacts
    {
        get => EnsureContactFilter().ClosedForm;
        set => EnsureContactFilter().ClosedForm = value;
    }
    /// <summary>Capsule–box pairs answered in closed form, and those left to Jitter's solver, since the world was made.</summary>
    internal (long ClosedForm, long LeftToJitter) ContactCounts => contactFilter == null ? default : (contactFilter.ClosedFormPairs, contactFilter.LeftToJitter);

    ContactFilter EnsureContactFilter()
    {
        EnsureWorld();
        return contactFilter;
    }

    // Jitter's solver hands islands to its own static worker pool whatever Step is told, and that
    // pool is shared by every world in the process (tests run games side by side). One thread: the
    // calling one, so a step is the same on every run and no two games share workers.
    static readonly object singleThreaded = MakeSingleThreaded();

    static object MakeSingleThreaded()
    {
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        if (pool.ThreadCount != 1) pool.ChangeThreadCount(1);
        return pool;
    }

    World EnsureWorld()
    {
        if (world == null)
        {
            _ = singleThreaded;
            world = new World();
            // Contacts and constraints solved island by island in a stable order, not in the order
            // the pair set's hash layout found them: a run is the same in every process.
            world.SolveMode = SolveMode.Deterministic;
            world.Gravity = Gravity;
            contactFilter = new ContactFilter(this, world);
            world.BroadPhaseFilter = contactFilter;
            world.NarrowPhaseFilter = new MotionAxesFilter();
            treeFilter = TreeFilter;
            world.DynamicTree.Filter = treeFilter;
            StartPairSetSmall(world.DynamicTree);
            FillIslandPool(world);
            // Extra contact points between flat faces cost about half of a crowded step (a manifold
            // built for every capsule pair each step); contacts persist across steps, so resting
            // bodies still gather their points over a few steps.
            world.EnableAuxiliaryContactPoints = false;
        }
        return world;
    }

    const int PairSetSlots = 1024;
    static readonly FieldInfo pairSetField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>
    /// Jitter's candidate pair set starts with 16,384 slots, and every step walks all of them: about
    /// 20 µs, the whole cost of stepping an empty world. With triggers kept out of it a scene holds a
    /// few dozen solid pairs, so the set starts at <see cref="PairSetSlots"/> slots instead (the
    /// library's field, set once on the new, empty set). It still grows by itself when it fills up;
    /// if the library's layout is not the expected one, the set is left as it is.
    /// </summary>
    static void StartPairSetSmall(DynamicTree tree)
    {
        try
        {
            var set = pairSetField?.GetValue(tree);
            if (set == null) return;
            var t = set.GetType();
            var slots = t.GetField("Slots");
            var count = t.GetProperty("Count");
            if (slots == null || count == null || !slots.FieldType.IsArray) return;
            if ((int)count.GetValue(set) != 0 || ((Array)slots.GetValue(set)).Length <= PairSetSlots) return;
            slots.SetValue(set, Array.CreateInstance(slots.FieldType.GetElementType(), PairSetSlots));
        }
        catch (Exception) { }
    }

    /// <summary>Islands a new world starts with in its pool, and the bodies each has room for.</summary>
    internal const int StartIslands = 320, IslandRoom = 89;

    static readonly FieldInfo islandPoolField = typeof(World).GetField("islandPool", BindingFlags.NonPublic | BindingFlags.Instance);
    static readonly FieldInfo islandBodiesField = typeof(Island).GetField("InternalBodies", BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>
    /// Every body gets an island from Jitter's pool, and an island's body set grows by doubling as
    /// islands merge. A grown set drops its old array still naming its bodies; once that array is
    /// old, every body it names (debris, enemies, long removed) and what they hold survives each
    /// young collection, until a full one. Islands that start with room enough never drop one, so a
    /// removed body dies young. Capacity does not change the order a set is walked in, so neither
    /// the solver nor the course changes. Past the pooled ones, Jitter makes islands as before; if
    /// the library's layout is not the expected one, the pool is left as it is.
    /// </summary>
    static void FillIslandPool(World w)
    {
        try
        {
            if (islandPoolField?.GetValue(w) is not Stack<Island> pool || islandBodiesField == null || pool.Count != 0) return;
            for (int i = 0; i < StartIslands; i++)
            {
                var island = new Island();
                if (islandBodiesField.GetValue(island) is not HashSet<RigidBody> set) return;
                set.EnsureCapacity(IslandRoom);
                pool.Push(island);
            }
        }
        catch (Exception) { }
    }

    /// <summary>Islands waiting in Jitter's pool with room for <see cref="IslandRoom"/> bodies (for tests).</summary>
    internal int RoomyPooledIslands()
    {
        if (world == null || islandPoolField?.GetValue(world) is not Stack<Island> pool) return 0;
        int n = 0;
        foreach (var island in pool)
            if (islandBodiesField?.GetValue(island) is HashSet<RigidBody> set && set.EnsureCapacity(0) >= IslandRoom) n++;
        return n;
    }

    // ---- layers ----

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> meet (default) or ignore each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a); CheckLayer(b);
        bool was = IgnoresLayers(a, b);
        if (ignore) { ignoredLayers[a] |= 1u << b; ignoredLayers[b] |= 1u << a; }
        else { ignoredLayers[a] &= ~(1u << b); ignoredLayers[b] &= ~(1u << a); }
        // Solid pairs the tree left out must be found again: setting the filter rebuilds its pair list.
        if (was && !ignore && world != null && !disposed) world.DynamicTree.Filter = treeFilter;
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return IgnoresLayers(a, b);
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0..31");
    }

    internal bool IgnoresLayers(int a, int b) => ((ignoredLayers[a] >> b) & 1) != 0;

    /// <summary>
    /// Which pairs Jitter's tree keeps as candidates: none with a trigger (the bridge pairs those
    /// itself), none within one object or one Rigidbody, none between layers that ignore each other.
    /// The tree asks again each step before testing a kept pair, so changes are seen at once.
    /// </summary>
    bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // The common answer first, and cheaply: a crowd's walkers overlap one another all through the
        // tree, and their layer ignores itself. A body's tag leads to the object its shapes belong to.
        if (a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody is { } ba && sb.RigidBody is { } bb)
        {
            if (ba == bb) return false;
            var ta = OwnerOf(ba.Tag); var tb = OwnerOf(bb.Tag);
            if (ta != null && tb != null && IgnoresLayers(ta.Layer, tb.Layer)) return false;
        }
        if (a is not IColliderShape pa || b is not IColliderShape pb) return World.DefaultDynamicTreeFilter(a, b);
        var ea = pa.Entry; var eb = pb.Entry;
        if (ea.IsTrigger || eb.IsTrigger) return false;
        var oa = ea.Collider.owner; var ob = eb.Collider.owner;
        if (oa == ob) return false;
        if (ea.Group != null && ea.Group == eb.Group) return false;
        if (IgnoresLayers(oa.Layer, ob.Layer)) return false;
        return ((RigidBodyShape)a).RigidBody != ((RigidBodyShape)b).RigidBody;
    }

    /// <summary>The object a Jitter body stands for: a Rigidbody's, or an own body's collider's.</summary>
    static SceneObject OwnerOf(object tag) => tag is Rigidbody r ? r.owner : tag is Collider c ? c.owner : null;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (disposed || c.owner == null) return;
        if (c.proxy is not ColliderEntry e) { e = new ColliderEntry(c, nextOrder++); c.proxy = e; }
        else if (e.Reused) e.Renew(nextOrder++);
        if (e.Registered) return;
        EnsureWorld();
        e.Registered = true;
        var ot = c.owner.Transform;
        ot.CountColliders(1);
        e.NextOnObject = ot.OwnColliders;
        ot.OwnColliders = e;
        ot.OwnColliderCount++;
        e.ListIndex = colliders.Count;
        colliders.Add(e);
        // The Rigidbody may come later in the component list; bring it up now so the shape goes straight onto its body.
        var rb = c.owner.GetComponent<Rigidbody>();
        if (rb != null) Register(rb);
        Resolve(e);
    }

    internal void Unregister(Collider c)
    {
        if (c.proxy is not ColliderEntry e || !e.Registered) return;
        e.Registered = false;
        var ot = c.owner?.Transform;
        if (ot != null)
        {
            ot.CountColliders(-1);
            ot.OwnColliderCount--;
            if (ot.OwnColliders == e) ot.OwnColliders = e.NextOnObject;
            else
                for (var x = ot.OwnColliders; x != null; x = x.NextOnObject)
                    if (x.NextOnObject == e) { x.NextOnObject = e.NextOnObject; break; }
        }
        e.NextOnObject = null;
        SwapRemove(colliders, e.ListIndex, static (x, i) => x.ListIndex = i);
        e.ListIndex = -1;
        if (e.Shape != null) Detach(e, true);
        else e.Generation++;
    }

    internal void Register(Rigidbody rb)
    {
        if (disposed || rb.owner == null || !rb.owner.activeNotified) return;
        if (rb.body is not BodyEntry be) { be = new BodyEntry(rb); rb.body = be; }
        if (be.Body != null) return;
        var w = EnsureWorld();
        GetWorldPose(rb.Transform, out var pos, out var rot, out _);
        var body = w.CreateRigidBody();
        body.Tag = rb;
        body.Position = pos;
        body.Orientation = Quaternion.Normalize(rot);
        be.Body = body;
        be.Pos = pos; be.Rot = rot;
        be.BodyPos = body.Position; be.BodyRot = body.Orientation;
        be.Force = be.Torque = Vector3.Zero;
        be.MassDirty = true;
        be.AppliedMass = be.AppliedDrag = be.AppliedAngularDrag = float.NaN;
        be.ListIndex = bodies.Count;
        bodies.Add(be);
        // Adopt the colliders of this object that are already in the world on their own.
        var comps = rb.owner.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.proxy is ColliderEntry ce && ce.Registered) Resolve(ce);
        ApplySettings(be);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.body is not BodyEntry be || be.Body == null) return;
        var body = be.Body;
        be.Body = null;
        SwapRemove(bodies, be.ListIndex, static (x, i) => x.ListIndex = i);
        be.ListIndex = -1;
        // Colliders that stay in the world fall back to static bodies of their own.
        for (int i = be.Colliders.Count - 1; i >= 0; i--)
        {
            var ce = be.Colliders[i];
            body.RemoveShape(ce.Shape, MassInertiaUpdateMode.Preserve);
            ce.Shape = null;
            ce.Owner = null;
        }
        be.Colliders.Clear();
        if (world != null && !world.IsDisposed) world.Remove(body);
        var comps = rb.owner.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.proxy is ColliderEntry ce && ce.Registered) Resolve(ce);
    }

    static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>Puts the collider's shape where it belongs now: on its Rigidbody, on its own body, or nowhere.</summary>
    void Resolve(ColliderEntry e)
    {
        var c = e.Collider;
        bool want = e.Registered && c.Enabled && c.owner != null && c.owner.activeNotified && !c.owner.destroyed;
        BodyEntry target = null;
        if (want)
        {
            var rb = c.owner.GetComponent<Rigidbody>();
            if (rb != null && rb.body is BodyEntry be && be.Body != null) target = be;
        }
        if (e.Shape != null && (!want || e.Owner != target)) Detach(e, !want);
        if (want && e.Shape == null) Attach(e, target);
    }

    void Attach(ColliderEntry e, BodyEntry target)
    {
        var c = e.Collider;
        GetWorldPose(c.Transform, out var pos, out var rot, out var scale);
        e.PoseKnown = false;
        e.Placement++;
        e.Shape = ShapeFor(e, scale);
        var prim = (IColliderShape)e.Shape;
        e.Kind = prim.Kind; e.Dims = prim.Dims; e.Offset = prim.Offset;
        e.IsTrigger = c.IsTrigger;
        e.Group = c.AttachedRigidbody;
        if (target != null)
        {
            target.Body.AddShape(e.Shape, MassInertiaUpdateMode.Preserve);
            target.Colliders.Add(e);
            target.MassDirty = true;
            e.Owner = target;
        }
        else if (e.IsTrigger)
        {
            e.Loose = true;
            e.Pos = pos; e.Rot = rot;
        }
        else
        {
            var body = EnsureWorld().CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
            body.Position = pos;
            body.Orientation = Quaternion.Normalize(rot);
            body.AddShape(e.Shape, MassInertiaUpdateMode.Preserve);
            e.OwnBody = body;
            e.Pos = pos; e.Rot = rot;
        }
        AddToSweep(e);
    }

    void Detach(ColliderEntry e, bool leaves)
    {
        if (e.Owner != null)
        {
            if (e.Owner.Body != null) e.Owner.Body.RemoveShape(e.Shape, MassInertiaUpdateMode.Preserve);
            e.Owner.Colliders.Remove(e);
            e.Owner.MassDirty = true;
            e.Owner = null;
        }
        else if (e.OwnBody != null)
        {
            if (world != null && !world.IsDisposed) world.Remove(e.OwnBody);
            e.OwnBody = null;
        }
        e.Loose = false;
        KeepSpare(e);
        e.Shape = null;
        if (leaves) e.Generation++;
    }

    static Vector3 Dims(Collider c) => c switch
    {
        BoxCollider b => b.Size,
        SphereCollider s => new Vector3(s.Radius, 0, 0),
        CapsuleCollider k => new Vector3(k.Radius, k.Height, 0),
        _ => Vector3.Zero,
    };

    /// <summary>Builds the Jitter shape: dimensions scaled by the lossy scale, the scaled Center as an offset.</summary>
    static RigidBodyShape BuildShape(ColliderEntry e, Vector3 scale)
    {
        var c = e.Collider;
        var dims = Dims(c);
        e.BuiltCenter = c.Center; e.BuiltDims = dims; e.BuiltScale = scale;
        var s = Vector3.Abs(scale);
        RigidBodyShape inner;
        switch (c)
        {
            case BoxCollider:
                inner = new BoxProxy(e, Vector3.Max(Vector3.Abs(dims) * s, new Vector3(MinExtent)));
                break;
            case SphereCollider:
                inner = new SphereProxy(e, MathF.Max(MathF.Abs(dims.X) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), MinExtent));
                break;
            case CapsuleCollider:
                CapsuleSize(dims.X, dims.Y, s, out float r, out float half);
                inner = new CapsuleProxy(e, r, 2f * half);
                break;
            default:
                throw new NotSupportedException($"{c.GetType().Name}: no physics shape for this collider type");
        }
        var offset = c.Center * scale;
        if (offset == Vector3.Zero) return inner;
        return new OffsetProxy(e, inner, offset);
    }

    /// <summary>Radius and half the straight section of an upright capsule of full height <paramref name="height"/>.</summary>
    static void CapsuleSize(float radius, float height, Vector3 absScale, out float r, out float half)
    {
        r = MathF.Max(MathF.Abs(radius) * MathF.Max(absScale.X, absScale.Z), MinExtent);
        float h = MathF.Abs(height) * absScale.Y;
        half = MathF.Max(0f, h * 0.5f - r);
    }

    /// <summary>World pose and lossy scale, computed the way <see cref="Transform"/> does, in one walk.</summary>
    static void GetWorldPose(Transform t, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        var parent = t.parent;
        if (parent == null)
        {
            pos = t.LocalPosition; rot = t.LocalRotation; scale = t.LocalScale;
            return;
        }
        Vector3 pp, ps;
        Quaternion pr;
        // A child of a root (a walker's sensor) without the call.
        if (parent.parent == null) { pp = parent.LocalPosition; pr = parent.LocalRotation; ps = parent.LocalScale; }
        else GetWorldPose(parent, out pp, out pr, out ps);
        pos = pp + Vector3.Transform(t.LocalPosition * ps, pr);
        rot = Quaternion.Normalize(pr * t.LocalRotation);
        scale = ps * t.LocalScale;
    }

    /// <summary>The lossy scale alone, as <see cref="GetWorldPose"/> works it out.</summary>
    static Vector3 GetWorldScale(Transform t) =>
        t.parent == null ? t.LocalScale : GetWorldScale(t.parent) * t.LocalScale;

    const MotionAxes AngularAxes = MotionAxes.AngularX | MotionAxes.AngularY | MotionAxes.AngularZ;

    static MotionAxes Axes(Freeze f)
    {
        var a = MotionAxes.All;
        if ((f & Freeze.PositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((f & Freeze.PositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((f & Freeze.PositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((f & Freeze.RotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((f & Freeze.RotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((f & Freeze.RotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    /// <summary>Drag in the usual per-second sense turned into Jitter's per-step damping factor.</summary>
    static float Damping(float drag)
    {
        if (!(drag > 0f)) return 0f;
        float d = drag * Clock.FixedStep;
        return Math.Clamp(d / (1f + d), 0f, 1f);
    }

    /// <summary>Pushes changed Rigidbody settings into the body; unchanged ones are left alone (each assignment wakes it).</summary>
    static void ApplySettings(BodyEntry be)
    {
        var rb = be.Rb; var b = be.Body;
        var mt = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != mt) b.MotionType = mt;
        if (b.AffectedByGravity != rb.UseGravity) b.AffectedByGravity = rb.UseGravity;
        var axes = Axes(rb.Constraints);
        if (b.AllowedMotion != axes) b.AllowedMotion = axes;
        float mass = rb.Mass > 1e-4f ? rb.Mass : 1e-4f;
        if (be.MassDirty || mass != be.AppliedMass)
        {
            b.SetMassInertia(mass);
            be.AppliedMass = mass;
            be.MassDirty = false;
        }
        if (rb.Drag != be.AppliedDrag || rb.AngularDrag != be.AppliedAngularDrag)
        {
            b.Damping = (Damping(rb.Drag), Damping(rb.AngularDrag));
            be.AppliedDrag = rb.Drag; be.AppliedAngularDrag = rb.AngularDrag;
        }
    }

    // ---- rigidbody access ----

    static RigidBody BodyOf(Rigidbody b) => b.body is BodyEntry be ? be.Body : null;

    internal Vector3 GetVelocity(Rigidbody b) => BodyOf(b) is { } body ? body.Velocity : Vector3.Zero;
    internal Vector3 GetAngularVelocity(Rigidbody b) => BodyOf(b) is { } body ? body.AngularVelocity : Vector3.Zero;

    internal void SetVelocity(Rigidbody b, Vector3 v)
    {
        if (BodyOf(b) is { } body && IsFinite(v)) body.Velocity = v;
    }

    internal void SetAngularVelocity(Rigidbody b, Vector3 v)
    {
        if (BodyOf(b) is { } body && IsFinite(v)) body.AngularVelocity = v;
    }

    internal void AddForce(Rigidbody b, Vector3 f)
    {
        if (b.body is BodyEntry be && be.Body != null && IsFinite(f)) be.Force += f;
    }

    internal void AddTorque(Rigidbody b, Vector3 t)
    {
        if (b.body is BodyEntry be && be.Body != null && IsFinite(t)) be.Torque += t;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- moves reported by transforms ----

    // Transforms that reported a change since the last look, and the colliders those reports reached.
    readonly List<Transform> movedTransforms = new List<Transform>(256);
    readonly List<ColliderEntry> movedColliders = new List<ColliderEntry>(256);

    /// <summary>A transform with colliders at or under it changed its local pose or its parent.</summary>
    internal void ReportMoved(Transform t)
    {
        if (disposed) return;
        t.MoveReported = true;
        movedTransforms.Add(t);
    }

    /// <summary>Marks the colliders under every reported transform as moved; the transforms report afresh from here.</summary>
    void TakeReportedMoves()
    {
        for (int i = 0; i < movedTransforms.Count; i++)
        {
            var t = movedTransforms[i];
            t.MoveReported = false;
            // One that left for another scene since reporting: that scene's bridge places it anew.
            if (t.owner != null && t.owner.scene == scene) MarkMoved(t);
        }
        movedTransforms.Clear();
    }

    void MarkMoved(Transform t)
    {
        for (var e = t.OwnColliders; e != null; e = e.NextOnObject)
            if (!e.MoveReported)
            {
                e.MoveReported = true;
                movedColliders.Add(e);
            }
        // Colliders still to find below (never fewer than there are): the walk ends once they are all found.
        int left = t.CollidersBelow - t.OwnColliderCount;
        if (left <= 0) return;
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++)
        {
            int below = ch[i].CollidersBelow;
            if (below <= 0) continue;
            MarkMoved(ch[i]);
            left -= below;
            if (left <= 0) return;
        }
    }

    // ---- the step ----

    /// <summary>Where the physics steps' time went, summed while <see cref="MeasureTimings"/> is on (benchmarks).</summary>
    public struct StepTimings
    {
        /// <summary>Steps taken and trigger passes delivered while measuring.</summary>
        public long Steps;
        /// <summary>Stopwatch ticks in Jitter's own World.Step.</summary>
        public long JitterTicks;
        /// <summary>Stopwatch ticks in the bridge's share of the step: syncing colliders and bodies, write-back, the trigger sweep.</summary>
        public long BridgeTicks;
        /// <summary>Of the bridge's share: syncing colliders and bodies before the step, and the trigger sweep after it.</summary>
        public long SyncTicks, SweepTicks;
        /// <summary>Stopwatch ticks delivering trigger messages, the behaviours' handlers included.</summary>
        public long DispatchTicks;
        /// <summary>Ray casts made, and the ticks spent in them (wherever they were cast from).</summary>
        public long Rays, RayTicks;
    }

    /// <summary>Turns on <see cref="Timings"/>; off, the step reads no clock.</summary>
    public bool MeasureTimings;
    public StepTimings Timings;

    internal void Step(float dt)
    {
        current.Clear();
        if (world == null || disposed) return;

        long t0 = MeasureTimings ? Stopwatch.GetTimestamp() : 0;
        TakeReportedMoves();
        for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
        for (int i = 0; i < movedColliders.Count; i++) movedColliders[i].MoveReported = false;
        movedColliders.Clear();
        for (int i = 0; i < bodies.Count; i++) SyncBody(bodies[i], dt);
        long t1 = MeasureTimings ? Stopwatch.GetTimestamp() : 0;
        world.Step(dt, false);
        long t2 = MeasureTimings ? Stopwatch.GetTimestamp() : 0;

        for (int i = 0; i < bodies.Count; i++) WriteBack(bodies[i]);
        // Colliders under a moving body follow it before triggers are tested: the ones write-back
        // moved (any others wait for the next sync).
        TakeReportedMoves();
        // The ones followed stay listed (the list only clears its colliders' flags at the next sync).
        for (int i = 0; i < movedColliders.Count; i++)
        {
            var e = movedColliders[i];
            if ((e.OwnBody != null || e.Loose) && e.Group != null && e.Registered)
            {
                Follow(e);
                e.MoveReported = false;
            }
        }
        long t3 = MeasureTimings ? Stopwatch.GetTimestamp() : 0;
        CollectTriggerPairs();
        if (MeasureTimings)
        {
            long t4 = Stopwatch.GetTimestamp();
            Timings.Steps++;
            Timings.JitterTicks += t2 - t1;
            Timings.BridgeTicks += (t1 - t0) + (t4 - t2);
            Timings.SyncTicks += t1 - t0;
            Timings.SweepTicks += t4 - t3;
        }
    }

    /// <summary>Picks up Enabled, IsTrigger, size and scale changes, and places an own body at its transform.</summary>
    void SyncCollider(ColliderEntry e)
    {
        var c = e.Collider;
        bool want = c.Enabled && c.owner.activeNotified;
        if (want != (e.Shape != null)) Resolve(e);
        if (e.Shape == null) return;
        // A transform that has not changed since the last sync keeps the pose found then (no move
        // reported up its chain: nothing to walk).
        var t = e.Transform;
        bool moved = e.PoseDirty;
        Vector3 pos = e.Pos, scale = e.BuiltScale;
        Quaternion rot = e.Rot;
        if (moved)
        {
            // A shape on a Rigidbody goes where its body goes: only its scale matters here.
            if (e.Owner != null) scale = GetWorldScale(t);
            else GetWorldPose(t, out pos, out rot, out scale);
            e.PoseKnown = true;
        }
        bool rebuild = scale != e.BuiltScale || c.Center != e.BuiltCenter || Dims(c) != e.BuiltDims;
        if (e.IsTrigger != c.IsTrigger)
        {
            // On its own, a trigger has no body and a solid collider a static one: build it again.
            if (e.Owner == null) rebuild = true;
            else
            {
                e.IsTrigger = c.IsTrigger;
                // Turned solid on a Rigidbody: the tree left this shape out of its pairs while it was a trigger.
                if (!e.IsTrigger) world.DynamicTree.Update(e.Shape);
            }
        }
        if (rebuild)
        {
            var owner = e.Owner;
            Detach(e, false);
            Attach(e, owner);
            return;
        }
        if (!moved || e.Owner != null) return;
        Place(e, pos, rot);
    }

    /// <summary>Puts a loose trigger's pose, or an own static body, at the given transform pose.</summary>
    static void Place(ColliderEntry e, Vector3 pos, Quaternion rot)
    {
        if (pos == e.Pos && rot == e.Rot) return;
        e.Placement++;
        if (e.Loose) { e.Pos = pos; e.Rot = rot; return; }
        var body = e.OwnBody;
        if (body == null) return;
        if (pos != e.Pos) { body.Position = pos; e.Pos = pos; }
        if (rot != e.Rot) { body.Orientation = Quaternion.Normalize(rot); e.Rot = rot; }
    }

    /// <summary>Places a collider under a Rigidbody where the body's write-back just put its transform.</summary>
    void Follow(ColliderEntry e)
    {
        GetWorldPose(e.Transform, out var pos, out var rot, out _);
        e.PoseKnown = true;
        Place(e, pos, rot);
    }

    void SyncBody(BodyEntry be, float dt)
    {
        ApplySettings(be);
        var body = be.Body;
        GetWorldPose(be.Transform, out var pos, out var rot, out _);
        // Game code moved the object: teleport the body there.
        if (pos != be.Pos) { body.Position = pos; be.Pos = pos; be.BodyPos = body.Position; be.Version++; }
        if (rot != be.Rot)
        {
            // An awake body that cannot turn by itself (a walker turned by LookAt each step): its new
            // heading goes straight into the body data. The step refreshes its bounds, and its contacts
            // are kept; the setter would re-insert it in the tree and drop them, every step.
            if (body.IsActive && body.MotionType != MotionType.Static && (body.AllowedMotion & AngularAxes) == 0)
                body.Data.Orientation = Quaternion.Normalize(rot);
            else body.Orientation = Quaternion.Normalize(rot);
            be.Rot = rot; be.BodyRot = body.Orientation;
            be.Version++;
        }

        if (be.Force != Vector3.Zero || be.Torque != Vector3.Zero)
        {
            if (body.MotionType == MotionType.Dynamic)
            {
                if (be.Force != Vector3.Zero)
                {
                    JVector impulse = be.Force * dt;
                    body.ApplyImpulse(impulse);
                }
                if (be.Torque != Vector3.Zero)
                {
                    // Angular impulse through the inverse inertia, taken in body space.
                    JVector angular = be.Torque * dt;
                    JQuaternion q = body.Orientation;
                    var local = JVector.ConjugatedTransform(angular, q);
                    var dw = JVector.Transform(JVector.Transform(local, body.InverseInertia), q);
                    body.AngularVelocity += dw;
                }
            }
            be.Force = be.Torque = Vector3.Zero;
        }
    }

    /// <summary>Writes a moved body's pose to its transform; true if it moved.</summary>
    bool WriteBack(BodyEntry be)
    {
        var body = be.Body;
        if (body.MotionType == MotionType.Static) return false;
        Vector3 p = body.Position;
        Quaternion q = body.Orientation;
        if (p == be.BodyPos && q == be.BodyRot) return false;
        be.BodyPos = p; be.BodyRot = q;
        be.Version++;
        var t = be.Transform;
        // The move this makes is marked here, with the transform at hand, in place of a report
        // taken after every write-back (one to this world, of a transform not yet reported).
        bool mark = !t.MoveReported && t.CollidersBelow > 0 && t.owner.scene == scene;
        var lp = t.LocalPosition; var lr = t.LocalRotation;
        if (mark) t.MoveReported = true;
        t.Position = p;
        t.Rotation = q;
        if (mark)
        {
            t.MoveReported = false;
            if (t.LocalPosition != lp || t.LocalRotation != lr) MarkMoved(t);
        }
        GetWorldPose(t, out be.Pos, out be.Rot, out _);
        return true;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < colliders.Count; i++)
        {
            var e = colliders[i];
            e.Registered = false; e.ListIndex = -1; e.Shape = null; e.OwnBody = null; e.Owner = null;
        }
        for (int i = 0; i < bodies.Count; i++) { bodies[i].Body = null; bodies[i].Colliders.Clear(); bodies[i].ListIndex = -1; }
        colliders.Clear();
        bodies.Clear();
        for (int i = 0; i < movedTransforms.Count; i++) movedTransforms[i].MoveReported = false;
        movedTransforms.Clear();
        movedColliders.Clear();
        previous.Clear();
        current.Clear();
        ClearSweep();
        world?.Dispose();
        world = null;
    }
}
