/*
 * Checks in a headless host how the station menu, the HUD and the pause menu share the screen:
 * which is painted on top, which takes a click, and whether they fit at several window sizes. Load
 * builds all three in one scene, and the tests then show them in another order than they were
 * built. Positions are read from ScreenRect after a frame has run with the wanted screen size. The
 * small rectangle helpers at the middle of the class serve the layout test.
 */
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Ui;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Game.Tests;

public class HudLayerTests
{
    // As in the game: the station menu is built before the HUD and the pause menu.
    static (StationMenu, Hud, PauseMenu) Load(HeadlessHost host)
    {
        // Assigned inside the LoadScene callback, which has to run before LoadScene returns for
        // the tuple to hold the built menus.
        StationMenu station = null;
        Hud hud = null;
        PauseMenu pause = null;
        host.LoadScene(s =>
        {
            station = DefenseContent.Menu(s, "UI_Stolb_Uprgade_Menu", "TURRET", null, turret: true);
            hud = HudContent.Create(s);
            pause = PauseMenu.Create(s, null, null, null);
        });
        return (station, hud, pause);
    }

    // The station menu is first shown long after the HUD.
    [Fact]
    public void NoticesAndLoseMenu_AreOverAStationMenu_ThePauseMenuOverBoth()
    {
        using var host = new HeadlessHost(seed: 1);
        var (station, hud, pause) = Load(host);
        host.Frame();
        station.Root.SetActive(true);
        hud.EnemyComingText_Object.SetActive(true);
        // Collects the texts in the order they are drawn, so a higher index means painted later
        // and therefore on top. A notice that is not drawn has index -1 and fails the comparison.
        var p = new TextOrder();
        host.Scene.UI.Draw(p);
        Assert.True(p.Texts.IndexOf("ENEMIES ARE COMING!") > p.Texts.IndexOf("TURRET"), string.Join(" | ", p.Texts));

        // One point serves all three hit tests. The buy button must answer first, which proves
        // that the point is live before the other menus cover it.
        var buy = station.BuyButton.GetComponent<RectTransform>().ScreenRect.Center;
        Assert.Same(station.BuyButton.GetComponent<RectTransform>(), host.Scene.UI.HitTest(buy));
        hud.LoseMenu.SetActive(true);
        Assert.Same(hud.LoseMenu.GetComponent<RectTransform>(), host.Scene.UI.HitTest(buy));

        // The pause menu takes the click, not the station's buy button shown after it.
        hud.LoseMenu.SetActive(false);
        pause.Open();
        Assert.Same(pause.Panel.GetComponent<RectTransform>(), host.Scene.UI.HitTest(buy));
    }

    static PixelRect R(SceneObject o) => o.GetComponent<RectTransform>().ScreenRect;
    static PixelRect R(Component c) => R(c.SceneObject);
    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: one ending at
    /// 100 and one starting at 100 are clear of each other.
    /// </summary>
    static bool Overlap(PixelRect a, PixelRect b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
    /// <summary>
    /// Half a pixel of slack per side absorbs rounding: on a 1280 px screen a right edge at 1280.4
    /// still counts as inside, one at 1281 does not.
    /// </summary>
    static bool Inside(PixelRect a, PixelRect outer) =>
        a.X >= outer.X - 0.5f && a.Y >= outer.Y - 0.5f && a.X + a.W <= outer.X + outer.W + 0.5f && a.Y + a.H <= outer.Y + outer.H + 0.5f;

    // Whatever the window's shape, down to the smallest window: the menu card fits the screen under
    // the money panel, the Controls page covers the money panel whole and passes between the wave
    // caption and the countdown, the notices sit under the money above a station menu's title, and
    // every card, prompt and notice is opaque.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 600)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 720)]
    [InlineData(320, 240)]
    [InlineData(320, 480)]
    public void MenusAndNotices_FitTheScreen_ClearOfTheHud_AndAreOpaque(int width, int height)
    {
        using var host = new HeadlessHost(seed: 1);
        var (station, hud, pause) = Load(host);
        // The size has to be set before the frame runs, as the rectangles below are read right
        // after it.
        host.Runtime.ScreenWidth = width; host.Runtime.ScreenHeight = height;
        host.Frame();
        var screen = new PixelRect(0, 0, width, height);
        // The text's parent is the panel, and it is the panel's whole area that must stay clear.
        var money = R(hud.MoneyText.Transform.Parent.SceneObject);
        var wave = R(hud.WaveText);
        var timer = R(hud.Timer_Object);

        var card = R(pause.Card);
        Assert.True(Inside(card, screen), $"the menu card {card.Y}..{card.Y + card.H} leaves the {height} px screen");
        // Y grows downwards, so lying under the money panel means starting at or below its bottom
        // edge.
        Assert.True(card.Y >= money.Y + money.H, "the menu card overlaps the money panel");
        Assert.False(Overlap(card, wave) || Overlap(card, timer), "the menu card overlaps the wave caption or the countdown");
        var page = R(pause.ControlsPanel);
        Assert.True(Inside(page, screen), "the Controls page leaves the screen");
        // The arguments are the other way round here: the page is the outer rectangle and must
        // contain the money panel.
        Assert.True(Inside(money, page), "the Controls page leaves part of the money panel showing");
        Assert.False(Overlap(page, wave) || Overlap(page, timer), "the Controls page overlaps the wave caption or the countdown");

        foreach (var other in new[] { pause.Pages.Panel, pause.Pages.SummaryPanel })
        {
            var r = R(other);
            Assert.True(Inside(r, screen), $"{other.Name} leaves the screen");
            Assert.True(r.Y >= money.Y + money.H, $"{other.Name} overlaps the money panel");
            Assert.False(Overlap(r, wave) || Overlap(r, timer), $"{other.Name} overlaps the wave caption or the countdown");
        }

        var stationTop = R(station.Root);
        Assert.True(Inside(stationTop, screen), "the station menu leaves the screen");
        // The notices have only the band between the money panel's bottom and the station menu's
        // top; touching either edge is allowed.
        foreach (var notice in new[] { hud.EnemyComingText_Object, hud.LevelClearText, hud.ReplayText })
        {
            var n = R(notice);
            Assert.True(n.Y >= money.Y + money.H, $"{notice.Name} overlaps the money panel");
            Assert.True(n.Y + n.H <= stationTop.Y, $"{notice.Name} covers the station menu's title");
            Assert.False(Overlap(n, wave) || Overlap(n, timer), $"{notice.Name} overlaps the wave caption or the countdown");
            Assert.Equal(1f, notice.GetComponent<UIImage>().Color.A);
        }

        // For the confirmation, the lose menu and the advert the card is the first child, so
        // putting another child before it would make this check the wrong object.
        var cards = new[] { pause.Card, pause.ControlsPanel, pause.Pages.Panel, pause.Pages.SummaryPanel, pause.CapturePanel, pause.ConfirmPanel.GetChild(0), hud.LoseMenu.GetChild(0), hud.AdCard.GetChild(0) };
        foreach (var c in cards) Assert.True(c.GetComponent<UIImage>().Color.A == 1f, $"{c.Name} is see-through");
    }
}
