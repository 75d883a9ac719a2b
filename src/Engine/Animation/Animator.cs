using System;
using System.Collections.Generic;
using System.Numerics;

namespace Brickhold.Engine;

/// <summary>
/// A keyframed track of one child transform (found by a path of child indices from the animator's object).
/// Keys are (time in seconds, value), sorted by time. Position, rotation (Euler degrees, blended as
/// quaternions along the shorter way) and scale interpolate linearly and hold their end values outside
/// the keyed range; active keys are steps (the last key at or before the time wins).
/// </summary>
public sealed class AnimationTrack
{
    /// <summary>Child indices from the animator's object; empty means the object itself.</summary>
    public int[] Path = System.Array.Empty<int>();
    public (float t, Vector3 v)[] Position;
    public (float t, Vector3 euler)[] Rotation;
    public (float t, Vector3 v)[] Scale;
    public (float t, bool on)[] Active;

    // Rotation keys as quaternions, made once per key instead of twice a frame; a key whose angles
    // were changed since (or a new key array) is converted again. One object, swapped whole, so
    // scenes sharing a clip on other threads never see a half-built cache.
    sealed class RotationCache
    {
        public (float t, Vector3 euler)[] Source;
        public Quaternion[] Keys;
        public Vector3[] Angles;
    }
    RotationCache rotationCache;

    internal Quaternion KeyRotation((float t, Vector3 euler)[] keys, int i)
    {
        var c = rotationCache;
        if (c == null || !ReferenceEquals(keys, c.Source) || c.Keys.Length != keys.Length)
        {
            c = new RotationCache { Source = keys, Keys = new Quaternion[keys.Length], Angles = new Vector3[keys.Length] };
            for (int k = 0; k < keys.Length; k++)
            {
                c.Angles[k] = keys[k].euler;
                c.Keys[k] = Euler.ToQuaternion(keys[k].euler);
            }
            rotationCache = c;
        }
        var e = keys[i].euler;
        if (!e.Equals(c.Angles[i])) { c.Keys[i] = Euler.ToQuaternion(e); c.Angles[i] = e; }
        return c.Keys[i];
    }
}

/// <summary>At a set time of a clip, calls the named public parameterless operation of a behaviour on the animator's object.</summary>
public sealed class AnimationEvent
{
    public float Time;
    public string Method;
    public AnimationEvent(float time, string method) { Time = time; Method = method; }
}

public sealed class AnimationClip
{
    public string Name;
    public float Length = 1f;
    public bool Loop;
    public readonly List<AnimationTrack> Tracks = new List<AnimationTrack>();
    public readonly List<AnimationEvent> Events = new List<AnimationEvent>();
    public AnimationClip(string name, float length, bool loop) { Name = name; Length = length; Loop = loop; }
}

/// <summary>A transition to a state when every condition (bool parameter = value) holds.</summary>
public sealed class AnimatorTransition
{
    public string To;
    /// <summary>All must hold; null or empty means no condition.</summary>
    public (string param, bool value)[] Conditions;
    /// <summary>Only leave once the current clip has played to its end (one-shot clips; a looping clip after its first full cycle).</summary>
    public bool AtEnd;
    /// <summary>Cross-fade time in seconds from the pose at the moment of the transition; 0 snaps.</summary>
    public float Blend = 0.1f;
}

public sealed class AnimatorState
{
    public string Name;
    /// <summary>May be null: the state then holds the pose and counts as finished at once.</summary>
    public AnimationClip Clip;
    public float Speed = 1f;
    public readonly List<AnimatorTransition> Transitions = new List<AnimatorTransition>();
}

/// <summary>
/// A shared definition: states, transitions, the parameters and their defaults; "Any state" transitions first.
/// An animator looks at the transitions again only after a bool is set, a state entered, its clip ended,
/// or a transition added or removed, so a condition edited in place counts from the next such change.
/// </summary>
public sealed class AnimatorController
{
    public string Name;
    public string DefaultState;
    public readonly Dictionary<string, AnimatorState> States = new Dictionary<string, AnimatorState>();
    public readonly List<AnimatorTransition> AnyState = new List<AnimatorTransition>();
    public readonly Dictionary<string, bool> Parameters = new Dictionary<string, bool>();

    /// <summary>Adds a state (named after the clip unless a name is given) and returns it for adding transitions.</summary>
    public AnimatorState AddState(AnimationClip clip, string name = null, float speed = 1f)
    {
        var s = new AnimatorState { Name = name ?? clip?.Name, Clip = clip, Speed = speed };
        if (string.IsNullOrEmpty(s.Name)) throw new ArgumentException("a state needs a name (or a named clip)", nameof(name));
        States[s.Name] = s;
        DefaultState ??= s.Name;
        return s;
    }
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. The scene's <see cref="AnimationSystem"/>
/// advances it once per frame while its object is active and <see cref="Enabled"/> is set. Each advance:
/// pending entry events, then the clip's time moves on by frame time × <see cref="Speed"/> × the state's
/// speed (events crossed on the way fire, once per pass, every loop), then the first transition whose
/// conditions hold is taken ("any state" ones first; never back into the current state from there),
/// then the pose is written to the tracked transforms.
/// Hiding the object resets it: it starts again from the default state when shown. Bool values are kept.
/// A state's tracks are looked at when it is entered: their targets, and which of them have shown / hidden keys.
/// </summary>
/// <summary>What an animator does while nothing draws the scene (a run without a window).</summary>
public enum AnimatorCulling
{
    /// <summary>Poses are written whether or not anything is drawn.</summary>
    AlwaysAnimate,
    /// <summary>Unseen, time, events, transitions and shown/hidden keys go on, but positions, rotations and scales are not written: for rigs whose pose only matters on screen.</summary>
    CullUpdateTransforms,
}

public sealed class Animator : Component
{
    public AnimatorController Controller;
    /// <summary>Playback speed multiplier (negative counts as 0).</summary>
    public float Speed = 1f;
    public bool Enabled = true;
    public AnimatorCulling CullingMode = AnimatorCulling.AlwaysAnimate;

    /// <summary>More loop crossings than this in one advance are skipped without their events.</summary>
    public const int MaxLoopsPerAdvance = 16;

    // Bool parameters: the few an animator has are found faster by a scan than by hashing the name.
    // An entry not set here caches the controller's default, for the controller it was read from.
    struct BoolEntry { public string Name; public bool Value, Set; public AnimatorController DefaultOf; }
    BoolEntry[] bools = new BoolEntry[4];
    int boolCount;

    AnimatorController stateController;
    AnimatorState state;
    double time;            // seconds into the clip, within [0, Length]
    int loops;              // completed cycles of a looping clip
    bool finished;          // a one-shot clip has reached its end
    bool entryPending;      // time-0 events of the entered state still to fire

    Transform[] targets = Array.Empty<Transform>();
    // The targets' objects, which the unseen pass shows and hides without going through their transforms.
    SceneObject[] targetObjects = Array.Empty<SceneObject>();
    int targetCount;
    // The state's tracks with shown / hidden keys, found when it was entered (the unseen pass reads only
    // these): a bit per track among the first 64, and whether any later track has some.
    ulong shownTracks;
    bool shownBeyond;
    float blendTotal, blendLeft;
    // The last look at the transitions took none, and nothing it read has changed since: no bool was
    // set, the state and whether its clip has ended are the same, and so are the lists' lengths.
    // Until then the look is skipped, as it would take none again.
    bool noTransition;
    int anySeen, ownSeen;
    Vector3[] fromPos = Array.Empty<Vector3>();
    Quaternion[] fromRot = Array.Empty<Quaternion>();
    Vector3[] fromScale = Array.Empty<Vector3>();
    HashSet<(int, string)> warned;

    internal AnimationSystem system;
    internal int systemIndex = -1;

    public void SetBool(string name, bool value)
    {
        if (name == null) throw new ArgumentNullException(nameof(name));
        int i = FindBool(name);
        if (i < 0) i = AddBool(name);
        bools[i].Value = value;
        bools[i].Set = true;
        noTransition = false;
    }

    int FindBool(string name)
    {
        var b = bools;
        for (int i = 0; i < boolCount; i++)
            if (ReferenceEquals(b[i].Name, name)) return i;
        for (int i = 0; i < boolCount; i++)
            if (b[i].Name == name) return i;
        return -1;
    }

    int AddBool(string name)
    {
        if (boolCount == bools.Length) Array.Resize(ref bools, bools.Length * 2);
        bools[boolCount] = new BoolEntry { Name = name };
        return boolCount++;
    }

    /// <summary>The set value, else the controller's default, else false.</summary>
    public bool GetBool(string name)
    {
        if (name == null) return false;
        int i = FindBool(name);
        if (i >= 0)
        {
            ref var e = ref bools[i];
            if (e.Set || ReferenceEquals(e.DefaultOf, Controller)) return e.Value;
        }
        else i = AddBool(name);
        bool v = Controller != null && Controller.Parameters.TryGetValue(name, out var d) && d;
        bools[i].Value = v;
        bools[i].DefaultOf = Controller;
        return v;
    }

    public string CurrentState => state?.Name;

    /// <summary>Cycles played: 0..1 through a one-shot clip (1 at its end); a looping clip adds one per completed loop.</summary>
    public float NormalizedTime
    {
        get
        {
            if (state == null) return 0f;
            float len = state.Clip?.Length ?? 0f;
            if (len <= 0f) return 1f;
            return loops + (float)(time / len);
        }
    }

    /// <summary>True while a cross-fade into the current state is running.</summary>
    public bool IsBlending => blendLeft > 0f;

    /// <summary>Switches to a state at once, from its start; its time-0 events fire in the next animation pass.</summary>
    public void Play(string stateName)
    {
        if (Controller == null) { if (FirstWarning(0, null)) Log.Warn($"{Name}: Play(\"{stateName}\") on an animator without a controller"); return; }
        if (stateController != Controller) ResetPlayback();
        Enter(stateName, 0f);
    }

    internal override void OnActivated() { system = owner.scene?.Animation; system?.Register(this); }
    internal override void OnDeactivated() { system?.Unregister(this); ResetPlayback(); }
    internal override void OnRemoved() { system?.Unregister(this); ResetPlayback(); }
    // Used again from a pool: the bools a new animator has (none set), as well as its playback.
    internal override void ResetForReuse() { ResetPlayback(); Array.Clear(bools, 0, boolCount); boolCount = 0; warned = null; }

    void ResetPlayback()
    {
        state = null; stateController = null;
        time = 0; loops = 0; finished = false; entryPending = false;
        blendLeft = blendTotal = 0f;
        targetCount = 0;
        shownTracks = 0; shownBeyond = false;
        noTransition = false; anySeen = ownSeen = 0;
        Array.Clear(targets);
        Array.Clear(targetObjects);
    }

    bool Live => owner != null && owner.activeNotified && !removed && Enabled;

    internal void Advance(float dt, bool unseen = false)
    {
        var ctrl = Controller;
        if (ctrl == null) return;
        if (stateController != ctrl) ResetPlayback();
        if (state == null)
        {
            if (ctrl.DefaultState == null || !Enter(ctrl.DefaultState, 0f)) return;
        }
        if (entryPending) { FireEntry(); if (!Live) return; }

        float speed = Speed * state.Speed;
        if (!(speed > 0f)) speed = 0f;  // also NaN
        double d = (double)dt * speed;
        bool ended = finished || loops > 0;
        AdvanceTime(d);
        if (!Live) return;
        if (ended != (finished || loops > 0)) noTransition = false;
        if (entryPending) { FireEntry(); if (!Live) return; }   // an event called Play

        if (TakeTransition())
        {
            FireEntry();
            if (!Live) return;
            d = 0;   // the new state starts from its first frame and its blend from the old pose
        }
        Sample((float)d, unseen && CullingMode == AnimatorCulling.CullUpdateTransforms);
    }

    // ---- time and events ----

    void AdvanceTime(double d)
    {
        var clip = state.Clip;
        float len = clip?.Length ?? 0f;
        if (len <= 0f) { finished = true; return; }
        if (!clip.Loop)
        {
            if (finished) return;
            double a = time, b = time + d;
            if (b >= len) { b = len; finished = true; }
            time = b;
            if (b > a || finished) FireRange(clip, a, b, false);
            return;
        }

        double end = time + d;
        if (end < len)
        {
            double a = time;
            time = end;
            if (end > a) FireRange(clip, a, end, false);
            return;
        }
        // One or more loop crossings.
        double cyclesD = Math.Floor(end / len);
        int cycles = cyclesD > int.MaxValue ? int.MaxValue : (int)cyclesD;
        double rest = end - cyclesD * len;
        if (rest < 0) rest = 0; else if (rest >= len) rest = 0;
        double start = time;
        int fired = Math.Min(cycles, MaxLoopsPerAdvance);
        for (int k = 0; k < fired; k++)
        {
            time = len;
            FireRange(clip, k == 0 ? start : 0.0, len, true);
            if (!Live || state?.Clip != clip) return;
            loops++;
        }
        if (cycles > fired) loops = (int)Math.Min((long)loops + (cycles - fired), int.MaxValue);
        time = rest;
        if (cycles <= MaxLoopsPerAdvance && rest > 0) FireRange(clip, 0.0, rest, false);
    }

    /// <summary>Fires events with a time in (a, b]. On a wrap the time-0 events count as the clip's end.</summary>
    void FireRange(AnimationClip clip, double a, double b, bool wrap)
    {
        var evs = clip.Events;
        float len = clip.Length;
        for (int i = 0; i < evs.Count; i++)
        {
            var ev = evs[i];
            double t = ev.Time <= 0f ? 0.0 : ev.Time >= len ? len : ev.Time;
            if (t == 0.0) { if (!wrap) continue; t = len; }
            if (t > a && t <= b)
            {
                Fire(ev, clip);
                if (!Live || state?.Clip != clip) return;
            }
        }
    }

    void FireEntry()
    {
        entryPending = false;
        var clip = state?.Clip;
        if (clip == null) return;
        var evs = clip.Events;
        for (int i = 0; i < evs.Count; i++)
        {
            var ev = evs[i];
            if (ev.Time <= 0f || clip.Length <= 0f)
            {
                Fire(ev, clip);
                if (!Live || state?.Clip != clip) return;
            }
        }
    }

    void Fire(AnimationEvent ev, AnimationClip clip)
    {
        if (string.IsNullOrEmpty(ev.Method)) return;
        bool any = false;
        var comps = owner.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.removed) continue;
            var call = AnimationSystem.EventCall(b.GetType(), ev.Method);
            if (call == null) continue;
            any = true;
            try { call(b); }
            catch (Exception ex) { Log.Exception(ex, $"animation event {b.GetType().Name}.{ev.Method} on {owner.Name}"); }
        }
        if (!any && FirstWarning(1, ev.Method)) Log.Warn($"{owner.Name}: animation event \"{ev.Method}\" of clip \"{clip.Name}\" has no receiver (no behaviour on the object has a public parameterless {ev.Method}())");
    }

    /// <summary>True the first time a kind of problem (0 no controller, 1 event receiver, 2 state, 3 track path) is seen with this key.</summary>
    bool FirstWarning(int kind, string key)
    {
        warned ??= new HashSet<(int, string)>();
        return warned.Add((kind, key));
    }

    // ---- states and transitions ----

    bool Enter(string name, float blend)
    {
        if (name == null || !Controller.States.TryGetValue(name, out var next))
        {
            if (FirstWarning(2, name)) Log.Warn($"{owner?.Name}: animator state \"{name}\" does not exist in controller \"{Controller.Name}\"");
            return false;
        }
        bool hadPose = state != null;
        state = next;
        stateController = Controller;
        time = 0; loops = 0; finished = false; entryPending = true;
        noTransition = false;
        ResolveTargets();
        if (blend > 0f && hadPose) SnapshotPose(blend);
        else blendLeft = blendTotal = 0f;
        return true;
    }

    bool TakeTransition()
    {
        var any = Controller.AnyState;
        var own = state.Transitions;
        if (noTransition && any.Count == anySeen && own.Count == ownSeen) return false;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To == state.Name || !Holds(t)) continue;
            if (Enter(t.To, t.Blend)) return true;
        }
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!Holds(t)) continue;
            if (Enter(t.To, t.Blend)) return true;
        }
        noTransition = true;
        anySeen = any.Count;
        ownSeen = own.Count;
        return false;
    }

    bool Holds(AnimatorTransition t)
    {
        if (t.AtEnd && !(finished || loops > 0)) return false;
        var cs = t.Conditions;
        if (cs == null) return true;
        for (int i = 0; i < cs.Length; i++)
            if (GetBool(cs[i].param) != cs[i].value) return false;
        return true;
    }

    // ---- pose ----

    void ResolveTargets()
    {
        var tracks = state.Clip?.Tracks;
        int n = tracks?.Count ?? 0;
        if (targets.Length < n) { targets = new Transform[n]; targetObjects = new SceneObject[n]; }
        else { Array.Clear(targets); Array.Clear(targetObjects); }
        targetCount = n;
        for (int i = 0; i < n; i++)
        {
            targets[i] = Resolve(tracks[i].Path);
            targetObjects[i] = targets[i]?.owner;
        }
        shownTracks = 0; shownBeyond = false;
        for (int i = 0; i < n; i++)
            if (tracks[i].Active is { Length: > 0 })
            {
                if (i < 64) shownTracks |= 1ul << i;
                else shownBeyond = true;
            }
    }

    Transform Resolve(int[] path)
    {
        var t = owner.Transform;
        if (path == null) return t;
        for (int i = 0; i < path.Length; i++)
        {
            int k = path[i];
            if (k < 0 || k >= t.children.Count)
            {
                if (FirstWarning(3, null)) Log.Warn($"{owner.Name}: animation track path leads past the object's children");
                return null;
            }
            t = t.children[k];
        }
        return t;
    }

    void SnapshotPose(float blend)
    {
        int n = targetCount;
        if (fromPos.Length < n) { fromPos = new Vector3[n]; fromRot = new Quaternion[n]; fromScale = new Vector3[n]; }
        for (int i = 0; i < n; i++)
        {
            var t = targets[i];
            if (t == null) continue;
            fromPos[i] = t.LocalPosition; fromRot[i] = t.LocalRotation; fromScale[i] = t.LocalScale;
        }
        blendTotal = blendLeft = blend;
    }

    void Sample(float advanced, bool activeOnly)
    {
        var clip = state.Clip;
        if (clip == null) return;
        float at = (float)time;
        float w = 1f;
        if (blendLeft > 0f)
        {
            blendLeft -= advanced;
            if (blendLeft < 0f) blendLeft = 0f;
            w = 1f - blendLeft / blendTotal;
        }
        var tracks = clip.Tracks;
        int n = Math.Min(targetCount, tracks.Count);
        if (activeOnly)
        {
            // Unseen: only shown / hidden keys matter, and most tracks have none: only the tracks that
            // had some when the state was entered are visited.
            for (ulong bits = shownTracks; bits != 0; bits &= bits - 1)
            {
                int i = System.Numerics.BitOperations.TrailingZeroCount(bits);
                if (i >= n) return;
                if (!SampleShown(tracks[i], targetObjects[i], at)) return;
            }
            if (shownBeyond)
                for (int i = 64; i < n; i++)
                    if (!SampleShown(tracks[i], targetObjects[i], at)) return;
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var tr = tracks[i];
            var t = targets[i];
            if (!t) continue;
            if (tr.Position is { Length: > 0 } p)
            {
                var v = SampleVector(p, at);
                t.LocalPosition = w < 1f ? Vector3.Lerp(fromPos[i], v, w) : v;
            }
            if (tr.Rotation is { Length: > 0 } r)
            {
                var q = SampleRotation(tr, r, at);
                t.LocalRotation = w < 1f ? Quaternion.Slerp(fromRot[i], q, w) : q;
            }
            if (tr.Scale is { Length: > 0 } s)
            {
                var v = SampleVector(s, at);
                t.LocalScale = w < 1f ? Vector3.Lerp(fromScale[i], v, w) : v;
            }
            if (tr.Active is { Length: > 0 } act)
            {
                t.SceneObject.SetActive(SampleStep(act, at));
                if (!Live) return;
            }
        }
    }

    /// <summary>Shows or hides a track's target by its keys, if it has any; false if that took the animator out of play.</summary>
    bool SampleShown(AnimationTrack track, SceneObject target, float at)
    {
        // A destroyed or retired target ignores SetActive, as the drawn pass passes it over.
        if (track.Active is not { Length: > 0 } shown || target is null) return true;
        target.SetActive(SampleStep(shown, at));
        return Live;
    }

    /// <summary>Index of the last key at or before time, or -1 before the first key.</summary>
    static int KeyAt<T>((float t, T v)[] keys, float time)
    {
        int lo = 0, hi = keys.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].t <= time) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }

    internal static Vector3 SampleVector((float t, Vector3 v)[] keys, float time)
    {
        int i = KeyAt(keys, time);
        if (i < 0) return keys[0].v;
        if (i >= keys.Length - 1) return keys[keys.Length - 1].v;
        var a = keys[i]; var b = keys[i + 1];
        float span = b.t - a.t;
        return span <= 0f ? b.v : Vector3.Lerp(a.v, b.v, (time - a.t) / span);
    }

    internal static Quaternion SampleRotation(AnimationTrack track, (float t, Vector3 euler)[] keys, float time)
    {
        int i = KeyAt(keys, time);
        if (i < 0) return track.KeyRotation(keys, 0);
        if (i >= keys.Length - 1) return track.KeyRotation(keys, keys.Length - 1);
        float span = keys[i + 1].t - keys[i].t;
        if (span <= 0f) return track.KeyRotation(keys, i + 1);
        return Quaternion.Normalize(Quaternion.Slerp(track.KeyRotation(keys, i), track.KeyRotation(keys, i + 1), (time - keys[i].t) / span));
    }

    internal static bool SampleStep((float t, bool on)[] keys, float time)
    {
        int i = KeyAt(keys, time);
        return i < 0 ? keys[0].on : keys[i].on;
    }
}
