/*
 * Tests the game speed control on the whole game, launched at level 3 from a new data directory.
 * Every frame is fed the same 1/60 s, so the speed shows in how far the game clock moves over a
 * number of frames. Keys and pad buttons go in through the input state, while wins, defeats and
 * restarts are called on the controller.
 */
using System.Linq;
using Brickhold.Engine;
using Brickhold.Game.Enemies;
using Brickhold.Game.Flow;
using Xunit;

namespace Brickhold.Game.Tests;

public class GameSpeedTests
{
    static GameSpeed Speed(GameLaunch g) => g.App.Runtime.Scene.FindComponent<GameSpeed>();
    /// <summary>
    /// At factor 1, 60 frames give 1 s; at factor 3 they give 3 s, and a held game gives 0.
    /// </summary>
    static double GameSecondsOfFrames(GameLaunch g, int frames)
    {
        double at = g.App.Runtime.Clock.FrameTime;
        for (int i = 0; i < frames; i++) g.Frame();
        return g.App.Runtime.Clock.FrameTime - at;
    }
    /// <summary>
    /// The tap takes effect in the frame that follows it, so the two belong together.
    /// </summary>
    static void Tap(GameLaunch g, Key k) { g.App.Runtime.Input.TapKey(k); g.Frame(); }

    [Fact]
    public void SpeedKey_CyclesOneTwoThree_EachFrameRunsThatManyTimesTheGameTime_AndTheCountdownKeepsPace()
    {
        using var g = new GameLaunch(GameLaunch.NewDir("{\"Lvl\": 3}"));
        var speed = Speed(g);
        var caption = speed.Caption;
        for (int f = 1; f <= 3; f++)
        {
            Assert.Equal(f, speed.Factor);
            Assert.Equal("\u00d7" + f, caption.Text);
            Assert.Equal(f * 60 / 60.0, GameSecondsOfFrames(g, 60), 3);
            Tap(g, Key.F);
        }
        Assert.Equal(1, speed.Factor);                       // ×3 → ×1

        // At ×3 the 30 s countdown is over in ten seconds of frames; pad Y works as the key does.
        Assert.True(g.Until(() => g.GC.CountingDown, 5));
        g.App.Runtime.Input.Pad.Connected = true;
        g.App.Runtime.Input.Pad.TapButton(PadButton.Y); g.Frame();
        g.App.Runtime.Input.Pad.TapButton(PadButton.Y); g.Frame();
        Assert.Equal(3, speed.Factor);
        // About 6 s of the countdown were used up by the loop above, so some 24 s remain: 480
        // frames at ×3. The limit of 660 frames covers only 22 s at ×2, so a lower speed would
        // fail the next check.
        for (int i = 0; i < 60 * 11 && g.GC.CountingDown; i++) g.Frame();
        Assert.False(g.GC.CountingDown);
        Assert.True(g.W.Spawners.All(sp => sp.IsRoutineRunning(EnemySpawner.SpawnRoutine)));
    }

    [Fact]
    public void PauseMenu_HoldsTheGame_AtAnySpeed_AndTheSpeedIsBackAfterIt()
    {
        using var g = new GameLaunch(GameLaunch.NewDir("{\"Lvl\": 3}"));
        Tap(g, Key.F); Tap(g, Key.F);
        Assert.Equal(3, Speed(g).Factor);
        g.W.Pause.Open();
        // The factor still reads 3 while the clock stands still: the menu holds time without
        // touching the chosen speed.
        Assert.Equal(0, GameSecondsOfFrames(g, 30), 6);
        Tap(g, Key.F);                                       // no change under the menu
        Assert.Equal(3, Speed(g).Factor);
        g.W.Pause.Resume();
        Assert.Equal(1.5, GameSecondsOfFrames(g, 30), 3);
    }

    [Fact]
    public void ClearedLevel_AndDefeat_DropBackToOne_AndTheLoseMenuOffersNoSpeed()
    {
        using var g = new GameLaunch(GameLaunch.NewDir("{\"Lvl\": 3}"));
        Tap(g, Key.F);
        Assert.Equal(2, Speed(g).Factor);
        g.GC.EndWawe();
        Assert.Equal(1, Speed(g).Factor);
        Assert.Equal(1f, g.App.Runtime.TimeScale);

        Tap(g, Key.F); Tap(g, Key.F);
        g.GC.LoseVoid();
        Assert.Equal(1, Speed(g).Factor);
        g.Frame();
        Assert.False(Speed(g).Button.ActiveSelf);            // no dead control over the lose menu
        Tap(g, Key.F);
        // Called directly as well, because the refusal after a defeat must hold for the method and
        // not only for the key. Game time goes on at normal speed behind the lose menu: 30 frames,
        // 0.5 s.
        Speed(g).Cycle();
        Assert.Equal(1, Speed(g).Factor);
        Assert.Equal(0.5, GameSecondsOfFrames(g, 30), 3);
        g.GC.RestartVoid();
        g.Frame();
        Assert.True(Speed(g).Button.ActiveSelf);
    }

    [Theory]
    [InlineData(1.0)]     // in the cleared level's pause, before the walls were saved
    [InlineData(12.0)]    // in the countdown
    public void StartNow_StartsTheWaveAtOnce_DoingWhatTheCountdownsEndDoes(double after)
    {
        using var g = new GameLaunch(GameLaunch.NewDir("{\"Lvl\": 3, \"Wall_Build_Count_1\": 4}"));
        g.Seconds(31);                                       // the first countdown is over: the wave runs
        g.GC.EndWawe();                                      // level 4's pause begins
        var wall = g.W.Walls[0].WC;
        int bricks = wall.Build_Count;
        // Lost after the win, so the live count is one below what the store was given at the first
        // countdown.
        wall.WallDestroyVoid();
        var startNow = Speed(g).StartNowButton;
        g.Seconds(after);
        // CountingDown is true in the 3 s pause as well as in the countdown, so the wave can be
        // started from either.
        Assert.True(g.GC.CountingDown && startNow.ActiveSelf);
        Assert.False(g.W.Spawners[0].IsRoutineRunning(EnemySpawner.SpawnRoutine));

        Tap(g, Key.N);
        Assert.False(g.GC.CountingDown);
        Assert.False(startNow.ActiveSelf);
        Assert.True(g.W.Spawners.All(sp => sp.IsRoutineRunning(EnemySpawner.SpawnRoutine)));
        Assert.False(g.W.Hud.Timer_Object.ActiveSelf || g.W.Hud.LevelClearText.ActiveSelf);
        Assert.True(g.W.Hud.EnemyComingText_Object.ActiveSelf);
        Assert.Equal("WAVE 4", g.W.Hud.WaveText.Text);
        // After 1 s the walls had not been saved yet, so starting early must save them itself;
        // after 12 s the pause's end had done it. Both rows must store the same count.
        Assert.Equal(bricks - 1, g.Store.GetInt("Wall_Build_Count_" + wall.Index, -1));
        // The bar comes 2 s after the early start, as after a full countdown, and the routine then
        // ends.
        g.Seconds(2.05);
        Assert.True(g.W.Hud.WaveSlider_Object.ActiveSelf);
        Assert.False(g.GC.IsRoutineRunning(GameController.WaveRoutine));
        Tap(g, Key.N);                                       // nothing to start now
        Assert.Equal(0, g.App.Runtime.Log.Exceptions);
    }
}
