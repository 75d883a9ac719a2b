using System;
using System.Collections.Generic;
using Brickhold.Engine;
using Brickhold.Game.Autoplay;

namespace Brickhold.Game.Replay;

/// <summary>
/// Plays a recorded session back into a booted game: before each frame the changes made between
/// frames, during it each change at the phase it was made in, with the recorded time step; after
/// each recorded checksum the state is compared. <see cref="Step"/> plays one frame.
/// </summary>
public sealed class SessionReplay : IFrameJournal
{
    readonly GameApp app;
    readonly Recording.Session session;
    readonly StateChecksum checksum = new StateChecksum();
    int frame, next, check;
    Recording.Frame current;

    public SessionReplay(GameApp app, Recording.Session session)
    {
        this.app = app;
        this.session = session;
        app.Loop.Journal = this;
    }

    public int Frame => frame;
    public int FrameCount => session.Frames.Count;
    public bool Done => frame >= session.Frames.Count || Parted;
    /// <summary>Set at the first recorded checksum the replay does not reach: the frame after which they differ.</summary>
    public bool Parted { get; private set; }
    public int PartedAfterFrame { get; private set; }
    public ulong Expected { get; private set; }
    public ulong Actual { get; private set; }

    /// <summary>Plays the next recorded frame; false when there is none left.</summary>
    public bool Step()
    {
        if (Done) return false;
        current = session.Frames[frame];
        next = current.First;
        Apply(FramePhase.Between);
        app.Loop.Frame(current.Dt);
        frame++;
        while (check < session.Checks.Count && session.Checks[check].Frame <= frame)
        {
            if (session.Checks[check].Frame == frame) Compare(session.Checks[check].Checksum);
            check++;
        }
        return true;
    }

    /// <summary>The final comparison, when the recording has its end block; true if the state is the recorded one.</summary>
    public bool MatchesEnd()
    {
        if (Parted) return false;
        if (!session.Ended) return true;
        Compare(session.FinalChecksum);
        return !Parted;
    }

    void Compare(ulong expected)
    {
        if (Parted) return;
        ulong actual = checksum.Compute(app);
        if (actual == expected) return;
        Parted = true;
        PartedAfterFrame = frame;
        Expected = expected;
        Actual = actual;
    }

    public void EnterPhase(FramePhase phase, float dt)
    {
        // What was left of a frame's phase (a frame cut short by a scene change) goes at its end.
        Apply(phase == FramePhase.Between ? FramePhase.End : phase);
    }

    void Apply(FramePhase phase)
    {
        int end = current.First + current.Count;
        while (next < end && session.Events[next].Phase <= phase)
        {
            session.Events[next].Event.ApplyTo(app.Runtime);
            next++;
        }
    }
}
