using System;
using System.Diagnostics;
using Brickhold.Engine;

namespace Brickhold.Game.Autoplay;

/// <summary>
/// A headless run of the booted game on a fixed 60 Hz clock: frames the loop, and once the game
/// scene is up records the run and checks the invariants after every frame. The soak test and
/// the headless command both play through this.
/// </summary>
public sealed class AutoplaySession
{
    public const float FrameTime = 1f / 60f;

    public readonly GameApp App;
    public RunRecorder Recorder { get; private set; }
    public Invariants Invariants { get; private set; }
    public bool CheckInvariants = true;

    public long Frames { get; private set; }
    /// <summary>Frames since the game scene came up (the ones allocation is averaged over).</summary>
    public long MeasuredFrames { get; private set; }
    long allocatedAtStart, allocated;
    int gen0, gen1, gen2;
    readonly Stopwatch wall = new Stopwatch();
    readonly StateChecksum checksum = new StateChecksum();

    /// <summary>When set, "frame checksum" lines go here every <see cref="ChecksumEvery"/> frames (to find where two runs part).</summary>
    public System.IO.TextWriter ChecksumLog;
    public int ChecksumEvery = 60;

    /// <summary>The simulation's checksum now.</summary>
    public ulong Checksum() => checksum.Compute(App);

    public AutoplaySession(GameApp app)
    {
        App = app;
        gen0 = GC.CollectionCount(0); gen1 = GC.CollectionCount(1); gen2 = GC.CollectionCount(2);
    }

    public double GameSeconds => App.Runtime.Clock.FrameTime;
    public double WallSeconds => wall.Elapsed.TotalSeconds;
    public double SpeedRatio => WallSeconds > 0 ? GameSeconds / WallSeconds : 0;
    public double BytesPerFrame => MeasuredFrames > 0 ? (double)allocated / MeasuredFrames : 0;
    public int Gen0 => GC.CollectionCount(0) - gen0;
    public int Gen1 => GC.CollectionCount(1) - gen1;
    public int Gen2 => GC.CollectionCount(2) - gen2;
    public int Exceptions => App.Runtime.Log.Exceptions;
    public int Violations => Invariants?.Violations ?? 0;
    public int Level => App.World?.GC ? App.World.GC.Level : 0;

    public void Frame()
    {
        wall.Start();
        App.Loop.Frame(FrameTime);
        Frames++;
        if (Recorder == null)
        {
            var w = App.World;
            if (w != null && w.GC && App.Runtime.Scene?.BuildIndex == GameApp.GameSceneIndex)
            {
                Recorder = new RunRecorder(w);
                Invariants = new Invariants(w);
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            }
        }
        else
        {
            int levels = Recorder.Levels.Count;
            Recorder.Observe();
            // The level that just ended gets the state it ended in.
            if (Recorder.Levels.Count != levels) Recorder.Levels[levels - 1].Checksum = Checksum();
            if (CheckInvariants) Invariants.Check();
            MeasuredFrames++;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        }
        wall.Stop();
        if (ChecksumLog != null && ChecksumEvery > 0 && App.Runtime.Clock.FrameCount % ChecksumEvery == 0)
            WriteChecksumLine();
    }

    // "frame checksum  clock physics game enemies stations store": the parts tell what parted first.
    void WriteChecksumLine()
    {
        var sb = new System.Text.StringBuilder(128);
        sb.Append(App.Runtime.Clock.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(' ').Append(StateHash.Format(Checksum())).Append(' ');
        foreach (var p in checksum.Parts) sb.Append(' ').Append(StateHash.Format(p));
        ChecksumLog.WriteLine(sb.ToString());
    }

    /// <summary>Ends the run: the level in progress gets the state the run stopped in.</summary>
    public ulong Finish()
    {
        ulong sum = Checksum();
        if (Recorder != null && Recorder.Current != null) Recorder.Current.Checksum = sum;
        FinalChecksum = sum;
        ChecksumLog?.Flush();
        return sum;
    }

    public ulong FinalChecksum { get; private set; }

    /// <summary>Plays until the level after <paramref name="lastLevel"/> is reached, the game quits, or the game time limit passes.</summary>
    public bool PlayLevels(int lastLevel, double gameSecondsLimit)
    {
        while (!App.Runtime.QuitRequested && GameSeconds < gameSecondsLimit)
        {
            Frame();
            if (Recorder != null && Level > lastLevel) return true;
        }
        return false;
    }

    /// <summary>Plays a fixed span of game time.</summary>
    public void PlaySeconds(double seconds)
    {
        while (!App.Runtime.QuitRequested && GameSeconds < seconds) Frame();
    }
}
