using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Xunit;

namespace Brickhold.Game.Tests;

public class HudLayerTests
{
    sealed class TextOrder : IUIPainter
    {
        public readonly List<string> Texts = new List<string>();
        public void Rect(PixelRect r, Color color, float roundness) { }
        public void Circle(Vector2 center, float radius, Color color) { }
        public void Text(string text, Vector2 position, float sizePx, Color color, TextAlign align, Color outline) => Texts.Add(text);
        public Vector2 MeasureText(string text, float sizePx) => new Vector2(text.Length * sizePx * 0.5f, sizePx);
    }

    // As in the game: the station menu is built before the HUD and first shown long after it.
    [Fact]
    public void NoticesAndLoseMenu_AreOverAStationMenu_ThePauseMenuOverBoth()
    {
        using var host = new HeadlessHost(seed: 1);
        StationMenu station = null;
        Hud hud = null;
        PauseMenu pause = null;
        host.LoadScene(s =>
        {
            station = DefenseContent.Menu(s, "UI_Stolb_Uprgade_Menu", "TURRET", null, turret: true);
            hud = HudContent.Create(s);
            pause = PauseMenu.Create(s, null, null, null);
        });
        host.Frame();
        station.Root.SetActive(true);
        hud.EnemyComingText_Object.SetActive(true);
        var p = new TextOrder();
        host.Scene.UI.Draw(p);
        Assert.True(p.Texts.IndexOf("ENEMIES ARE COMING!") > p.Texts.IndexOf("TURRET"), string.Join(" | ", p.Texts));

        var buy = station.BuyButton.GetComponent<RectTransform>().ScreenRect.Center;
        Assert.Same(station.BuyButton.GetComponent<RectTransform>(), host.Scene.UI.HitTest(buy));
        hud.LoseMenu.SetActive(true);
        Assert.Same(hud.LoseMenu.GetComponent<RectTransform>(), host.Scene.UI.HitTest(buy));

        // The pause menu takes the click, not the station's buy button shown after it.
        hud.LoseMenu.SetActive(false);
        pause.Open();
        Assert.Same(pause.Panel.GetComponent<RectTransform>(), host.Scene.UI.HitTest(buy));
    }
}
