/*
 * Checks GameSettings against a real settings file in a temporary directory. Open builds a new
 * instance on the same path, which stands for a relaunch: what one instance wrote, the next must
 * read. The other tests put raw JSON in the file before opening it, or ask for the window
 * placement at start with and without a kept one.
 */
using System;
using System.IO;
using Brickhold.Engine;
using Brickhold.Game.Settings;
using Brickhold.Game.Ui;
using Xunit;

namespace Brickhold.Game.Tests;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and each data row, so no case sees another's
    /// file.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "brickhold-settings-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(dir, DataPaths.SettingsFileName);

    public GameSettingsTests() { Directory.CreateDirectory(dir); }
    /// <summary>
    /// A directory that can't be deleted is left behind, so cleanup does not fail a test that
    /// passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    GameSettings Open() => new GameSettings(new SettingsFile(FilePath, new LogSink { Console = false }));

    [Fact]
    public void EverySetting_SurvivesARestart()
    {
        var first = Open();
        first.Sound = false;
        first.Ticks = false;
        first.EffectsVolume = 40;
        first.TicksVolume = 70;
        first.KeepWindow(WindowPlacement.At(-300, 45, 1024, 600, fullscreen: true));

        // The first instance is neither saved nor closed, so each change must already have reached
        // the file by itself.
        var back = Open();
        Assert.False(back.Sound);
        Assert.False(back.Ticks);
        Assert.True(back.Fullscreen);
        Assert.Equal(40, back.EffectsVolume);
        Assert.Equal(70, back.TicksVolume);
        // The fullscreen flag is kept apart from the window's place, so this compares equal to a
        // placement without it. Negative X is kept as it is.
        Assert.Equal(WindowPlacement.At(-300, 45, 1024, 600), back.Window);

        // Leaving fullscreen later keeps the windowed place as it was.
        back.Fullscreen = false;
        Assert.False(Open().Fullscreen);
        Assert.Equal(WindowPlacement.At(-300, 45, 1024, 600), Open().Window);
    }

    // What the file says → effects volume, ticks volume, window ("none", "WxH" or "WxH at X,Y").
    [Theory]
    [InlineData("{}", 100, 100, "none")]
    [InlineData("{\"effects_volume\":\"47\",\"ticks_volume\":\"250\"}", 50, 100, "none")]
    [InlineData("{\"effects_volume\":\"-5\",\"ticks_volume\":\"loud\"}", 0, 100, "none")]
    [InlineData("{\"window_width\":\"10\",\"window_height\":\"20\",\"window_x\":\"5\",\"window_y\":\"6\"}", 100, 100, "320x240 at 5,6")]
    [InlineData("{\"window_width\":\"900\",\"window_height\":\"500\"}", 100, 100, "900x500")]
    [InlineData("{\"window_width\":\"900\"}", 100, 100, "none")]
    [InlineData("{\"window_width\":\"wide\",\"window_height\":\"500\"}", 100, 100, "none")]
    // Sizes no screen has (a window this large would fail to open) are capped at the largest window.
    [InlineData("{\"window_width\":\"32767\",\"window_height\":\"40000\"}", 100, 100, "7680x4320")]
    [InlineData("{\"window_width\":\"2147483647\",\"window_height\":\"600\",\"window_x\":\"0\",\"window_y\":\"0\"}", 100, 100, "7680x600 at 0,0")]
    public void ValuesFromTheFile_AreBroughtIntoRange(string json, int volume, int ticksVolume, string window)
    {
        // Numbers are clamped and volumes also rounded: 47 becomes 50, 250 becomes 100, -5 becomes
        // 0. Text that is no number gives the default, and a window needs both width and height,
        // or there is none.
        File.WriteAllText(FilePath, json);
        var s = Open();
        Assert.Equal(volume, s.EffectsVolume);
        Assert.Equal(ticksVolume, s.TicksVolume);
        Assert.Equal(window, s.Window?.ToString() ?? "none");
    }

    [Theory]
    [InlineData(false, false, 1280, 720, false, true)]   // first start: the default size, centred, fitted to the monitor's shape
    [InlineData(true, false, 900, 500, true, false)]     // the kept place
    [InlineData(true, true, 640, 480, false, false)]     // a size asked on the command line wins
    [InlineData(false, true, 640, 480, false, false)]
    public void StartPlacement_IsTheKeptOne_UnlessASizeIsAsked(bool kept, bool sizeGiven, int w, int h, bool hasPosition, bool defaultSize)
    {
        var s = Open();
        if (kept) s.KeepWindow(WindowPlacement.At(30, 40, 900, 500, fullscreen: true));
        var p = s.StartPlacement(sizeGiven ? 640 : 1280, sizeGiven ? 480 : 720, sizeGiven);
        // Fullscreen is compared with kept, not with sizeGiven: a size from the command line drops
        // the kept size and position, but a kept fullscreen still applies.
        Assert.Equal((w, h, hasPosition, kept, defaultSize), (p.Width, p.Height, p.HasPosition, p.Fullscreen, p.DefaultSize));
    }
}
