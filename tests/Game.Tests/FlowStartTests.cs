/*
 * Tests what the game shows and stores right after the scene has loaded: first run, saved level,
 * damaged level and the choice of layout. Each test seeds a FlowWorld, whose constructor runs the
 * start, and then compares HUD texts, layout clones, store keys and logged lines. A few go on with
 * seconds, frames or a won wave to check what follows the start.
 */
using System.Globalization;
using Brickhold.Engine;
using Brickhold.Game.Feedback;
using Brickhold.Game.Ui;
using Xunit;

namespace Brickhold.Game.Tests;

public class FlowStartTests
{
    /// <summary>
    /// Below a million the whole number is shown with comma groups; from there on it is millions
    /// with one decimal, so 2345678 reads 2.3KK. German rules would swap the comma and the point.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234, "1,234")]
    [InlineData(999999, "999,999")]
    [InlineData(1000000, "1.0KK")]
    [InlineData(2345678, "2.3KK")]
    public void MoneyText_ReadsEnUs_UnderAGermanProcessCulture(int balance, string expected)
    {
        // Opened before the world, so it is disposed after it and puts back the test's culture
        // once the game is gone.
        using var culture = new CultureScope("de-DE");
        using var w = new FlowWorld(seed: st => { st.SetInt("Lvl", 2); st.SetInt("Money", balance); });
        Assert.Equal(expected, w.Money);
        // The start itself switches the culture to en-US, which is why the texts come out right.
        Assert.Equal("en-US", CultureInfo.CurrentCulture.Name);
        Assert.Equal("en-US", CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>
    /// The seed holds money, a wall count and a cost but no Lvl, and the missing level is what
    /// makes this a first run.
    /// </summary>
    [Fact]
    public void FirstStart_WipesStore_BuildsTutorial_AndReportsLevelOneOnce()
    {
        using var w = new FlowWorld(seed: st => { st.SetInt("Money", 900); st.SetInt("Wall_Build_Count_1", 1); st.SetInt("Base_Cost", 3); });
        Assert.Equal("100", w.Money);
        Assert.Equal("WAVE 1", w.Wave);
        // The starting 100 is shown without being stored, so the key is absent rather than set to
        // 100.
        Assert.False(w.Store.HasKey("Money"));
        Assert.False(w.Store.HasKey("Base_Cost"));
        Assert.False(w.Hud.WaveSlider_Object.ActiveSelf);
        Assert.Equal(new[] { "Tutorial(Clone)" }, w.LayoutClones());
        // Level 1 plays the tutorial layout and not the one at index 1.
        Assert.False(w.Layouts[1].ActiveSelf);
        Assert.True(w.Guidance.ActiveSelf);
        Assert.False(w.ArtObject.ActiveSelf);
        // The tutorial layout's own settings reach the controller and the bar.
        Assert.Equal(FlowWorld.TutorialQuota, w.GC.Max_Mobs);
        Assert.Equal(FlowWorld.TutorialQuota, w.Hud.WaveSlider.Value);

        // Five seconds give a repeated report time to show up before the counts below.
        w.Host.Seconds(5);
        Assert.Null(w.Timer);                      // no countdown in the tutorial
        Assert.Equal(1, w.LogCount("trackLevelStarted: 1"));
        Assert.Equal(new[] { "started 1" }, w.Sdk.Calls);
    }

    [Fact]
    public void StartUp_PreparesEveryPillarAndWallBeforeLoading_AndPillarsBeforeWalls()
    {
        // Standing pillars open their walls while they load (the walls must be prepared by then);
        // walls complete while they load and mark that in their pillars (which must be prepared by then).
        using var w = new FlowWorld();
        // The host logs exceptions from components instead of failing the test, so the count has
        // to be checked.
        Assert.Equal(0, w.Host.Runtime.Log.Exceptions);
        Assert.True(w.GC.Loading);
        foreach (var wall in w.Walls)
        {
            Assert.Equal(FlowWorld.Places, wall.WallCount);
            Assert.True(wall.GetComponent<BoxCollider>().Enabled);
            // Child 2 of a wall is its label, by the order in FlowWorld.Wall.
            Assert.True(wall.SceneObject.GetChild(2).ActiveSelf);
            Assert.Equal(1, w.Store.GetInt("Wall_Postr" + wall.Index));
        }
        foreach (var pillar in w.Pillars)
        {
            // One entry for each wall in the pillar's WallsBox, both marked by walls that
            // completed while loading.
            Assert.Equal(new[] { true, true }, pillar.WallBuildBool);
            Assert.False(pillar.SceneObject.GetChild(0).ActiveSelf);
        }
    }

    [Fact]
    public void SavedLevel_HidesGuidance_ShowsArtillery_AndCountsDownWithoutTheClearedNotice()
    {
        using var w = new FlowWorld(seed: st => { st.SetInt("Lvl", 5); st.SetInt("Money", 250); });
        Assert.Equal("250", w.Money);
        Assert.Equal("WAVE 5", w.Wave);
        Assert.False(w.Guidance.ActiveSelf);
        Assert.True(w.ArtObject.ActiveSelf);
        Assert.Equal(new[] { "Layout_5(Clone)" }, w.LayoutClones());
        Assert.False(w.Hud.LevelClearText.ActiveSelf);
        Assert.Null(w.Timer);
        // The timer is still hidden straight after the load. After 0.12 seconds it is visible and
        // still reads the full 30.
        w.Host.Seconds(0.12);
        Assert.Equal("00 : 30", w.Timer);
        Assert.False(w.Hud.LevelClearText.ActiveSelf);
    }

    /// <summary>
    /// With 17 layouts, levels from 17 on repeat indexes 12 to 16: level 22 is five past 17 and
    /// gives 12 again, and level 40 is 23 past, remainder 3, so 15. With 6 layouts those indexes do
    /// not exist and the last one, 5, is used.
    /// </summary>
    [Theory]
    [InlineData(17, 3, "Layout_3(Clone)", 3)]
    [InlineData(17, 16, "Layout_16(Clone)", 16)]
    [InlineData(17, 17, "Layout_12(Clone)", 12)]  // past the campaign the later layouts take turns
    [InlineData(17, 21, "Layout_16(Clone)", 16)]
    [InlineData(17, 22, "Layout_12(Clone)", 12)]
    [InlineData(17, 40, "Layout_15(Clone)", 15)]
    [InlineData(6, 5, "Layout_5(Clone)", 5)]
    [InlineData(6, 9, "Layout_5(Clone)", 5)]   // a short list falls back to its last layout
    public void LayoutIndex_PastTheEndOfTheList_UsesTheOverflowLayout(int layouts, int level, string clone, int index)
    {
        using var w = new FlowWorld(layouts, st => st.SetInt("Lvl", level));
        Assert.Equal(new[] { clone }, w.LayoutClones());
        // The template must stay hidden; switching it on would put a second layout into play
        // beside the clone.
        Assert.False(w.Layouts[index].ActiveSelf);
        // An endless level carries its own rising wave, whichever layout it borrows.
        Assert.Equal(level >= Content.EndlessWaves.FirstLevel ? Content.Levels.Row(level).Quota : FlowWorld.QuotaOf(index), w.GC.Max_Mobs);
        Assert.Equal(0, w.Host.Runtime.Log.Exceptions);

        // The next level replaces the layout: one in play at a time.
        w.WinWave();
        // The replacement needs a frame to finish before the clones are counted.
        w.Host.Frame();
        Assert.Single(w.LayoutClones());
        Assert.Equal("WAVE " + level, w.Wave);          // the cleared level's number while its banner shows
    }

    /// <summary>
    /// A level below 1 is raised to 1 and written back, and start-up must log no exception on the
    /// way.
    /// </summary>
    [Fact]
    public void DamagedSavedLevel_StartsAtTheTutorialInsteadOfFailing()
    {
        using var w = new FlowWorld(seed: st => st.SetInt("Lvl", -3));
        Assert.Equal(0, w.Host.Runtime.Log.Exceptions);
        Assert.Equal("WAVE 1", w.Wave);
        Assert.Equal(new[] { "Tutorial(Clone)" }, w.LayoutClones());
        Assert.Equal(1, w.Store.GetInt("Lvl"));         // the save says what is played
    }

    [Fact]
    public void Pause_FlushesTheStore_AndDeleteAllSave_TakesEffectOnlyAtTheNextStart()
    {
        // Carries the first world's store over to the second, as each FlowWorld creates its own.
        var store = new MemoryProgressStore();
        using (var w = new FlowWorld(seed: st => { st.SetInt("Lvl", 4); st.SetInt("Money", 700); }))
        {
            int before = w.Store.Flushes;
            w.GC.OnApplicationPause(false);
            // Resuming must not flush; only the call with true adds one.
            Assert.Equal(before, w.Store.Flushes);
            w.GC.OnApplicationPause(true);
            Assert.Equal(before + 1, w.Store.Flushes);

            w.GC.DeleteAllSave();
            Assert.Empty(w.Store.Snapshot());
            // The running game keeps its money and level in memory, so erasing the store does not
            // change what is on screen.
            Assert.Equal("700", w.Money);
            Assert.Equal("WAVE 4", w.Wave);
            // Copies whatever the erase left behind. Had Lvl or Money survived, the next world
            // would show wave 4 or 700 instead of a first run.
            foreach (var kv in w.Store.Snapshot()) store.SetInt(kv.Key, kv.Value);
        }
        using var next = new FlowWorld(seed: st => { foreach (var kv in store.Snapshot()) st.SetInt(kv.Key, kv.Value); });
        Assert.Equal("WAVE 1", next.Wave);
        Assert.Equal("100", next.Money);
    }
}
