/*
 * Covers the player's settings from the file up to the pause menu. GameSettingsTests reopens one
 * settings file to check what survives a restart, how odd values are brought into range and where
 * the window starts. PauseMenuSettingsTests builds the menu in a headless host and clicks it at
 * screen positions, so layout and overlap count as they do for a player. TicksVolumeTests listens
 * to what the tick sound asks of the audio output.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Settings;
using Brickhold.Game.Ui;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Game.Tests;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test case, since xUnit makes a new instance for each one.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "brickhold-settings-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(dir, DataPaths.SettingsFileName);

    public GameSettingsTests() { Directory.CreateDirectory(dir); }
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Each call reads the file afresh into a new object, which is how these tests act out a
    /// restart.
    /// </summary>
    GameSettings Open() => new GameSettings(new SettingsFile(FilePath, new LogSink { Console = false }));

    [Fact]
    public void EverySetting_SurvivesARestart()
    {
        var first = Open();
        first.Sound = false;
        first.Ticks = false;
        first.EffectsVolume = 40;
        first.TicksVolume = 70;
        // Kept while fullscreen: the rectangle is the windowed place to return to, and the
        // negative x has to survive as well.
        first.KeepWindow(WindowPlacement.At(-300, 45, 1024, 600, fullscreen: true));

        var back = Open();
        Assert.False(back.Sound);
        Assert.False(back.Ticks);
        Assert.True(back.Fullscreen);
        Assert.Equal(40, back.EffectsVolume);
        Assert.Equal(70, back.TicksVolume);
        // The expected placement is made without the fullscreen flag, because that is held in
        // Fullscreen and not in Window.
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
        // Volumes land on steps of ten within 0 to 100, so 47 becomes 50, 250 becomes 100 and -5
        // becomes 0, while text that is no number gives the default of 100. A window needs both
        // width and height to count; a size below 320x240 is raised to it, and a missing position
        // leaves just the size.
        File.WriteAllText(FilePath, json);
        var s = Open();
        Assert.Equal(volume, s.EffectsVolume);
        Assert.Equal(ticksVolume, s.TicksVolume);
        Assert.Equal(window, s.Window?.ToString() ?? "none");
    }

    [Theory]
    [InlineData(false, false, 1280, 720, false)]   // first start: the default size, centred
    [InlineData(true, false, 900, 500, true)]      // the kept place
    [InlineData(true, true, 640, 480, false)]      // a size asked on the command line wins
    public void StartPlacement_IsTheKeptOne_UnlessASizeIsAsked(bool kept, bool sizeGiven, int w, int h, bool hasPosition)
    {
        var s = Open();
        if (kept) s.KeepWindow(WindowPlacement.At(30, 40, 900, 500, fullscreen: true));
        var p = s.StartPlacement(sizeGiven ? 640 : 1280, sizeGiven ? 480 : 720, sizeGiven);
        // Fullscreen follows the kept placement even when a size is asked for: the third case
        // takes 640x480 with no position, yet still starts fullscreen.
        Assert.Equal((w, h, hasPosition, kept), (p.Width, p.Height, p.HasPosition, p.Fullscreen));
    }
}

public class PauseMenuSettingsTests
{
    sealed class Menu
    {
        public HeadlessHost Host;
        public PauseMenu Pause;
        public GameSettings Settings = new GameSettings(null);
        /// <summary>
        /// Starts at -1, which no real volume equals, so a test can tell whether the menu ever
        /// applied one.
        /// </summary>
        public float TicksVolume = -1;
    }

    /// <summary>
    /// Runs before on the settings ahead of loading the scene, so the menu is created with the
    /// start values already in place. It returns with the menu open and one frame run, which gives
    /// the buttons their places on screen.
    /// </summary>
    static Menu Build(HeadlessHost host, Action<GameSettings> before = null)
    {
        var m = new Menu { Host = host };
        before?.Invoke(m.Settings);
        host.LoadScene(s =>
        {
            m.Pause = PauseMenu.Create(s, null, m.Settings, null);
            m.Pause.ApplyTicksVolume = v => m.TicksVolume = v;
        });
        m.Pause.Open();
        host.Frame();
        return m;
    }

    static Vector2 CentreOf(HeadlessHost host, string name) => host.Scene.Find(name).GetComponent<RectTransform>().ScreenRect.Center;

    /// <summary>
    /// Clicks a screen point rather than a named button, so whatever lies on top there receives it.
    /// The frame afterwards lets the menu react.
    /// </summary>
    static void Click(HeadlessHost host, Vector2 at)
    {
        host.Click(at);
        host.Frame();
    }

    static void Click(HeadlessHost host, string name) => Click(host, CentreOf(host, name));

    // Button, start volume, clicks → volume.
    [Theory]
    [InlineData("VolumeUp", 50, 1, 60)]
    [InlineData("VolumeUp", 90, 3, 100)]
    [InlineData("VolumeDown", 20, 3, 0)]
    [InlineData("TicksVolumeDown", 100, 3, 70)]
    [InlineData("TicksVolumeUp", 0, 1, 10)]
    public void VolumeButtons_StepWithinRange_AndApplyAtOnce(string button, int start, int clicks, int expected)
    {
        using var host = new HeadlessHost(seed: 1);
        // The button's name decides which of the two volumes is set up and checked.
        bool ticks = button.StartsWith("Ticks", StringComparison.Ordinal);
        var m = Build(host, s => { if (ticks) s.TicksVolume = start; else s.EffectsVolume = start; });
        // Each click moves ten points and stops at the ends: 90 goes to 100 and stays there for
        // the other two clicks, and 20 reaches 0 on the second of three.
        for (int i = 0; i < clicks; i++) Click(host, button);

        Assert.Equal(expected, ticks ? m.Settings.TicksVolume : m.Settings.EffectsVolume);
        var caption = ticks ? m.Pause.TicksVolumeCaption : m.Pause.VolumeCaption;
        Assert.Equal(expected + "%", caption.Text);
        // Settings and captions count in percent, while the outputs take a fraction from 0 to 1,
        // so 60 arrives as 0.6.
        if (ticks) Assert.Equal(expected / 100f, m.TicksVolume, 4);
        else Assert.Equal(expected / 100f, host.Runtime.Audio.Volume, 4);
        Assert.True(m.Pause.IsOpen);
    }

    [Fact]
    public void Fullscreen_SettingAndCaptionFollowTheWindow_HoweverItWasSwitched()
    {
        using var host = new HeadlessHost(seed: 1);
        var window = new FlagWindow();
        // Set before the menu is built, so that its first caption already reflects this window.
        host.Runtime.Window = window;
        var m = Build(host);
        Assert.Equal("Fullscreen: off", m.Pause.FullscreenCaption.Text);

        // Switched by the window's own key.
        window.ToggleFullscreen();
        // The menu is not told about the switch; it picks up the window's state during the frame.
        host.Frame();
        Assert.True(m.Settings.Fullscreen);
        Assert.Equal("Fullscreen: on", m.Pause.FullscreenCaption.Text);

        // And back by the menu.
        Click(host, "FullscreenButton");
        Assert.False(window.IsFullscreen);
        Assert.False(m.Settings.Fullscreen);
        Assert.Equal("Fullscreen: off", m.Pause.FullscreenCaption.Text);
    }

    [Fact]
    public void ResetConfirmation_IsOpaque_AndNothingBehindItTakesAClick()
    {
        using var host = new HeadlessHost(seed: 1);
        var m = Build(host);
        // The points are taken before the confirmation opens, so the clicks below land exactly
        // where these buttons lie behind it.
        var resume = CentreOf(host, "ResumeButton");
        var quit = CentreOf(host, "QuitButton");
        var volumeUp = CentreOf(host, "VolumeUp");
        Click(host, "ResetButton");
        Assert.True(m.Pause.ConfirmPanel.ActiveSelf);
        Assert.Equal(1f, host.Scene.Find("ResetCard").GetComponent<UIImage>().Color.A);

        foreach (var behind in new[] { resume, quit, volumeUp }) Click(host, behind);
        Assert.True(m.Pause.IsOpen);
        Assert.True(m.Pause.ConfirmPanel.ActiveSelf);
        Assert.False(host.Runtime.QuitRequested);
        Assert.Equal(100, m.Settings.EffectsVolume);

        Click(host, "ResetNo");
        Assert.False(m.Pause.ConfirmPanel.ActiveSelf);
        // The same point that did nothing under the confirmation works again once it has closed.
        Click(host, resume);
        Assert.False(m.Pause.IsOpen);
    }
}

public class TicksVolumeTests
{
    // Ticks volume → the tick's loudness asked of the output (0: not played at all).
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, -1f)]
    public void DesktopTicks_PlayAtTheirVolume(float volume, float share)
    {
        using var host = new HeadlessHost(seed: 1);
        var audio = new RecordingAudio();
        host.Runtime.Audio = audio;
        // Left at its default volume, this one gives the loudness that the second tick is measured
        // against.
        var loud = new DesktopHaptics();
        loud.Selection();
        var h = new DesktopHaptics { Volume = volume };
        h.Selection();
        // A negative share marks the silent case: only the reference tick may have reached the
        // output, so there is no second entry to compare.
        if (share < 0) { Assert.Single(audio.Played); return; }
        Assert.Equal(audio.Played[0].Volume * share, audio.Played[1].Volume, 4);
    }
}
