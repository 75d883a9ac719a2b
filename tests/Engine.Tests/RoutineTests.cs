/*
 * Steps a headless host frame by frame and checks on which frame each kind of wait lets a routine
 * go on, and what ends a routine early. A typical test gets a probe from Owner, starts Marks with
 * the waits under test, steps the host and compares the log that Marks filled. Time moves with the
 * host's frames, but a routine's first step runs inside StartRoutine. A fresh host's first frame
 * is number 1, so frames stepped before the start must be added to the expected numbers.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Engine.Tests;

public class RoutineTests
{
    /// <summary>A scene with one probe on "Owner"; returns the probe.</summary>
    static Probe Owner(HeadlessHost host)
    {
        // The build callback fills p, so returning it relies on LoadScene running the callback
        // before it comes back.
        Probe p = null;
        host.LoadScene(s => p = s.Create("Owner").AddComponent<Probe>());
        return p;
    }

    /// <summary>
    /// With n waits this logs n + 1 entries: one before the first yield and one after each wait,
    /// the last in the same step that ends the routine. Being an iterator, it logs nothing until it
    /// is first stepped.
    /// </summary>
    static IEnumerator Marks(List<string> log, string name, params object[] waits)
    {
        log.Add(name + " 0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add(name + " " + (i + 1) + " @" + Time.frameCount);
        }
    }

    [Fact]
    public void StartRoutine_RunsToTheFirstYield_InsideTheCall()
    {
        using var host = new HeadlessHost();
        var p = Owner(host);
        var log = new List<string>();
        p.StartRoutine("R", Marks(log, "R", null, null));
        Assert.Equal(new[] { "R 0" }, log);
        Assert.True(p.IsRoutineRunning("R"));
        host.Frames(3);
        // null means the next frame: one step per frame.
        Assert.Equal(new[] { "R 0", "R 1 @1", "R 2 @2" }, log);
        Assert.False(p.IsRoutineRunning("R"));
    }

    // At 60 frames a second the frame times are 1/60, 2/60, 3/60 … A wait ends in the first frame
    // whose time has reached the deadline and never in the frame of the yield: 0.05 s is 3 frames.
    [Theory]
    [InlineData(0.0f, 1)]
    [InlineData(0.01f, 1)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.02f, 2)]
    [InlineData(0.05f, 3)]
    [InlineData(0.1f, 6)]
    [InlineData(1.0f, 60)]
    public void WaitSeconds_At60Hz_EndsInTheFirstFrameThatReachesIt(float seconds, int frames)
    {
        using var host = new HeadlessHost();
        var p = Owner(host);
        // Five frames go by first, so the deadline has to count from the start of the wait and not
        // from time zero: 0.05 s from frame 5 ends in frame 8. The 1f / 60f row is rounded
        // slightly up as a float and must still end after one frame.
        host.Frames(5);
        var log = new List<string>();
        p.StartRoutine("W", Marks(log, "W", Wait.Seconds(seconds)));
        host.Frames(frames - 1);
        Assert.Single(log);
        host.Frame();
        Assert.Equal("W 1 @" + (5 + frames), log[1]);
    }

    [Fact]
    public void RepeatedWaits_OfACachedInstance_DoNotDrift()
    {
        using var host = new HeadlessHost();
        var p = Owner(host);
        int asks = 0;
        // The same instance is yielded again and again, so each yield must set a new deadline.
        // Sixty frames at three per wait give 20 resumptions plus the first call; waits that
        // slipped to four frames would give 16.
        var every = new WaitSeconds(0.05f);
        IEnumerator Collect() { while (true) { asks++; yield return every; } }
        p.StartRoutine("CollectIE", Collect());
        host.Frames(60);
        Assert.Equal(21, asks);     // the call at once, then every third frame for a second
    }

    [Fact]
    public void OneWaitInstance_SharedByTwoRoutines_KeepsEachDeadline()
    {
        using var host = new HeadlessHost();
        var p = Owner(host);
        var shared = new WaitSeconds(0.1f);
        var log = new List<string>();
        p.StartRoutine("A", Marks(log, "A", shared));
        host.Frames(3);
        // B starts at frame 3 and is due at frame 9. If the deadline were kept in the shared
        // instance, this start would push A's from frame 6 to 9 too.
        p.StartRoutine("B", Marks(log, "B", shared));
        host.Frames(10);
        Assert.Equal(new[] { "A 0", "B 0", "A 1 @6", "B 1 @9" }, log);
    }

    [Fact]
    public void WaitWhile_PollsOncePerFrame_FromTheNextFrame_AndResumesWhenFalse()
    {
        using var host = new HeadlessHost();
        var p = Owner(host);
        int polls = 0;
        bool hold = true;
        var log = new List<string>();
        p.StartRoutine("W", Marks(log, "W", Wait.While(() => { polls++; return hold; })));
        Assert.Equal(0, polls);
        host.Frames(4);
        Assert.Equal(4, polls);
        hold = false;
        host.Frame();
        Assert.Equal(5, polls);
        Assert.Equal("W 1 @5", log[1]);
        host.Frames(3);
        Assert.Equal(5, polls);

        // A condition that is already false still waits for the next frame.
        var log2 = new List<string>();
        // Update runs each frame, so the count check keeps this to one start. The wait begins
        // inside a frame and still must not end in it.
        p.OnUpdate = q => { if (log2.Count == 0) q.StartRoutine("X", Marks(log2, "X", Wait.While(() => false))); };
        host.Frame();
        Assert.Equal(new[] { "X 0" }, log2);
        host.Frame();
        Assert.Equal(2, log2.Count);
    }

    [Fact]
    public void StopRoutine_StopsEveryRoutineOfThatName_AlsoFromInside()
    {
        using var host = new HeadlessHost();
        var p = Owner(host);
        var log = new List<string>();
        p.StartRoutine("A", Marks(log, "A1", null, null, null));
        p.StartRoutine("A", Marks(log, "A2", null, null, null));
        p.StartRoutine("B", Marks(log, "B", null, null, null));
        host.Frame();
        p.StopRoutine("A");
        Assert.False(p.IsRoutineRunning("A"));
        host.Frames(3);
        Assert.Equal(new[] { "A1 0", "A2 0", "B 0", "A1 1 @1", "A2 1 @1", "B 1 @1", "B 2 @2", "B 3 @3" }, log);

        // From inside: the routine stops its own name; its twin goes too, and it does not resume.
        var inside = new List<string>();
        IEnumerator Self(string tag)
        {
            inside.Add(tag + " started");
            yield return null;
            // The stop comes while this routine is itself being stepped, so its body runs on to
            // the next yield and logs once more. The second was started later and has its turn
            // later in the frame, so it is gone before that turn comes.
            if (tag == "first") p.StopRoutine("S");
            inside.Add(tag + " after stop");
            yield return null;
            inside.Add(tag + " resumed");
        }
        p.StartRoutine("S", Self("first"));
        p.StartRoutine("S", Self("second"));
        host.Frames(3);
        Assert.Equal(new[] { "first started", "second started", "first after stop" }, inside);
        Assert.False(p.IsRoutineRunning("S"));
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("hide parent")]
    [InlineData("destroy")]
    public void RoutinesOfHiddenOrDestroyedObjects_Stop_AndStayStopped(string how)
    {
        using var host = new HeadlessHost();
        Probe p = null;
        SceneObject parent = null;
        host.LoadScene(s =>
        {
            parent = s.Create("Parent");
            p = s.Create("Owner", parent.Transform).AddComponent<Probe>();
        });
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return Wait.Seconds(0.02f); } }
        p.StartRoutine("T", Tick());
        host.Frames(4);
        int before = ticks;
        switch (how)
        {
            case "hide": p.SceneObject.SetActive(false); break;
            case "hide parent": parent.SetActive(false); break;
            case "destroy": SceneObject.Destroy(p.SceneObject); break;
        }
        // Four frames while hidden catch a routine that runs on; four more after showing catch one
        // that was merely paused.
        host.Frames(4);
        if (how != "destroy") { p.SceneObject.SetActive(true); parent.SetActive(true); }
        host.Frames(4);
        Assert.Equal(before, ticks);
        Assert.False(p.IsRoutineRunning("T"));

        // A hidden object cannot start one either.
        if (how != "destroy")
        {
            p.SceneObject.SetActive(false);
            p.StartRoutine("T", Tick());
            Assert.False(p.IsRoutineRunning("T"));
        }
    }

    [Fact]
    public void RoutineStartedInAFixedStep_RunsAtOnce_AndResumesAtEachKindOfWait()
    {
        using var host = new HeadlessHost();
        var p = Owner(host);
        var log = new List<string>();
        long stepAtStart = -1, stepAtResume = -1;
        double timeAtStart = 0;
        IEnumerator Body()
        {
            stepAtStart = host.Clock.FixedStepCount;
            timeAtStart = Time.TimeD;
            log.Add("start in fixed " + host.Clock.InFixedStep);
            yield return Wait.FixedStep;
            stepAtResume = host.Clock.FixedStepCount;
            log.Add("after physics in fixed " + host.Clock.InFixedStep);
            yield return null;
            log.Add("next frame in fixed " + host.Clock.InFixedStep);
            yield return Wait.Seconds(0.1f);
            log.Add("waited " + (Time.TimeD - timeAtStart >= 0.1 - 1e-6));
        }
        // Body sets stepAtStart in its first step, inside StartRoutine, so later fixed steps find
        // it non-negative and start no second routine.
        p.OnFixed = q => { if (stepAtStart < 0) q.StartRoutine("F", Body()); };
        // No third entry after two frames means the start fell in frame 2; a start in frame 1
        // would have passed the null wait by now.
        host.Frames(2);
        Assert.Equal(new[] { "start in fixed True", "after physics in fixed True" }, log);
        Assert.Equal(stepAtStart, stepAtResume);   // the same step: after its physics and trigger pass
        host.Frame();
        Assert.Equal("next frame in fixed False", log[2]);
        host.Frames(7);
        Assert.Equal("waited True", log[3]);
    }
}
