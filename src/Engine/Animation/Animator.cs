using System.Collections.Generic;
using System.Numerics;

namespace Brickhold.Engine;

/// <summary>A keyframed track of one child transform (found by a path of child indices from the animator's object).</summary>
public sealed class AnimationTrack
{
    /// <summary>Child indices from the animator's object; empty means the object itself.</summary>
    public int[] Path = System.Array.Empty<int>();
    public (float t, Vector3 v)[] Position;
    public (float t, Vector3 euler)[] Rotation;
    public (float t, Vector3 v)[] Scale;
    public (float t, bool on)[] Active;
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
    public (string param, bool value)[] Conditions;
    /// <summary>Only leave once the current clip has played to its end (for one-shot clips).</summary>
    public bool AtEnd;
    public float Blend = 0.1f;
}

public sealed class AnimatorState
{
    public string Name;
    public AnimationClip Clip;
    public float Speed = 1f;
    public readonly List<AnimatorTransition> Transitions = new List<AnimatorTransition>();
}

/// <summary>A shared definition: states, transitions, the parameters and their defaults; "Any state" transitions first.</summary>
public sealed class AnimatorController
{
    public string Name;
    public string DefaultState;
    public readonly Dictionary<string, AnimatorState> States = new Dictionary<string, AnimatorState>();
    public readonly List<AnimatorTransition> AnyState = new List<AnimatorTransition>();
    public readonly Dictionary<string, bool> Parameters = new Dictionary<string, bool>();
}

/// <summary>Plays an <see cref="AnimatorController"/> on its object. (Stub API: filled in by the animation work.)</summary>
public sealed class Animator : Component
{
    public AnimatorController Controller;
    /// <summary>Playback speed multiplier.</summary>
    public float Speed = 1f;
    public bool Enabled = true;

    readonly Dictionary<string, bool> bools = new Dictionary<string, bool>();

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public string CurrentState => null;
    public float NormalizedTime => 0f;
}
