using System;
using System.Buffers;
using System.Collections.Generic;
using System.Runtime.InteropServices;

namespace Brickhold.Engine;

/// <summary>
/// One loaded scene: its root objects, the registry of behaviours (called in registration order),
/// running routines, the destroy queue and the engine systems. Changes to the object set made
/// while the scene is being iterated take effect at commit points: the end of every physics step
/// and the end of every frame.
/// </summary>
public sealed class Scene
{
    public readonly string Name;
    public readonly int BuildIndex;
    public readonly Clock Clock;
    public readonly PhysicsWorld Physics;
    public readonly AnimationSystem Animation;
    public readonly EffectsSystem Effects;
    public readonly UISystem UI;

    internal readonly List<SceneObject> roots = new List<SceneObject>();
    internal readonly List<Behaviour> behaviours = new List<Behaviour>();
    internal readonly List<Routine> Routines = new List<Routine>();
    readonly List<SceneObject> destroyQueue = new List<SceneObject>();
    readonly List<SceneObject> scratchObjects = new List<SceneObject>();
    int nullBehaviours;
    public bool IsLive { get; private set; }
    public bool Unloaded { get; private set; }

    public static Scene Current => Runtime.Current?.Scene;

    public int FrameCount => Clock.FrameCount;
    public IReadOnlyList<SceneObject> Roots => roots;

    public Scene(string name, int buildIndex, Clock clock)
    {
        Name = name; BuildIndex = buildIndex; Clock = clock;
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Effects = new EffectsSystem(this);
        UI = new UISystem(this);
    }

    /// <summary>Creates a root object in this scene (hidden objects stay registered but inactive).</summary>
    public SceneObject Create(string name, Transform parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null)
        {
            o.Transform.parent = parent;
            parent.children.Add(o.Transform);
            Attach(o);
        }
        else AddRootAndAttach(o);
        return o;
    }

    /// <summary>Makes a built scene live: every active object is created, in build (depth-first) order.</summary>
    public void GoLive()
    {
        if (IsLive) return;
        IsLive = true;
        // A snapshot: Start calls may reparent, clone or destroy roots while this runs.
        var built = roots.ToArray();
        for (int i = 0; i < built.Length; i++)
            if (built[i].scene == this && built[i].Transform.parent == null) RefreshActivation(built[i]);
    }

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void AddRootAndAttach(SceneObject o)
    {
        roots.Add(o);
        Attach(o);
    }

    internal void Attach(SceneObject o)
    {
        SetSceneRecursive(o, this);
        if (IsLive) RefreshActivation(o);
    }

    internal void Detach(SceneObject o)
    {
        SetActiveState(o, false, null);
        SetSceneRecursive(o, null);
    }

    static void SetSceneRecursive(SceneObject o, Scene s)
    {
        if (o.scene != s)
        {
            o.scene?.Untag(o);
            o.scene = s;
            if (s != null && !o.destroyed) s.TagObject(o);
        }
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) SetSceneRecursive(ch[i].owner, s);
    }

    /// <summary>Brings the notified active state of a subtree in line with its hierarchy.</summary>
    internal void RefreshActivation(SceneObject o)
    {
        if (!IsLive) return;
        var starts = RentStarts();
        try { SetActiveState(o, o.ActiveInHierarchy, starts); }
        finally { RunStarts(starts); }
    }

    // Start calls may show or clone more objects, so start lists nest; they are pooled to keep SetActive allocation-free.
    readonly List<List<Behaviour>> startPool = new List<List<Behaviour>>();
    int startDepth;

    List<Behaviour> RentStarts()
    {
        if (startDepth == startPool.Count) startPool.Add(new List<Behaviour>());
        var l = startPool[startDepth++];
        l.Clear();
        return l;
    }

    void RunStarts(List<Behaviour> starts)
    {
        try { for (int i = 0; i < starts.Count; i++) RunStart(starts[i]); }
        finally { starts.Clear(); startDepth--; }
    }

    void SetActiveState(SceneObject o, bool active, List<Behaviour> starts)
    {
        bool now = active && o.activeSelf && !o.destroyed;
        if (now != o.activeNotified)
        {
            o.activeNotified = now;
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.removed) continue;
                if (now) ActivateOnly(c, starts);
                else Deactivate(c);
            }
        }
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) SetActiveState(ch[i].owner, now, starts);
    }

    void ActivateOnly(Component c, List<Behaviour> starts)
    {
        try { c.OnActivated(); } catch (Exception ex) { Log.Exception(ex, $"activating {c.GetType().Name} on {c.owner?.Name}"); }
        if (c is Behaviour b)
        {
            if (b.registryIndex < 0) { b.registryIndex = behaviours.Count; behaviours.Add(b); due.Add(Due(b)); }
            else if (!b.started && b.registryIndex < behaviours.Count && behaviours[b.registryIndex] == b) due[b.registryIndex] |= NotStarted;
            if (!b.started) starts?.Add(b);
        }
    }

    internal void ActivateComponent(Component c)
    {
        var starts = RentStarts();
        try { ActivateOnly(c, starts); }
        finally { RunStarts(starts); }
    }

    internal static void RunStart(Behaviour b)
    {
        if (b.started || !b.ActiveAndEnabled) return;
        b.started = true;
        try { b.Start(); }
        catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.Start on {b.owner?.Name}"); }
    }

    void Deactivate(Component c)
    {
        try { c.OnDeactivated(); } catch (Exception ex) { Log.Exception(ex, $"deactivating {c.GetType().Name} on {c.owner?.Name}"); }
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            if (b.started)
            {
                try { b.OnDisable(); } catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnDisable on {b.owner?.Name}"); }
            }
        }
    }

    internal void QueueDestroy(SceneObject o) => destroyQueue.Add(o);

    /// <summary>Removes every object queued for destruction. From here on references to them test as none.</summary>
    public void Commit()
    {
        for (int q = 0; q < destroyQueue.Count; q++)
        {
            var o = destroyQueue[q];
            if (o.destroyed) continue;
            if (!unloading && !o.discard && Pool.Retire(this, o)) continue;
            SetActiveState(o, false, null);
            RemoveTree(o);
            var p = o.Transform.parent;
            if (p != null) p.children.Remove(o.Transform);
            else roots.Remove(o);
            o.Transform.parent = null;
        }
        destroyQueue.Clear();
        if (nullBehaviours > 64 || (nullBehaviours > 0 && nullBehaviours * 4 > behaviours.Count)) CompactBehaviours();
    }

    void RemoveTree(SceneObject o)
    {
        // A template that goes takes its retired clones with it.
        if (o.spares != null)
        {
            while (o.spares.Count > 0) Pool.Discard(o.spares.Dequeue());
            o.spares = null;
        }
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) RemoveTree(ch[i].owner);
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                b.StopAllRoutines();
                if (b.started)
                {
                    try { b.OnDestroy(); } catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnDestroy on {o.Name}"); }
                }
                Unlist(b);
            }
            try { c.OnRemoved(); } catch (Exception ex) { Log.Exception(ex, $"removing {c.GetType().Name} on {o.Name}"); }
        }
        Untag(o);
        o.destroyed = true;
    }

    /// <summary>Takes a behaviour out of the registry (its slot and flags cleared until the next compaction).</summary>
    void Unlist(Behaviour b)
    {
        if (b.registryIndex < 0) return;
        behaviours[b.registryIndex] = null;
        due[b.registryIndex] = 0;
        b.registryIndex = -1;
        nullBehaviours++;
    }

    void CompactBehaviours()
    {
        int w = 0;
        for (int r = 0; r < behaviours.Count; r++)
        {
            var b = behaviours[r];
            if (b == null) continue;
            due[w] = due[r];
            b.registryIndex = w;
            behaviours[w++] = b;
        }
        behaviours.RemoveRange(w, behaviours.Count - w);
        due.RemoveRange(w, due.Count - w);
        nullBehaviours = 0;
    }

    /// <summary>
    /// Ends the life of a subtree as removal does (deactivation, routines stopped, OnDestroy, out of
    /// the behaviour registry and the tag lists) but keeps its objects, hidden and reading as
    /// destroyed, for a pool to bring back.
    /// </summary>
    internal void RetireTree(SceneObject o)
    {
        o.activeSelf = false;
        SetActiveState(o, false, null);
        MarkRetired(o);
        o.destroyQueued = false;
    }

    void MarkRetired(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            b.StopAllRoutines();
            if (b.started)
            {
                b.started = false;
                try { b.OnDestroy(); } catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnDestroy on {o.Name}"); }
            }
            Unlist(b);
        }
        Untag(o);
        o.retired = true;
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) MarkRetired(ch[i].owner);
    }

    /// <summary>Lists a subtree under its tags again, depth first (as a new clone is listed).</summary>
    internal void TagTree(SceneObject o)
    {
        if (!o.destroyed) TagObject(o);
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) TagTree(ch[i].owner);
    }

    bool unloading;

    /// <summary>Destroys everything at once (scene unload).</summary>
    public void Unload()
    {
        unloading = true;
        for (int i = 0; i < roots.Count; i++) SceneObject.Destroy(roots[i]);
        Commit();
        Unloaded = true;
        Physics.Dispose();
    }

    // ---- iteration helpers used by the loop ----

    public int BehaviourCount => behaviours.Count;

    internal delegate void BehaviourCall(Behaviour b);

    // Beside each registered behaviour, the per-frame calls its type has (Behaviour.Callbacks' low
    // bits) and whether it may not have started yet, so a pass skips the rest without reading them.
    readonly List<byte> due = new List<byte>();
    const byte NotStarted = 0x80;

    static byte Due(Behaviour b) => (byte)(((int)b.callbacks & 7) | (b.started ? 0 : NotStarted));

    // Per phase, the flag bytes that make a behaviour due in it: the pass jumps from one to the next.
    static readonly SearchValues<byte>[] dueIn = { DueIn(Behaviour.Callbacks.FixedUpdate), DueIn(Behaviour.Callbacks.Update), DueIn(Behaviour.Callbacks.LateUpdate) };

    static SearchValues<byte> DueIn(Behaviour.Callbacks wanted)
    {
        var values = new List<byte>();
        for (int v = 0; v < 256; v++)
            if ((v & ((int)wanted | NotStarted)) != 0) values.Add((byte)v);
        return SearchValues.Create(values.ToArray());
    }

    /// <summary>
    /// When set (benchmarks), the behaviour passes add each call's stopwatch ticks and count under its
    /// type and pass (0 FixedUpdate, 1 Update, 2 LateUpdate).
    /// </summary>
    public Dictionary<(Type, int), (long Ticks, long Calls)> BehaviourTimes;

    internal void ForEachBehaviour(int phase)
    {
        int n = behaviours.Count;
        var wanted = phase == 0 ? Behaviour.Callbacks.FixedUpdate : phase == 1 ? Behaviour.Callbacks.Update : Behaviour.Callbacks.LateUpdate;
        var look = dueIn[phase];
        for (int i = 0; i < n; i++)
        {
            // An unload from inside a call (a scene loaded at once) ends the pass.
            if (Unloaded) return;
            // The next due behaviour; the flags are read afresh after every call (a call may add behaviours).
            int limit = Math.Min(n, due.Count);
            int next = i < limit ? CollectionsMarshal.AsSpan(due)[i..limit].IndexOfAny(look) : -1;
            if (next < 0) return;
            i += next;
            int f = due[i];
            var b = behaviours[i];
            if ((f & NotStarted) != 0 && b != null && b.started) due[i] = (byte)(f & ~NotStarted);
            // Types without this entry point are passed over once started (a late Start still runs here).
            if (b == null || ((b.callbacks & wanted) == 0 && b.started) || !b.Enabled || !b.owner.activeNotified) continue;
            // A behaviour that was disabled when its object came up starts once it is enabled.
            if (!b.started) { RunStart(b); if (!b.started || !b.ActiveAndEnabled) continue; }
            long t0 = BehaviourTimes != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            try
            {
                switch (phase)
                {
                    case 0: b.FixedUpdate(); break;
                    case 1: b.Update(); break;
                    case 2: b.LateUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{b.GetType().Name}.{(phase == 0 ? "FixedUpdate" : phase == 1 ? "Update" : "LateUpdate")} on {b.owner?.Name}");
            }
            if (BehaviourTimes != null)
            {
                ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(BehaviourTimes, (b.GetType(), phase), out _);
                e.Ticks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                e.Calls++;
            }
        }
    }

    internal void RunRoutines(bool fixedPass)
    {
        int n = Routines.Count;
        for (int i = 0; i < n; i++)
        {
            if (Unloaded) return;
            var r = Routines[i];
            if (r.Stopped) continue;
            var owner = r.Owner;
            if (!owner || !owner.owner.ActiveInHierarchy) { r.Stopped = true; continue; }
            // A disabled behaviour's routines wait; they go on when it is enabled again.
            if (!owner.Enabled) continue;
            if (!r.CanResume(this, fixedPass)) continue;
            if (!r.Step()) r.Owner.routines.Remove(r);
        }
        // Compact finished routines.
        int w = 0;
        for (int i = 0; i < Routines.Count; i++)
        {
            var r = Routines[i];
            if (r.Stopped) { r.Owner.routines.Remove(r); Routine.Recycle(r); continue; }
            Routines[w++] = r;
        }
        Routines.RemoveRange(w, Routines.Count - w);
    }

    internal void BroadcastPause(bool paused)
    {
        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b == null || !b.started || !b.owner.activeNotified) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnApplicationPause on {b.owner?.Name}"); }
        }
    }

    // ---- queries ----

    // Objects of this scene by tag, in the order they were listed (a removal moves the last one into its place).
    readonly Dictionary<string, List<SceneObject>> tagged = new Dictionary<string, List<SceneObject>>();

    internal void TagObject(SceneObject o)
    {
        if (o.tagSlot >= 0) return;
        if (!tagged.TryGetValue(o.Tag, out var list)) tagged[o.Tag] = list = new List<SceneObject>();
        o.tagSlot = list.Count;
        list.Add(o);
    }

    internal void Untag(SceneObject o)
    {
        if (o.tagSlot < 0 || !tagged.TryGetValue(o.Tag, out var list)) return;
        int i = o.tagSlot, last = list.Count - 1;
        if (i <= last && list[i] == o)
        {
            if (i != last) { list[i] = list[last]; list[i].tagSlot = i; }
            list.RemoveAt(last);
        }
        o.tagSlot = -1;
    }

    /// <summary>
    /// Every object with the tag that is shown in the hierarchy and not destroyed. Only the objects
    /// carrying the tag are looked at; their order is fixed by the order they were created, tagged
    /// and removed, so a replay gives the same order.
    /// </summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        if (tag == null || !tagged.TryGetValue(tag, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.destroyed && o.ActiveInHierarchy) into.Add(o);
        }
    }

    public SceneObject FindWithTag(string tag)
    {
        scratchObjects.Clear();
        FindAllWithTag(tag, scratchObjects);
        return scratchObjects.Count > 0 ? scratchObjects[0] : null;
    }

    /// <summary>Finds an object by name anywhere in the scene (hidden ones included).</summary>
    public SceneObject Find(string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].Name == name) return roots[i];
            var r = roots[i].Find(name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>First component of type T on any object (hidden ones included).</summary>
    public T FindComponent<T>() where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i].GetComponentInChildren<T>(true);
            if (c != null) return c;
        }
        return null;
    }

    public void FindComponents<T>(List<T> into, bool includeHidden = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(into, includeHidden);
    }
}
