using System;

namespace Brickhold.Engine;

/// <summary>
/// The one loop both hosts drive. Order within a frame:
///  1. clock advances by the frame time (clamped to 0.1 s);
///  2. zero or more physics steps of 0.02 s from an accumulator, each:
///     FixedUpdate on every behaviour → physics step → trigger enter/stay/leave → routines waiting
///     for a physics step → commit of destroyed objects;
///  3. pointer events for the UI (down, drag, up), then keyboard state is current;
///  4. Update on every behaviour;
///  5. routines whose wait is over (seconds elapsed, next frame, condition false);
///  6. animators advance (animation events fire here) and particle effects advance;
///  7. LateUpdate on every behaviour; commit of destroyed objects; a requested scene load;
///     the progress store may write changes that are a second old (<see cref="IFlushPolicy"/>).
/// With <see cref="Runtime.TimeScale"/> 0 the game stands still (no physics steps, no routine
/// time, no animation) while UI input, Update and LateUpdate still run, so menus work.
/// A routine started during a frame resumes at the earliest in the next frame's step 5, so at
/// 60 frames a second a 0.05 s wait begun in frame N ends in frame N + 3.
/// </summary>
public sealed class GameLoop
{
    public readonly Runtime Runtime;
    double accumulator;
    public const float MaxFrameTime = 0.1f;

    /// <summary>Told where each frame is (a session being recorded or replayed); null by default.</summary>
    public IFrameJournal Journal;

    public GameLoop(Runtime runtime) { Runtime = runtime; }

    /// <summary>Stopwatch ticks spent in each pass outside the physics step, summed over frames (benchmarks).</summary>
    public struct PhaseTimings
    {
        public long FixedUpdate, StepRoutines, StepCommit, Input, Update, Routines, Animation, Effects, LateUpdate, Commit;
    }

    /// <summary>When set, <see cref="Phases"/> adds up each pass's time (off by default: no clock reads).</summary>
    public bool MeasurePhases;
    public PhaseTimings Phases;

    long Tick(ref long into, long since)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        into += now - since;
        return now;
    }

    public void Frame(float dt)
    {
        var rt = Runtime;
        rt.MakeCurrent();
        Journal?.EnterPhase(FramePhase.Start, dt);
        FrameCore(rt, dt);
        Journal?.EnterPhase(FramePhase.Between, dt);
    }

    void FrameCore(Runtime rt, float dt)
    {
        var c = rt.Clock;
        if (dt > MaxFrameTime) dt = MaxFrameTime;
        if (dt < 0) dt = 0;
        // Real time keeps running under a time scale of 0 (pause menus), so the store still flushes.
        c.RealTime += dt;
        dt *= rt.TimeScale;
        c.FrameCount++;
        c.FrameDelta = dt;
        c.FrameTime += dt;
        accumulator += dt;
        var scene = rt.Scene;
        if (scene == null) { EndFrame(); return; }

        // Half a microsecond of slack so float frame times do not drop a step (six 60 Hz frames give five steps).
        while (accumulator >= Clock.FixedStep - 5e-7)
        {
            accumulator -= Clock.FixedStep;
            FixedStep(scene);
            if (rt.Scene != scene) { EndFrame(); return; }
        }

        c.InFixedStep = false;
        c.Time = c.FrameTime;
        c.DeltaTime = dt;
        bool m = MeasurePhases;
        long t = m ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        scene.UI.DispatchInput(rt.Input);
        if (m) t = Tick(ref Phases.Input, t);
        Journal?.EnterPhase(FramePhase.Update, dt);
        scene.ForEachBehaviour(1);
        if (m) t = Tick(ref Phases.Update, t);
        Journal?.EnterPhase(FramePhase.AfterUpdate, dt);
        // A scene loaded at once from game code ends this frame for the old one.
        if (rt.Scene == scene) scene.RunRoutines(false);
        if (m) t = Tick(ref Phases.Routines, t);
        if (rt.Scene == scene)
        {
            scene.Animation.Advance(dt);
            if (m) t = Tick(ref Phases.Animation, t);
            scene.Effects.Advance(dt);
            if (m) t = Tick(ref Phases.Effects, t);
            scene.ForEachBehaviour(2);
            if (m) t = Tick(ref Phases.LateUpdate, t);
            scene.Commit();
            if (m) Tick(ref Phases.Commit, t);
        }
        EndFrame();
    }

    void EndFrame()
    {
        var rt = Runtime;
        rt.Input.EndFrame();
        Journal?.EnterPhase(FramePhase.End, 0f);
        rt.ProcessPendingSceneLoad();
        (rt.Store as IFlushPolicy)?.Tick(rt.Clock.RealTime);
    }

    void FixedStep(Scene scene)
    {
        var c = Runtime.Clock;
        c.InFixedStep = true;
        c.FixedStepCount++;
        c.FixedTime += Clock.FixedStep;
        c.Time = c.FixedTime;
        c.DeltaTime = Clock.FixedStep;
        bool m = MeasurePhases;
        long t = m ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        scene.ForEachBehaviour(0);
        if (m) Tick(ref Phases.FixedUpdate, t);
        // The physics world times its own step and trigger dispatch.
        scene.Physics.Step(Clock.FixedStep);
        scene.Physics.DispatchTriggers();
        if (m) t = System.Diagnostics.Stopwatch.GetTimestamp();
        scene.RunRoutines(true);
        if (m) t = Tick(ref Phases.StepRoutines, t);
        scene.Commit();
        if (m) Tick(ref Phases.StepCommit, t);
        c.InFixedStep = false;
    }
}
