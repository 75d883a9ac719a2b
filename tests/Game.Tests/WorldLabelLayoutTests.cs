using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>
/// World labels (prices over pads and pillars, wall counts, captions) as the window lays them out:
/// each one shown is at least readable for its screen and lies whole on it, at every window size;
/// a label of a pad at the screen's edge is pulled in whole rather than cut; a pad's name moved out of
/// the way stays above its price.
/// </summary>
public class WorldLabelLayoutTests
{
    const string Save = "{\"Lvl\":2,\"Money\":60}";

    // A generous estimate of the drawn text's size: wider than the game's font sets it.
    static readonly Func<string, float, Vector2> Measure = (t, px) => new Vector2(t.Length * px * 0.62f, px * 1.2f);

    sealed class Layout
    {
        readonly GameLaunch g;
        readonly LabelPlacement placement = new LabelPlacement();
        public readonly List<Label3D> Labels = new List<Label3D>();
        public readonly List<LabelPlacement.Placed> Placed = new List<LabelPlacement.Placed>();
        readonly List<Label3D> all = new List<Label3D>();
        readonly List<PixelRect> ui = new List<PixelRect>();
        public Matrix4x4 ViewProjection;
        public float Focal;

        public Layout(GameLaunch g) { this.g = g; }

        /// <summary>Lays out the labels the window would draw this frame, as it does.</summary>
        public void Arrange(float w, float h)
        {
            var scene = g.App.Runtime.Scene;
            var cam = g.W.Player.Camera;
            var t = cam.Transform;
            float fov = cam.FieldOfViewFor(w / h);
            ViewProjection = ViewMath.View(t.Position, t.Forward, t.Up) * ViewMath.Perspective(fov, w / h, cam.Near, cam.Far);
            Focal = ViewMath.FocalPixels(fov, h);
            all.Clear();
            Labels.Clear();
            scene.FindComponents(all);
            foreach (var l in all) if (l.SceneObject.ActiveInHierarchy) Labels.Add(l);
            ui.Clear();
            scene.UI.Layout();
            scene.UI.DrawnRects(ui);
            placement.Arrange(Labels, Placed, ui, ViewProjection, Focal, cam.Near, w, h, 1f, Measure);
        }
    }

    static bool Under(Transform t, Transform root)
    {
        for (; t != null; t = t.Parent) if (t == root) return true;
        return false;
    }

    static GameLaunch Launch(int width, int height)
    {
        var g = new GameLaunch(GameLaunch.NewDir(Save));
        g.App.Runtime.ScreenWidth = width; g.App.Runtime.ScreenHeight = height;
        g.Frame();
        return g;
    }

    static void StandAt(GameLaunch g, Vector3 ground)
    {
        var p = new Vector3(ground.X, 1.5f, ground.Z);
        g.W.Player.PlayerObject.Transform.Position = p;
        g.W.Player.CameraRig.Position = p;
        g.Frame(); g.Frame();
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void EveryLabelShown_IsReadable_Whole_AndInItsObjectsOrder_AndAPadAtTheEdgeKeepsItsPrice(int width, int height)
    {
        using var g = Launch(width, height);
        var layout = new Layout(g);
        var start = g.W.Player.PlayerObject.Transform.Position;
        var spots = new List<Vector3> { start, g.W.Factory.Root.Transform.Position };
        foreach (var a in g.W.Defense.Artillery) spots.Add(a.SpotRoot.Transform.Position);
        float floor = LabelPlacement.Readable(height);
        var screen = new PixelRect(0, 0, width, height);
        var faults = new List<string>();
        int edgeChecks = 0;
        foreach (var spot in spots)
        {
            StandAt(g, spot);
            // Then a step further out, which leaves the pad near a side of the screen.
            foreach (float dx in new[] { 0f, 6f, -6f })
            {
                StandAt(g, spot + new Vector3(dx, 0, 0));
                layout.Arrange(width, height);
                for (int i = 0; i < layout.Labels.Count; i++)
                {
                    var l = layout.Labels[i];
                    var p = layout.Placed[i];
                    string where = $"'{l.Text}' standing at {spot.X + dx:0},{spot.Z:0}";
                    if (!p.Shown) continue;
                    var box = LabelPlacement.Box(p.At, p.Px, p.Size, l.Backing.A > 0);
                    if (!LabelPlacement.Overlaps(box, screen)) continue;             // wholly off: not seen
                    if (p.Px < floor - 0.01f) faults.Add($"{where}: {p.Px:0.0} px high");
                    if (box.X < -0.5f || box.Y < -0.5f || box.X + box.W > width + 0.5f || box.Y + box.H > height + 0.5f)
                        faults.Add($"{where}: cut at {box.X:0},{box.Y:0} {box.W:0}x{box.H:0}");
                }
                // Labels of one object (a name and its price) keep their order up and down.
                for (int i = 0; i < layout.Labels.Count; i++)
                    for (int j = 0; j < layout.Labels.Count; j++)
                    {
                        var (a, b) = (layout.Labels[i], layout.Labels[j]);
                        if (i == j || !layout.Placed[i].Shown || !layout.Placed[j].Shown) continue;
                        if (a.Transform.Parent != b.Transform.Parent && a.Transform.Parent != b.Transform) continue;
                        if (!ViewMath.WorldToScreen(a.Transform.Position, layout.ViewProjection, width, height, out var wa, out _)) continue;
                        if (!ViewMath.WorldToScreen(b.Transform.Position, layout.ViewProjection, width, height, out var wb, out _)) continue;
                        if (wa.Y < wb.Y && layout.Placed[i].At.Y > layout.Placed[j].At.Y)
                            faults.Add($"'{a.Text}' standing at {spot.X + dx:0},{spot.Z:0}: moved under '{b.Text}'");
                    }
                // An artillery pad in view with a part of its price label on the screen shows that label whole.
                foreach (var a in g.W.Defense.Artillery)
                {
                    if (!a.SpotRoot.ActiveInHierarchy) continue;
                    var pad = a.SpotRoot.Transform.Position;
                    if (!ViewMath.WorldToScreen(pad, layout.ViewProjection, width, height, out var at, out _)) continue;
                    if (at.X < 0 || at.X > width || at.Y < 0 || at.Y > height) continue;
                    for (int i = 0; i < layout.Labels.Count; i++)
                    {
                        var l = layout.Labels[i];
                        if (!Under(l.Transform, a.SpotRoot.Transform) || !l.Enabled || string.IsNullOrEmpty(l.Text)) continue;
                        edgeChecks++;
                        if (!layout.Placed[i].Shown) faults.Add($"'{l.Text}' of a pad in view at {at.X:0},{at.Y:0} is not shown");
                    }
                }
            }
        }
        Assert.True(edgeChecks > 0, "no artillery pad came into view");
        Assert.True(faults.Count == 0, $"{width}x{height}: " + string.Join("; ", faults));
    }

    // Places the builder walks in the first minutes: the start, down-left of it, south towards the
    // border, and out to each side (pads near the screen's sides, the HUD over the wall line).
    static readonly Vector3[] Walks =
    {
        new Vector3(0, 0, 0), new Vector3(-4, 0, -3), new Vector3(-8, 0, -6), new Vector3(0, 0, -6), new Vector3(0, 0, -10),
        new Vector3(0, 0, -14), new Vector3(10, 0, -4), new Vector3(16, 0, -8), new Vector3(-16, 0, -8), new Vector3(-12, 0, -12),
    };

    [Theory]
    [InlineData(800, 600, null)]
    [InlineData(1280, 720, null)]
    [InlineData(2560, 1440, null)]
    [InlineData(800, 600, Save)]
    [InlineData(1280, 720, Save)]
    [InlineData(2560, 1440, Save)]
    public void LabelsShown_NeverCoverEachOther_TheCharacter_OrAHudBoxBetweenAnObjectsLabels(int width, int height, string save)
    {
        using var g = new GameLaunch(GameLaunch.NewDir(save));
        g.App.Runtime.ScreenWidth = width; g.App.Runtime.ScreenHeight = height;
        g.Frame();
        var layout = new Layout(g);
        var start = g.W.Player.PlayerObject.Transform.Position;
        var pack = g.W.Player.BagCount.Label;
        var ui = new List<PixelRect>();
        var faults = new List<string>();
        foreach (var step in Walks)
        {
            StandAt(g, start + step);
            layout.Arrange(width, height);
            ui.Clear();
            g.App.Runtime.Scene.UI.DrawnRects(ui);
            string where = $"at {step.X:0},{step.Z:0}";
            var boxes = new PixelRect[layout.Labels.Count];
            for (int i = 0; i < boxes.Length; i++)
                if (layout.Placed[i].Shown) boxes[i] = LabelPlacement.Box(layout.Placed[i].At, layout.Placed[i].Px, layout.Placed[i].Size, layout.Labels[i].Backing.A > 0);
            // The character's body, from its pack count down to its feet.
            var pos = g.W.Player.PlayerObject.Transform.Position;
            var feet = new Vector3(pos.X, 0f, pos.Z);
            PixelRect? body = null;
            int packAt = layout.Labels.IndexOf(pack);
            if (packAt >= 0 && layout.Placed[packAt].Shown && ViewMath.WorldToScreen(feet, layout.ViewProjection, width, height, out var f, out _))
            {
                var b = boxes[packAt];
                body = new PixelRect(b.X, b.Y, b.W, MathF.Max(b.H, f.Y - b.Y));
            }
            for (int i = 0; i < boxes.Length; i++)
            {
                if (!layout.Placed[i].Shown) continue;
                var a = layout.Labels[i];
                for (int j = i + 1; j < boxes.Length; j++)
                    if (layout.Placed[j].Shown && LabelPlacement.Overlaps(boxes[i], boxes[j]))
                        faults.Add($"{where}: '{a.Text}' covers '{layout.Labels[j].Text}'");
                if (body is PixelRect bd && a != pack && a.Transform.Parent != pack.Transform.Parent && LabelPlacement.Overlaps(boxes[i], bd))
                    faults.Add($"{where}: '{a.Text}' on the character");
                // A name and its price: both shown or neither, and no HUD box between them.
                for (int j = 0; j < boxes.Length; j++)
                {
                    var b = layout.Labels[j];
                    if (b.Transform.Parent != a.Transform) continue;
                    if (!layout.Placed[j].Shown) { if (b.Enabled && !string.IsNullOrEmpty(b.Text)) faults.Add($"{where}: '{a.Text}' shown without '{b.Text}'"); continue; }
                    var span = Union(boxes[i], boxes[j]);
                    foreach (var r in ui)
                        if (LabelPlacement.Overlaps(span, r)) faults.Add($"{where}: '{a.Text}' and '{b.Text}' split by a HUD box");
                }
            }
        }
        Assert.True(faults.Count == 0, $"{width}x{height}: " + string.Join("; ", faults));
    }

    static PixelRect Union(in PixelRect a, in PixelRect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new PixelRect(x0, y0, MathF.Max(a.X + a.W, b.X + b.W) - x0, MathF.Max(a.Y + a.H, b.Y + b.H) - y0);
    }

    // The tutorial's turret-pad step (the pillars' arrows up too), looked at from far to each side and
    // from the south, where the arrows are out of view and their captions are held at a side of the screen.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void TutorialCaptions_StayShown_AndHeldAtASide_KeepOffTheWallLine(int width, int height)
    {
        using var g = new GameLaunch(GameLaunch.NewDir());
        g.App.Runtime.ScreenWidth = width; g.App.Runtime.ScreenHeight = height;
        var steps = new List<Brickhold.Game.Flow.TutorialSteps>();
        g.App.Runtime.Scene.FindComponents(steps);
        var wall = g.W.Walls[1].WC;
        wall.Obj_1.SetActive(true); wall.Obj_2.SetActive(true);
        g.Pay(g.W.Pillars[0], Brickhold.Game.Content.BalanceFile.Current.Pillars.OuterPrice);
        Assert.True(g.Until(() => steps[0].PadArrow.ActiveSelf, 5), "the pad step did not begin");
        var layout = new Layout(g);
        var faults = new List<string>();
        int held = 0;
        foreach (var x in new[] { -24f, -16f, 0f, 16f, 24f })
            foreach (var z in new[] { 0f, -6f, -14f })
            {
                StandAt(g, new Vector3(x, 0, z));
                layout.Arrange(width, height);
                string where = $"standing at {x:0},{z:0}";
                var pad = layout.Labels.IndexOf(steps[0].PadCaption);
                if (pad < 0 || !layout.Placed[pad].Shown) faults.Add($"{where}: the pad's caption is not shown");
                for (int i = 0; i < layout.Labels.Count; i++)
                {
                    var p = layout.Placed[i];
                    if (!layout.Labels[i].KeepOnScreen || !p.Shown) continue;
                    var box = LabelPlacement.Box(p.At, p.Px, p.Size, false);
                    if (box.X > 0.03f * width && box.X + box.W < 0.97f * width) continue;      // not held at a side
                    held++;
                    // The wall line, from the ground to just over the counts on top of the walls.
                    for (float wx = -20f; wx <= 20f; wx += 0.5f)
                    {
                        if (!ViewMath.WorldToScreen(new Vector3(wx, 0, Brickhold.Game.Content.Battlefield.WallZ), layout.ViewProjection, width, height, out var foot, out _)) continue;
                        if (!ViewMath.WorldToScreen(new Vector3(wx, 4.4f, Brickhold.Game.Content.Battlefield.WallZ), layout.ViewProjection, width, height, out var top, out _)) continue;
                        float cx = (foot.X + top.X) / 2;
                        if (cx >= box.X && cx <= box.X + box.W && box.Y < foot.Y && box.Y + box.H > top.Y)
                        { faults.Add($"{where}: '{layout.Labels[i].Text}' lies on the wall line at x {wx:0.0}"); break; }
                    }
                }
            }
        Assert.True(held > 0, "no caption was held at a side");
        Assert.True(faults.Count == 0, $"{width}x{height}: " + string.Join("; ", faults));
    }

    // An outer pillar's name is grey (not bought yet), and read on its plate over the sand of the
    // field or the yard's grass, lit or in shade.
    [Theory]
    [InlineData("sand", 1.0f)]
    [InlineData("sand", 1.25f)]
    [InlineData("grass", 1.0f)]
    [InlineData("grass", 1.25f)]
    [InlineData("grass", 0.7f)]
    public void OuterPillarName_StaysGrey_AndReadsOnSandAndGrass(string ground, float light)
    {
        using var g = new GameLaunch(GameLaunch.NewDir(Save));
        var labels = new List<Label3D>();
        g.W.Pillars[0].Root.GetComponentsInChildren(labels, true);
        var name = labels.Find(l => l.Transform.Parent != g.W.Pillars[0].Root.Transform);
        Assert.NotNull(name);
        var c = name.Color;
        Assert.True(MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B)) < 0.1f, "the name is not grey");
        Assert.True(Luminance(c) < Luminance(Brickhold.Game.Ui.Palette.UiText) * 0.8f, "the name is as bright as a bought one's");
        var under = ground == "sand" ? Brickhold.Game.Ui.Palette.Path : Brickhold.Game.Ui.Palette.Ground;
        under = new Color(MathF.Min(1f, under.R * light), MathF.Min(1f, under.G * light), MathF.Min(1f, under.B * light), 1f);
        var p = name.Backing;
        var seen = new Color(p.R * p.A + under.R * (1 - p.A), p.G * p.A + under.G * (1 - p.A), p.B * p.A + under.B * (1 - p.A), 1f);
        float lt = Luminance(c), lb = Luminance(seen);
        float contrast = (MathF.Max(lt, lb) + 0.05f) / (MathF.Min(lt, lb) + 0.05f);
        Assert.True(contrast >= 4.5f, $"contrast {contrast:0.00} on {ground} x{light}");
    }

    // Relative luminance of a colour (sRGB), as contrast ratios use it.
    static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
    }
}
