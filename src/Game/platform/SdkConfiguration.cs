using System;

namespace Brickhold.Game;

/// <summary>
/// Start-up settings handed to the publishing SDK. Created with these defaults; the game's SDK
/// start routine sets only <see cref="AppKey"/>.
/// </summary>
public sealed record SdkConfiguration
{
    /// <summary>The application key issued by the publisher (7 lower-case letters).</summary>
    public string AppKey { get; init; } = "";
    public string BannerAdUnitId { get; init; } = "";
    public string InterstitialAdUnitId { get; init; } = "";
    public string RewardedAdUnitId { get; init; } = "";
    public string DeviceIdOverride { get; init; } = "";
    public SdkLanguage SystemLanguageOverride { get; init; } = SdkLanguage.English;
    /// <summary>−1: no override.</summary>
    public int AnalyticSegmentOverride { get; init; } = -1;
    public bool AttributionConfigurationUpdate { get; init; }
    public bool DisableAutomaticBanner { get; init; }
    public bool DisableAutomaticBannerTimeouts { get; init; }
    public bool CustomNotificationRequest { get; init; }
    public bool CustomConsentPopUp { get; init; }
    public Action OnRemoteConfigUpdated { get; init; }
    public Action OnOfferAdsRemoval { get; init; }
    public Action<string> OnNotificationTokenReceived { get; init; }
}
