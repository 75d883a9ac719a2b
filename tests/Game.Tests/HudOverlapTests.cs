using System;
using System.Collections.Generic;
using System.Linq;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>
/// No two pieces of the HUD that can be up at the same moment cover each other, at any window
/// size, and each lies on the screen. A new HUD piece joins <see cref="Pieces"/> and the moments
/// it shows in.
/// </summary>
public class HudOverlapTests
{
    /// <summary>Every piece of the HUD over the field, by name, as the booted game has it.</summary>
    static readonly Dictionary<string, Func<GameWorld, SceneObject>> Pieces = new()
    {
        ["money"] = w => w.Hud.MoneyText.Transform.Parent.SceneObject,
        ["wave caption"] = w => w.Hud.WaveText.SceneObject,
        ["countdown"] = w => w.Hud.Timer_Object,
        ["wave bar"] = w => w.Hud.WaveSlider_Object,
        ["wave bar label"] = w => w.Hud.WaveSlider_Object.GetChild(0),
        ["coming notice"] = w => w.Hud.EnemyComingText_Object,
        ["cleared notice"] = w => w.Hud.LevelClearText,
        ["replay notice"] = w => w.Hud.ReplayText,
        ["summary"] = w => w.GC.Summary.Panel,
        ["station menu"] = w => w.Defense.TurretMenu.Root,
        ["walk hint"] = w => w.Hint.Panel,
    };

    // What is up together: the moment, the pieces shown (the summary is shown after any station menu opened).
    static readonly (string Moment, string[] Shown)[] Moments =
    {
        ("level cleared", new[] { "cleared notice", "summary", "money", "wave caption", "walk hint" }),
        ("level cleared at a station", new[] { "cleared notice", "summary", "station menu", "money", "wave caption", "walk hint" }),
        ("countdown with the summary", new[] { "countdown", "summary", "money", "wave caption", "walk hint" }),
        ("countdown at a station", new[] { "countdown", "summary", "station menu", "money", "wave caption", "walk hint" }),
        ("replay", new[] { "replay notice", "countdown", "station menu", "money", "wave caption", "walk hint" }),
        ("enemies coming", new[] { "coming notice", "station menu", "money", "wave caption", "walk hint" }),
        ("fighting", new[] { "wave bar", "wave bar label", "station menu", "money", "wave caption", "walk hint" }),
    };

    static PixelRect R(SceneObject o) => o.GetComponent<RectTransform>().ScreenRect;

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void HudPieces_UpTogether_NeverCoverEachOther_AndStayOnScreen(int width, int height)
    {
        using var g = new BootedGame();
        g.App.Runtime.ScreenWidth = width;
        g.App.Runtime.ScreenHeight = height;
        var w = g.World;
        var station = w.Defense.TurretMenu.Root;
        var stationController = w.GC.SceneObject.Scene.FindComponent<Stolb_Upgrade_Controller>();
        var screen = new PixelRect(0, 0, width, height);
        w.GC.Summary.Close(1);
        var faults = new List<string>();
        foreach (var (moment, shown) in Moments)
        {
            foreach (var p in Pieces.Values) p(w).SetActive(false);
            bool atStation = shown.Contains("station menu");
            w.GC.Active_Stolb_Upgrade_Controller = atStation ? stationController : null;
            foreach (var name in shown) if (name != "summary") Pieces[name](w).SetActive(true);
            if (shown.Contains("summary")) w.GC.Summary.Show(100f);
            g.Frame();
            var up = shown.Select(n => (Name: n, Rect: R(Pieces[n](w)), Shown: Pieces[n](w).ActiveInHierarchy)).ToArray();
            foreach (var a in up)
            {
                if (!a.Shown) faults.Add($"{moment}: {a.Name} did not stay up");
                var r = a.Rect;
                if (r.X < -0.5f || r.Y < -0.5f || r.X + r.W > width + 0.5f || r.Y + r.H > height + 0.5f) faults.Add($"{moment}: {a.Name} leaves the screen");
            }
            for (int i = 0; i < up.Length; i++)
                for (int j = i + 1; j < up.Length; j++)
                    if (LabelPlacement.Overlaps(up[i].Rect, up[j].Rect)) faults.Add($"{moment}: {up[i].Name} covers {up[j].Name}");
        }
        Assert.True(faults.Count == 0, $"{width}x{height}: " + string.Join("; ", faults));
    }
}
