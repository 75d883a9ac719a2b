using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Flow;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>The tutorial's steps after the first pick-up: each arrow stays until its step is done or the next one begins.</summary>
public class TutorialStepsTests
{
    [Theory]
    [InlineData(true)]      // the wall is finished first
    [InlineData(false)]     // a pillar is bought while the wall still has room
    public void WallArrow_StaysUntilTheWallIsFullOrAPillarStands_ThenThePadStepNamesThePadAndTheBuyingKeys(bool finishWall)
    {
        using var g = new GameLaunch(GameLaunch.NewDir());
        g.Frame();
        var w = g.W;
        var steps = w.GC.ObuchObjl.GetComponent<TutorialSteps>();
        var wallArrow = w.Factory.Obuch2;
        var wall = w.Walls[1];
        wallArrow.SetActive(true);                      // as the first pick-up shows it
        g.Seconds(1);
        Assert.True(wallArrow.ActiveInHierarchy);
        Assert.False(steps.PadArrow.ActiveInHierarchy);

        if (finishWall)
        {
            while (wall.WC.WallCount < wall.Places.ChildCount) wall.WC.BuildingProverka();
            g.Frame();
            Assert.False(wallArrow.ActiveInHierarchy);
            Assert.True(wall.WC.Obj_1.ActiveInHierarchy, "the pillar step begins");
            Assert.False(steps.PadArrow.ActiveInHierarchy);
        }
        var pillar = w.Pillars[0];
        g.Pay(pillar, pillar.SC.Cost);
        g.Frame();
        Assert.False(wallArrow.ActiveInHierarchy);
        Assert.True(steps.PadArrow.ActiveInHierarchy);
        Assert.Equal(TutorialSteps.PadText, steps.PadCaption.Text);
        Assert.Equal(0, steps.Pad.Lvl);
        CaptionKeepsOffTheWallLine(g, steps.PadCaption);
        // Walking up to the pad from the yard.
        var before = steps.Pad.Transform.Position + new Vector3(0, 1.5f, -4f);
        w.Player.PlayerObject.Transform.Position = before;
        w.Player.CameraRig.Position = before;
        g.Frame(); g.Frame();
        CaptionKeepsOffTheWallLine(g, steps.PadCaption);

        g.StopOn(steps.Pad);
        g.Frame();
        Assert.Equal(TutorialSteps.BuyText, steps.PadCaption.Text);
        g.GC.MoneyPlus(100);
        g.GC.Stolb_Upgrade();
        g.Frame();
        Assert.Equal(1, steps.Pad.Lvl);
        Assert.False(steps.PadArrow.ActiveInHierarchy);
    }

    // Where the pad's caption wants to be on screen, at the smallest, the reference and the largest
    // window: clear of every wall's count and below the wall's foot, so the wall line reads while it is up.
    static void CaptionKeepsOffTheWallLine(GameLaunch g, Label3D caption)
    {
        var cam = g.W.Player.Camera;
        var t = cam.Transform;
        System.Func<string, float, Vector2> measure = (s, px) => new Vector2(s.Length * px * 0.62f, px * 1.2f);
        foreach (var (w, h) in new[] { (800f, 600f), (1280f, 720f), (2560f, 1440f) })
        {
            float fov = cam.FieldOfViewFor(w / h);
            var vp = ViewMath.View(t.Position, t.Forward, t.Up) * ViewMath.Perspective(fov, w / h, cam.Near, cam.Far);
            float focal = ViewMath.FocalPixels(fov, h);
            Assert.True(LabelPlacement.Project(caption, vp, focal, cam.Near, w, h, 1f, measure, out var at, out float px, out var size), $"{w}x{h}: the caption is not drawn");
            var box = LabelPlacement.Box(at, px, size, false);
            foreach (var wall in g.W.Walls)
            {
                // Shown over its wall or as a marker at the edge, where the count would be is what matters.
                var count = wall.WC.CountLabel;
                if (!count.SceneObject.ActiveInHierarchy || !ViewMath.WorldToScreen(count.Transform.Position, vp, w, h, out var cat, out float depth)) continue;
                float cpx = LabelPlacement.LabelPixels(count.Size, 1f, focal, depth, h, false);
                var cbox = LabelPlacement.Box(cat, cpx, measure(count.Text, cpx), true);
                Assert.False(LabelPlacement.Overlaps(box, cbox), $"{w}x{h}: the caption covers the count '{count.Text}'");
                // Under the wall's foot: not over the wall either.
                var foot = count.Transform.Position;
                foot.Y = 0f;
                Assert.True(ViewMath.WorldToScreen(foot, vp, w, h, out var footAt, out _) && box.Y > footAt.Y, $"{w}x{h}: the caption is over the wall with the count '{count.Text}'");
            }
        }
    }
}
