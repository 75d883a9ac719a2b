using System;

namespace Brickhold.Game;

/// <summary>A publishing SDK that does nothing: initialised at once, never has an advert.</summary>
public sealed class NullSdk : IPublishingSdk
{
    public void Start(SdkConfiguration configuration) { }
    public bool IsInitialized => true;
    public void TrackLevelStarted(int level) { }
    public void TrackLevelCompleted(int level, int score) { }
    public bool IsInterstitialAvailable(string placement, bool showCountdown = false) => false;
    public void ShowInterstitial(string placement, Action onClosed = null, bool showCountdown = false) { }
}
