using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Engine.Tests;

public class UILayerTests
{
    // A full-screen canvas root with a caption, taking pointer hits.
    static RectTransform Root(Scene s, string name, int layer, bool shown = true)
    {
        var o = s.Create(name);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.SizeDelta = Vector2.Zero;
        r.RaycastTarget = true;
        r.SortOrder = layer;
        o.AddComponent<UIText>().Text = name;
        if (!shown) o.SetActive(false);
        return r;
    }

    [Fact]
    public void CanvasRoots_DrawAndTakeHitsByLayer_ThenInTheOrderFirstShown()
    {
        using var host = new HeadlessHost(seed: 1);
        RectTransform hud = null, field = null, menu = null, station = null;
        host.LoadScene(s =>
        {
            hud = Root(s, "Hud", 10);
            menu = Root(s, "Menu", 20, shown: false);
            field = Root(s, "Field", 0);
            station = Root(s, "Station", 0, shown: false);
        });
        // Shown long after the others, a bottom-layer panel still stays under the HUD.
        station.SceneObject.SetActive(true);
        string Drawn()
        {
            var p = new TextOrder();
            host.Scene.UI.Draw(p);
            return string.Join(" ", p.Texts);
        }
        Assert.Equal("Field Station Hud", Drawn());
        Assert.Same(hud, host.Scene.UI.HitTest(new Vector2(640, 360)));

        menu.SceneObject.SetActive(true);
        Assert.Equal("Field Station Hud Menu", Drawn());
        Assert.Same(menu, host.Scene.UI.HitTest(new Vector2(640, 360)));

        // Hidden and shown again, a panel keeps its place within its layer.
        field.SceneObject.SetActive(false);
        field.SceneObject.SetActive(true);
        Assert.Equal("Field Station Hud Menu", Drawn());
    }
    // A panel of the given size in the middle of its parent, drawing an image.
    static RectTransform Panel(Scene s, string name, Transform parent, Vector2 size, int layer = 0)
    {
        var o = s.Create(name, parent);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
        r.SizeDelta = size;
        r.SortOrder = layer;
        o.AddComponent<UIImage>().Color = new Color(0f, 0f, 0f, 0.6f);
        return r;
    }

    [Fact]
    public void WhatLabelsKeepClearOf_IsTheReadOuts_NotAModalShadeOrTheCardItHolds()
    {
        using var host = new HeadlessHost(seed: 1);
        RectTransform shade = null;
        host.LoadScene(s =>
        {
            Panel(s, "Money", null, new Vector2(200, 60), 10);
            shade = Panel(s, "Shade", null, Vector2.Zero, 20);
            shade.AnchorMin = Vector2.Zero; shade.AnchorMax = Vector2.One;
            Panel(s, "Card", shade.Transform, new Vector2(500, 400));
            Panel(s, "Tag", null, new Vector2(100, 40), 30);
        });
        string Kept()
        {
            var rects = new List<PixelRect>();
            host.Scene.UI.Layout();
            host.Scene.UI.DrawnRects(rects);
            return string.Join(" ", rects.ConvertAll(r => $"{r.W / r.H:0.0}"));
        }
        // The money panel and the tag drawn over the menu are kept clear of; not the shade, nor its card.
        Assert.Equal("3.3 2.5", Kept());
        shade.SceneObject.SetActive(false);
        Assert.Equal("3.3 2.5", Kept());
        // Not a shade: a card on its own is kept clear of.
        shade.SceneObject.SetActive(true);
        shade.SceneObject.GetComponent<UIImage>().Color = new Color(0f, 0f, 0f, 0f);
        Assert.Equal("3.3 1.3 2.5", Kept());
    }
}
