/*
 * Works the pause menu by clicks at screen positions in a headless host and checks where the
 * effect arrives: the settings, the captions, the audio volume or the window. Build prepares the
 * settings, creates the menu and opens it; Click then finds a button's centre, clicks there and
 * runs a frame. Clicking by position rather than calling the button lets the last test show that a
 * covered button gets nothing.
 */
using System;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Settings;
using Brickhold.Game.Ui;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Game.Tests;

public class PauseMenuSettingsTests
{
    sealed class Menu
    {
        public HeadlessHost Host;
        public PauseMenu Pause;
        public GameSettings Settings = new GameSettings(null);
        /// <summary>
        /// Starts at -1, outside the 0..1 range, so an expected value here proves that the callback
        /// was called.
        /// </summary>
        public float TicksVolume = -1;
    }

    /// <summary>
    /// The before action runs ahead of PauseMenu.Create, so the menu is built with the starting
    /// values. The frame after Open comes before any button position is read.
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
    /// The frame lets the click take effect before the caller asserts.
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
        // The name's prefix picks which of the two volumes is set, read and compared.
        bool ticks = button.StartsWith("Ticks", StringComparison.Ordinal);
        var m = Build(host, s => { if (ticks) s.TicksVolume = start; else s.EffectsVolume = start; });
        // A click moves the volume by 10 and stops at the ends: three clicks up from 90 give 100,
        // and three down from 20 give 0.
        for (int i = 0; i < clicks; i++) Click(host, button);

        Assert.Equal(expected, ticks ? m.Settings.TicksVolume : m.Settings.EffectsVolume);
        var caption = ticks ? m.Pause.TicksVolumeCaption : m.Pause.VolumeCaption;
        Assert.Equal(expected + "%", caption.Text);
        // Settings hold percent while the outputs take a fraction, so 70 must arrive as 0.7.
        if (ticks) Assert.Equal(expected / 100f, m.TicksVolume, 4);
        else Assert.Equal(expected / 100f, host.Runtime.Audio.Volume, 4);
        Assert.True(m.Pause.IsOpen);
    }

    [Fact]
    public void Fullscreen_SettingAndCaptionFollowTheWindow_HoweverItWasSwitched()
    {
        using var host = new HeadlessHost(seed: 1);
        var window = new FlagWindow();
        // Replaced before Build, so that the menu meets this window from its first frame.
        host.Runtime.Window = window;
        var m = Build(host);
        Assert.Equal("Fullscreen: off", m.Pause.FullscreenCaption.Text);

        // Switched by the window's own key.
        window.ToggleFullscreen();
        // The switch did not go through the menu, so the setting and caption are checked only
        // after a frame in which the menu can notice it.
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
        // Taken before the confirmation opens, then clicked as bare points, so the clicks land
        // where the covered buttons are.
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

        // With the confirmation gone the same point closes the menu, so it was the confirmation
        // that stopped the earlier click.
        Click(host, "ResetNo");
        Assert.False(m.Pause.ConfirmPanel.ActiveSelf);
        Click(host, resume);
        Assert.False(m.Pause.IsOpen);
    }
}
