using System;
using System.Collections;
using System.Collections.Generic;

namespace Brickhold.Engine;

/// <summary>What a routine may yield. <c>null</c> means "resume next frame".
/// Instructions hold no per-routine state, so one instance may be cached and yielded by many routines.</summary>
public abstract class YieldInstruction
{
    internal virtual bool ResumesInFixedStep => false;
    /// <summary>Seconds to wait from the moment of the yield; negative for no timed wait.</summary>
    internal virtual double Delay => -1;
    internal virtual bool Ready(Scene scene) => true;
}

public static class Wait
{
    /// <summary>Resume in the first frame whose game time has reached now + seconds (never the frame of the yield).</summary>
    public static YieldInstruction Seconds(float seconds) => new WaitSeconds(seconds);
    /// <summary>Checked once per frame from the next frame on: resume in the first frame in which the condition is false.</summary>
    public static YieldInstruction While(Func<bool> condition) => new WaitWhile(condition);
    /// <summary>Resume right after the next physics step's trigger pass.</summary>
    public static readonly YieldInstruction FixedStep = new WaitFixed();

    sealed class WaitFixed : YieldInstruction
    {
        internal override bool ResumesInFixedStep => true;
    }
}

public sealed class WaitSeconds : YieldInstruction
{
    public readonly float Duration;
    public WaitSeconds(float seconds) { Duration = seconds; }
    internal override double Delay => Duration < 0 ? 0 : Duration;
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
/// A frame wait never ends in the frame in which it was yielded.
/// </summary>
public sealed class Routine
{
    public string Name { get; private set; }
    public Behaviour Owner { get; private set; }
    IEnumerator body;
    YieldInstruction waiting;
    double resumeAt;
    internal int startedFrame;
    public bool Stopped;

    // Finished routines the scene has let go of, used again by the next start on this thread.
    [ThreadStatic] static Stack<Routine> spares;

    Routine() { }

    internal static Routine Start(Behaviour owner, string name, IEnumerator body)
    {
        var r = spares != null && spares.Count > 0 ? spares.Pop() : new Routine();
        r.Owner = owner; r.Name = name; r.body = body;
        r.waiting = null; r.resumeAt = 0; r.startedFrame = 0; r.Stopped = false;
        return r;
    }

    /// <summary>Called once a stopped routine is out of its scene's and its owner's lists: nothing holds it any more.</summary>
    internal static void Recycle(Routine r)
    {
        r.Owner = null; r.Name = null; r.body = null; r.waiting = null;
        (spares ??= new Stack<Routine>()).Push(r);
    }

    internal bool WantsFixed => waiting != null && waiting.ResumesInFixedStep;

    internal bool CanResume(Scene scene, bool fixedPass)
    {
        if (Stopped) return false;
        if (waiting != null && waiting.ResumesInFixedStep) return fixedPass;
        if (fixedPass || scene.FrameCount <= startedFrame) return false;
        if (waiting == null) return true;
        // A tiny tolerance keeps 0.05 s waits from slipping a frame on float rounding.
        if (scene.Clock.Time + 1e-6 < resumeAt) return false;
        return waiting.Ready(scene);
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
        startedFrame = scene.FrameCount;
        double delay = waiting != null ? waiting.Delay : -1;
        resumeAt = delay >= 0 ? scene.Clock.Time + delay : double.NegativeInfinity;
        return true;
    }
}
