using System;
using System.Collections;

namespace Brickhold.Engine;

/// <summary>What a routine may yield. <c>null</c> means "resume next frame".</summary>
public abstract class YieldInstruction
{
    internal abstract bool Ready(Scene scene);
    internal virtual void Begin(Scene scene) { }
    internal virtual bool ResumesInFixedStep => false;
}

public static class Wait
{
    /// <summary>Resume in the first frame whose game time has reached now + seconds.</summary>
    public static YieldInstruction Seconds(float seconds) => new WaitSeconds(seconds);
    /// <summary>Checked once per frame: resume in the first frame in which the condition is false.</summary>
    public static YieldInstruction While(Func<bool> condition) => new WaitWhile(condition);
    /// <summary>Resume right after the next physics step's trigger pass.</summary>
    public static readonly YieldInstruction FixedStep = new WaitFixed();

    sealed class WaitFixed : YieldInstruction
    {
        internal override bool Ready(Scene scene) => true;
        internal override bool ResumesInFixedStep => true;
    }
}

public sealed class WaitSeconds : YieldInstruction
{
    readonly float seconds;
    double until;
    public WaitSeconds(float seconds) { this.seconds = seconds; }
    internal override void Begin(Scene scene) => until = scene.Clock.Time + seconds;
    // A tiny tolerance keeps 0.05 s waits from slipping a frame on float rounding.
    internal override bool Ready(Scene scene) => scene.Clock.Time + 1e-6 >= until;
}

public sealed class WaitWhile : YieldInstruction
{
    readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
    internal override bool Ready(Scene scene) => !condition();
}

/// <summary>
/// A running timed routine. It advances only in the scene's routine pass (once per frame, after
/// Update) or, when it waits for <see cref="Wait.FixedStep"/>, right after a physics step.
/// </summary>
public sealed class Routine
{
    public readonly string Name;
    public readonly Behaviour Owner;
    readonly IEnumerator body;
    YieldInstruction waiting;
    bool waitingFrame;
    internal int startedFrame;
    public bool Stopped;

    internal Routine(Behaviour owner, string name, IEnumerator body)
    {
        Owner = owner; Name = name; this.body = body;
    }

    internal bool WantsFixed => waiting != null && waiting.ResumesInFixedStep;

    internal bool CanResume(Scene scene, bool fixedPass)
    {
        if (Stopped) return false;
        if (waiting == null) return !fixedPass && (!waitingFrame || scene.FrameCount > startedFrame);
        if (waiting.ResumesInFixedStep) return fixedPass;
        return !fixedPass && waiting.Ready(scene);
    }

    /// <summary>Runs the routine up to its next wait; returns false when it has finished.</summary>
    internal bool Step()
    {
        var scene = Owner.owner?.scene;
        bool more;
        try { more = body.MoveNext(); }
        catch (Exception ex)
        {
            Log.Exception(ex, $"routine \"{Name}\" of {Owner.SceneObject?.Name}");
            more = false;
        }
        if (!more || Stopped || scene == null) { Stopped = true; return false; }
        waiting = body.Current as YieldInstruction;
        waitingFrame = waiting == null;
        startedFrame = scene.FrameCount;
        waiting?.Begin(scene);
        return true;
    }
}
