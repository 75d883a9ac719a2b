/*
 * Drives the launched game frame by frame, with key input and a saved level, to check that
 * interactive spots can be used from where their ring lights. TargetOf turns a Spot into a Target:
 * the object with the ring, the key that walks toward it, and a test of whether it has started to
 * work. That test compares against a value read when TargetOf runs, so the walk test prepares the
 * bag or the pallet first and asks for the target afterwards. Two further tests look at the scene
 * without walking: the labels and icon of spots for sale, and which meshes show through what hides
 * them.
 */
using System;
using System.Linq;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Defense;
using Brickhold.Game.Player;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>
/// Where to stand: the character walks straight at a spot from the yard and stops the moment the
/// spot's ring lights; from there the spot works. Every spot for sale names itself with an icon and
/// its price.
/// </summary>
public class SpotReachTests
{
    /// <summary>
    /// Level 2 with 5000 money in the save, so the paying spots have something to take.
    /// </summary>
    const string Level2 = "{\"Lvl\":2,\"Money\":5000}";

    public enum Spot { OuterPillar, Artillery, Tent, TurretPad, FactoryPad, FactoryPickUp, WallWest, WallEast }

    /// <summary>
    /// Works closes over a count or cost captured when the target is made, so it reports a change
    /// since that moment, not an absolute state.
    /// </summary>
    sealed record Target(SceneObject Spot, Key Walk, Func<bool> Works);

    /// <summary>
    /// For paid spots a cost below the captured one is enough: the first payment counts, not the
    /// finished purchase. Pads count as working once their menu is open, the pallet once the bag
    /// holds more, a wall once more bricks are laid.
    /// </summary>
    static Target TargetOf(GameLaunch g, Spot spot)
    {
        var w = g.W;
        var d = w.Defense;
        var bag = w.Player.Bag;
        switch (spot)
        {
            case Spot.OuterPillar:
                { var p = w.Pillars[0]; int cost = p.SC.Cost; return new Target(p.Root, Key.W, () => p.SC.Cost < cost); }
            case Spot.Artillery:
                { var a = d.Artillery[0]; int cost = a.Spot.Cost; return new Target(a.SpotRoot, Key.A, () => a.Spot.Cost < cost); }
            case Spot.Tent:
                { var t = d.Tents[0]; int cost = t.Spot.Cost; return new Target(t.SpotRoot, Key.A, () => t.Spot.Cost < cost); }
            // Takes the last turret station that is still at level 0 and active, since only an
            // unbuilt, visible pad fits the test.
            case Spot.TurretPad:
                { var t = d.Turrets.Last(t => t.Station.Lvl == 0 && t.Station.SceneObject.ActiveInHierarchy); return new Target(t.Station.SceneObject, Key.W, () => t.Station.MenuOpen); }
            case Spot.FactoryPad:
                return new Target(d.FactoryStation.SceneObject, Key.W, () => d.FactoryStation.MenuOpen);
            case Spot.FactoryPickUp:
                { int had = bag.Count; return new Target(w.Factory.Root, Key.W, () => bag.Count > had); }
            default:
                {
                    var wall = spot == Spot.WallWest ? w.Walls[1] : w.Walls[2];
                    int laid = wall.WC.Build_Count;
                    return new Target(wall.Root, Key.W, () => wall.WC.Build_Count > laid);
                }
        }
    }

    /// <summary>The ground point of a spot's trigger volume (its centre), where its ring is.</summary>
    static Vector3 CentreOf(SceneObject spot)
    {
        var c = spot.GetComponent<Collider>();
        // Only a box has its own centre taken into account, moved from local to world space; with
        // another collider the object's position stands in.
        var box = c as BoxCollider;
        return box != null ? spot.Transform.TransformPoint(box.Center) : spot.Transform.Position;
    }

    [Theory]
    [InlineData(Spot.OuterPillar)]
    [InlineData(Spot.Artillery)]
    [InlineData(Spot.Tent)]
    [InlineData(Spot.TurretPad)]
    [InlineData(Spot.FactoryPad)]
    [InlineData(Spot.FactoryPickUp)]
    [InlineData(Spot.WallWest)]
    [InlineData(Spot.WallEast)]
    public void WalkingStraightAtASpot_AndStoppingWhenItsRingLights_IsCloseEnoughToUseIt(Spot spot)
    {
        using var g = new GameLaunch(GameLaunch.NewDir(Level2));
        g.Frame();
        var input = g.App.Runtime.Input;
        var body = g.W.Player.PlayerObject.Transform;
        var bag = g.W.Player.Bag;
        if (spot == Spot.WallWest || spot == Spot.WallEast)
        {
            // A load of bricks first, picked up at the pallet.
            var zone = CentreOf(g.W.Factory.Root);
            // Puts the character 1.4 short of the zone's centre and keeps its height, so that only
            // the ground position changes.
            body.Position = new Vector3(zone.X, body.Position.Y, zone.Z - 1.4f);
            // Holds once Count reaches 4. A wall can only show progress if there are bricks to
            // lay, so this must come before the walk.
            Assert.True(g.Until(() => bag.Count + 1 >= 5, 30), "picked up bricks");
        }
        else g.Seconds(3);                              // the pallet has bricks to take

        // Asked for only now, because the bricks gathered above would otherwise count as progress
        // for the target.
        var target = TargetOf(g, spot);
        var ring = target.Spot.GetComponent<ReachRing>();
        Assert.NotNull(ring);
        var at = CentreOf(target.Spot);
        // W walks toward +Z and A toward -X, so the start lies 9 units back along that axis and
        // the walk leads straight over the centre.
        var step = target.Walk == Key.W ? new Vector3(0, 0, -9f) : new Vector3(9f, 0, 0);
        body.Position = new Vector3(at.X + step.X, body.Position.Y, at.Z + step.Z);
        g.Frame();
        // The ring must be dark at the start, or the loop below would end at once and prove
        // nothing about the walk.
        Assert.False(ring.IsLit);

        input.SetKey(target.Walk, true);
        // The limit of 600 frames makes a ring that stays dark fail the next assertion instead of
        // hanging the test.
        for (int i = 0; i < 600 && !ring.IsLit; i++) g.Frame();
        input.SetKey(target.Walk, false);
        Assert.True(ring.IsLit, $"{spot}: the ring lit on the way (at {body.Position})");
        var stopped = body.Position;

        // The time allowed is the dwell before paying plus 1.5 seconds, with no key held, so the
        // spot has to work from the stopping place itself.
        Assert.True(g.Until(target.Works, PayIn.DwellSeconds + 1.5), $"{spot}: works from where the ring lit, {Vector3.Distance(stopped, at):0.00} from its centre");
        Assert.True(ring.IsLit);
    }

    /// <summary>Every spot for sale, as a newcomer first sees it: its name, an icon and its price, all shown.</summary>
    [Theory]
    [InlineData(Spot.OuterPillar, "OUTER PILLAR")]
    [InlineData(Spot.Artillery, "ARTILLERY")]
    [InlineData(Spot.Tent, "TENT")]
    [InlineData(Spot.TurretPad, TurretPadCaption.BuildText)]
    public void SpotForSale_ShowsItsName_AnIcon_AndItsPrice(Spot spot, string name)
    {
        using var g = new GameLaunch(GameLaunch.NewDir(Level2));
        g.Frame();
        var target = TargetOf(g, spot).Spot;
        var labels = new System.Collections.Generic.List<Label3D>();
        target.GetComponentsInChildren(labels);
        // Hidden or disabled labels are dropped, so a text that exists but is not on screen does
        // not pass.
        var shown = labels.Where(l => l.SceneObject.ActiveInHierarchy && l.Enabled).Select(l => l.Text).ToList();
        Assert.Contains(name, shown);
        // The turret pad keeps its price in its upgrade controller, as the first entry of CostBox;
        // the others carry it as Cost.
        int price = spot switch
        {
            Spot.OuterPillar => g.W.Pillars[0].SC.Cost,
            Spot.Artillery => g.W.Defense.Artillery[0].Spot.Cost,
            Spot.Tent => g.W.Defense.Tents[0].Spot.Cost,
            _ => target.GetComponent<Stolb_Upgrade_Controller>().CostBox[0],
        };
        // Compares whole label texts, so the price needs a label of its own holding just the
        // number.
        Assert.Contains(price.ToString(), shown);
        var icon = target.Find("Icon");
        Assert.True(icon && icon.ActiveInHierarchy, "an icon shows");
    }

    /// <summary>The character, and only the character, is drawn as a silhouette where the factory or a building hides it.</summary>
    [Fact]
    public void Character_IsDrawnThroughWhatHidesIt_AndNothingElseIs()
    {
        using var g = new GameLaunch(GameLaunch.NewDir());
        var all = new System.Collections.Generic.List<MeshRenderer>();
        g.App.Runtime.Scene.FindComponents(all, true);
        var mine = new System.Collections.Generic.List<MeshRenderer>();
        g.W.Player.PlayerObject.GetComponentsInChildren(mine, true);
        // Assert.All passes on an empty list, so the character must be shown to have meshes first.
        Assert.NotEmpty(mine);
        Assert.All(mine, r => Assert.True(r.ShowThrough, r.SceneObject.Name));
        // With all of the character's meshes marked, equal totals leave no marked mesh elsewhere
        // in the scene.
        Assert.Equal(mine.Count, all.Count(r => r.ShowThrough));
    }
}
