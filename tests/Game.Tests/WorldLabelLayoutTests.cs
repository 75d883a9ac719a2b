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
}
