using System;
using System.Collections.Generic;

namespace Brickhold.Game.Tests;

/// <summary>Records every publishing-SDK call as a line ("started 3", "completed 3 0", "show ad_…").</summary>
sealed class RecordingSdk : IPublishingSdk
{
    public readonly List<string> Calls = new List<string>();
    public bool Initialized = true;
    public bool AdAvailable;
    public int Polls;
    public SdkConfiguration Configuration;

    public void Start(SdkConfiguration configuration) { Configuration = configuration; Calls.Add("start"); }
    /// <summary>
    /// Reading the property is what counts as a poll, so an assertion that reads it raises Polls
    /// too.
    /// </summary>
    public bool IsInitialized { get { Polls++; return Initialized; } }
    public void TrackLevelStarted(int level) => Calls.Add("started " + level);
    public void TrackLevelCompleted(int level, int score) => Calls.Add("completed " + level + " " + score);
    public bool IsInterstitialAvailable(string placement, bool showCountdown = false) => AdAvailable;
    /// <summary>
    /// Only the request is noted; onClosed is not called.
    /// </summary>
    public void ShowInterstitial(string placement, Action onClosed = null, bool showCountdown = false) => Calls.Add("show " + placement);

    /// <summary>
    /// Compares whole lines, so "started 1" does not count "started 10".
    /// </summary>
    public int Count(string call)
    {
        int n = 0;
        foreach (var c in Calls) if (c == call) n++;
        return n;
    }
}

/// <summary>Counts the haptic pulses asked for.</summary>
sealed class RecordingHaptics : IHaptics
{
    public int Selections, Impacts;
    public void Selection() => Selections++;
    public void MediumImpact() => Impacts++;
}
