using System.IO;
using System.Text.Json;
using Xunit;

namespace Brickhold.Game.Tests;

public class AutoplayTests
{
    const int RunTimeoutMs = 120000;

    /// <summary>The headless command, twice with one seed in two processes: the same report once the timing is dropped.</summary>
    [Fact]
    public void HeadlessReport_IsTheSame_ForOneSeed_ApartFromTiming()
    {
        var dir = ReportJson.TempDir("report");
        try
        {
            string Run(int n)
            {
                var data = Path.Combine(dir, "data" + n);
                var report = Path.Combine(dir, "report" + n + ".json");
                using var p = new GameProcess($"--headless --autoplay --levels 1 --seed 5 --data-dir {data} --report {report}");
                Assert.True(p.Finish(RunTimeoutMs), "the run did not finish");
                Assert.True(p.Process.ExitCode == 0, $"exit code {p.Process.ExitCode}\n{p.Output}");
                return ReportJson.WithoutTiming(File.ReadAllBytes(report));
            }
            var first = Run(1);
            Assert.Equal(first, Run(2));

            using var doc = JsonDocument.Parse(first);
            var root = doc.RootElement;
            Assert.True(root.GetProperty("reached").GetBoolean());
            var level1 = root.GetProperty("levels")[0];
            Assert.Equal(1, level1.GetProperty("level").GetInt32());
            Assert.True(level1.GetProperty("cleared").GetBoolean());
            Assert.True(level1.GetProperty("kills").GetInt32() > 0);
            Assert.True(level1.GetProperty("seconds").GetDouble() > 0);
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
}
