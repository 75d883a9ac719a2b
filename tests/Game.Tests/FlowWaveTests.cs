/*
 * Plays the level flow of GameController on a FlowWorld: countdown, running spawners, won or lost
 * wave, next level or replay. Each test seeds the progress store before the scene starts, moves
 * simulated time on with Host.Seconds, and calls the controller directly for spawns, kills, coins
 * and defeats. The results are read from the HUD, the store, the log and the recorded SDK calls.
 * The waits build on one timetable: spawners start 30.1 s after the scene starts, or 33 s after a
 * win or a restart (a 3 s notice, then 30 s of countdown), and the wave bar follows 2 s later.
 */
using Brickhold.Engine;
using Brickhold.Game.Defense;
using Brickhold.Game.Enemies;
using Brickhold.Game.Flow;
using Xunit;

namespace Brickhold.Game.Tests;

public class FlowWaveTests
{
    // The first wave after the scene starts: 0.1 s pause, then thirty one-second texts.
    public static TheoryData<double, string> FirstWaveTimeline()
    {
        // Samples fall in the middle of each second, so frame rounding can't move one onto the
        // neighbouring text: k = 0 gives 0.6 s and "00 : 30", k = 29 gives 29.6 s and "00 : 01".
        // The null rows at 0.05 s and 30.15 s check that no text shows before or after.
        var d = new TheoryData<double, string>();
        d.Add(0.05, null);
        for (int k = 0; k < 30; k++) d.Add(0.1 + k + 0.5, "00 : " + (30 - k).ToString("00"));
        d.Add(30.1 + 0.05, null);
        return d;
    }

    [Theory]
    [MemberData(nameof(FirstWaveTimeline))]
    public void Countdown_ShowsEachTextForOneSecond_FromThirtyDownToOne(double at, string expected)
    {
        // Each row gets a world of its own, so the time is counted from the scene's start and not
        // from the row before.
        using var w = new FlowWorld(seed: st => st.SetInt("Lvl", 2));
        w.Host.Seconds(at);
        Assert.Equal(expected, w.Timer);
    }

    [Fact]
    public void FirstWave_StartsSpawnersAfterThirtyPointOneSeconds_AndShowsTheBarTwoSecondsLater()
    {
        using var w = new FlowWorld(seed: st => st.SetInt("Lvl", 2));
        // The waits straddle the two moments tested: 30.05 and 30.15 s lie around the start at
        // 30.1 s, and 32.15 s is just past the bar's 32.1 s, when the routine has nothing left to
        // do.
        w.Host.Seconds(30.05);
        Assert.False(w.SpawnerRunning);
        Assert.False(w.Hud.EnemyComingText_Object.ActiveSelf);
        w.Host.Seconds(0.1);
        Assert.True(w.SpawnerRunning);
        Assert.True(w.Hud.EnemyComingText_Object.ActiveSelf);
        Assert.False(w.Hud.WaveSlider_Object.ActiveSelf);
        w.Host.Seconds(2);
        Assert.False(w.Hud.EnemyComingText_Object.ActiveSelf);
        Assert.True(w.Hud.WaveSlider_Object.ActiveSelf);
        Assert.False(w.GC.IsRoutineRunning("StartWawe"));
    }

    [Fact]
    public void WonWave_ShowsClearedNoticeThreeSeconds_SavesWalls_ThenSpawnersAfterThirtyThree()
    {
        // The first wall starts full, so one lost brick makes the live count differ from the
        // stored one, and the asserts below can tell when the save happens.
        using var w = new FlowWorld(seed: st => { st.SetInt("Lvl", 2); st.SetInt("Wall_Build_Count_1", FlowWorld.Places); });
        w.Host.Seconds(33);
        w.Walls[0].WallDestroyVoid();              // a brick lost in wave 2
        Assert.Equal(FlowWorld.Places - 1, w.Walls[0].Build_Count);
        w.WinWave(2);
        Assert.False(w.SpawnerRunning);            // the next routine's first step stops them
        Assert.True(w.Hud.LevelClearText.ActiveSelf);
        Assert.Null(w.Timer);
        Assert.Equal("WAVE 2", w.Wave);            // the banner speaks of the wave just cleared
        // Saved only once the pause is over.
        Assert.Equal(FlowWorld.Places, w.Store.GetInt("Wall_Build_Count_1", -1));

        // 2.95 s and 3.05 s after the win lie on either side of the notice's end. That one moment
        // hides the notice, starts the countdown, moves the caption to the new level and saves the
        // walls.
        w.Host.Seconds(2.95);
        Assert.True(w.Hud.LevelClearText.ActiveSelf);
        Assert.Equal("WAVE 2", w.Wave);
        w.Host.Seconds(0.1);
        Assert.False(w.Hud.LevelClearText.ActiveSelf);
        Assert.Equal("00 : 30", w.Timer);
        Assert.Equal("WAVE 3", w.Wave);            // the next level begins with its countdown
        Assert.Equal(FlowWorld.Places - 1, w.Store.GetInt("Wall_Build_Count_1", -1));

        w.Host.Seconds(29.9);                      // 32.95 s after the win
        Assert.False(w.SpawnerRunning);
        w.Host.Seconds(0.1);
        Assert.True(w.SpawnerRunning);
    }

    [Fact]
    public void ClearedLevel_ShowsItsFiguresTitledWithTheLevel_IntoTheCountdown_WithoutMovingTheWaveTimes()
    {
        // Declared before the world because the callback fills it while the FlowWorld constructor
        // is still running. The lambda's own w is the world handed to it; the outer w has no value
        // until the constructor returns.
        LevelSummary summary = null;
        using var w = new FlowWorld(seed: st => st.SetInt("Lvl", 2),
            beforeStart: w => summary = Brickhold.Game.Ui.SummaryContent.Create(w.GC.SceneObject.Scene, w.Hud.LevelClearText, w.GC));
        w.Host.Seconds(31);
        w.GC.MoneyMinis(30);                        // an upgrade
        w.GC.MoneyMinis(3);                         // a pad's last payment, 2 over its price
        // With 1 still owed and 3 paid in, the 2 too many are taken off the spending and not
        // counted as earnings: 30 + 3 - 2 = 31 spent, 5 + 5 = 10 earned.
        int left = 1;
        PayIn.Pay(ref left, 3, "Pad_Cost", w.GC);
        w.GC.MoneyPlus(5); w.GC.MoneyPlus(5);       // kill rewards
        Assert.False(summary.Panel.ActiveSelf);
        w.WinWave(3);

        // The seconds are copied from the result because their exact value depends on frame steps;
        // the range check on the next line is what really tests them.
        Assert.Equal(new LevelFigures(2, 3, 10, 31, 0, summary.Last.Value.Seconds), summary.Last);
        Assert.InRange(summary.Last.Value.Seconds, 31, 31.1);
        Assert.Equal("Kills 3     Bricks laid 0     Game time 0:31", summary.Lines[0].Text);
        Assert.Equal("Coins earned 10     Coins spent 31", summary.Lines[1].Text);
        Assert.True(w.Hud.LevelClearText.ActiveSelf);
        Assert.True(summary.Panel.ActiveInHierarchy);

        Assert.Equal("Level 2 cleared", summary.Title.Text);
        PixelRect Rect(SceneObject o) => o.GetComponent<RectTransform>().ScreenRect;
        var notice = Rect(w.Hud.LevelClearText);
        // Screen Y grows downwards, so this asks for the panel to start at or below the notice's
        // lower edge.
        Assert.True(Rect(summary.Panel).Y >= notice.Y + notice.H, "the summary covers the notice");

        // The notice goes after its three seconds and the countdown starts as ever; the summary
        // stays up through the countdown's first eight seconds, then goes by itself.
        w.Host.Seconds(3.05);
        Assert.False(w.Hud.LevelClearText.ActiveSelf);
        Assert.Equal("00 : 30", w.Timer);
        Assert.True(summary.Panel.ActiveInHierarchy);
        // One more step before the rectangles are read, so that they show where the summary stands
        // once the notice has gone.
        w.Host.Steps(1);
        var box = Rect(summary.Panel);
        var timer = Rect(w.Hud.Timer_Object);
        Assert.True(System.Math.Abs(notice.Y - box.Y) < 0.5f && System.Math.Abs(notice.X - box.X) < 0.5f, $"at {box.X}, {box.Y}: not in the notice's place");
        var wave = Rect(w.Hud.WaveText.SceneObject);
        // Being clear on one axis is enough for two boxes not to overlap: the summary may be left
        // of the timer or below it, and in the next check right of the wave caption or below it.
        Assert.True(box.X + box.W <= timer.X || box.Y >= timer.Y + timer.H, "the summary covers the countdown");
        Assert.True(box.X >= wave.X + wave.W || box.Y >= wave.Y + wave.H, "the summary covers the wave caption");
        // 3.05 + 7.9 s is just short of 11 s after the win, which is the 3 s notice plus eight
        // seconds of countdown. The next 0.1 s passes it, and eight whole seconds off 30 leave "00
        // : 22".
        w.Host.Seconds(7.9);
        Assert.True(summary.Panel.ActiveInHierarchy);
        w.Host.Seconds(0.1);
        Assert.False(summary.Panel.ActiveSelf);
        Assert.Equal("00 : 22", w.Timer);

        // A replay after a defeat shows its own notice and no summary: nothing was cleared.
        w.GC.RestartVoid();
        w.Host.Steps(1);
        Assert.True(w.Hud.ReplayText.ActiveSelf);
        Assert.False(summary.Panel.ActiveSelf);
        // The next level counts afresh.
        w.Host.Seconds(33);
        // The restart above came during level 3's countdown, before any enemy, and still counts as
        // a try, hence "after 2 tries". The three kills of level 2 are not carried over.
        w.WinWave(1);
        Assert.Equal(1, summary.Last.Value.Kills);
        Assert.Equal(3, summary.Last.Value.Level);
        Assert.Equal("Level 3 cleared after 2 tries", summary.Title.Text);
        // A fall while it is up takes it away with the other menus.
        w.Host.Seconds(5);
        Assert.True(summary.Panel.ActiveSelf);
        w.GC.LoseVoid();
        Assert.False(summary.Panel.ActiveSelf);

        // Cleared while at a station, it still shows; a station menu opened after it takes it away.
        w.GC.RestartVoid();
        w.Host.Seconds(33);
        var station = w.GC.SceneObject.Scene.Create("Station").AddComponent<Stolb_Upgrade_Controller>();
        w.GC.StolbProverkaCost(station);
        w.WinWave(1);
        // At one second the notice is still up, so the summary's normal place is Below. An active
        // station adds StationShift, whose negative X moves it left; clearing the station puts it
        // back a step later.
        w.Host.Seconds(1);
        Assert.True(summary.Panel.ActiveSelf);
        var summaryBox = summary.Panel.GetComponent<RectTransform>();
        Assert.Equal(summary.Below + summary.StationShift, summaryBox.AnchoredPosition);   // beside the open menu
        Assert.True(summary.StationShift.X < 0);
        w.GC.Active_Stolb_Upgrade_Controller = null;                 // walked off
        w.Host.Steps(1);
        Assert.True(summary.Panel.ActiveSelf);
        Assert.Equal(summary.Below, summaryBox.AnchoredPosition);
        // The same call as before the win has the opposite effect here: a station already active
        // at the win only shifts the summary, while one entered with the summary up closes it.
        w.GC.StolbProverkaCost(station);                             // and onto a station again
        w.Host.Steps(1);
        Assert.False(summary.Panel.ActiveSelf);
    }

    [Fact]
    public void Summary_CountsTheWinningAttemptOnly_AndSaysHowManyTriesItTook()
    {
        LevelSummary summary = null;
        using var w = new FlowWorld(seed: st => st.SetInt("Lvl", 2),
            beforeStart: w => summary = Brickhold.Game.Ui.SummaryContent.Create(w.GC.SceneObject.Scene, w.Hud.LevelClearText, w.GC));
        // Two lost attempts, each with kills and coins of its own.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            // Past the first attempt's countdown, but inside the second's, which begins after the
            // 3 s replay notice. The kills count all the same, because the mobs are spawned by
            // direct calls.
            w.Host.Seconds(31);
            // Three spawned and two killed leave one alive; a third death would win the level and
            // spoil the lost attempt.
            for (int i = 0; i < 3; i++) w.GC.SpawnMob();
            w.GC.MobDeath(); w.GC.MobDeath();
            w.GC.MoneyPlus(1500); w.GC.MoneyMinis(40);
            w.GC.LoseVoid();
            w.GC.RestartVoid();
        }
        w.Host.Seconds(40);
        w.GC.MoneyPlus(7);
        w.WinWave(4);

        var f = summary.Last.Value;
        // Nothing from the lost attempts is in the figures: not their 4 kills, 3,000 coins earned
        // or 80 spent. The time also runs from the last restart, and only the final 3, the number
        // of tries, remembers them.
        Assert.Equal(new LevelFigures(2, 4, 7, 0, 0, f.Seconds, 3), f);
        Assert.InRange(f.Seconds, 40, 40.1);
        Assert.Equal("Level 2 cleared after 3 tries", summary.Title.Text);
        Assert.Equal("Kills 4     Bricks laid 0     Game time 0:40", summary.Lines[0].Text);
        Assert.Equal("Coins earned 7     Coins spent 0", summary.Lines[1].Text);

        // The next level is a first try again, and large sums read with separators.
        w.Host.Seconds(35);
        w.GC.MoneyPlus(12500);
        w.WinWave(1);
        Assert.Equal("Level 3 cleared", summary.Title.Text);
        Assert.Equal("Coins earned 12,500     Coins spent 0", summary.Lines[1].Text);
    }

    [Fact]
    public void WaveEnd_ReportsTheWonLevel_SavesTheNext_AndStartsItWithItsOwnQuota()
    {
        using var w = new FlowWorld(seed: st => st.SetInt("Lvl", 3));
        w.Host.Seconds(33);
        w.GC.SpawnMob();
        // A wave is won when no spawned enemy is left alive, even if the quota was not reached, so
        // one spawn and one kill are enough.
        w.GC.MobDeath();                           // killed before a second spawn: the wave is won
        Assert.Equal(4, w.Store.GetInt("Lvl"));
        Assert.Equal("WAVE 3", w.Wave);            // until the cleared banner has gone
        // Order matters here: the finished level is reported before the next one is started.
        Assert.Equal(new[] { "started 3", "completed 3 0", "started 4" }, w.Sdk.Calls);
        Assert.Equal(1, w.LogCount("trackLevelCompleted: 3"));
        Assert.Equal(1, w.LogCount("trackLevelStarted: 4"));
        // The new quota and a full bar are set at the moment of the win, while the caption still
        // names level 3 and the bar is hidden.
        Assert.Equal(FlowWorld.QuotaOf(4), w.GC.Max_Mobs);
        Assert.Equal(FlowWorld.QuotaOf(4), w.Hud.WaveSlider.MaxValue);
        Assert.Equal(FlowWorld.QuotaOf(4), w.Hud.WaveSlider.Value);
        Assert.False(w.Hud.WaveSlider_Object.ActiveSelf);
    }

    [Fact]
    public void WaveWonWhileTheOldRoutineStillWaits_DoesNotEndTheNewCountdown()
    {
        // Spawners start at 30.1 s and the old routine waits until 32.1 s to show the bar.
        using var w = new FlowWorld(seed: st => st.SetInt("Lvl", 2));
        w.Host.Seconds(30.5);
        // Won at 30.5 s, so the old routine's last step at 32.1 s would fall 1.6 s into the new
        // pause. If it were not stopped, it would show the bar there.
        w.WinWave();
        w.Host.Seconds(3 + 1.5);                   // past the old routine's last step
        Assert.Equal("00 : 29", w.Timer);
        Assert.False(w.Hud.WaveSlider_Object.ActiveSelf);
        w.Host.Seconds(29);
        Assert.True(w.SpawnerRunning);
    }

    [Theory]
    [InlineData(5, 4, false)]
    [InlineData(5, 5, true)]
    public void SpawnMob_ReachingTheQuota_StopsEverySpawner(int quota, int spawns, bool stopped)
    {
        using var w = new FlowWorld(seed: st => st.SetInt("Lvl", 2));
        w.Host.Seconds(31);
        var second = w.Host.Scene.Create("Spawner2").AddComponent<EnemySpawner>();
        // The long cooldown keeps this spawner from adding spawns of its own to the count during
        // the test.
        second.Cooldown_Min = second.Cooldown_Max = 10000f;
        second.StartVoid();
        w.GC.EnemySpawner_Box_Obuch = new[] { second };
        // Replaces the level's own quota, so the two rows sit on the edge: the fourth spawn of
        // five leaves both spawners running, the fifth stops both.
        w.GC.Max_Mobs = quota;
        for (int i = 0; i < spawns; i++) w.GC.SpawnMob();
        Assert.Equal(!stopped, w.SpawnerRunning);
        Assert.Equal(!stopped, second.IsRoutineRunning("EnemySpawnIE"));
    }

    [Fact]
    public void MobDeath_EndsTheWaveOnlyWhenNoneIsAlive_AndLowersTheBarPerKill()
    {
        using var w = new FlowWorld(seed: st => st.SetInt("Lvl", 2));
        w.Host.Seconds(33);
        int quota = FlowWorld.QuotaOf(2);
        for (int i = 0; i < 3; i++) w.GC.SpawnMob();
        w.GC.MobDeath();
        w.GC.MobDeath();
        // Read before the last kill, because winning refills the bar with the next level's quota.
        Assert.Equal(quota - 2, w.Hud.WaveSlider.Value);
        Assert.Equal(2, w.Store.GetInt("Lvl"));
        w.GC.MobDeath();
        Assert.Equal(3, w.Store.GetInt("Lvl"));
    }

    [Fact]
    public void TutorialWave_IsCountedLikeAnyOther_AndItsEndSavesLevelTwo()
    {
        // With no seed the store is empty and the game starts at level 1. The wave is won at once,
        // without waiting for a countdown.
        using var w = new FlowWorld();
        w.WinWave(2);
        Assert.Equal(2, w.Store.GetInt("Lvl"));
        Assert.Equal("WAVE 1", w.Wave);
        Assert.Equal(new[] { "Layout_2(Clone)" }, w.LayoutClones());
        Assert.True(w.Hud.LevelClearText.ActiveSelf);
    }

    [Fact]
    public void Restart_ReloadsSavedWalls_ClearsEnemiesAndPanels_AndReplaysTheLevelAsANewStart()
    {
        using var w = new FlowWorld(seed: st => { st.SetInt("Lvl", 3); st.SetInt("Wall_Build_Count_1", 2); st.SetInt("Wall_Build_Count_2", 1); });
        Assert.Equal(2, w.Walls[0].Build_Count);
        w.Host.Seconds(31);                        // saved at the countdown, enemies coming
        w.Walls[0].WallDestroyVoid();
        w.Walls[1].WallDestroyVoid();
        // Only the tag marks this object for removal on restart; the untagged tree is there to
        // show that other objects stay.
        var enemy = w.Host.Scene.Create("Enemy(Clone)");
        enemy.Tag = "Enemy";
        var other = w.Host.Scene.Create("Tree");
        // Left alive on purpose: if the restart kept this count, the single kill at the end would
        // not win the replay.
        w.GC.SpawnMob();
        w.Hud.LoseMenu.SetActive(true);
        w.GC.LoseVoid();
        // A defeat logs trackLevelCompleted and sends "completed" to the SDK just as a win does;
        // the difference is that the stored level stays at 3.
        Assert.Equal(1, w.LogCount("trackLevelCompleted: 3"));
        Assert.Equal(3, w.Store.GetInt("Lvl"));   // a defeat saves nothing

        w.GC.RestartVoid();
        w.Host.Frame();
        Assert.Equal(2, w.Walls[0].Build_Count);
        Assert.Equal(1, w.Walls[1].Build_Count);
        // An engine object converts to false once it is destroyed, so this checks removal and not
        // a null reference.
        Assert.False(enemy);
        Assert.True(other);
        Assert.False(w.Panel.ActiveSelf);
        Assert.False(w.Hud.LoseMenu.ActiveSelf);
        Assert.Equal(new[] { "Layout_3(Clone)" }, w.LayoutClones());
        Assert.Equal("WAVE 3", w.Wave);
        Assert.Equal(2, w.LogCount("trackLevelStarted: 3"));
        Assert.Equal(new[] { "started 3", "completed 3 0", "started 3" }, w.Sdk.Calls);
        Assert.True(w.Hud.ReplayText.ActiveSelf);

        // The replay's own countdown runs to the end, though the lost wave's routine was still waiting.
        w.Host.Seconds(3 + 1.5);
        Assert.Equal("00 : 29", w.Timer);
        // 4.5 + 28.6 = 33.1 s after the restart, just past the replay's spawner start at 33 s.
        w.Host.Seconds(28.6);
        Assert.True(w.SpawnerRunning);

        // Counters were reset: the replay's first spawn and kill win it.
        w.WinWave();
        Assert.Equal(4, w.Store.GetInt("Lvl"));
    }
}
