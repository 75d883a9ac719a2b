using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Threading;
using Brickhold.Engine;
using Brickhold.Game.Flow;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>
/// The game in a child process, killed outright at random moments: the progress file it leaves
/// must always parse and hold a consistent state, and the next start must succeed.
/// </summary>
public class CrashSafetyTests
{
    // The release check raises this to 200 (README, "Release checks").
    static readonly int Kills = int.TryParse(Environment.GetEnvironmentVariable("BRICKHOLD_CRASH_KILLS"), out int n) && n > 0 ? n : 20;
    // Long enough for a slow start-up of the runtime; a child that never starts fails the test.
    const int StartTimeoutMs = 30000;

    /// <summary>Reads the progress file as the game writes it; asserts it parses and its values are consistent.</summary>
    static bool AssertConsistent(string file, int round)
    {
        if (!File.Exists(file)) return false;   // killed before the first save
        var values = new Dictionary<string, int>();
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(file)))
        {
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                Assert.True(p.Value.TryGetInt32(out int v), $"round {round}: {p.Name} is not a whole number");
                values[p.Name] = v;
            }
        }
        if (values.TryGetValue(GameController.MoneyKey, out int money)) Assert.True(money >= 0, $"round {round}: Money {money}");
        if (values.TryGetValue(GameController.LvlKey, out int lvl)) Assert.True(lvl >= 1, $"round {round}: Lvl {lvl}");
        foreach (var kv in values)
            if (kv.Key.EndsWith("_Lvl", StringComparison.Ordinal))
                Assert.True(kv.Value >= 0 && kv.Value <= 10, $"round {round}: {kv.Key} {kv.Value}");
        return true;
    }

    [Fact]
    public void KilledAtRandomMoments_LeavesAConsistentProgressFile_AndStartsAgain()
    {
        var dir = ReportJson.TempDir("crash");
        var progress = new DataPaths(dir).ProgressFile;
        var random = new Random(20240611);
        int withFile = 0;
        try
        {
            for (int round = 0; round < Kills; round++)
            {
                // Progress carries over from round to round, so the level target is one no run can reach.
                using var child = new GameProcess($"--headless --autoplay --levels 100000 --seed {round + 1} --data-dir {dir}");
                // Every fourth kill lands during start-up; the others somewhere in play, once the level has begun.
                bool early = round % 4 == 3;
                if (!early)
                    Assert.True(child.Started.Wait(StartTimeoutMs), $"round {round}: the game did not start\n{child.Output}");
                Thread.Sleep(early ? random.Next(0, 250) : random.Next(0, 2500));
                Assert.False(child.Process.HasExited, $"round {round}: the game ended by itself\n{child.Output}");
                child.KillNow();
                if (AssertConsistent(progress, round)) withFile++;
            }
            // The kills were not all before the first save: most rounds left a file to judge.
            Assert.True(withFile >= Kills / 2, $"only {withFile} of {Kills} rounds left a progress file");

            // A clean start on what the last kill left: runs to its end, without finding a damaged file.
            using var last = new GameProcess($"--headless --seconds 3 --data-dir {dir}");
            Assert.True(last.Finish(StartTimeoutMs), "the final run did not finish");
            Assert.Equal(0, last.Process.ExitCode);
            Assert.DoesNotContain("unreadable", last.Output);
            AssertConsistent(progress, Kills);
        }
        finally { Directory.Delete(dir, true); }
    }

    public static IEnumerable<object[]> BadFiles() => new[]
    {
        new object[] { "truncated", "{\"Lvl\": 4, \"Money\": 2" },
        new object[] { "empty", "" },
        new object[] { "garbage", "\u0001\u0002 not json at all \u00ff" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void DamagedProgressFile_StartsWithDefaults_KeepsItAside_AndSaysSoOnce(string kind, string content)
    {
        var dir = ReportJson.TempDir("bad-" + kind);
        try
        {
            var paths = new DataPaths(dir);
            File.WriteAllText(paths.ProgressFile, content);
            using var child = new GameProcess($"--headless --seconds 2 --data-dir {dir}");
            Assert.True(child.Finish(StartTimeoutMs), "the run did not finish");
            Assert.Equal(0, child.Process.ExitCode);

            var output = child.Output;
            int lines = 0;
            foreach (var l in output.Split('\n')) if (l.Contains("progress file") && l.Contains("unreadable")) lines++;
            Assert.Equal(1, lines);
            // Defaults: the first level, started afresh.
            Assert.Contains("trackLevelStarted: 1", output);
            var aside = Directory.GetFiles(dir, DataPaths.ProgressFileName + ".bad-*");
            Assert.Single(aside);
            Assert.Equal(content, File.ReadAllText(aside[0]));
            AssertConsistent(paths.ProgressFile, 0);
        }
        finally { Directory.Delete(dir, true); }
    }
}
