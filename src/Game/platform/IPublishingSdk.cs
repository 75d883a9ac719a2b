using System;

namespace Brickhold.Game;

/// <summary>
/// The publishing SDK: analytics reports of level starts and ends, and interstitial adverts.
/// Reached through <see cref="Platform.Sdk"/>; the game never talks to a concrete SDK directly.
/// </summary>
public interface IPublishingSdk
{
    /// <summary>Starts the SDK with its configuration. Called once per launch, before the first scene.</summary>
    void Start(SdkConfiguration configuration);

    /// <summary>True once the SDK has finished starting; the loading scene waits for it.</summary>
    bool IsInitialized { get; }

    /// <summary>Analytics: a level has started.</summary>
    void TrackLevelStarted(int level);

    /// <summary>Analytics: a level has ended (won or lost), with its score.</summary>
    void TrackLevelCompleted(int level, int score);

    /// <summary>Analytics: a level has ended, telling a win from a defeat. SDKs without the notion get the plain report.</summary>
    void TrackLevelCompleted(int level, int score, bool won) => TrackLevelCompleted(level, score);

    /// <summary>Whether adverts are on at all (a player's choice); off, none is ever available.</summary>
    bool AdsEnabled => true;

    /// <summary>Whether an interstitial advert is ready for the placement.</summary>
    bool IsInterstitialAvailable(string placement, bool showCountdown = false);

    /// <summary>Shows an interstitial advert at the placement; <paramref name="onClosed"/> may be null.</summary>
    void ShowInterstitial(string placement, Action onClosed = null, bool showCountdown = false);
}
