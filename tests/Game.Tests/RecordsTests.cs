/*
 * Checks that the best level, the kill counts and the play time outlive the game that earned them,
 * and that they are kept apart from level progress. The launching tests write a small progress
 * file into a new folder, start a game on it, drive it through KillAndClear, and then look at both
 * the running game and the JSON it left. Launching again on the same folder plays the part of a
 * player coming back. The text tests at the end need no game and build Records over an in-memory
 * store.
 */
using System.IO;
using System.Linq;
using Brickhold.Engine;
using Brickhold.Game.Enemies;
using Brickhold.Game.Flow;
using Xunit;

namespace Brickhold.Game.Tests;

public class RecordsTests
{
    static string RecordsFile(string dir) => Path.Combine(dir, Records.FileName);

    /// <summary>
    /// Reports one runner death for every two mobs spawned, then ends the wave, which clears the
    /// current level and moves on to the next. Starting at level 22, two calls in a row clear 22
    /// and then 23.
    /// </summary>
    static void KillAndClear(GameLaunch g, int kills)
    {
        for (int i = 0; i < kills; i++) { g.GC.SpawnMob(); g.GC.SpawnMob(); g.GC.MobDeath(EnemyKind.Runner); }
        g.GC.EndWawe();
    }

    [Fact]
    public void Records_AreKeptAcrossARelaunch_AndAnErase_AndShowWhereThePlayerLooks()
    {
        var dir = GameLaunch.NewDir("{\"Lvl\": 22}");
        using (var g = new GameLaunch(dir))
        {
            KillAndClear(g, 7);                      // level 22 cleared, 7 kills
            Assert.EndsWith("New best: level 22!", g.GC.Summary.Title.Text);
            Assert.StartsWith("Kills 7 (7 runners)", g.GC.Summary.Lines[0].Text);     // the endless kinds among the kills
            KillAndClear(g, 3);                      // 23, fewer kills: the most kills stay 7
            Assert.Equal(23, g.App.Records.BestLevel);
            Assert.Equal(7, g.App.Records.MostKillsInLevel);
            // The total adds up over levels, 7 + 3 = 10, while the most kills is the larger of the
            // two.
            Assert.Equal(10, g.App.Records.TotalKills);
            g.GC.LoseVoid();
            Assert.Equal("Best: level 23", g.W.Hud.LoseMenu.Find("Card").Find("Best").GetComponent<UIText>().Text);
            // Long enough for at least two whole seconds to be on disk, which is checked once the
            // game is disposed.
            g.Seconds(2.5);                          // time played
        }
        var onDisk = GameLaunch.ReadProgress(RecordsFile(dir));
        Assert.Equal(23, onDisk["bestLevel"]);
        Assert.True(onDisk["secondsPlayed"] >= 2);

        using (var g = new GameLaunch(dir))
        {
            Assert.Equal(23, g.App.Records.BestLevel);
            g.W.Pause.Open();
            g.Frame();
            var text = g.W.Pause.Panel.Find("RecordsText").GetComponent<UIText>().Text;
            Assert.Contains("Highest level cleared: 23", text);
            Assert.Contains("Most kills in one level: 7", text);
            Assert.Contains("Kills in all: 10", text);
            g.GC.NewGame();                          // erase progress
            // NewGame is given two frames to take effect before the level is read through g.GC.
            g.Frame(); g.Frame();
            Assert.Equal(1, g.GC.Level);
            Assert.Equal(23, g.App.Records.BestLevel);
            Assert.Equal(0, g.App.Runtime.Log.Exceptions);
        }
        // Read after the second game has closed, so the erase did not reach the file on the way
        // out either.
        Assert.Equal(23, GameLaunch.ReadProgress(RecordsFile(dir))["bestLevel"]);
    }

    [Fact]
    public void ClearRecords_AsksFirst_KeepLeavesThem_ClearEmptiesThem_AndProgressStays()
    {
        var dir = GameLaunch.NewDir("{\"Lvl\": 5}");
        using var g = new GameLaunch(dir);
        KillAndClear(g, 2);
        g.W.Pause.Open();
        g.Frame();
        var panel = g.W.Pause.Panel;
        var confirm = panel.Find("ClearRecordsConfirm");
        // Calls the button's OnClick by name, with no pointer position involved, then runs a frame
        // so the panel can catch up.
        void Click(string name) { panel.Find(name).GetComponent<UIButton>().OnClick(); g.Frame(); }
        Click("ClearRecordsButton");
        Assert.True(confirm.ActiveSelf);
        Click("ClearRecordsNo");
        Assert.False(confirm.ActiveSelf);
        // Answering no leaves the level 5 record from the single clear above.
        Assert.Equal(5, g.App.Records.BestLevel);
        Click("ClearRecordsButton");
        Click("ClearRecordsYes");
        Assert.False(confirm.ActiveSelf);
        Assert.Equal(0, g.App.Records.BestLevel);
        Assert.Equal(0, g.App.Records.TotalKills);
        Assert.StartsWith("No records yet", panel.Find("RecordsText").GetComponent<UIText>().Text);
        Assert.False(panel.Find("ClearRecordsButton").GetComponent<UIButton>().Interactable);   // nothing left to clear
        // Pressing the button anyway must not bring the question back when there is nothing to
        // clear.
        Click("ClearRecordsButton");
        Assert.False(confirm.ActiveSelf);
        // Play time goes on counting after the clear, so its key may be in the file again; no
        // other key may be.
        Assert.DoesNotContain(GameLaunch.ReadProgress(RecordsFile(dir)), kv => kv.Key != "secondsPlayed");
        // Clearing level 5 moved the game to 6, and emptying the records does not take that back.
        Assert.Equal(6, g.GC.Level);
    }

    /// <summary>
    /// The first case is not JSON at all; the second is valid JSON with text where a number
    /// belongs. Both must be treated as damaged.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"bestLevel\": \"high\"}")]
    public void DamagedRecordsFile_IsKeptAside_AndTheGameStartsWithNone(string content)
    {
        var dir = GameLaunch.NewDir("{\"Lvl\": 4}");
        File.WriteAllText(RecordsFile(dir), content);
        using (var g = new GameLaunch(dir))
        {
            Assert.Equal(0, g.App.Records.BestLevel);
            Assert.Equal(4, g.GC.Level);
            // A new clear makes the game write a fresh records file beside the one set aside, so
            // both can be checked below.
            KillAndClear(g, 1);
        }
        var aside = Directory.GetFiles(dir, Records.FileName + ".bad-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Equal(4, GameLaunch.ReadProgress(RecordsFile(dir))["bestLevel"]);
    }

    [Theory]
    [InlineData(0, 0, 0, "No records yet:\nclear a level to set one.")]
    [InlineData(0, 0, 42, "No levels cleared yet\nReal time played: 0:42")]
    [InlineData(0, 3, 42, "No levels cleared yet\nKills in all: 3\nReal time played: 0:42")]
    [InlineData(2, 9, 0, "Highest level cleared: 2\nMost kills in one level: 9\nKills in all: 9")]
    public void RecordsText_ListsOnlyTheRecordsThereAre(int best, int kills, int seconds, string expected)
    {
        var r = new Records(new MemoryProgressStore());
        // Killed feeds only the total. The most kills in one level comes from Cleared, so the case
        // with 3 kills and no cleared level lists a total but no such line.
        for (int i = 0; i < kills; i++) r.Killed();
        if (best > 0) r.Cleared(best, kills);
        r.Played(seconds);
        Assert.Equal(expected, r.Text());
        Assert.Equal(best + kills + seconds > 0, r.Any);
    }

    [Fact]
    public void RecordsText_WritesCountsAsTheRestOfTheGameDoes_WhateverTheCulture()
    {
        var store = new MemoryProgressStore();
        store.SetInt("bestLevel", 1234);
        store.SetInt("mostKillsInLevel", 120);
        store.SetInt("totalKills", 24070);
        store.SetInt("secondsPlayed", 5051);
        // German groups digits with a dot, so 1,234 would turn into 1.234 if the text followed the
        // current culture. The time is 5051 = 3600 + 24 × 60 + 11 seconds, hence 1:24:11.
        using (new CultureScope("de-DE"))
            Assert.Equal("Highest level cleared: 1,234\nMost kills in one level: 120\nKills in all: 24,070\nReal time played: 1:24:11", new Records(store).Text());
    }
}
