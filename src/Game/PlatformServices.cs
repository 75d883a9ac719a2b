using Brickhold.Engine;
using Brickhold.Game.Settings;

namespace Brickhold.Game;

/// <summary>Installs the desktop implementations of the publishing SDK and the haptics facility.</summary>
public static class PlatformServices
{
    public static void Install(GameApp app)
    {
        var rt = app.Runtime;
        Platform.Sdk = new LocalSdk(rt.DataDirectory, adsEnabled: app.Options.Ads && !app.Options.NoAds && rt.DataDirectory != null);
        var haptics = new DesktopHaptics();
        Platform.Haptics = haptics;
        app.Haptics = haptics;
        // The window host may have read the settings already, to open the window where it was.
        app.GameSettings ??= new GameSettings(app.Settings);
        var settings = app.GameSettings;
        haptics.Enabled = settings.Ticks;
        haptics.Volume = GameSettings.Gain(settings.TicksVolume);
        if (rt.Audio != null)
        {
            rt.Audio.Muted = !settings.Sound;
            rt.Audio.Volume = GameSettings.Gain(settings.EffectsVolume);
        }
    }
}
