/*
 * Checks what a defeat stops, what a restart brings back, and what the HUD and the event record
 * say afterwards. Tests that need stations, the character or the event file launch the real game
 * from a small save, while those about wave notices use the lighter FlowWorld. A typical run
 * brings the character down, tries what must be blocked, calls RestartVoid and shows that the same
 * action works again. Notice times are checked just before and just after their end.
 */
using System;
using System.IO;
using System.Linq;
using Brickhold.Engine;
using Brickhold.Game.Flow;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>A defeat stops play until the restart, and what the game shows and records afterwards is true.</summary>
public class FlowDefeatTests
{
    /// <summary>
    /// Enough money that a refused purchase cannot be put down to an empty purse.
    /// </summary>
    const string Rich = "{\"Lvl\":2,\"Money\":5000,\"Art_1_Open\":1}";

    /// <summary>One upgrade station of the real game: its behaviour, its menu, its buy command and its level.</summary>
    sealed record Station(Behaviour Behaviour, SceneObject Menu, Action Buy, Func<int> Level);

    /// <summary>
    /// Takes a turret whose pillar is owned from the start, so no building is needed first. The
    /// level is handed over as a function because the tests read it again after buying. Any other
    /// kind means the factory.
    /// </summary>
    static Station StationOf(GameLaunch g, string kind)
    {
        var d = g.W.Defense;
        var gc = g.GC;
        switch (kind)
        {
            case "turret":
                var t = d.Turrets.First(x => x.Pillar.SC.StartBuy).Station;
                return new Station(t, t.UI_Stolb_Uprgade_Menu, gc.Stolb_Upgrade, () => t.Lvl);
            case "artillery":
                var a = d.Artillery[0].Station;
                return new Station(a, a.UI_Art_Uprgade_Menu, gc.Art_Upgrade, () => a.Level);
            default:
                var f = d.FactoryStation;
                return new Station(f, f.UI_Factory_Uprgade_Menu, gc.Factory_Upgrade, () => f.Level);
        }
    }

    static Collider PlayerCollider(GameLaunch g) => g.W.Player.PlayerObject.GetComponent<Collider>();

    /// <summary>
    /// Ten blows of 10 use up the full 100 health.
    /// </summary>
    static void Fall(GameLaunch g)
    {
        for (int i = 0; i < 10; i++) g.W.Player.PC.MinusHp();
    }

    /// <summary>
    /// The buy commands take no argument and act on the station in use, so a defeat has to close
    /// the menu and also make the command itself do nothing.
    /// </summary>
    [Theory]
    [InlineData("turret")]
    [InlineData("artillery")]
    [InlineData("factory")]
    public void Defeat_ClosesAnOpenStationMenu_AndNothingOpensOrBuysUntilTheRestart(string kind)
    {
        using var g = new GameLaunch(GameLaunch.NewDir(Rich));
        g.Frame();
        var st = StationOf(g, kind);
        var player = PlayerCollider(g);
        g.StopOn(st.Behaviour);
        Assert.True(st.Menu.ActiveSelf);
        int level = st.Level(), balance = g.GC.Balance;

        Fall(g);
        Assert.True(g.GC.Defeated);
        Assert.False(st.Menu.ActiveSelf);
        // The lose menu may come up later than the defeat, whereas the station menu must be closed
        // at once.
        Assert.True(g.Until(() => g.W.Hud.LoseMenu.ActiveSelf, 10));

        st.Buy();                                       // a press where the buy button was
        st.Behaviour.OnTriggerExit(player);
        g.StopOn(st.Behaviour);                         // back on the pad while down
        g.GC.MoneyPlus(25);                             // a turret's kill reward
        Assert.False(st.Menu.ActiveSelf);
        st.Buy();
        Assert.Equal(level, st.Level());
        // The reward still counts while the character is down. Exactly 25 more also proves that
        // neither press of the buy button was charged.
        Assert.Equal(balance + 25, g.GC.Balance);

        g.GC.RestartVoid();
        Assert.False(g.GC.Defeated);
        g.StopOn(st.Behaviour);
        Assert.True(st.Menu.ActiveSelf);
        st.Buy();
        Assert.Equal(level + 1, st.Level());
    }

    [Fact]
    public void Defeat_StopsPayIns_ThatTheFallenCharacterLiesOn()
    {
        using var g = new GameLaunch(GameLaunch.NewDir(Rich));
        g.Frame();
        Fall(g);
        int balance = g.GC.Balance;
        for (int i = 0; i < 5; i++)
        {
            g.GC.StolbBuyZapros(null);
            g.GC.ArtBuyZapros(null);
            g.GC.PalatkaBuyZapros(null);
        }
        Assert.Equal(balance, g.GC.Balance);

        g.GC.RestartVoid();
        // The counterpart: after the restart the same call takes 1 coin, so the unchanged balance
        // above was due to the defeat and not to the null argument.
        g.GC.StolbBuyZapros(null);
        Assert.Equal(balance - 1, g.GC.Balance);
    }

    [Fact]
    public void Replay_ShowsItsOwnNotice_NotTheClearedOne_AndTheLoseLineSaysTheCharacterFell()
    {
        using var w = new FlowWorld(seed: st => st.SetInt("Lvl", 3));
        // Passes the 30 second countdown, so the defeat falls within a running wave.
        w.Host.Seconds(31);
        var texts = new System.Collections.Generic.List<UIText>();
        w.Hud.LoseMenu.GetComponentsInChildren(texts, includeHidden: true);
        Assert.Contains(texts, t => t.Text.StartsWith("Your builder fell"));
        w.GC.LoseVoid();
        w.GC.RestartVoid();
        var replay = w.Hud.ReplayText;
        Assert.Equal("TRY AGAIN", replay.GetComponent<UIText>().Text);
        // Six waits of 0.49 s make 2.94 s, all within the 3 second notice. The 0.1 s after the
        // loop passes its end, where the countdown must start at a full 30.
        for (int i = 0; i < 6; i++)
        {
            Assert.True(replay.ActiveSelf);
            Assert.False(w.Hud.LevelClearText.ActiveSelf);
            w.Host.Seconds(0.49);
        }
        w.Host.Seconds(0.1);
        Assert.False(replay.ActiveSelf);
        Assert.Equal("00 : 30", w.Timer);

        w.Host.Seconds(31);
        w.WinWave();                                     // the replay won: a cleared level again
        Assert.True(w.Hud.LevelClearText.ActiveSelf);
        Assert.False(replay.ActiveSelf);
    }

    [Fact]
    public void SdkRecord_TellsADefeatFromAWin_AndAReplayIsAStartedLevel()
    {
        var dir = GameLaunch.NewDir("{\"Lvl\":2,\"Money\":100}");
        // The game is disposed at the end of this block, before its event file is read.
        using (var g = new GameLaunch(dir))
        {
            Fall(g);
            g.GC.RestartVoid();
            // One mob spawned and killed wins the replayed wave, which completes level 2 and
            // starts level 3.
            g.GC.SpawnMob();
            g.GC.MobDeath();
        }
        // Turns each JSON line into a short text. The won part is added where the property exists,
        // so a start event carrying it would fail the comparison.
        var events = File.ReadAllLines(Path.Combine(dir, LocalSdk.EventsFileName))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Select(e => e.GetProperty("event").GetString() + " " + e.GetProperty("level").GetInt32()
                + (e.TryGetProperty("won", out var won) ? " won=" + won.GetBoolean() : ""))
            .ToArray();
        Assert.Equal(new[]
        {
            "level_started 2", "level_completed 2 won=False", "level_started 2", "level_completed 2 won=True", "level_started 3",
        }, events);
    }

    // A wave routine replaced mid-way (a win or a replay) leaves none of its HUD up.
    [Theory]
    [InlineData(2.0, false)]        // counting down
    [InlineData(2.0, true)]
    [InlineData(30.5, false)]       // "enemies are coming"
    [InlineData(30.5, true)]
    public void ReplacedWaveRoutine_LeavesNoCountdownOrComingNotice(double at, bool replay)
    {
        using var w = new FlowWorld(seed: st => st.SetInt("Lvl", 2));
        w.Host.Seconds(at);
        // Makes sure there is something to clear: either the countdown or the coming notice is up
        // at this moment.
        Assert.True(w.Timer != null || w.Hud.EnemyComingText_Object.ActiveSelf);
        if (replay) { w.GC.LoseVoid(); w.GC.RestartVoid(); }
        else w.WinWave();
        var notice = replay ? w.Hud.ReplayText : w.Hud.LevelClearText;
        // A replay's countdown shows from the restart on, counting the notice's seconds down to the wave.
        Assert.Equal(replay ? "00 : 33" : null, w.Timer);
        for (int i = 0; i < 6; i++)
        {
            Assert.True(notice.ActiveSelf);
            if (replay) Assert.Contains(w.Timer, GameController.ReplayLeadTexts);
            else Assert.Null(w.Timer);
            Assert.False(w.Hud.EnemyComingText_Object.ActiveSelf);
            w.Host.Seconds(0.49);
        }
        w.Host.Seconds(0.1);
        Assert.Equal("00 : 30", w.Timer);
        Assert.False(w.Hud.EnemyComingText_Object.ActiveSelf);
    }

    // Healing begun while the character was down (a wave won meanwhile) must not reach the replay.
    [Theory]
    [InlineData(5.0)]               // still healing at the restart
    [InlineData(26.0)]              // healed in full: the hidden bar was told to fade
    public void Restart_StopsHealing_AndTheNextBlowsBarStaysUp(double healing)
    {
        using var g = new GameLaunch(GameLaunch.NewDir("{\"Lvl\":2,\"Money\":100}"));
        var pc = g.W.Player.PC;
        Fall(g);
        g.GC.SpawnMob();
        g.GC.MobDeath();                                 // won by the turrets while the character is down
        g.Seconds(healing);
        g.GC.RestartVoid();
        // Both leftovers are checked: the healing routine itself and the animator flag that would
        // fade the bar.
        Assert.False(pc.IsRoutineRunning("HpRegen"));
        Assert.False(pc.HP_Animator.GetBool("Disable"));
        g.Seconds(1);
        Assert.Equal(100f, pc.Health);

        // The blow takes 100 to 90. Over the next 2 seconds a surviving routine would raise the
        // health, and a surviving fade would hide the bar.
        pc.MinusHp();
        for (int i = 0; i < 4; i++)
        {
            g.Seconds(0.5);
            Assert.True(g.W.Player.HpBar.ActiveSelf);
            Assert.Equal(90f, pc.Health);
        }
    }

    [Fact]
    public void ArtilleryUpgradedWithAShotInFlight_LeavesNoProjectileBehind()
    {
        using var g = new GameLaunch(GameLaunch.NewDir(Rich));
        g.Frame();
        var art = g.W.Defense.Artillery[0];
        // Instantiated copies carry the suffix (Clone), which tells a fired projectile from its
        // template.
        string projectile = art.Levels[0].Bullet_Object.SceneObject.Name + "(Clone)";
        // Counts root objects by name and skips destroyed ones, which convert to false.
        int InView() => g.App.Runtime.Scene.Roots.Count(r => r && r.Name == projectile);
        g.StopOn(art.Station);
        // Four upgrades take the station from level 1 to 5. Each waits for a shot in flight first,
        // so the model is replaced while its projectile is still out.
        for (int level = 1; level <= 4; level++)
        {
            Assert.True(g.Until(() => InView() > 0, 10));
            g.GC.Art_Upgrade();
            g.Frame();
            Assert.Equal(level + 1, art.Station.Level);
            Assert.Equal(0, InView());
        }
        g.Seconds(12);                                   // the new model fires and clears its own
        Assert.InRange(InView(), 0, 1);
    }
}
