using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Feedback;
using Brickhold.Game.Flow;
using Brickhold.Game.Player;
using Brickhold.Game.Settings;
using Brickhold.Game.Ui;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>Walls under attack, breaches and enemies in the yard are shown wherever the camera is.</summary>
public class ThreatMarkerTests
{
    // Level 2, both outer pillars bought, every wall open; wall 2 holds only two bricks.
    const string Save = "{\"Lvl\":2,\"Money\":100,\"Stolb_0_Open\":1,\"Stolb_5_Open\":1," +
        "\"Wall_Build_Count_1\":60,\"Wall_Build_Count_2\":2,\"Wall_Build_Count_3\":60,\"Wall_Build_Count_4\":60}";

    static GameLaunch Launch(int width = 1280, int height = 720)
    {
        var g = new GameLaunch(GameLaunch.NewDir(Save));
        g.App.Runtime.ScreenWidth = width; g.App.Runtime.ScreenHeight = height;
        g.Frame();
        return g;
    }

    /// <summary>Puts the character (and the camera rig with it) at a point, as if it had walked there.</summary>
    static void StandAt(GameLaunch g, float x, float z)
    {
        var p = new Vector3(x, 1.5f, z);
        g.W.Player.PlayerObject.Transform.Position = p;
        g.W.Player.CameraRig.Position = p;
        g.Frame(); g.Frame();
    }

    static ThreatMarkers.Marker WallMarker(GameLaunch g, int wall) => g.W.Threats.WallMarkers[wall];
    static bool Shown(ThreatMarkers.Marker m) => m.Rect.SceneObject.ActiveInHierarchy;

    // Only living enemies inside the yard count; the crowd still out on the field and the dead do not.
    [Theory]
    [InlineData("alive in the yard", 1)]
    [InlineData("dead in the yard", 0)]
    [InlineData("out on the field", 0)]
    public void EnemyMarkers_CountLivingEnemiesInTheYardOnly(string where, int counted)
    {
        using var g = Launch();
        StandAt(g, -28f, 0f);                            // the east side of the yard is out of view
        var spawner = g.W.Spawners[0];
        var e = SceneObject.Instantiate(spawner.Enemy_Object_1);
        float z = where == "out on the field" ? ThreatMarkers.YardEdge + 6f : ThreatMarkers.YardEdge - 6f;
        e.Transform.Position = new Vector3(30f, 1.5f, z);
        e.SetActive(true);
        if (where == "dead in the yard") e.GetComponent<Brickhold.Game.Enemies.EnemyController>().ShotVoid(1000f);
        g.Frame(); g.Frame();
        var shown = g.W.Threats.EnemyMarkers.Where(Shown).ToList();
        Assert.Equal(counted, shown.Count);
        if (counted > 0) Assert.Equal(counted.ToString(), shown[0].Text.Text);
    }

    [Fact]
    public void AWallStruckOffScreen_GetsAnAlarmMarkerOnTheEdgeTowardsIt_WithItsCount_AndAWallInViewAnAlarmLabel()
    {
        using var g = Launch();
        // The countdown's "start now" button lies over the field's top corner, where the wall in
        // view's label falls from here: out of the way, the label itself is what is looked at.
        var startNow = g.App.Runtime.Scene.Find("StartNowButton");
        g.App.Runtime.Scene.Find("EndlessHud").GetComponent<GameSpeed>().StartNowButton = null;
        startNow.SetActive(false);
        StandAt(g, -28f, 0f);                            // the west side: the east wall is far off to the right
        var east = g.W.Walls[3].WC;
        var west = g.W.Walls[0].WC;
        var m = WallMarker(g, 3);
        Assert.True(Shown(m), "no marker for the wall out of view");
        Assert.False(east.CountLabel.Enabled, "the wall's own label is drawn as well, cut by the screen's edge");
        Assert.False(Shown(WallMarker(g, 0)));
        Assert.True(west.CountLabel.Enabled);
        var calm = m.Plate.Color;

        east.WallDestroyVoid();
        west.WallDestroyVoid();
        g.Frame();
        Assert.Equal("59 / 60", m.Text.Text);
        Assert.True(m.Rect.ScreenRect.Center.X > 640, "the marker is not on the side of the wall");
        Assert.NotEqual(calm, m.Plate.Color);
        Assert.True(g.W.Threats.Alarmed(0) && g.W.Threats.Alarmed(3));
        Assert.True(west.CountLabel.Backing.A > 0.5f, "the struck wall in view keeps its calm label");

        g.Seconds(ThreatMarkers.AlarmSeconds + 0.1);
        Assert.False(g.W.Threats.Alarmed(3));
        Assert.Equal(calm, m.Plate.Color);
        Assert.Equal(0f, west.CountLabel.Backing.A);
    }

    [Fact]
    public void TheBlowThatEmptiesAWall_RaisesTheBannerAndItsSoundOnce_PerBreach()
    {
        using var g = Launch();
        var audio = new RecordingAudio();
        g.App.Runtime.Audio = audio;
        var wall = g.W.Walls[1].WC;
        var t = g.W.Threats;
        int Breach() => audio.Played.Count(p => p.Name == Sounds.Breach);

        wall.WallDestroyVoid();
        g.Frame();
        Assert.False(t.BannerShown);
        wall.WallDestroyVoid();                          // the last brick
        g.Frame();
        Assert.True(t.BannerShown);
        Assert.Equal(ThreatMarkers.BannerText, t.Banner.GetComponentInChildren<UIText>().Text);
        for (int i = 0; i < 5; i++) { wall.WallDestroyVoid(); g.Frame(); }   // blows on the empty wall
        Assert.Equal(1, t.BannersRaised);
        Assert.Equal(1, Breach());

        // Hidden under the pause menu, however long it stays open, and back with the time it had left.
        g.W.Pause.Open();
        g.Frame();
        Assert.False(t.BannerShown);
        for (int i = 0; i < 300; i++) g.Frame();     // five seconds of real time
        Assert.False(t.BannerShown);
        g.W.Pause.Resume();
        g.Frame();
        Assert.True(t.BannerShown);
        g.Seconds(ThreatMarkers.BannerSeconds);
        Assert.False(t.BannerShown);

        g.Store.SetInt("Wall_Build_Count_2", 1);         // patched with a brick, then broken again
        wall.ReloadVoid();
        wall.WallDestroyVoid();
        g.Frame();
        Assert.True(t.BannerShown);
        Assert.Equal(2, t.BannersRaised);
        Assert.Equal(2, Breach());
    }

    // As the window projects: a narrow screen widens the view.
    static bool AnEnemyOutOfView(GameLaunch g, float width, float height)
    {
        var cam = g.W.Player.Camera;
        var t = cam.Transform;
        var vp = ViewMath.View(t.Position, t.Forward, t.Up) * ViewMath.Perspective(cam.FieldOfViewFor(width / height), width / height, cam.Near, cam.Far);
        var enemies = new List<SceneObject>();
        g.App.Runtime.Scene.FindAllWithTag("Enemy", enemies);
        foreach (var e in enemies)
        {
            if (!e.ActiveInHierarchy) continue;
            if (!ViewMath.WorldToScreen(e.Transform.Position, vp, width, height, out var p, out _) || p.X < 0 || p.X > width || p.Y < 0 || p.Y > height) return true;
        }
        return false;
    }

    static PixelRect R(SceneObject o) => o.GetComponent<RectTransform>().ScreenRect;
    static bool Overlap(PixelRect a, PixelRect b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    // The camera far south, far east and far west of the base, close and zoomed out, at the HUD
    // tests' window sizes, with a notice and the breach banner up and enemies in the yard: every
    // marker is whole on screen, clear of the HUD's read-outs and of every other marker, and every
    // open wall shows either its label or its marker.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 600)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 720)]
    [InlineData(320, 240)]
    [InlineData(320, 480)]
    public void Markers_StayOnScreen_ClearOfTheHudAndOfEachOther(int width, int height)
    {
        using var g = Launch(width, height);
        var w = g.W;
        var hud = w.Hud;
        w.Walls[1].WC.WallDestroyVoid(); w.Walls[1].WC.WallDestroyVoid();
        hud.EnemyComingText_Object.SetActive(true);
        hud.WaveSlider_Object.SetActive(true);           // with the countdown: both places taken at once
        var spawner = w.Spawners[0];
        for (int i = 0; i < 5; i++)
        {
            var e = SceneObject.Instantiate(i % 2 == 0 ? spawner.Enemy_Object_1 : spawner.Enemy_Object_2);
            e.Transform.Position = new Vector3(-18f + 9f * i, 1.5f, 2f);
            e.SetActive(true);
        }
        g.Seconds(0.3);
        Assert.True(hud.Timer_Object.ActiveSelf, "the countdown is not up");

        // The health read-out and the lose rule are clear of the other read-outs too.
        var readouts = new[] { hud.MoneyText.Transform.Parent.SceneObject, hud.WaveText.SceneObject, hud.Timer_Object, hud.WaveSlider_Object, hud.WaveSlider_Object.GetChild(0), hud.EnemyComingText_Object, w.Threats.Banner };
        foreach (var own in new[] { w.Health.SceneObject, w.Health.Caption })
        {
            var r = R(own);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= width && r.Y + r.H <= height, $"{own.Name} leaves the screen");
            foreach (var o in readouts) Assert.False(Overlap(r, R(o)), $"{own.Name} overlaps {o.Name}");
        }

        foreach (var zoomed in new[] { false, true })
        {
            if (zoomed) { g.App.Runtime.Input.TapKey(Key.Z); g.Seconds(1); }
            foreach (var (x, z) in new[] { (0f, -150f), (150f, 0f), (-150f, 0f) })
            {
                StandAt(g, x, z);
                Assert.True(g.W.Threats.BannerShown);
                var hudRects = new List<(string, PixelRect)>
                {
                    ("money", R(hud.MoneyText.Transform.Parent.SceneObject)), ("wave", R(hud.WaveText.SceneObject)),
                    ("health", R(w.Health.SceneObject)), ("notice", R(hud.EnemyComingText_Object)), ("banner", R(w.Threats.Banner)),
                };
                hudRects.Add(("countdown", R(hud.Timer_Object)));
                hudRects.Add(("enemies bar", R(hud.WaveSlider_Object)));
                hudRects.Add(("enemies caption", R(hud.WaveSlider_Object.GetChild(0))));
                var shown = w.Threats.WallMarkers.Concat(w.Threats.EnemyMarkers).Where(Shown).Select(m => (m.Rect.SceneObject.Name, m.Rect.ScreenRect)).ToList();
                string where = $"{width}x{height} at ({x}, {z}){(zoomed ? " zoomed out" : "")}";
                // Close in, the yard's enemies are out of view (fully out, most of the yard is in it),
                // unless a narrow window's widened view takes them in.
                if (!zoomed && AnEnemyOutOfView(g, width, height)) Assert.Contains(shown, s => s.Name.StartsWith("EnemyMarker"));
                for (int i = 0; i < w.Walls.Length; i++)
                    Assert.True(w.Walls[i].WC.CountLabel.Enabled || Shown(w.Threats.WallMarkers[i]), $"wall {i + 1} shows neither label nor marker {where}");
                for (int i = 0; i < shown.Count; i++)
                {
                    var (name, r) = shown[i];
                    Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.W <= width + 0.5f && r.Y + r.H <= height + 0.5f, $"{name} leaves the screen {where}");
                    foreach (var (hn, hr) in hudRects) Assert.False(Overlap(r, hr), $"{name} covers the {hn} {where}");
                    for (int j = i + 1; j < shown.Count; j++) Assert.False(Overlap(r, shown[j].Item2), $"{name} overlaps {shown[j].Name} {where}");
                }
            }
        }
    }

    [Fact]
    public void OverviewZoom_ByWheelKeyAndPad_StaysInItsLimits_AndIsKeptInTheSettings()
    {
        var dir = GameLaunch.NewDir(Save);
        float closeDistance;
        using (var g = new GameLaunch(dir))
        {
            var zoom = g.W.Zoom;
            var input = g.App.Runtime.Input;
            var cam = g.W.Player.Camera.Transform;
            closeDistance = cam.LocalPosition.Length();
            input.Scroll(-1f); g.Frame();
            Assert.Equal(CameraZoom.WheelStep, zoom.Target, 3);
            input.Scroll(-30f); g.Frame();
            Assert.Equal(1f, zoom.Target);
            input.Scroll(60f); g.Frame();
            Assert.Equal(0f, zoom.Target);

            input.TapKey(Key.Z); g.Frame();
            Assert.Equal(1f, zoom.Target);
            input.TapKey(Key.Z); g.Frame();
            Assert.Equal(0f, zoom.Target);
            Assert.True(g.App.GameSettings.Keys.TryBind(GameAction.Zoom, Key.X, out _));
            input.TapKey(Key.Z); g.Frame();
            Assert.Equal(0f, zoom.Target);
            input.TapKey(Key.X); g.Frame();
            Assert.Equal(1f, zoom.Target);
            input.TapKey(Key.X); g.Frame();

            var pad = input.Pad;
            pad.Connected = true;
            pad.SetButton(PadButton.RightShoulder, true);
            g.Seconds(0.5);
            Assert.InRange(zoom.Target, 0.6f, 0.8f);
            g.Seconds(1);
            Assert.Equal(1f, zoom.Target);
            pad.SetButton(PadButton.RightShoulder, false);
            pad.SetButton(PadButton.LeftShoulder, true);
            g.Seconds(0.25);
            pad.SetButton(PadButton.LeftShoulder, false);
            float kept = zoom.Target;
            Assert.InRange(kept, 0.5f, 0.8f);
            g.Seconds(1);
            Assert.Equal(kept, zoom.Current);
            Assert.True(cam.LocalPosition.Length() > closeDistance + 10f);

        }
        var settings = System.Text.Json.JsonDocument.Parse(System.IO.File.ReadAllText(System.IO.Path.Combine(dir, "settings.json")));
        int stored = int.Parse(settings.RootElement.GetProperty("camera_zoom").GetString());
        Assert.InRange(stored, 50, 80);
        using (var g = new GameLaunch(dir))
        {
            Assert.Equal(stored / 100f, g.W.Zoom.Current, 3);
            Assert.Equal(Key.X, g.App.GameSettings.Keys[GameAction.Zoom]);

            // Fully out, the view is the base's, wherever the builder stands.
            g.App.Runtime.Input.Scroll(-30f);
            g.Seconds(1);
            Assert.Equal(1f, g.W.Zoom.Current);
            var cam = g.W.Player.Camera.Transform;
            StandAt(g, -25f, -10f);
            var fromWest = cam.Position;
            StandAt(g, 25f, 40f);
            Assert.True(Vector3.Distance(fromWest, cam.Position) < 0.01f, $"{fromWest} / {cam.Position}");
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Health_IsReadInTheHudFromTheStart_AndTheLoseRuleIsShownInTheFirstLevels(int level, bool rule)
    {
        using var g = new GameLaunch(GameLaunch.NewDir(level == 1 ? null : "{\"Lvl\":" + level + "}"));
        g.Frame();
        var health = g.W.Health;
        Assert.True(health.SceneObject.ActiveInHierarchy);
        Assert.Equal("100", health.Number.Text);
        Assert.Equal(rule, health.Caption.ActiveInHierarchy);
        g.W.Pause.Open();
        g.Frame();
        Assert.False(health.Caption.ActiveInHierarchy);     // the pause card's notes sit there
        g.W.Pause.Resume();
        g.Frame();
        Assert.Equal(rule, health.Caption.ActiveInHierarchy);
        var pc = g.W.Player.PC;
        pc.MinusHp();
        g.Frame();
        Assert.Equal("90", health.Number.Text);
        for (int i = 0; i < 7; i++) pc.MinusHp();
        g.Frame();
        Assert.Equal("20", health.Number.Text);
        Assert.Equal(Palette.Danger, health.Number.Color);
    }
}
