using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Brickhold.Game.Content;
using Xunit;

namespace Brickhold.Game.Tests;

public class AutoplayTests
{
    /// <summary>
    /// Two minutes for one child process; a test that starts two may wait twice as long.
    /// </summary>
    const int RunTimeoutMs = 120000;

    /// <summary>
    /// The headless command, twice with one seed in two processes over three levels: the same report
    /// once the timing is dropped (per-level checksums included), and the same checksum log.
    /// </summary>
    [Fact]
    public void HeadlessReport_IsTheSame_ForOneSeed_ApartFromTiming()
    {
        var dir = ReportJson.TempDir("report");
        try
        {
            (string report, string sums) Run(int n)
            {
                var data = Path.Combine(dir, "data" + n);
                var report = Path.Combine(dir, "report" + n + ".json");
                var sums = Path.Combine(dir, "sums" + n + ".txt");
                using var p = new GameProcess($"--headless --autoplay --levels 3 --seed 5 --data-dir {data} --report {report} --checksum-log {sums} --checksum-every 30");
                Assert.True(p.Finish(RunTimeoutMs), "the run did not finish");
                Assert.True(p.Process.ExitCode == 0, $"exit code {p.Process.ExitCode}\n{p.Output}");
                return (ReportJson.WithoutTiming(File.ReadAllBytes(report)), File.ReadAllText(sums));
            }
            var first = Run(1);
            var second = Run(2);
            Assert.Equal(first.report, second.report);
            Assert.Equal(first.sums, second.sums);

            using var doc = JsonDocument.Parse(first.report);
            var root = doc.RootElement;
            Assert.True(root.GetProperty("reached").GetBoolean());
            var levels = root.GetProperty("levels");
            Assert.Equal(4, levels.GetArrayLength());
            var level1 = levels[0];
            Assert.Equal(1, level1.GetProperty("level").GetInt32());
            Assert.True(level1.GetProperty("cleared").GetBoolean());
            Assert.True(level1.GetProperty("kills").GetInt32() > 0);
            Assert.True(level1.GetProperty("seconds").GetDouble() > 0);
            // Every cleared level ends in a state of its own; the level just begun holds the state the
            // run stopped in, which is the run's checksum. The log holds a line every 30 frames.
            var sums = new HashSet<string>();
            foreach (var l in levels.EnumerateArray()) Assert.Matches("^[0-9a-f]{16}$", l.GetProperty("checksum").GetString());
            for (int i = 0; i < 3; i++) sums.Add(levels[i].GetProperty("checksum").GetString());
            Assert.Equal(3, sums.Count);
            Assert.Equal(root.GetProperty("checksum").GetString(), levels[3].GetProperty("checksum").GetString());
            var lines = first.sums.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(root.GetProperty("frames").GetInt64() / 30, lines.Length);
            Assert.StartsWith("30 ", lines[0]);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A plain timed run without the bot still works and says how long it ran.</summary>
    [Fact]
    public void HeadlessSeconds_WithoutAutoplay_RunsTheGivenGameTime()
    {
        var dir = ReportJson.TempDir("seconds");
        try
        {
            using var p = new GameProcess($"--headless --seconds 5 --seed 2 --data-dir {dir}");
            Assert.True(p.Finish(RunTimeoutMs), "the run did not finish");
            Assert.Equal(0, p.Process.ExitCode);
            Assert.Contains("ran 5.0 s of game time; exceptions logged: 0", p.Output);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The character goes down: the bot presses the lose menu's restart button, and the run counts one defeat and one restart.</summary>
    [Fact]
    public void Bot_RestartsTheLevel_AfterADefeat()
    {
        using var g = new AutoplayGame(seed: 3);
        g.UntilWatched();
        var w = g.App.World;
        for (int i = 0; i < 120; i++) g.Session.Frame();
        w.Player.PC.LoseVoid();

        bool shown = false;
        // Ends once the menu has been seen and is hidden again, or after 600 frames. shown stays
        // true once set, which tells a menu that was closed from one that never opened.
        for (int i = 0; i < 600 && !(shown && !w.Hud.LoseMenu.ActiveSelf); i++)
        {
            g.Session.Frame();
            shown |= w.Hud.LoseMenu.ActiveSelf;
        }
        Assert.True(shown, "the lose menu never showed");
        Assert.False(w.Hud.LoseMenu.ActiveSelf, "the bot did not restart");
        Assert.False(w.Player.PC.UIBlock);
        var level = g.Session.Recorder.Current;
        Assert.Equal(1, level.Defeats);
        Assert.Equal(1, level.Restarts);
        Assert.Equal(0, g.Session.Violations);
    }

    /// <summary>
    /// Each row holds a name for the failure message, the change that breaks the state, and a
    /// fragment of the expected report line. In the balance row, paying Balance + 1 leaves -1.
    /// </summary>
    public static IEnumerable<object[]> Corruptions() => new[]
    {
        new object[] { "label count", (Action<GameWorld>)(w => w.Walls[1].WC.Text_Wall_Count++), "differs from Text_Wall_Count" },
        new object[] { "shown brick", (Action<GameWorld>)(w => w.Walls[1].Places.GetChild(w.Walls[1].Places.ChildCount - 1).SetActive(true)), "differs from its shown bricks" },
        new object[] { "claims", (Action<GameWorld>)(w => w.Walls[1].WC.Build_Count--), "exceeds Build_Count" },
        new object[] { "balance", (Action<GameWorld>)(w => w.GC.MoneyMinis(w.GC.Balance + 1)), "balance is negative" },
        new object[] { "factory slot", (Action<GameWorld>)(w => w.Factory.FC.ActiveBricks[0] = null), "differs from its occupied slots" },
    };

    /// <summary>Each rule notices its own kind of broken state in the real game scene.</summary>
    [Theory]
    [MemberData(nameof(Corruptions))]
    public void Invariants_ReportABrokenRule(string name, Action<GameWorld> corrupt, string expected)
    {
        using var g = new AutoplayGame(seed: 2);
        g.UntilWatched();
        g.Session.Frame();
        var inv = g.Session.Invariants;
        // Zero violations first, so that the later one must come from the corruption. No frame
        // runs between the two checks, so the game gets no chance to change the state itself.
        Assert.Equal(0, inv.Check());
        corrupt(g.App.World);
        Assert.True(inv.Check() > 0, name + ": no rule broke");
        Assert.Contains(inv.Lines, l => l.Contains(expected));
    }
}
