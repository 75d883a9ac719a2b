/*
 * Checks a wall of 60 places through its life: the bricks it starts with, the restoring of a saved
 * count, bricks knocked out and bricks flown in. A test that needs saved state writes it to the
 * store before calling Load, whose argument is the level: level 1 gives a head start or a complete
 * wall, level 3 restores. Two counts run through the tests: Build_Count rises as soon as a place
 * is claimed, WallCount only when its brick is shown. Laying a brick therefore takes two calls in
 * order, SuccesfullBuild to claim the place and StartMoove to send the brick that shows it on
 * landing.
 */
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Brickhold.Game.Flow;
using Brickhold.Game.Player;
using Brickhold.Game.Supply;
using Xunit;

namespace Brickhold.Game.Tests;

public class ConstructionWallTests
{
    /// <summary>
    /// Tests read and write these keys directly, so they must match the ones used by the fixture's
    /// wall. The first holds the number of bricks, the second is 1 once the wall has been
    /// completed.
    /// </summary>
    const string CountKey = "Wall_Build_Count_4";
    const string DoneKey = "Wall_Postr4";

    [Fact]
    public void Layout_RowsOf7And8FromTheBottom_InPlaceOrder()
    {
        using var f = new WallFixture();
        Assert.Equal(ConstructionContent.WallPlaces, f.Wall.Places.ChildCount);
        // Four pairs of 7 and 8 make the 60 places. The index i runs on across rows, so the test
        // also proves that place numbers grow from left to right and then upwards, which the
        // knock-out bands rely on.
        int[] rows = { 7, 8, 7, 8, 7, 8, 7, 8 };
        int i = 0;
        float lastY = -1;
        foreach (int size in rows)
        {
            float y = f.Place(i).Transform.Position.Y;
            Assert.True(y > lastY);
            for (int k = 0; k < size; k++, i++)
            {
                Assert.Equal(y, f.Place(i).Transform.Position.Y, 4);
                // The first place of a row is not compared with the one before it, because that
                // one is the right-hand end of the row below.
                if (k > 0) Assert.True(f.Place(i).Transform.Position.X > f.Place(i - 1).Transform.Position.X);
            }
            lastY = y;
        }
        var trigger = f.Wall.EnemyTrigger;
        Assert.Equal(Tags.WallTriggerForEnemy, trigger.Tag);
        Assert.Same(f.Wall.Root, trigger.Parent.Parent);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(1234)]
    public void Level1_HeadStart_LaysPlacesFromZero_NeverComplete(int seed)
    {
        using var f = new WallFixture(seed);
        f.Load(1);
        int n = f.WC.Build_Count;
        Assert.InRange(n, 40, 49);
        // The bricks must form an unbroken run from place 0, and the claim flags must agree with
        // what is shown, since no brick is in flight after loading.
        for (int i = 0; i < 60; i++)
        {
            Assert.Equal(i < n, f.Place(i).ActiveSelf);
            Assert.Equal(i < n, f.WC.BuildBox_Bool[i]);
        }
        Assert.Equal(n, f.WC.WallCount);
        Assert.Equal($"{n} / 60", f.Label);
        Assert.True(f.MarkerShown);
        Assert.False(f.Host.Runtime.Store.HasKey(DoneKey));
    }

    [Fact]
    public void Level1_HeadStart_DrawsAfreshBeforeEveryPlace()
    {
        // Place 40+k is laid with chance (9−k)/10 once those below it are: the mean is ≈42.7, where one
        // draw for the whole wall would give 44.5.
        int sum = 0, runs = 40;
        for (int seed = 1; seed <= runs; seed++)
        {
            using var f = new WallFixture(seed);
            f.Load(1);
            sum += f.WC.Build_Count;
        }
        // The expected extra above 40 is 0.9 + 0.9 × 0.8 + 0.9 × 0.8 × 0.7 and so on, about 2.66.
        // The range allows roughly 0.9 either side of 42.66 and still shuts out 44.5.
        Assert.InRange(sum / (float)runs, 41.8f, 43.6f);
    }

    [Fact]
    public void Level1_StartBuy_StartsComplete_MarksPillars_StoresCompletion_PlaysOnce()
    {
        using var f = new WallFixture(startBuy: true);
        f.Load(1);
        f.Host.Frame();
        Assert.Equal(60, f.ShownCount());
        Assert.Equal("60 / 60", f.Label);
        Assert.Equal(1, f.Host.Runtime.Store.GetInt(DoneKey, 0));
        Assert.Equal(new[] { true }, f.P1.SC.WallBuildBool);
        Assert.Equal(new[] { true }, f.P2.SC.WallBuildBool);
        Assert.False(f.MarkerShown);
        // As many particles as a single burst holds, so the completion effect has played.
        Assert.Equal(f.CompletionFx.Count, f.CompletionFx.ParticleCount);
        // Both pillars stand and their only wall is complete: their hint rings go.
        Assert.False(f.P1.Root.GetChild(0).ActiveSelf);
        Assert.False(f.P2.Root.GetChild(0).ActiveSelf);
    }

    /// <summary>
    /// Restoring never counts as completing: even with 60 bricks there is no effect, the pillars'
    /// WallBuildBool stays false and their hints stay on. The marker follows the stored completion
    /// and not the count, which is why 75 held to 60 still shows it while 30 with the key set does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(25, false, 25, true)]      // saved count restored from place 0
    [InlineData(-1, false, 0, true)]       // no saved count: the wall keeps its (empty) count
    [InlineData(30, true, 30, false)]      // completed once before: marker hidden though not full
    [InlineData(60, true, 60, false)]      // restored full: not completed again
    [InlineData(75, false, 60, true)]      // a count past the places is held to the places
    public void LaterLevel_RestoresSavedCount(int saved, bool postr, int shown, bool marker)
    {
        using var f = new WallFixture();
        var store = f.Host.Runtime.Store;
        // A negative number means that no key is written at all, which is a different case from a
        // saved count of 0.
        if (saved >= 0) store.SetInt(CountKey, saved);
        if (postr) store.SetInt(DoneKey, 1);
        f.Load(3);
        f.Host.Frame();
        Assert.Equal(shown, f.ShownCount());
        Assert.Equal(shown, f.WC.Build_Count);
        Assert.Equal($"{shown} / 60", f.Label);
        Assert.Equal(marker, f.MarkerShown);
        Assert.Equal(0, f.CompletionFx.ParticleCount);
        Assert.Equal(new[] { false }, f.P1.SC.WallBuildBool);
        Assert.True(f.P1.Root.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void Reload_KeepsTheCountWithoutAKey_HiddenWallDoesNothing_SaveWritesTheClaimedCount()
    {
        using var f = new WallFixture();
        f.Load(1);
        int laid = f.WC.Build_Count;
        f.WC.ReloadVoid();                        // no saved count: the in-memory one is rebuilt
        Assert.Equal(laid, f.ShownCount());
        Assert.Equal(laid, f.WC.Build_Count);
        f.WC.SaveVoid();
        Assert.Equal(laid, f.Host.Runtime.Store.GetInt(CountKey, -1));

        // The saved 3 differs from any head start of 40 to 49, so a reload that took effect on the
        // hidden wall would show at once in Build_Count.
        f.Host.Runtime.Store.SetInt(CountKey, 3);
        f.Wall.Root.SetActive(false);
        f.WC.ReloadVoid();
        Assert.Equal(laid, f.WC.Build_Count);
        f.Wall.Root.SetActive(true);
        f.WC.ReloadVoid();
        Assert.Equal(3, f.ShownCount());
        Assert.Equal("3 / 60", f.Label);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void OpensOnlyWhenBothPillarsStand_EvenWithARestoredCount(bool pillar1, bool pillar2, bool open)
    {
        using var f = new WallFixture(pillar1: pillar1, pillar2: pillar2);
        f.Host.Runtime.Store.SetInt(CountKey, 30);
        f.Load(3);
        Assert.Equal(open, f.Wall.Places.ActiveSelf);
        Assert.Equal(open, f.Wall.Root.GetChild(2).ActiveSelf);
        Assert.Equal(open, f.Wall.Root.GetComponent<BoxCollider>().Enabled);
        // The bricks are restored even while the wall is closed: each place keeps its own shown
        // flag though the Places object above it is switched off, so opening the wall later needs
        // no second restore.
        Assert.Equal(30, f.ShownCount());
    }

    /// <summary>Bands (first, last place) from the top; each wall is restored holding bands 1..b exactly.</summary>
    [Theory]
    [InlineData(8, 52, 59)]
    [InlineData(7, 45, 51)]
    [InlineData(6, 37, 44)]
    [InlineData(5, 30, 36)]
    [InlineData(4, 22, 29)]
    [InlineData(3, 15, 21)]
    [InlineData(2, 7, 14)]
    [InlineData(1, 0, 6)]
    public void KnockOuts_EmptyTheHighestBandFirst(int band, int first, int last)
    {
        using var f = new WallFixture(seed: band);
        // Places count from 0, so a count of last + 1 fills the wall exactly up to the top of this
        // band. For band 8 that is 60 bricks; eight hits empty places 52 to 59 and leave 52.
        f.Host.Runtime.Store.SetInt(CountKey, last + 1);
        f.Load(3);
        for (int k = first; k <= last; k++)
        {
            f.WC.WallDestroyVoid();
            // Checked after every hit and not just at the end, so a brick taken too early from a
            // lower band is caught on the hit that took it.
            for (int i = 0; i < first; i++) Assert.True(f.Place(i).ActiveSelf);
        }
        for (int i = first; i <= last; i++) Assert.False(f.Place(i).ActiveSelf);
        Assert.Equal(first, f.WC.Build_Count);
        Assert.Equal(first, f.WC.WallCount);
        Assert.Equal($"{first} / 60", f.Label);

        f.WC.WallDestroyVoid();   // the band below goes next; an empty wall stays as it is
        Assert.Equal(first == 0 ? 0 : first - 1, f.ShownCount());
    }

    /// <summary>
    /// Each round knocks one brick out of a full wall, notes its place and puts it back, so every
    /// draw is made from the same eight bricks of the top band. After 40 rounds each of them must
    /// have been drawn at least once.
    /// </summary>
    [Fact]
    public void KnockOut_DrawsAnyShownBrickOfTheBand()
    {
        using var f = new WallFixture(startBuy: true);
        f.Load(1);
        var hit = new bool[60];
        for (int round = 0; round < 40; round++)
        {
            f.WC.WallDestroyVoid();
            // Finds the right place because the wall was full before the hit, so exactly one flag
            // is false.
            int gone = System.Array.IndexOf(f.WC.BuildBox_Bool, false);
            hit[gone] = true;
            Assert.Equal(59, f.ShownCount());
            // Puts the brick back without a flight: claim the place, show it, then have the wall
            // recount. Without all three the next round would not start from a full wall.
            f.WC.SuccesfullBuild(gone);
            f.Place(gone).SetActive(true);
            f.WC.BuildingProverka();
        }
        for (int i = 52; i < 60; i++) Assert.True(hit[i], $"place {i} never drawn");
    }

    [Fact]
    public void KnockOut_IgnoredBeforeStartupFinishes_ThenThrowsDebrisOut()
    {
        using var f = new WallFixture(startBuy: true);
        f.Load(1);
        // Despite its name, Loading is true once startup has finished; while it is false the wall
        // ignores hits.
        f.GC.Loading = false;
        f.WC.WallDestroyVoid();
        Assert.Equal(60, f.ShownCount());

        f.GC.Loading = true;
        f.WC.WallDestroyVoid();
        Assert.Equal(59, f.ShownCount());
        // A full wall loses its first brick from the top band, so the search can start at 52 and
        // must stop by 59.
        int gone = 52;
        while (f.Place(gone).ActiveSelf) gone++;
        var debris = f.Host.Scene.Find("BrickDestroy(Clone)");
        Assert.True(debris);
        Assert.Equal(f.Place(gone).Transform.Position, debris.Transform.Position);
        Assert.False(f.WC.BuildBox_Bool[gone]);

        // Knocked out of the wall's face (the wall runs along +x, so it faces +z), then gone after 5 s.
        f.Host.Seconds(0.4);
        Assert.True(debris.Transform.Position.Z > 0.5f, $"debris at {debris.Transform.Position}");
        // Brings the debris to 4.9 s, just short of its 5 s life; the 0.15 s that follow take it
        // to 5.05 s, past the end.
        f.Host.Seconds(4.5);
        Assert.True(debris);
        f.Host.Seconds(0.15);
        Assert.False(debris);
    }

    [Fact]
    public void BrickInFlight_IsClaimedButCannotBeKnockedOut_AndCountsWhenItLands()
    {
        using var f = new WallFixture();
        // Fills places 0 to 58, so 59 is the only free place and the flying brick is the one that
        // would complete the wall.
        f.Host.Runtime.Store.SetInt(CountKey, 59);
        f.Load(3);
        var brick = SceneObject.Instantiate(ConstructionContent.FlyingBrick(f.Host.Scene), new Vector3(0, 1.5f, -3), Quaternion.Identity);
        f.WC.SuccesfullBuild(59);
        brick.GetComponent<BrickController>().StartMoove(f.Place(59).Transform, f.Place(59), true, f.WC);
        Assert.Equal(60, f.WC.Build_Count);

        // The host does not step inside this loop, so the brick cannot land between hits. Place 59
        // belongs to the top band but shows nothing yet, which leaves seven bricks there, and the
        // eighth hit moves down a band: 59 − 8 = 51 shown.
        for (int k = 0; k < 8; k++) f.WC.WallDestroyVoid();   // 52..58, then one from the band below
        for (int i = 52; i < 59; i++) Assert.False(f.Place(i).ActiveSelf);
        Assert.Equal(51, f.ShownCount());
        Assert.True(f.WC.BuildBox_Bool[59]);

        Assert.True(f.Host.Until(() => f.Place(59).ActiveSelf, 2));
        // The 51 bricks left plus the one that landed make 52, and with nothing in the air the
        // claimed and shown counts agree again.
        Assert.Equal(52, f.WC.WallCount);
        Assert.Equal(52, f.WC.Build_Count);
        Assert.Equal("52 / 60", f.Label);
        Assert.False(brick);
    }

    [Theory]
    [InlineData(40, 45)]   // the brick's place lies above the saved count: it must stay empty
    [InlineData(50, 45)]   // the brick's place is below the saved count: it is shown once, not counted twice
    public void BrickInFlight_WhenTheWallReloads_NeitherShowsNorCounts(int savedCount, int place)
    {
        using var f = new WallFixture();
        f.Host.Runtime.Store.SetInt(CountKey, 45);
        f.Load(3);
        var brick = SceneObject.Instantiate(ConstructionContent.FlyingBrick(f.Host.Scene), new Vector3(0, 1.5f, -3), Quaternion.Identity);
        f.WC.SuccesfullBuild(place);
        brick.GetComponent<BrickController>().StartMoove(f.Place(place).Transform, f.Place(place), true, f.WC);

        // A restart sets the wall back to the count saved before the wave while the brick is in the air.
        f.Host.Runtime.Store.SetInt(CountKey, savedCount);
        f.WC.ReloadVoid();
        // Waits for the brick itself to vanish and not for its place to show, because after the
        // reload the place may rightly stay empty.
        Assert.True(f.Host.Until(() => !brick, 2));
        f.Host.Frame();

        Assert.Equal(savedCount, f.WC.WallCount);
        Assert.Equal(savedCount, f.WC.Build_Count);
        Assert.Equal(savedCount, f.ShownCount());
        // Place 45 is shown only if the restored count covers it: a count of 50 fills places 0 to
        // 49, a count of 40 stops at 39.
        Assert.Equal(place < savedCount, f.Place(place).ActiveSelf);
    }

    [Fact]
    public void Completion_RunsEveryTimeTheCountReachesThePlaces()
    {
        SceneObject shownAtCompletion = null;
        using var f = new WallFixture(startBuy: true, extra: s => shownAtCompletion = s.Create("Obj").Hidden());
        // With ObuchBool set, completing the wall shows Obj_1. Both are set before Load, because a
        // bought wall completes during loading.
        f.WC.ObuchBool = true;
        f.WC.Obj_1 = shownAtCompletion;
        f.Load(1);
        Assert.True(shownAtCompletion.ActiveSelf);

        shownAtCompletion.SetActive(false);
        // Clears the completion key written during loading, so finding it again at the end proves
        // that the second completion stored it.
        f.Host.Runtime.Store.DeleteAll();
        f.WC.WallDestroyVoid();
        f.WC.WallDestroyVoid();
        var template = ConstructionContent.FlyingBrick(f.Host.Scene);
        for (int k = 0; k < 2; k++)
        {
            // Claiming the place at once makes the next pass find the other gap; otherwise both
            // bricks would fly to the same place.
            int free = System.Array.IndexOf(f.WC.BuildBox_Bool, false);
            f.WC.SuccesfullBuild(free);
            var b = SceneObject.Instantiate(template, new Vector3(0, 1.5f, -3), Quaternion.Identity);
            b.GetComponent<BrickController>().StartMoove(f.Place(free).Transform, f.Place(free), true, f.WC);
        }
        // Both places are claimed by now, yet nothing has completed: it is the landing that
        // counts, not the claim.
        Assert.False(shownAtCompletion.ActiveSelf);
        Assert.True(f.Host.Until(() => f.WC.WallCount == 60, 2));
        Assert.True(shownAtCompletion.ActiveSelf);
        Assert.Equal(1, f.Host.Runtime.Store.GetInt(DoneKey, 0));
    }

    [Fact]
    public void StandingAtAnOpenWall_LaysAFullBagOneRequestPer50ms()
    {
        PlayerBagController bag = null;
        SceneObject player = null, slots = null;
        LevelSummary summary = null;
        using var f = new WallFixture(extra: s =>
        {
            summary = s.Create("Summary").AddComponent<LevelSummary>();
            player = ConstructionProbe.Player(s, new Vector3(0, 1.5f, -20));
            slots = Build.Node(s, "Bag", player.Transform, new Vector3(0, 0.5f, -0.4f));
            for (int i = 0; i < 10; i++) Build.Node(s, "Slot" + i, slots.Transform, new Vector3(0, i * 0.42f, 0));
            bag = player.AddComponent<PlayerBagController>();
            bag.BagTransform = slots.Transform;
            bag.Brick = ConstructionContent.FlyingBrick(s);
            var fc = s.Create("Factory").Hidden().AddComponent<FactoryController>();
            fc.ActiveBricks = new Transform[10];
            bag.FC = fc;
        });
        // Level 3 without a saved count starts the wall empty, so each brick counted below came
        // out of the bag.
        f.Load(3);
        f.GC.Summary = summary;
        // Ten bricks into the bag, landing before the walk to the wall.
        var bagBrick = ConstructionContent.FlyingBrick(f.Host.Scene, "BagBrick");
        for (int i = 0; i < 10; i++)
        {
            var slot = f.Host.Scene.Create("FactorySlot" + i);
            slot.Transform.Position = new Vector3(3, 0.5f, -20);
            bag.FC.ActiveBricks[i] = slot.Transform;
            bag.CollectZapros(bagBrick, slot.Transform, i);
        }
        // The bricks fly into the bag, so time must pass before its slots show them and the
        // character can carry them off.
        f.Host.Seconds(1);
        for (int i = 0; i < 10; i++) Assert.True(slots.GetChild(i).ActiveSelf);

        player.Transform.Position = new Vector3(0, 1.5f, -1.2f);
        f.Host.Steps(1);
        Assert.Equal(0, f.WC.Build_Count);        // the first request comes 0.05 s after entry
        f.Host.Seconds(0.06);
        Assert.Equal(1, f.WC.Build_Count);
        // This makes 0.52 s since entry. Requests fall at 0.05, 0.10 and so on, so the tenth comes
        // at 0.50 s and empties the bag.
        f.Host.Seconds(0.46);
        Assert.Equal(10, f.WC.Build_Count);
        Assert.True(f.Host.Until(() => f.WC.WallCount == 10, 2));
        for (int i = 0; i < 60; i++) Assert.Equal(i < 10, f.Place(i).ActiveSelf);
        summary.Close(3);
        Assert.Equal(10, summary.Last.Value.BricksLaid);   // each landed brick counts once, the loading none
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]      // the pillars' and the wall's children in reverse order
    public void BuyingTheLastPillar_OpensTheWall_WhateverOrderTheirPartsAreIn(bool reversed)
    {
        using var f = new WallFixture(pillar2: false);
        // Comes before Load, so that loading and buying both meet the changed order. A part looked
        // up by its position among the children would now be the wrong one, which is why the
        // checks below go by name.
        if (reversed) foreach (var root in new[] { f.P1.Root, f.P2.Root, f.Wall.Root }) Reverse(root);
        f.Load(3);
        SceneObject Part(SceneObject root, string name) => root.Find(name);
        Assert.False(Part(f.Wall.Root, "Bricks").ActiveSelf);
        Assert.False(Part(f.Wall.Root, "Counter").ActiveSelf);

        // Pays through the game controller, one coin a call; the fifth covers the rest of the
        // price and builds the pillar.
        for (int i = 0; i < 5; i++) f.GC.StolbBuyZapros(f.P2.SC);
        var p = f.P2.Root;
        Assert.True(Part(p, "Built").ActiveSelf);
        Assert.False(Part(p, "Cost").ActiveSelf);
        Assert.False(Part(p, "Coin").ActiveSelf);
        Assert.True(Part(p, "Banner").ActiveSelf);
        Assert.True(Part(p, "TurretMount").ActiveSelf);
        Assert.True(Part(p, "Hint").ActiveSelf);                 // its wall is still empty
        Assert.True(Part(f.Wall.Root, "Bricks").ActiveSelf);
        Assert.True(Part(f.Wall.Root, "Counter").ActiveSelf);
        Assert.True(Part(f.Wall.Root, "BuildMarker").ActiveSelf);

        f.WC.SuccesfullBuild(0);
        var b = SceneObject.Instantiate(ConstructionContent.FlyingBrick(f.Host.Scene), new Vector3(0, 1.5f, -3), Quaternion.Identity);
        b.GetComponent<BrickController>().StartMoove(f.Place(0).Transform, f.Place(0), true, f.WC);
        Assert.True(f.Host.Until(() => f.WC.WallCount == 1, 2));
        Assert.Equal("1 / 60", Part(f.Wall.Root, "Counter").GetComponent<Label3D>().Text);
    }

    /// <summary>Puts an object's children in reverse order, each keeping its local pose.</summary>
    static void Reverse(SceneObject root)
    {
        var t = root.Transform;
        // Starts at the last but one child and moves each to the end, which leaves the children
        // still to come at their old index. A B C becomes A C B, then C B A. With fewer than two
        // children the loop does not run.
        for (int i = t.ChildCount - 2; i >= 0; i--)
        {
            var c = t.GetChild(i);
            // Detached first so that the second call adds the child anew, behind its siblings.
            c.SetParent(null, false);
            c.SetParent(t, false);
        }
    }
}
