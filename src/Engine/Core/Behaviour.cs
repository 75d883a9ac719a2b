using System.Collections;
using System.Collections.Generic;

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
        var r = new Routine(this, name, routine);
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
