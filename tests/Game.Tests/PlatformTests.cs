/*
 * Tests the desktop services behind Platform: the local SDK with its adverts and events file, the
 * choice of app key, the haptic sounds and the advert card. Most SDK tests use Sdk(), whose clock
 * is the field now, so they move time by assigning it and never sleep. Platform keeps its services
 * per thread, so Dispose clears them along with the temporary directory. The advert card test and
 * the haptics playback test run in a headless host instead.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Threading;
using Brickhold.Engine;
using Brickhold.Game.Flow;
using Brickhold.Game.Ui;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Game.Tests;

public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test case, so a case gets its own path. Only the path is
    /// made here; tests that write files themselves create the directory first.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "brickhold-platform-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Game time in seconds. The lambda in Sdk() captures the field, so an SDK already created sees
    /// a new value at once.
    /// </summary>
    double now;

    LocalSdk Sdk(bool ads = true) => new LocalSdk(dir, ads, () => now);

    /// <summary>
    /// Services left set would be seen by the next test on the same thread. A test that wrote
    /// nothing has no directory, and the exception for that is an IOException, so it is swallowed
    /// too.
    /// </summary>
    public void Dispose()
    {
        Platform.Sdk = null;
        Platform.Haptics = null;
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("--ads", true)]
    [InlineData("--no-ads", false)]
    [InlineData("--ads --no-ads", false)]
    public void DesktopSdk_OffersNoAdvertUnlessAskedWithAds(string args, bool offered)
    {
        // Splitting an empty string gives one empty argument, not none, so that case is handled
        // apart.
        var options = AppOptions.Parse(args.Length == 0 ? Array.Empty<string>() : args.Split(' '), out _);
        using var app = GameApp.CreateInMemory(options);
        // Set before Install, so that the services are put in place with the temporary directory
        // already known.
        app.Runtime.DataDirectory = dir;
        PlatformServices.Install(app);
        var sdk = Assert.IsType<LocalSdk>(Platform.Sdk);
        Assert.Equal(offered, sdk.AdsEnabled);
    }

    [Fact]
    public void LocalSdk_InitialisesHalfASecondOfGameTimeAfterStart()
    {
        var sdk = Sdk();
        // Starting at 10 rather than 0 shows that the delay counts from Start. The limit is
        // inclusive: not ready at 10.49, ready at 10.5.
        now = 10;
        Assert.False(sdk.IsInitialized);
        sdk.Start(new SdkConfiguration { AppKey = "abcdefg" });
        now = 10.49;
        Assert.False(sdk.IsInitialized);
        now = 10.5;
        Assert.True(sdk.IsInitialized);
        Assert.Equal("abcdefg", sdk.Configuration.AppKey);
    }

    [Fact]
    public void LocalSdk_AppendsOneJsonLinePerReport()
    {
        var sdk = Sdk();
        sdk.Start(new SdkConfiguration());
        sdk.TrackLevelStarted(3);
        sdk.TrackLevelCompleted(3, 0);
        var lines = File.ReadAllLines(Path.Combine(dir, "sdk-events.jsonl"));
        // Two reports give two lines, so Start itself writes none.
        Assert.Equal(2, lines.Length);
        var events = new List<(string, int, int)>();
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            // The time differs from run to run, so it only has to parse.
            Assert.True(DateTime.TryParse(r.GetProperty("timestamp").GetString(), out _));
            events.Add((r.GetProperty("event").GetString(), r.GetProperty("level").GetInt32(), r.GetProperty("score").GetInt32()));
        }
        Assert.Equal(new[] { ("level_started", 3, 0), ("level_completed", 3, 0) }, events);
    }

    [Fact]
    public void LocalSdk_OffersAnAdvertAtMostOnceEveryThreeMinutes_ForThreeSecondsOrUntilSkipped()
    {
        var sdk = Sdk();
        sdk.Start(new SdkConfiguration());
        int closed = 0;
        now = 179.9;
        Assert.False(sdk.IsInterstitialAvailable(GameController.nativeInter));
        // Asking too early must open nothing and leave the callback uncalled, or the count of 1
        // further down would be off.
        sdk.ShowInterstitial(GameController.nativeInter, () => closed++);
        Assert.False(sdk.InterstitialOpen);

        now = 180;
        Assert.True(sdk.IsInterstitialAvailable(GameController.nativeInter));
        sdk.ShowInterstitial(GameController.nativeInter, () => closed++);
        Assert.True(sdk.InterstitialOpen);
        now = 182.9;
        Assert.True(sdk.InterstitialOpen);
        // Reading InterstitialOpen at 183 is the last SDK call before the callback is counted, and
        // no update runs in between, so keep these lines in this order.
        now = 183;
        Assert.False(sdk.InterstitialOpen);
        Assert.Equal(1, closed);

        // The next advert is due at 360, 180 seconds after the last one was shown at 180, not
        // after it closed at 183.
        now = 359.9;
        Assert.False(sdk.IsInterstitialAvailable(GameController.nativeInter));
        now = 360;
        sdk.ShowInterstitial(GameController.nativeInter, () => closed++);
        sdk.SkipInterstitial();
        // The second skip finds nothing open and must not call the callback again, so the count
        // stays at 2.
        sdk.SkipInterstitial();
        Assert.False(sdk.InterstitialOpen);
        Assert.Equal(2, closed);
    }

    [Fact]
    public void LocalSdk_WithoutAds_NeverOffersOne()
    {
        var sdk = Sdk(ads: false);
        sdk.Start(new SdkConfiguration());
        // Far beyond the 180 seconds after which an advert would otherwise be offered.
        now = 10000;
        Assert.False(sdk.IsInterstitialAvailable(GameController.nativeInter));
    }

    [Theory]
    [InlineData("qwertyu", "{\"app_key\":\"zxcvbnm\"}", "qwertyu")]
    [InlineData("  ", "{\"app_key\":\"zxcvbnm\"}", "zxcvbnm")]
    [InlineData(null, "{\"volume\":\"0.5\"}", "brkhold")]
    [InlineData(null, "{ damaged", "brkhold")]
    [InlineData(null, null, "brkhold")]
    public void AppKey_ComesFromEnvironment_ThenSettings_ThenTheBuiltInKey(string env, string settings, string expected)
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "settings.json");
        if (settings != null) File.WriteAllText(path, settings);
        // The environment is passed in as a function, so the process's real variables stay
        // untouched. A blank value such as two spaces counts as unset, and damaged or missing
        // settings fall through to the built-in key.
        Assert.Equal(expected, SdkStarter.ResolveAppKey(name => name == "BRICKHOLD_APP_KEY" ? env : null, path));
        if (settings != null) Assert.Equal(settings, File.ReadAllText(path));   // read, never repaired
    }

    [Fact]
    public void StartSdk_HandsOverTheKeyWithEnglishAndNoSegment()
    {
        var sdk = new RecordingSdk();
        Platform.Sdk = sdk;
        SdkStarter.StartSdk("abcdefg");
        var c = sdk.Configuration;
        Assert.Equal("abcdefg", c.AppKey);
        Assert.Equal(10, (int)c.SystemLanguageOverride);
        Assert.Equal(-1, c.AnalyticSegmentOverride);
        Assert.Equal("", c.BannerAdUnitId + c.InterstitialAdUnitId + c.RewardedAdUnitId + c.DeviceIdOverride);
        Assert.False(c.DisableAutomaticBanner || c.CustomConsentPopUp || c.AttributionConfigurationUpdate);
        Assert.Null(c.OnRemoteConfigUpdated);
    }

    [Fact]
    public void Facades_ArePerThread()
    {
        var sdk = new RecordingSdk();
        Platform.Sdk = sdk;
        IPublishingSdk seen = null;
        var t = new Thread(() => seen = Platform.Sdk);
        t.Start();
        // Join guarantees that seen has been written before it is read here.
        t.Join();
        Assert.IsType<NullSdk>(seen);
        Assert.Same(sdk, Platform.Sdk);
        // Clearing the service brings back a NullSdk, so a reader does not get null.
        Platform.Sdk = null;
        Assert.IsType<NullSdk>(Platform.Sdk);
    }

    [Fact]
    public void DesktopHaptics_PlayQuietSynthesisedSounds_RegisteredOnce_AndCanBeSwitchedOff()
    {
        using var host = new HeadlessHost();
        var audio = new RecordingAudio();
        host.Runtime.Audio = audio;
        var h = new DesktopHaptics();
        h.Selection();
        h.Selection();
        h.MediumImpact();
        // Three pulses make two registrations but three plays: the repeated tick reuses its sound.
        Assert.Equal(new[] { DesktopHaptics.TickSound, DesktopHaptics.ImpactSound }, audio.Registered);
        Assert.Equal(new[] { DesktopHaptics.TickSound, DesktopHaptics.TickSound, DesktopHaptics.ImpactSound }, audio.PlayedNames);

        h.Enabled = false;
        h.Selection();
        h.MediumImpact();
        Assert.Equal(3, audio.Played.Count);

        // No audio device: silence, no error.
        h.Enabled = true;
        audio.Available = false;
        h.Selection();
        Assert.Equal(3, audio.Played.Count);
    }

    [Fact]
    public void DesktopHaptics_SoundsAreShortAndQuiet()
    {
        foreach (var s in new[] { DesktopHaptics.Tick(), DesktopHaptics.Impact() })
        {
            // 44100 / 10 is 4410 samples, a tenth of a second at 44.1 kHz.
            Assert.InRange(s.Length, 100, 44100 / 10);        // under 0.1 s
            int peak = 0;
            // Widened to int first, because Math.Abs on a short throws for -32768.
            foreach (var v in s) peak = Math.Max(peak, Math.Abs((int)v));
            // Loud enough to hear, yet at most 16383, half of full scale.
            Assert.InRange(peak, 1000, short.MaxValue / 2);
        }
    }

    [Fact]
    public void AdCard_IsShownWhileTheAdvertIsOpen_AndTheSkipButtonClosesIt()
    {
        using var host = new HeadlessHost();
        // No clock is passed, so time here advances through the host's frames, and no directory is
        // given for events.
        var sdk = new LocalSdk(null, true);
        Platform.Sdk = sdk;
        Hud hud = null;
        host.LoadScene(s => hud = HudContent.Create(s));
        sdk.Start(new SdkConfiguration());
        var card = hud.AdCard.GetChild(0);
        host.Seconds(LocalSdk.InterstitialInterval);
        // An advert being due does not show the card; it waits for ShowInterstitial.
        Assert.False(card.ActiveSelf);

        sdk.ShowInterstitial(GameController.nativeInter);
        host.Frame();
        Assert.True(card.ActiveSelf);
        // The extra 0.05 seconds carries the run clearly past the closing time, whatever the frame
        // steps add up to.
        host.Seconds(LocalSdk.CardSeconds + 0.05);
        Assert.False(card.ActiveSelf);

        // A full interval has to pass again, or the second request would open nothing.
        host.Seconds(LocalSdk.InterstitialInterval);
        sdk.ShowInterstitial(GameController.nativeInter);
        host.Frame();
        Assert.True(card.ActiveSelf);
        hud.SkipButton.Click();
        host.Frame();
        Assert.False(card.ActiveSelf);
    }

    /// <summary>
    /// Bound on its first call, which only happens on Linux, so the declaration does no harm on
    /// other systems.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)] static extern int mkfifo(string path, int mode);

    // What stands where the events file goes → reports go nowhere, with one warning, and never hold the game up.
    [Theory]
    [InlineData("pipe", "it is a named pipe, not a regular file")]
    [InlineData("device", "it is a device, not a regular file")]
    [InlineData("directory", "it is a directory")]
    public void EventsFile_ThatIsNoRegularFile_IsLeftAlone_WithOneWarning(string kind, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, LocalSdk.EventsFileName);
        // 0x1A4 is octal 644, which C# cannot write directly: the owner may read and write, others
        // only read. /dev/full can be opened but fails writes as if the disk were full.
        if (kind == "pipe") Assert.Equal(0, mkfifo(path, 0x1A4));
        else if (kind == "device") File.CreateSymbolicLink(path, "/dev/full");
        else Directory.CreateDirectory(path);
        var log = new LogSink { Console = false };
        using var rt = new Runtime(1, new MemoryProgressStore(), log);
        var sdk = Sdk();
        sdk.Start(new SdkConfiguration());
        // On its own thread: a file opened the plain way would block this one for good.
        var reports = new Thread(() =>
        {
            // The current runtime belongs to a thread, so the reporting thread must take it over
            // for its warnings to reach this log.
            rt.MakeCurrent();
            for (int i = 1; i <= 3; i++) { sdk.TrackLevelStarted(i); sdk.TrackLevelCompleted(i, 0); }
        });
        reports.Start();
        Assert.True(reports.Join(10_000), "the reports blocked");
        // Six reports are made, yet only the first failure may be logged.
        var warning = Assert.Single(log.Lines);
        Assert.Contains($"sdk events file {path} unavailable: {reason}", warning);
        // The directory must still stand, and a pipe or device must not have been replaced by one.
        Assert.Equal(kind == "directory", Directory.Exists(path));
    }

    [Fact]
    public void EventsFile_IsRotatedAtItsSize_KeepingOneOlderPart()
    {
        var sdk = Sdk();
        sdk.MaxEventsBytes = 2048;
        sdk.Start(new SdkConfiguration());
        // A line is longer than 50 characters, so 100 reports exceed 5000 bytes and cross the 2048
        // limit more than once.
        for (int i = 1; i <= 100; i++) sdk.TrackLevelStarted(i);
        var path = Path.Combine(dir, LocalSdk.EventsFileName);
        Assert.InRange(new FileInfo(path).Length, 1, 2048);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 2048);
        // The newest report must be in the main file, so the one that triggers a rotation is not
        // lost or moved aside.
        var last = File.ReadAllLines(path)[^1];
        using var doc = JsonDocument.Parse(last);
        Assert.Equal(100, doc.RootElement.GetProperty("level").GetInt32());
    }
}
