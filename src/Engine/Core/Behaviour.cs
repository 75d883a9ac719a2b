using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;

namespace Brickhold.Engine;

/// <summary>
/// A component with game code. Entry points, in the order one frame calls them:
/// fixed steps (<see cref="FixedUpdate"/>, then physics, then trigger contacts), pointer events,
/// <see cref="Update"/>, routines, animation events, <see cref="LateUpdate"/>.
/// <see cref="Start"/> is the creation call: it runs once, at the moment the object is first
/// active in a live scene (immediately inside Instantiate or SetActive(true); after a scene has been
/// built, in build order). A behaviour of a hidden object gets no calls and its routines stop.
/// With <see cref="Enabled"/> false it gets no calls and its routines wait; once enabled it is
/// started (if it never was) before its next call.
/// </summary>
public abstract class Behaviour : Component
{
    public bool Enabled = true;

    internal bool started;
    internal int registryIndex = -1;

    /// <summary>Which per-step and trigger entry points this type overrides; the loop and the trigger pass skip the rest.</summary>
    internal readonly Callbacks callbacks;

    protected Behaviour() { callbacks = CallbacksOf(GetType()); }

    [Flags]
    internal enum Callbacks
    {
        None = 0,
        FixedUpdate = 1, Update = 2, LateUpdate = 4,
        TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
        AnyTrigger = TriggerEnter | TriggerStay | TriggerExit,
    }

    static readonly ConcurrentDictionary<Type, Callbacks> callbacksByType = new();

    static Callbacks CallbacksOf(Type t) => callbacksByType.GetOrAdd(t, static type =>
    {
        var none = Type.EmptyTypes;
        var collider = new[] { typeof(Collider) };
        var c = Callbacks.None;
        if (Overrides(type, nameof(FixedUpdate), none)) c |= Callbacks.FixedUpdate;
        if (Overrides(type, nameof(Update), none)) c |= Callbacks.Update;
        if (Overrides(type, nameof(LateUpdate), none)) c |= Callbacks.LateUpdate;
        if (Overrides(type, nameof(OnTriggerEnter), collider)) c |= Callbacks.TriggerEnter;
        if (Overrides(type, nameof(OnTriggerStay), collider)) c |= Callbacks.TriggerStay;
        if (Overrides(type, nameof(OnTriggerExit), collider)) c |= Callbacks.TriggerExit;
        return c;
    });

    static bool Overrides(Type type, string name, Type[] args)
    {
        var m = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, null, args, null);
        return m == null || m.DeclaringType != typeof(Behaviour);
    }

    internal readonly List<Routine> routines = new List<Routine>(0);

    public bool ActiveAndEnabled => Enabled && owner != null && !IsDestroyed && owner.ActiveInHierarchy;

    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnPointerDown(PointerEvent e) { }
    public virtual void OnDrag(PointerEvent e) { }
    public virtual void OnPointerUp(PointerEvent e) { }
    public virtual void OnApplicationPause(bool paused) { }
    /// <summary>Called when the object is hidden (or destroyed while shown).</summary>
    public virtual void OnDisable() { }
    /// <summary>Called once when the behaviour is removed from the scene.</summary>
    public virtual void OnDestroy() { }

    /// <summary>Overridden by behaviours that handle pointer events; the UI hit test looks for it.</summary>
    public virtual bool HandlesPointer => false;

    /// <summary>
    /// Starts a timed routine under a name. The routine runs to its first wait at once, inside
    /// this call. Waits: <c>yield return null</c> (next frame), <see cref="Wait.Seconds"/>,
    /// <see cref="Wait.While"/>, <see cref="Wait.FixedStep"/>.
    /// </summary>
    public void StartRoutine(string name, IEnumerator routine)
    {
        if (routine == null || IsDestroyed) return;
        if (owner == null || !owner.ActiveInHierarchy || owner.scene == null) return;
        var r = Routine.Start(this, name, routine);
        routines.Add(r);
        owner.scene.Routines.Add(r);
        r.Step();
    }

    /// <summary>Stops every routine of that name on this behaviour, also from inside the routine itself.</summary>
    public void StopRoutine(string name)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Name == name) routines[i].Stopped = true;
        routines.RemoveAll(static r => r.Stopped);
    }

    public void StopAllRoutines()
    {
        for (int i = 0; i < routines.Count; i++) routines[i].Stopped = true;
        routines.Clear();
    }

    public bool IsRoutineRunning(string name)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Name == name && !routines[i].Stopped) return true;
        return false;
    }

    // Convenience statics, as game code expects them.
    public static SceneObject Instantiate(SceneObject template, Transform parent = null) => SceneObject.Instantiate(template, parent);
    public static void Destroy(SceneObject obj) => SceneObject.Destroy(obj);
}
