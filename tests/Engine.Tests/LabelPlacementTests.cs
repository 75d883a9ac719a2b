using System;
using System.Collections.Generic;
using Brickhold.Engine;
using Xunit;

namespace Brickhold.Engine.Tests;

public class LabelPlacementTests
{
    const float ScreenH = 720;

    static PixelRect Place(LabelPlacement p, float y, out bool shown, float x = 100, float h = 20)
    {
        shown = p.Place(new PixelRect(x, y, 80, h), out var r);
        return r;
    }

    // A label 20 high at y → where it goes with one panel (y 100..200) on screen: it stays if free,
    // else moves to the nearer side of the panel, and below it when above is off the screen.
    [Theory]
    [InlineData(300f, 300f)]                 // free
    [InlineData(85f, 78f)]                   // overlaps the panel's top: up, clear of it
    [InlineData(110f, 78f)]                  // nearer the top
    [InlineData(170f, 202f)]                 // nearer the bottom
    [InlineData(195f, 202f)]
    public void ALabelOverAPanel_MovesTheLeastWayClearOfIt(float wanted, float placedY)
    {
        var p = new LabelPlacement();
        p.Begin(new List<PixelRect> { new PixelRect(0, 100, 400, 100) }, ScreenH);
        var r = Place(p, wanted, out bool shown);
        Assert.True(shown);
        Assert.Equal(placedY, r.Y, 3);
    }

    [Fact]
    public void UnderAPanelAtTheTop_ALabelGoesBelowIt_AndOneBoxedInOrDeepUnderAPanelIsNotShown()
    {
        var p = new LabelPlacement();
        p.Begin(new List<PixelRect> { new PixelRect(0, 0, 400, 60), new PixelRect(600, 100, 400, 400) }, ScreenH);
        Assert.Equal(62f, Place(p, 5, out bool shown).Y, 3);
        Assert.True(shown);
        // The middle of a tall menu is more than a few label heights from its edges: hidden, as under it.
        Place(p, 300, out shown, x: 700);
        Assert.False(shown);
        Assert.Equal(502f, Place(p, 440, out shown, x: 700).Y, 3);
        Assert.True(shown);

        // A screen full of panels leaves it nowhere to go.
        var full = new List<PixelRect>();
        for (int i = 0; i < 36; i++) full.Add(new PixelRect(0, i * 20, 400, 19));
        p.Begin(full, ScreenH);
        Place(p, 300, out shown);
        Assert.False(shown);
    }

    // Wanted x (80 wide) on a 1280 px screen → placed x: read whole at either side.
    [Theory]
    [InlineData(-30f, 0f)]
    [InlineData(500f, 500f)]
    [InlineData(1230f, 1200f)]
    [InlineData(-60f, 0f)]                   // its middle off the screen, a part on it: whole at the edge
    [InlineData(1270f, 1200f)]
    [InlineData(-80f, -80f)]                 // wholly off the screen: it belongs to something out of view
    [InlineData(1280f, 1280f)]
    public void ALabelReachingPastASide_IsMovedInToBeReadWhole(float x, float placedX)
    {
        var p = new LabelPlacement();
        p.Begin(new List<PixelRect>(), ScreenH, 1280f);
        Assert.Equal(placedX, Place(p, 300, out _, x: x).X, 3);
    }

    // A wide label (300 × 20) at wanted x on a 1280 px screen → shown, and where: moved in while its
    // middle is on the screen or within two of its heights of it; cut further out, not shown.
    [Theory]
    [InlineData(-100f, true, 0f)]
    [InlineData(-180f, true, 0f)]            // middle 30 px off
    [InlineData(-200f, false, 0f)]           // middle 50 px off: it would stand far from what it names
    [InlineData(1100f, true, 980f)]
    [InlineData(1200f, false, 0f)]
    [InlineData(-300f, true, -300f)]         // wholly off: out of view, left alone
    public void AWideLabelCutByASide_IsMovedInWhole_OnlyWhileItsMiddleIsNearTheScreen(float x, bool shown, float placedX)
    {
        var p = new LabelPlacement();
        p.Begin(new List<PixelRect>(), ScreenH, 1280f);
        bool was = p.Place(new PixelRect(x, 300, 300, 20), out var r);
        Assert.Equal(shown, was);
        if (shown) Assert.Equal(placedX, r.X, 3);
    }

    // Wanted y (20 high) on the 720 px screen → placed y: read whole at the top and the bottom.
    [Theory]
    [InlineData(-8f, 0f)]
    [InlineData(300f, 300f)]
    [InlineData(706f, 700f)]
    [InlineData(-15f, 0f)]                   // its middle above the screen, a part on it
    [InlineData(715f, 700f)]
    [InlineData(-20f, -20f)]                 // wholly above or below: out of view
    [InlineData(720f, 720f)]
    public void ALabelReachingPastTheTopOrBottom_IsMovedInToBeReadWhole(float y, float placedY)
    {
        var p = new LabelPlacement();
        p.Begin(new List<PixelRect>(), ScreenH, 1280f);
        var r = Place(p, y, out bool shown);
        Assert.Equal(placedY, r.Y, 3);
        if (placedY >= 0 && placedY <= ScreenH - 20) Assert.True(shown);
    }

    // World size 1 at depth d with a focal length of 100 px (a natural height of 100/d px), on a screen
    // this high, at this reading scale → the height drawn: never under the readable floor (15 px, or
    // 2.2 % of a tall screen, times the scale), too far still not drawn, a held label still capped.
    [Theory]
    [InlineData(10f, 600f, 1f, false, 15f)]          // 10 px natural: up to the floor
    [InlineData(5f, 600f, 1f, false, 20f)]           // above the floor: kept
    [InlineData(10f, 1440f, 1f, false, 31.68f)]      // a tall screen's floor is its share
    [InlineData(4f, 1440f, 1f, false, 31.68f)]
    [InlineData(10f, 600f, 1.5f, false, 22.5f)]      // the reading scale raises the floor too
    [InlineData(20f, 600f, 1f, false, 0f)]           // 5 px natural: too far to draw at all
    [InlineData(10f, 240f, 1f, true, 14.4f)]         // held on a tiny screen: its cap wins
    public void LabelPixels_NeverUnderTheReadableFloor(float depth, float screenH, float scale, bool held, float want)
    {
        Assert.Equal(want, LabelPlacement.LabelPixels(1f, scale, 100f, depth, screenH, held), 2);
    }

    [Fact]
    public void LabelsPlacedFirst_KeepTheirPlace_LaterOnesGiveWay()
    {
        var p = new LabelPlacement();
        p.Begin(new List<PixelRect>(), ScreenH);
        Assert.Equal(300f, Place(p, 300, out _).Y, 3);          // the bricks count, placed first
        Assert.Equal(278f, Place(p, 295, out _).Y, 3);          // a price under it moves above
        Assert.Equal(322f, Place(p, 310, out _).Y, 3);          // the next finds room below
        Assert.Equal(300f, Place(p, 300, out _, x: 200).Y, 3);  // beside them: untouched
    }

    [Fact]
    public void AnyScene_EveryLabelShownIsClearOfTheUiAndOfEveryOther()
    {
        var rng = new Random(7);
        for (int scene = 0; scene < 50; scene++)
        {
            var ui = new List<PixelRect>();
            for (int i = 0; i < 6; i++) ui.Add(new PixelRect(rng.Next(0, 1200), rng.Next(0, 680), rng.Next(40, 400), rng.Next(30, 200)));
            var p = new LabelPlacement();
            p.Begin(ui, ScreenH);
            var placed = new List<PixelRect>();
            for (int i = 0; i < 40; i++)
            {
                var wanted = new PixelRect(rng.Next(0, 1200), rng.Next(0, 700), rng.Next(30, 120), rng.Next(14, 40));
                if (!p.Place(wanted, out var r)) continue;
                Assert.Equal(wanted.X, r.X);
                foreach (var u in ui) Assert.False(LabelPlacement.Overlaps(r, u), $"scene {scene}: a label covers the UI");
                foreach (var o in placed) Assert.False(LabelPlacement.Overlaps(r, o), $"scene {scene}: two labels cover each other");
                placed.Add(r);
            }
            Assert.True(placed.Count > 20, $"scene {scene}: only {placed.Count} of 40 labels found a place");
        }
    }
}
