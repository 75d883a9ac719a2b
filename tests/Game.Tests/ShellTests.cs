/*
 * Drives the built game from outside: a test lays out files under its own root directory, starts a
 * GameProcess with chosen arguments and environment, and judges it by exit code, console text and
 * the files left behind. Finish is the common path to the exit code, and it must come before the
 * output or saved files are judged. Tests that act on a running game first wait for its Started or
 * SecondLevel event, then start a rival run, send a signal through libc or swap the data
 * directory. Tests that need Linux return early elsewhere, which counts as a pass there.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Threading;
using Brickhold.Engine;
using Brickhold.Game.Flow;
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
    /// <summary>
    /// Upper bound for each single wait, on an event or on the end of the process, so a hang shows
    /// up as a failed assertion with the child's output instead of stalling the test run.
    /// </summary>
    const int TimeoutMs = 60_000;
    readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit builds a new instance for each test case, so this initializer runs again for every
    /// theory row. The rows need that: creating a link, a pipe or a directory entry that already
    /// exists would fail.
    /// </summary>
    readonly string root = ReportJson.TempDir("shell");

    public ShellTests(ITestOutputHelper output) { this.output = output; }
    /// <summary>
    /// Runs after the test method, whose using declarations have disposed the children by then. An
    /// IOException during the clean-up is dropped so that leftovers cannot turn a passed test into
    /// a failed one.
    /// </summary>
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
        // Both the lock file and the socket must be absent, since either one marks a number as
        // taken. If only /tmp/.X150-lock exists, the loop stops at 151 and the result is ":151".
        int n = 150;
        while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        return ":" + n;
    }

    /// <summary>
    /// The rows are static data, made without a test instance, so paths under root can only appear
    /// as placeholders; the test fills them in. The said column goes through the same filling and
    /// is matched as a part of the output, so it may be just a piece of the line.
    /// </summary>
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
        // The game's own files are no place for a report, however they are spelt.
        { "report onto the save", "--headless|--seconds|0.2|--data-dir|{dir}/data|--report|{dir}/data/progress.json", "", 2, "--report: cannot write {dir}/data/progress.json: it is the game's own file {dir}/data/progress.json" },
        { "report onto the settings by ..", "--headless|--seconds|0.2|--data-dir|{dir}/data|--report|{dir}/data/x/../settings.json", "", 2, "it is the game's own file {dir}/data/settings.json" },
        { "report onto the lock by a linked directory", "--headless|--seconds|0.2|--data-dir|{dir}/data|--report|{dir}/datalink/brickhold.lock", "", 2, "it is the game's own file {dir}/data/brickhold.lock" },
        { "report onto the log by a link", "--headless|--seconds|0.2|--data-dir|{dir}/data|--report|{dir}/loglink", "", 2, "it is the game's own file {dir}/data/brickhold.log" },
        { "report onto a kept-aside save", "--headless|--seconds|0.2|--data-dir|{dir}/data|--report|{dir}/data/progress.json.bad-20260101-000000", "", 2, "it is the game's own file {dir}/data/progress.json" },
        { "balance file that is no table", "--headless|--seconds|0.2|--data-dir|{dir}/data", "BRICKHOLD_BALANCE={file}", 1, "brickhold: balance file {file}: " },
        { "balance file missing", "--headless|--seconds|0.2|--data-dir|{dir}/data", "BRICKHOLD_BALANCE={dir}/none.json", 1, "brickhold: balance file {dir}/none.json: cannot be read" },
        { "data directory path too long", "--headless|--seconds|0.2|--data-dir|{long}", "", 1, "its path is too long for the game's files" },
    };

    /// <summary>
    /// Every row gets the same set of prepared files and picks the ones it needs through its
    /// placeholders. The child must then give the expected exit code and say the expected text
    /// exactly once, without a stack trace.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadStarts))]
    public void BadStart_EndsInOneClearLine_AndItsExitCode(string name, string args, string env, int code, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        var file = Path.Combine(root, "plain");
        File.WriteAllText(file, "x");
        Directory.CreateDirectory(Path.Combine(root, "full"));
        // Opening /dev/full works but writing to it fails as on a disk with no space, so the log
        // fails at the write and not at the open.
        File.CreateSymbolicLink(Path.Combine(root, "full", DataPaths.LogFileName), "/dev/full");
        Directory.CreateDirectory(Path.Combine(root, "pipe"));
        // The mode 0x1A4 is octal 644, written in hex because C# has no octal literals. mkfifo
        // returns 0 on success, so the assertion stops the test if the pipe was not made.
        Assert.Equal(0, mkfifo(Path.Combine(root, "pipe", DataPaths.LogFileName), 0x1A4));
        Directory.CreateDirectory(Path.Combine(root, "data"));
        // The log has to exist already so that loglink below points at a real file and resolves to
        // it.
        File.WriteAllText(Path.Combine(root, "data", DataPaths.LogFileName), "");
        File.CreateSymbolicLink(Path.Combine(root, "datalink"), Path.Combine(root, "data"));
        File.CreateSymbolicLink(Path.Combine(root, "loglink"), Path.Combine(root, "data", DataPaths.LogFileName));
        // Room for the lock and the log, not for the longest file name the game writes.
        var longDir = root;
        while (longDir.Length < 3800) longDir = Path.Combine(longDir, new string('a', 200));
        // The loop leaves a length from 3800 to 4000. Adding a separator and this many letters
        // always gives 4097 - LongestFileName, whatever the length of root, so a separator and the
        // longest name bring the full path to 4098, past the Linux limit of 4096. The count must
        // not be negative, which bounds how long LongestFileName may grow.
        longDir = Path.Combine(longDir, new string('b', 4096 - DataDirectoryLock.LongestFileName - longDir.Length));
        string Fill(string s) => s.Replace("{file}", file).Replace("{dir}", root).Replace("{long}", longDir);

        var environment = new Dictionary<string, string>();
        // Without RemoveEmptyEntries an empty env would yield one empty pair, and kv[1] would be
        // out of range.
        foreach (var pair in env.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            // "DISPLAY=stale|WAYLAND_DISPLAY=" becomes DISPLAY set to an unused number such as
            // ":150" and WAYLAND_DISPLAY set to null, not to an empty string.
            environment[kv[0]] = kv[1] == "stale" ? StaleDisplay() : kv[1].Length == 0 ? null : Fill(kv[1]);
        }
        // Splitting comes before filling, so a path put in for a placeholder stays one argument
        // whatever characters it holds.
        using var child = new GameProcess(Array.ConvertAll(args.Split('|'), Fill), environment);
        int exit = Finish(child);
        var text = child.Output;
        output.WriteLine(text);

        // Assert.True is used for its message: a failure then shows the row's name and the whole
        // output, which a bare comparison of two codes would not.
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
        // The long time keeps this run alive through the whole test. The second run may start only
        // after Started is set, or the two would race for the directory.
        using var first = new GameProcess(new[] { "--headless", "--seconds", "100000", "--data-dir", shared });
        Assert.True(first.Started.Wait(TimeoutMs), "the first run did not start\n" + first.Output);

        using var second = new GameProcess(new[] { "--headless", "--seconds", "0.2", "--data-dir", shared });
        Assert.Equal(1, Finish(second));
        Assert.Contains($"Brickhold is already running with this data directory ({shared})", second.Output);

        using var own = new GameProcess(new[] { "--headless", "--seconds", "0.2", "--data-dir", Path.Combine(root, "own") });
        Assert.Equal(0, Finish(own));
        // Refusing the second run must not disturb the first, so it has to be still running at the
        // end.
        Assert.False(first.Process.HasExited, "the first run ended\n" + first.Output);
    }

    /// <summary>
    /// Returns 0 when the signal was sent. The library is looked up at the first call, so the Linux
    /// check in the callers keeps other systems from reaching it.
    /// </summary>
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
        // Waiting for the second level means there is progress beyond the starting level to save
        // when the signal arrives.
        Assert.True(child.SecondLevel.Wait(TimeoutMs), "the run did not get to the second level\n" + child.Output);
        Assert.Equal(0, kill(child.Process.Id, signal));

        // Zero shows that the game handled the signal itself. A process killed by SIGTERM would be
        // reported by .NET as 128 + 15 = 143.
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

    // A console stream closed or full: the bot plays on as if nothing happened (a warning and the
    // quit line are written too), and the log says so once.
    [Theory]
    [InlineData("1>&-", "standard output")]
    [InlineData("1>/dev/full", "standard output")]
    [InlineData("2>&-", "standard error")]
    [InlineData("2>/dev/full", "standard error")]
    public void ClosedOrFullConsole_NeverStopsTheGame(string redirect, string stream)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        // Unreadable progress forces a warning at the start, so the broken stream is written to
        // early. The file must also be kept aside under a .bad- name, which is checked below.
        File.WriteAllText(Path.Combine(data, DataPaths.ProgressFileName), "not json");
        using var child = new GameProcess(new[] { "--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", data }, redirect: redirect);
        int exit = Finish(child);
        output.WriteLine(child.Output);

        Assert.True(exit == 0, $"exit code {exit}\n{child.Output}");
        Assert.Single(Directory.GetFiles(data, DataPaths.ProgressFileName + ".bad-*"));
        // The bot starts from level 1, since the kept progress was unusable, and clears one level,
        // so the saved level is 2.
        using (var progress = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, DataPaths.ProgressFileName))))
            Assert.Equal(2, progress.RootElement.GetProperty(GameController.LvlKey).GetInt32());
        var log = File.ReadAllText(Path.Combine(data, DataPaths.LogFileName));
        // Several lines are lost on the broken stream, yet the log may mention that stream only
        // once.
        Assert.Equal(1, Count(log, stream + " could not be written ("));
        Assert.DoesNotContain("exception in", log);
    }

    [Fact]
    public void Quit_WithProgressThatCannotBeSaved_SaysSo_AndWhatTheLastSaveHolds()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(root, "data");
        using var child = new GameProcess(new[] { "--headless", "--seconds", "100000", "--data-dir", data });
        Assert.True(child.SecondLevel.Wait(TimeoutMs), "the run did not get to the second level\n" + child.Output);
        // The directory goes and a file takes its place: nothing can be saved there any more.
        var gone = data + ".gone";
        Directory.Move(data, gone);
        // With a plain file under the old name, paths below it cannot be opened, nor can the
        // directory simply be made again.
        File.WriteAllText(data, "x");
        Thread.Sleep(1500);                 // a save falls due and fails
        Assert.Equal(0, kill(child.Process.Id, 15));

        Assert.Equal(Program.ExitNotSaved, Finish(child));
        var text = child.Output;
        output.WriteLine(text);
        // The bot may have moved on before the directory was renamed, so the expected level is
        // read from the moved save and not assumed to be 2.
        using var progress = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(gone, DataPaths.ProgressFileName)));
        int last = progress.RootElement.GetProperty(GameController.LvlKey).GetInt32();
        Assert.Contains("SIGTERM received: quitting; could not save progress: ", text);
        Assert.Contains($"the last save is from level {last}", text);
        Assert.DoesNotContain("progress and settings saved", text);
        // The summary says it too.
        Assert.Contains("ran ", text);
        // One comes from the quit line and one from the summary; a third would mean that the
        // failure was repeated elsewhere in the same words.
        Assert.Equal(2, Count(text, "could not save progress: "));
    }

    [WindowTheory]
    [InlineData("truncated")]
    [InlineData("pipe")]
    public void BadFontFile_IsNamedOnce_AndTheWindowRunsWithAnotherFont(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var font = Path.Combine(root, "bad.ttf");
        // Opening a pipe for reading normally blocks until a writer comes, and none ever does
        // here. A game that opened the font without looking at its kind would hang and fail in
        // Finish.
        if (kind == "pipe") Assert.Equal(0, mkfifo(font, 0x1A4));
        else File.WriteAllBytes(font, new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0, 0x63, 0x6D, 0x61, 0x70 });
        var shot = Path.Combine(root, "shot.png");
        using var child = new GameProcess(new[] { "--seconds", "0.5", "--no-ads", "--data-dir", Path.Combine(root, "data"), "--screenshot", shot },
            new Dictionary<string, string> { ["BRICKHOLD_FONT"] = font });
        Assert.Equal(0, Finish(child));
        Assert.Equal(1, Count(child.Output, $"font {font} (from BRICKHOLD_FONT) is not usable"));
        // The screenshot shows that the window got as far as drawing despite the rejected font.
        Assert.True(File.Exists(shot), "no screenshot\n" + child.Output);
    }

    [DllImport("libc", SetLastError = true)] static extern int mkfifo(string path, int mode);

    /// <summary>
    /// Counts occurrences that do not overlap, because each search resumes after the last match:
    /// "aa" in "aaaa" is found at 0 and 2, giving 2. The part must not be empty, as the search
    /// would then never move forward.
    /// </summary>
    static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
