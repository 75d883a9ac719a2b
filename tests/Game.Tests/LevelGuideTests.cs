/*
 * Plays the guide through three launches on one save directory, then checks the levels on either
 * side of its range. A launch is disposed before the next one opens the same directory, so
 * finished steps have to travel through the saved files. Within a launch the test does what a step
 * asks for and runs frames before reading Showing and the banner.
 */
using System.IO;
using System.Linq;
using Brickhold.Engine;
using Brickhold.Game.Flow;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>The guide after the tutorial: one step at a time, each gone once done, and done steps stay done across launches.</summary>
public class LevelGuideTests
{
    static LevelGuide Guide(GameLaunch g) => g.App.Runtime.Scene.FindComponent<LevelGuide>();
    static bool BannerUp(GameLaunch g) => g.W.Hud.Root.Find("GuideBanner").ActiveSelf;

    [Fact]
    public void OnAFreshSave_EachStepShowsUntilDone_NotUnderThePause_AndNotAgainAfterARelaunch()
    {
        var dir = GameLaunch.NewDir("{\"Lvl\":2,\"Money\":500}");
        // Written before the launch, so that the game starts with the walk hint already marked as
        // seen.
        File.WriteAllText(Path.Combine(dir, DataPaths.SettingsFileName), "{\"walkHintSeen\":\"true\"}");
        using (var g = new GameLaunch(dir))
        {
            g.Frame();
            Assert.Equal(LevelGuide.WallsText, Guide(g).Showing);
            Assert.True(BannerUp(g));

            g.W.Pause.Open();
            g.Frame();
            Assert.False(BannerUp(g));
            g.W.Pause.Resume();
            g.Frame();
            Assert.True(BannerUp(g));

            // A wall with fewer pieces built than slots has a free one, and IndexOf gives its
            // index; a full wall would give -1.
            var wall = g.W.Walls.Select(w => w.WC).First(w => w.IsOpen && w.Build_Count < w.BuildBox_Bool.Length);
            wall.SuccesfullBuild(System.Array.IndexOf(wall.BuildBox_Bool, false));
            g.Frame(); g.Frame();
            Assert.Equal(LevelGuide.PillarText, Guide(g).Showing);

            var outer = g.W.Pillars[0];
            g.Pay(outer, outer.SC.Cost);
            g.Frame(); g.Frame();
            Assert.True(outer.Built.ActiveSelf);
            Assert.Equal(LevelGuide.TurretText, Guide(g).Showing);
        }

        using (var g = new GameLaunch(dir))
        {
            g.Frame();
            Assert.Equal(LevelGuide.TurretText, Guide(g).Showing);     // walls still short and a pillar for sale, but those steps are done
            // Needs the pillar paid for in the first launch: the pad must be unbought and stand on
            // a built pillar.
            var pad = g.W.Defense.Turrets.First(t => t.Station.Lvl == 0 && t.Pillar.Built.ActiveSelf).Station;
            g.StopOn(pad);
            g.GC.Stolb_Upgrade();
            g.Frame(); g.Frame();
            Assert.True(pad.Lvl > 0);
            Assert.Null(Guide(g).Showing);
            Assert.False(BannerUp(g));
        }

        using (var g = new GameLaunch(dir))
        {
            // A whole second, not one frame, gives a banner that comes late time to appear.
            g.Seconds(1);
            Assert.False(BannerUp(g));
        }
    }

    [Fact]
    public void TheTutorial_AndLevelsPastTheThird_ShowNoGuide()
    {
        // The nearest levels outside the guide's range, one below and one above.
        foreach (var level in new[] { 1, LevelGuide.LastLevel + 1 })
        {
            var dir = GameLaunch.NewDir("{\"Lvl\":" + level + "}");
            File.WriteAllText(Path.Combine(dir, DataPaths.SettingsFileName), "{\"walkHintSeen\":\"true\"}");
            using var g = new GameLaunch(dir);
            g.Seconds(1);
            Assert.False(BannerUp(g), $"level {level}");
        }
    }
}
