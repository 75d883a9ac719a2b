/*
 * Tests what is kept in the store across launches, resets and damaged values. The relaunch tests
 * open several GameLaunch objects in turn on one directory, each disposed before the next, so only
 * the files carry state between them. The range tests use the smaller FlowWorld with a seeded
 * memory store and compare the controller, the HUD and the store after loading.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Flow;
using Brickhold.Game.Ui;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>What the player earned survives a relaunch; a reset starts a fresh game; a store is never lost unseen.</summary>
public class FlowProgressTests
{
    /// <summary>
    /// Level 2 gets past the tutorial and its first-run wipe, 200 pays for the purchases below, and
    /// the wall count of 4 must come back unchanged after the relaunch.
    /// </summary>
    const string Resumed = "{\"Lvl\":2,\"Money\":200,\"Wall_Build_Count_1\":4}";

    static PillarRig Left(GameLaunch g) => g.W.Pillars[0];
    static PillarRig Right(GameLaunch g) => g.W.Pillars[g.W.Pillars.Length - 1];
    /// <summary>
    /// A wall matches with the pillar at either end. First throws when the pillar has no wall,
    /// which fails the test at once.
    /// </summary>
    static WallRig WallAt(GameLaunch g, PillarRig p) => g.W.Walls.First(w => w.First == p || w.Second == p);
    static bool Open(WallRig w) => w.Places.ActiveSelf;
    /// <summary>
    /// Child 1 of a pillar is its price label, so this depends on the order in which the pillar's
    /// children are created.
    /// </summary>
    static string Price(PillarRig p) => p.Root.GetChild(1).GetComponent<Label3D>().Text;

    /// <summary>
    /// Three launches on one directory: the first buys the left pillar and pays part of the right
    /// one, the second checks both and pays the rest, the third confirms that the last payment was
    /// saved too.
    /// </summary>
    [Fact]
    public void BoughtPillar_StandsAgainAfterARelaunch_WithItsWallAndStation_AndAHalfPaidOneKeepsItsPrice()
    {
        var dir = GameLaunch.NewDir(Resumed);
        int price, leftPrice;
        using (var g = new GameLaunch(dir))
        {
            // Both prices are noted before paying, because Cost goes down with each payment and
            // would later give only the remainder.
            price = Right(g).SC.Cost;
            leftPrice = Left(g).SC.Cost;
            Assert.False(Open(WallAt(g, Left(g))));
            g.Pay(Left(g), leftPrice);
            // A part payment: the pillar must stay unbuilt and ask for price - 15 in the next
            // launch.
            g.Pay(Right(g), 15);
            Assert.True(Left(g).Built.ActiveSelf);
            Assert.True(Open(WallAt(g, Left(g))));
        }

        using (var g = new GameLaunch(dir))
        {
            var left = Left(g);
            Assert.True(left.Built.ActiveSelf);
            Assert.False(left.Root.GetChild(1).ActiveSelf);              // no price left to show
            Assert.False(left.SC.GetComponent<CapsuleCollider>().Enabled);
            var wall = WallAt(g, left);
            Assert.True(Open(wall));
            // This is the count from Resumed. The wall was still closed when the first launch
            // began, and that must not have reset it.
            Assert.Equal(4, wall.WC.Build_Count);
            var station = g.W.Defense.Turrets.First(t => t.Pillar == left).Station;
            Assert.True(station.SceneObject.ActiveInHierarchy);
            g.StopOn(station);
            Assert.Same(station, g.GC.Active_Stolb_Upgrade_Controller);

            var right = Right(g);
            Assert.False(right.Built.ActiveSelf);
            Assert.Equal(price - 15, right.SC.Cost);
            Assert.Equal((price - 15).ToString(), Price(right));
            Assert.False(Open(WallAt(g, right)));
            // The 200 from Resumed less both payments, so the relaunch neither refunds nor charges
            // again.
            Assert.Equal(200 - leftPrice - 15, g.GC.Balance);
            g.Pay(right, price - 15);
            Assert.True(right.Built.ActiveSelf);
        }

        using (var g = new GameLaunch(dir))
        {
            Assert.True(Left(g).Built.ActiveSelf);
            Assert.True(Right(g).Built.ActiveSelf);
            Assert.True(Open(WallAt(g, Right(g))));
        }
    }

    /// <summary>
    /// The directory starts without progress, so this is a true first run. Money, pillar and
    /// station level must survive although the saved level is still 1 and the tutorial plays again.
    /// </summary>
    [Fact]
    public void WhatTheTutorialEarned_SurvivesARelaunch_WhichStillPlaysTheTutorial()
    {
        var dir = GameLaunch.NewDir();
        int balance, level;
        using (var g = new GameLaunch(dir))
        {
            Assert.Equal(1, g.GC.Level);
            g.Pay(Left(g), Left(g).SC.Cost);
            // Picks a station that is already active and does not belong to the left pillar, so
            // the upgrade is tested apart from the purchase.
            var station = g.W.Defense.Turrets.First(t => t.Pillar != Left(g) && t.Station.SceneObject.ActiveInHierarchy).Station;
            level = station.Lvl;
            g.StopOn(station);
            g.GC.Stolb_Upgrade();
            Assert.Equal(level + 1, station.Lvl);
            balance = g.GC.Balance;
        }

        // Two relaunches, because the first one could load the progress correctly and still wipe
        // or overwrite it for the one after.
        for (int launch = 0; launch < 2; launch++)
            using (var g = new GameLaunch(dir))
            {
                Assert.Equal(1, g.GC.Level);
                Assert.Equal(balance, g.GC.Balance);
                Assert.True(g.GC.ObuchObjl.ActiveSelf);                   // still the tutorial
                Assert.True(Left(g).Built.ActiveSelf);
                Assert.True(Open(WallAt(g, Left(g))));
                Assert.False(Right(g).Built.ActiveSelf);
                // The objects are new in each launch, so the upgraded station is recognised by its
                // level, not by reference.
                Assert.Contains(g.W.Defense.Turrets, t => t.Station.Lvl == level + 1);
                var tutorialWall = g.W.Walls.First(w => w.WC.ObuchBool).WC;
                tutorialWall.Obj_1.SetActive(true);                        // as the tutorial wall's completion does
                tutorialWall.Obj_2.SetActive(true);
                // The arrow is hidden by the frame update, not by SetActive, so a frame must pass
                // before the check.
                g.Frame();
                Assert.False(tutorialWall.Obj_1.ActiveSelf);               // its pillar is bought: no arrow
                Assert.True(tutorialWall.Obj_2.ActiveSelf);
                // The progress must not be taken for a store without a level, which would be set
                // aside and wiped.
                Assert.Empty(Directory.GetFiles(dir, DataPaths.ProgressFileName + ".bad-*"));
            }
    }

    /// <summary>
    /// Covers the reset in three stages: in memory right after confirming, in the new scene one
    /// frame later, and on disk after the flushes and a relaunch.
    /// </summary>
    [Fact]
    public void Erase_StartsAFreshGameAtOnce_AndNothingOfTheOldRunComesBack_WhileSettingsStay()
    {
        var dir = GameLaunch.NewDir("{\"Lvl\":5,\"Money\":900,\"Stolb_0_Open\":1,\"Wall_Build_Count_1\":4}");
        using (var g = new GameLaunch(dir))
        {
            // Held on to because g.GC gives the new controller after the reload, and the old one
            // is needed for the late reward.
            var old = g.GC;
            Assert.Equal(5, old.Level);
            g.W.Pause.ToggleSound();                                      // sound off, a setting
            g.W.Pause.Open();
            g.W.Pause.AskReset();
            g.W.Pause.ConfirmReset();
            // The store is already empty here, before the frame that replaces the scene.
            Assert.Empty(g.Store.Snapshot());
            old.MoneyPlus(50);                                            // a kill reward in the old scene's last frame
            g.Frame();

            Assert.False(old);                                            // the old scene is gone
            var gc = g.GC;
            Assert.Equal(1, gc.Level);
            Assert.Equal(100, gc.Balance);
            Assert.Equal("WAVE 1", g.W.Hud.WaveText.Text);
            Assert.Equal("100", g.W.Hud.MoneyText.Text);
            Assert.True(gc.ObuchObjl.ActiveSelf);                         // the tutorial guidance
            Assert.False(Left(g).Built.ActiveSelf);
            // Opening the pause menu held the time; a hold left behind would freeze the new game.
            Assert.False(g.App.Runtime.IsTimeHeld);
            Assert.False(g.App.GameSettings.Sound);

            g.Seconds(5);                                                 // past every pending flush
            var disk = g.OnDisk();
            // A missing key counts as 1, so the check passes whether or not the fresh game has
            // written its level yet.
            Assert.Equal(1, disk.GetValueOrDefault("Lvl", 1));
            Assert.False(disk.ContainsKey("Stolb_0_Open"));
            Assert.NotEqual(900, disk.GetValueOrDefault("Money", 100));
        }

        using (var g = new GameLaunch(dir))
        {
            Assert.Equal(1, g.GC.Level);
            Assert.Equal(100, g.GC.Balance);
            Assert.False(g.App.GameSettings.Sound);
        }
    }

    /// <summary>
    /// Entries without Lvl lead to a first run, which wipes them. The first case must therefore
    /// leave a copy beside the store, while the empty store has nothing to keep and must leave
    /// neither file nor log line.
    /// </summary>
    [Theory]
    [InlineData("{\"Money\":500,\"Wall_Build_Count_1\":3,\"Art_1_Open\":1}", true)]
    [InlineData("{}", false)]
    public void StoreWithoutALevel_IsKeptAsideBeforeTheFirstRunWipe_WhenItHoldsAnything(string saved, bool kept)
    {
        var dir = GameLaunch.NewDir(saved);
        using (var g = new GameLaunch(dir))
        {
            Assert.Equal(1, g.GC.Level);
            Assert.Equal(100, g.GC.Balance);
        }
        var aside = Directory.GetFiles(dir, DataPaths.ProgressFileName + ".bad-*");
        var log = File.ReadAllLines(Path.Combine(dir, DataPaths.LogFileName)).Where(l => l.Contains("held no level")).ToArray();
        if (!kept)
        {
            Assert.Empty(aside);
            Assert.Empty(log);
            return;
        }
        var file = Assert.Single(aside);
        // Compares the entries rather than the raw text, so the copy may be formatted differently.
        Assert.Equal(System.Text.Json.JsonSerializer.Deserialize<System.Collections.Generic.Dictionary<string, int>>(saved), GameLaunch.ReadProgress(file));
        // Exactly one log line, and it names the copy so that it can be found.
        Assert.Contains(Path.GetFileName(file), Assert.Single(log));
    }

    /// <summary>
    /// Values below zero load as 0 and values above MaxMoney load as MaxMoney, while 1500 passes
    /// unchanged and shows the normal text format.
    /// </summary>
    [Theory]
    [InlineData(-7, 0, "0")]
    [InlineData(int.MinValue, 0, "0")]
    [InlineData(int.MaxValue, GameController.MaxMoney, "1000.0KK")]
    [InlineData(1500, 1500, "1,500")]
    public void SavedBalance_IsKeptInRangeOnLoad(int saved, int balance, string text)
    {
        // Level 2 is needed: without a level the first-run wipe would drop the seeded money and
        // start at 100.
        using var w = new FlowWorld(seed: st => { st.SetInt("Lvl", 2); st.SetInt("Money", saved); });
        Assert.Equal(balance, w.GC.Balance);
        Assert.Equal(text, w.Money);
        // The corrected balance is written back, so the bad value does not stay in the store.
        Assert.Equal(balance, w.Store.GetInt("Money"));
    }

    /// <summary>
    /// The first row passes the limit by 4. In the second, MaxMoney + int.MaxValue does not fit an
    /// int and plain addition would turn negative. The third starts above the limit, so loading
    /// already lowers it before the addition.
    /// </summary>
    [Theory]
    [InlineData(GameController.MaxMoney - 1, 5)]
    [InlineData(GameController.MaxMoney, int.MaxValue)]
    [InlineData(2_000_000_000, 2_000_000_000)]
    public void MoneyPlus_StopsAtTheMaximum_InsteadOfWrappingNegative(int start, int plus)
    {
        using var w = new FlowWorld(seed: st => { st.SetInt("Lvl", 2); st.SetInt("Money", start); });
        w.GC.MoneyPlus(plus);
        Assert.Equal(GameController.MaxMoney, w.GC.Balance);
        Assert.Equal(GameController.MaxMoney, w.Store.GetInt("Money"));
    }

    // saved level → level played; clearing it goes one up, never past the top (the counter cannot wrap)
    [Theory]
    [InlineData(int.MaxValue, GameController.MaxLevel, GameController.MaxLevel)]
    [InlineData(GameController.MaxLevel, GameController.MaxLevel, GameController.MaxLevel)]
    [InlineData(GameController.MaxLevel - 1, GameController.MaxLevel - 1, GameController.MaxLevel)]
    [InlineData(int.MinValue, 1, 2)]
    public void SavedLevel_IsKeptInRangeOnLoad_AndWhenItRises(int saved, int loaded, int afterClear)
    {
        using var w = new FlowWorld(seed: st => st.SetInt("Lvl", saved));
        Assert.Equal(loaded, w.GC.Level);
        Assert.Equal(loaded, w.Store.GetInt("Lvl"));
        // The countdown begins at 30 seconds, so 31 are past it. The int.MinValue row plays the
        // tutorial, which has no countdown, and the wait does no harm there.
        w.Host.Seconds(31);                                 // into the wave
        w.WinWave();
        Assert.Equal(afterClear, w.GC.Level);
        Assert.Equal(afterClear, w.Store.GetInt("Lvl"));
    }
}
