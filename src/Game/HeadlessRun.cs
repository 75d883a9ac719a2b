using System;
using System.Globalization;
using System.IO;
using Brickhold.Game.Autoplay;

namespace Brickhold.Game;

/// <summary>
/// The game without a window, on a fixed 60 Hz clock. Either a set span of game seconds
/// (<c>--seconds S</c>), or with <c>--autoplay --levels N</c> the bot plays until level N is
/// cleared or the time limit passes (<c>--seconds</c>, else 20 game minutes per level asked), and
/// <c>--report PATH</c> writes the run's JSON report. Exit code 3: an exception was logged;
/// 4: an invariant broke; 5: the report could not be written (the summary is printed all the same);
/// 6: progress or settings could not be saved (said after the summary).
/// </summary>
public sealed class HeadlessRun
{
    /// <summary>Game seconds allowed per level asked when no limit is given.</summary>
    public const double SecondsPerLevel = 20 * 60;

    readonly GameApp app;
    public HeadlessRun(GameApp app) { this.app = app; }

    /// <summary>The session played by <see cref="Execute"/>, for callers that inspect it.</summary>
    public AutoplaySession Session { get; private set; }
    /// <summary>After <see cref="Execute"/>: why progress or settings could not be saved, or null.</summary>
    public string SaveProblem { get; private set; }

    public int Execute()
    {
        var o = app.Options;
        if (o.Autoplay) Autoplay.Autoplay.Install(app);
        var run = new AutoplaySession(app);
        Session = run;
        // The invariants are watched whenever the bot plays; a plain timed run only frames the loop.
        run.CheckInvariants = o.Autoplay;
        using var checksums = OpenChecksumLog(o);
        if (checksums != null) { run.ChecksumLog = checksums; run.ChecksumEvery = o.ChecksumEvery ?? 60; }

        bool reached = false;
        int levels = o.Levels ?? 0;
        if (o.Autoplay && o.Levels.HasValue)
            reached = run.PlayLevels(levels, o.Seconds ?? SecondsPerLevel * levels);
        else run.PlaySeconds(o.Seconds ?? 60);
        SaveProblem = app.SaveProblem();
        run.Finish();

        var inv = CultureInfo.InvariantCulture;
        string reportError = o.Report != null ? WriteReport(o.Report, RunReport.Build(run, o.Seed, levels, reached)) : null;

        if (o.Autoplay)
        {
            Console.WriteLine(string.Format(inv, "autoplay: level {0} after {1:0.0} s of game time ({2}); cleared {3}; invariant violations: {4}",
                run.Level, run.GameSeconds, o.Levels.HasValue ? (reached ? "target reached" : "target not reached") : "timed",
                run.Recorder?.Cleared ?? 0, run.Violations));
            if (run.Invariants != null) foreach (var line in run.Invariants.Lines) Console.Error.WriteLine("invariant: " + line);
        }
        int exceptions = run.Exceptions;
        Console.WriteLine(string.Format(inv, "ran {0:0.0} s of game time; exceptions logged: {1}; {2:0}x real time, {3:0} bytes per frame",
            run.GameSeconds, exceptions, run.SpeedRatio, run.BytesPerFrame));
        if (SaveProblem != null) Console.Error.WriteLine("brickhold: " + SaveProblem);
        if (reportError != null)
        {
            Console.Error.WriteLine($"brickhold: the report could not be written to {o.Report}: {reportError}");
            return Program.ExitOutputLost;
        }
        if (SaveProblem != null) return Program.ExitNotSaved;
        if (exceptions > 0) return Program.ExitException;
        if (run.Violations > 0) return Program.ExitInvariant;
        return 0;
    }

    static StreamWriter OpenChecksumLog(AppOptions o)
    {
        if (o.ChecksumLog == null) return null;
        var path = Path.GetFullPath(o.ChecksumLog);
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new StreamWriter(path, false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
    }

    // Null when written, else the reason (a full disk, a directory that went away).
    static string WriteReport(string report, byte[] bytes)
    {
        try
        {
            var path = Path.GetFullPath(report);
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, bytes);
            return null;
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException || ex is ArgumentException || ex is NotSupportedException)
        {
            return ex is UnauthorizedAccessException ? "permission denied" : ex.Message;
        }
    }
}
