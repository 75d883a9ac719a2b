using System;
using System.Collections.Generic;
using System.Linq;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Defense;
using Brickhold.Game.Flow;
using Brickhold.Game.Ui;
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
        ["health"] = w => w.Health.SceneObject,
        ["lose rule"] = w => w.Health.Caption,
        ["speed button"] = w => w.Hud.Root.Find("SpeedButton"),
        ["start now"] = w => w.Hud.Root.Find("StartNowButton"),
        ["first-time banner"] = w => w.Hud.Root.Find("FirstTimeBanner"),
        ["guide"] = w => w.Hud.Root.Find("GuideBanner"),
        ["breach banner"] = w => w.Threats.Banner,
        ["save notice"] = w => w.GC.SceneObject.Scene.FindComponent<SaveNotice>().Panel,
    };

    // Up at every moment: the top bar and the health.
    static readonly string[] Always = { "money", "wave caption", "speed button", "health" };

    // What is up together: the moment, the pieces shown (the summary is shown after any station menu opened).
    static readonly (string Moment, string[] Shown)[] Moments =
    {
        ("level cleared", new[] { "cleared notice", "summary", "walk hint", "lose rule" }),
        ("level cleared at a station", new[] { "cleared notice", "summary", "station menu", "walk hint", "lose rule" }),
        ("countdown with the summary", new[] { "countdown", "start now", "summary", "walk hint", "lose rule" }),
        ("countdown at a station", new[] { "countdown", "start now", "summary", "station menu", "walk hint", "lose rule" }),
        ("replay", new[] { "replay notice", "countdown", "start now", "station menu", "walk hint", "lose rule" }),
        ("enemies coming", new[] { "coming notice", "station menu", "walk hint", "lose rule" }),
        ("fighting", new[] { "wave bar", "wave bar label", "station menu", "walk hint", "lose rule", "breach banner" }),
        ("a new kind comes", new[] { "first-time banner", "wave bar", "wave bar label", "station menu", "breach banner" }),
        ("the guide in a countdown", new[] { "guide", "countdown", "start now", "summary", "station menu", "lose rule" }),
        ("the guide in a replay", new[] { "guide", "replay notice", "countdown", "start now", "station menu", "lose rule" }),
        ("the guide as enemies come", new[] { "guide", "coming notice", "station menu", "lose rule" }),
        ("the guide in a fight", new[] { "guide", "wave bar", "wave bar label", "station menu", "lose rule", "breach banner" }),
        ("a file kept aside, in the tutorial", new[] { "save notice", "walk hint", "lose rule" }),
        ("a file kept aside, in a countdown", new[] { "save notice", "countdown", "start now", "station menu", "walk hint", "lose rule" }),
        ("a file kept aside, the wave started at once", new[] { "save notice", "coming notice", "station menu", "walk hint", "lose rule" }),
    };

    static PixelRect R(SceneObject o) => o.GetComponent<RectTransform>().ScreenRect;

    // From the start, the factory (its machine and its pad's label) is in view at every window shape,
    // a 4:3 one included: the view keeps the width of 16:9 and grows taller instead.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void AtTheStart_TheFactoryAndItsLabel_AreInViewAtEveryWindowShape(int width, int height)
    {
        using var g = new BootedGame();
        g.Frames(120);                                        // the camera rig settles behind the character
        var cam = g.World.Player.Camera;
        float aspect = (float)width / height;
        var t = cam.Transform;
        var vp = ViewMath.View(t.Position, t.Forward, t.Up) * ViewMath.Perspective(cam.FieldOfViewFor(aspect), aspect, cam.Near, cam.Far);
        var labels = new List<Label3D>();
        g.App.Runtime.Scene.FindComponents(labels);
        var factoryLabel = labels.Single(l => l.Text == "FACTORY");
        var machine = g.World.Factory.Root.Transform.Position;
        foreach (var (what, at, margin) in new[] { ("the factory's label", factoryLabel.Transform.Position, 40f), ("the factory", machine, 60f) })
        {
            Assert.True(ViewMath.WorldToScreen(at, vp, width, height, out var p, out _), what + " is behind the camera");
            float m = margin * height / 720f;
            Assert.True(p.X >= m && p.X <= width - m && p.Y >= m && p.Y <= height - m, $"{width}x{height}: {what} at {p.X:0},{p.Y:0} is cut off");
        }
    }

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
        // The pieces are put up by hand here: the behaviours that show and hide them by the game's state stand by.
        w.GC.SceneObject.Scene.FindComponent<GameSpeed>().Enabled = false;
        w.GC.SceneObject.Scene.FindComponent<FirstTimeNotices>().Enabled = false;
        w.GC.SceneObject.Scene.FindComponent<LevelGuide>().Enabled = false;
        var station = w.Defense.TurretMenu.Root;
        var stationController = w.GC.SceneObject.Scene.FindComponent<Stolb_Upgrade_Controller>();
        var screen = new PixelRect(0, 0, width, height);
        SaveNotice.Create(w.GC.SceneObject.Scene, null, null);   // an in-memory game keeps no files aside: put the notice up by hand too
        w.GC.Summary.Close(1);
        var faults = new List<string>();
        foreach (var (moment, only) in Moments)
        {
            var shown = Always.Concat(only).ToArray();
            foreach (var p in Pieces.Values) p(w).SetActive(false);
            bool atStation = shown.Contains("station menu");
            w.GC.Active_Stolb_Upgrade_Controller = atStation ? stationController : null;
            foreach (var name in shown) if (name != "summary") Pieces[name](w).SetActive(true);
            if (shown.Contains("summary")) w.GC.Summary.Show(100f);
            g.Frame();
            // Pieces that time themselves (banners, START NOW) may have hidden again: their place is what counts.
            var up = shown.Select(n => (Name: n, Rect: R(Pieces[n](w)))).ToArray();
            foreach (var a in up)
            {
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
