using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Threading;
using Brickhold.Engine;
using Brickhold.Tests;
using Xunit;
using Xunit.Abstractions;

namespace Brickhold.Game.Tests;

/// <summary>
/// The desktop shell in child processes: bad paths, displays and fonts, a second run on one data
/// directory and quit signals. Every case must end in a clear line and its exit code, never a
/// trace, a signal or a hang. The display, font and signal cases are Linux ones.
/// </summary>
public sealed class ShellTests : IDisposable
{
    const int TimeoutMs = 60_000;
    readonly ITestOutputHelper output;
    readonly string root = ReportJson.TempDir("shell");

    public ShellTests(ITestOutputHelper output) { this.output = output; }
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    // The child's exit code once it has ended by itself (and its output has drained).
    static int Finish(GameProcess child)
    {
        Assert.True(child.Finish(TimeoutMs), "the game did not end\n" + child.Output);
        return child.Process.ExitCode;
    }

    // A display number no server holds.
    static string StaleDisplay()
    {
        int n = 150;
        while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        return ":" + n;
    }

    public static TheoryData<string, string, string, int, string> BadStarts => new()
    {
        // case, arguments ('|' between them; {file} a plain file, {dir} a directory), environment, exit code, what is said
        { "data directory is a file", "--headless|--seconds|0.2|--data-dir|{file}", "", 1, "cannot use data directory {file}: it is a file, not a directory (use --data-dir)" },
        { "XDG_DATA_HOME is a file", "--headless|--seconds|0.2", "XDG_DATA_HOME={file}", 1, "cannot use data directory {file}/brickhold: {file} is a file" },
        { "report into a directory", "--headless|--seconds|0.2|--data-dir|{dir}/data|--report|{dir}", "", 2, "--report: cannot write {dir}: it is a directory" },
        { "report under a file", "--headless|--seconds|0.2|--data-dir|{dir}/data|--report|{file}/r.json", "", 2, "--report: cannot write {file}/r.json: {file} is a file, not a folder" },
        { "report in a folder that cannot be made", "--headless|--seconds|0.2|--data-dir|{dir}/data|--report|/proc/nope/r.json", "", 2, "--report: cannot write /proc/nope/r.json: the folder /proc/nope does not exist" },
        { "screenshot in a folder without new files", "--seconds|1|--data-dir|{dir}/data|--screenshot|/proc/x.png", "", 2, "--screenshot: cannot write /proc/x.png: the folder /proc does not take new files" },
        { "report lost at the end", "--headless|--seconds|0.2|--data-dir|{dir}/data|--report|/dev/full", "", 5, "the report could not be written to /dev/full" },
        { "log on a full disk", "--headless|--seconds|1|--data-dir|{dir}/full", "", 0, "the log file {dir}/full/brickhold.log could not be written" },
        { "log is a pipe", "--headless|--seconds|0.2|--data-dir|{dir}/pipe", "", 0, "the log file {dir}/pipe/brickhold.log cannot be used" },
        { "stale display", "--seconds|1|--data-dir|{dir}/data", "DISPLAY=stale|WAYLAND_DISPLAY=", 1, "a display is needed" },
        { "display that is no display", "--seconds|1|--data-dir|{dir}/data", "DISPLAY=not-a-display|WAYLAND_DISPLAY=", 1, "a display is needed" },
        { "Wayland alone", "--seconds|1|--data-dir|{dir}/data", "DISPLAY=|WAYLAND_DISPLAY=wayland-test", 1, "a display is needed" },
        { "screenshot into a directory", "--seconds|1|--data-dir|{dir}/data|--screenshot|{dir}", "", 2, "--screenshot: cannot write {dir}: it is a directory" },
        { "screenshot without .png", "--seconds|1|--data-dir|{dir}/data|--screenshot|{dir}/shot", "", 2, "must be a .png file name" },
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void BadStart_EndsInOneClearLine_AndItsExitCode(string name, string args, string env, int code, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        var file = Path.Combine(root, "plain");
        File.WriteAllText(file, "x");
        Directory.CreateDirectory(Path.Combine(root, "full"));
        File.CreateSymbolicLink(Path.Combine(root, "full", DataPaths.LogFileName), "/dev/full");
        Directory.CreateDirectory(Path.Combine(root, "pipe"));
        Assert.Equal(0, mkfifo(Path.Combine(root, "pipe", DataPaths.LogFileName), 0x1A4));
        string Fill(string s) => s.Replace("{file}", file).Replace("{dir}", root);

        var environment = new Dictionary<string, string>();
        foreach (var pair in env.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            environment[kv[0]] = kv[1] == "stale" ? StaleDisplay() : kv[1].Length == 0 ? null : Fill(kv[1]);
        }
        using var child = new GameProcess(Array.ConvertAll(args.Split('|'), Fill), environment);
        int exit = Finish(child);
        var text = child.Output;
        output.WriteLine(text);

        Assert.True(exit == code, $"{name}: exit code {exit}, expected {code}\n{text}");
        Assert.Contains(Fill(said), text);
        Assert.DoesNotContain("   at ", text);     // no stack trace
        Assert.DoesNotContain("Could not find", text);  // the runtime's words, not the shell's
        Assert.Equal(1, Count(text, Fill(said)));
        if (code == 5) Assert.Contains("ran ", text);  // the summary all the same
    }

    [Fact]
    public void SecondRunOnOneDataDirectory_IsRefused_WhileARunWithItsOwnGoesAhead()
    {
        var shared = Path.Combine(root, "shared");
        using var first = new GameProcess(new[] { "--headless", "--seconds", "100000", "--data-dir", shared });
        Assert.True(first.Started.Wait(TimeoutMs), "the first run did not start\n" + first.Output);

        using var second = new GameProcess(new[] { "--headless", "--seconds", "0.2", "--data-dir", shared });
        Assert.Equal(1, Finish(second));
        Assert.Contains($"Brickhold is already running with this data directory ({shared})", second.Output);

        using var own = new GameProcess(new[] { "--headless", "--seconds", "0.2", "--data-dir", Path.Combine(root, "own") });
        Assert.Equal(0, Finish(own));
        Assert.False(first.Process.HasExited, "the first run ended\n" + first.Output);
    }

    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int signal);

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGHUP", 1)]
    public void QuitSignal_SavesProgress_WritesTheReport_AndEndsNormally(string name, int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(root, "data");
        var report = Path.Combine(root, "report.json");
        using var child = new GameProcess(new[] { "--headless", "--seconds", "100000", "--data-dir", data, "--report", report });
        Assert.True(child.SecondLevel.Wait(TimeoutMs), "the run did not get to the second level\n" + child.Output);
        Assert.Equal(0, kill(child.Process.Id, signal));

        Assert.Equal(0, Finish(child));
        var text = child.Output;
        Assert.Contains($"{name} received: progress and settings saved, quitting", text);
        Assert.Contains("ran ", text);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        Assert.False(doc.RootElement.GetProperty("reached").GetBoolean());
        // The progress on disk is the state the run ended in.
        using var progress = JsonDocument.Parse(File.ReadAllBytes(new DataPaths(data).ProgressFile));
        Assert.Equal(doc.RootElement.GetProperty("finalLevel").GetInt32(), progress.RootElement.GetProperty(GameController.LvlKey).GetInt32());
    }

    [WindowTheory]
    [InlineData("truncated")]
    [InlineData("pipe")]
    public void BadFontFile_IsNamedOnce_AndTheWindowRunsWithAnotherFont(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var font = Path.Combine(root, "bad.ttf");
        if (kind == "pipe") Assert.Equal(0, mkfifo(font, 0x1A4));
        else File.WriteAllBytes(font, new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0, 0x63, 0x6D, 0x61, 0x70 });
        var shot = Path.Combine(root, "shot.png");
        using var child = new GameProcess(new[] { "--seconds", "0.5", "--no-ads", "--data-dir", Path.Combine(root, "data"), "--screenshot", shot },
            new Dictionary<string, string> { ["BRICKHOLD_FONT"] = font });
        Assert.Equal(0, Finish(child));
        Assert.Equal(1, Count(child.Output, $"font {font} (from BRICKHOLD_FONT) is not usable"));
        Assert.True(File.Exists(shot), "no screenshot\n" + child.Output);
    }

    [DllImport("libc", SetLastError = true)] static extern int mkfifo(string path, int mode);

    static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
