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
}
