using System;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;
using Brickhold.Engine;
using Brickhold.Game.Feedback;
using Brickhold.Game.Settings;

namespace Brickhold.Game;

/// <summary>
/// The desktop shell. Exit codes: 0 done; 1 the game cannot run here (no display, data directory
/// unusable or in use, a faulty balance file); 2 bad command line; 3 an exception was logged; 4 an invariant broke;
/// 5 the run went through but its report or screenshot could not be written; 6 a replay did not
/// end in the recorded state; 7 progress or settings could not be saved at the end.
/// </summary>
public static class Program
{
    public const int ExitCannotRun = 1, ExitUsage = 2, ExitException = 3, ExitInvariant = 4, ExitOutputLost = 5, ExitReplayParted = 6, ExitNotSaved = 7;

    internal sealed class WindowControls : IHostWindow
    {
        readonly WindowHost host;
        public WindowControls(WindowHost host) { this.host = host; }
        public bool IsFullscreen => host.IsFullscreen;
        public void ToggleFullscreen() => host.ToggleFullscreen();
    }

    public static int Main(string[] args)
    {
        // A closed or full console must never stop the game: such writes are dropped.
        ConsoleGuard.Install();
        try { return Run(args); }
        catch (Exception ex)
        {
            // Whatever escaped the game's own handling: one line, not a trace.
            Console.Error.WriteLine($"brickhold: stopped by an unexpected error: {ex.GetType().Name}: {ex.Message}");
            return ExitException;
        }
    }

    static int Run(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options == null) return Usage(error);
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        // A faulty balance file is refused before anything is built, naming its row and the fault.
        if (!Content.BalanceFile.TryLoadShipped(out var balanceError))
        {
            Console.Error.WriteLine("brickhold: " + balanceError);
            return ExitCannotRun;
        }
        // Outputs are checked before playing: a long run must not end with nowhere to put its result,
        // nor write it over the game's own files.
        var paths = DataPaths.Resolve(options.DataDir);
        if (options.Report != null && (OwnFileAt(paths, options.Report) ?? CheckOutputPath(options.Report)) is string badReport) return Usage($"--report: cannot write {options.Report}: {badReport}");
        if (options.ChecksumLog != null && (OwnFileAt(paths, options.ChecksumLog) ?? CheckOutputPath(options.ChecksumLog)) is string badLog) return Usage($"--checksum-log: cannot write {options.ChecksumLog}: {badLog}");
        if (options.Screenshot != null)
        {
            if ((OwnFileAt(paths, options.Screenshot) ?? CheckOutputPath(options.Screenshot)) is string badShot) return Usage($"--screenshot: cannot write {options.Screenshot}: {badShot}");
            if (!string.Equals(Path.GetExtension(options.Screenshot), ".png", StringComparison.OrdinalIgnoreCase))
                return Usage($"--screenshot: '{options.Screenshot}' must be a .png file name");
        }
        if (options.Record != null && (OwnFileAt(paths, options.Record) ?? CheckOutputPath(options.Record)) is string badRecord) return Usage($"--record: cannot write {options.Record}: {badRecord}");
        if (options.Replay != null) return Replay.ReplayRun.Run(options);
        if (options.Headless) return RunHeadless(options);

        if (!WindowHost.DisplayAvailable(out var why)) return NoDisplay(why);
        return RunWindow(options);
    }

    static int NoDisplay(string why)
    {
        Console.Error.WriteLine("brickhold: a display is needed to open the game window (set DISPLAY, or run headless: dotnet run --project src/Game -- --headless --seconds 60)");
        Console.Error.WriteLine("brickhold: " + why);
        return ExitCannotRun;
    }

    static int Usage(string error)
    {
        Console.Error.WriteLine("brickhold: " + error);
        Console.Error.WriteLine(AppOptions.Usage);
        return ExitUsage;
    }

    /// <summary>The names of the game's own files in its data directory (a name with more after a dot is one of theirs too: kept-aside saves, temp files).</summary>
    static readonly string[] ownNames =
    {
        DataPaths.ProgressFileName, DataPaths.SettingsFileName, DataPaths.LogFileName, DataDirectoryLock.FileName, LocalSdk.EventsFileName,
    };

    /// <summary>
    /// Null unless <paramref name="path"/> names one of the game's own files, however it is spelt
    /// (a link, "..", another spelling of the directory), else the reason for refusing it.
    /// </summary>
    public static string OwnFileAt(DataPaths paths, string path)
    {
        string full;
        try { full = AtomicFile.WriteTarget(path); }
        catch (Exception ex) when (ex is ArgumentException || ex is NotSupportedException || ex is IOException) { return null; }
        var name = Path.GetFileName(full);
        var dir = Path.GetDirectoryName(full);
        foreach (var own in ownNames)
        {
            var ownPath = Path.Combine(paths.Directory, own);
            bool ownName = name == own || name.StartsWith(own + ".", StringComparison.Ordinal);
            if ((ownName && dir != null && FileProbe.SameFile(dir, paths.Directory))
                || (File.Exists(full) && (FileProbe.SameFile(full, ownPath) || FileProbe.SameFile(full, AtomicFile.WriteTarget(ownPath)))))
                return $"it is the game's own file {ownPath}";
        }
        return null;
    }

    /// <summary>
    /// Null when a file can be written at <paramref name="path"/> (its directory is created),
    /// else the reason. An existing file is opened without being changed; a probe file is removed.
    /// </summary>
    public static string CheckOutputPath(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var kind = FileProbe.Kind(full, out _, out _);
            if (kind == FileKind.Directory) return "it is a directory";
            // A pipe or a device (/dev/stdout) takes what is written; opening it here could block.
            if (kind == FileKind.Other) return null;
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (kind == FileKind.Regular)
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
                return null;
            }
            using (new FileStream(full, FileMode.CreateNew, FileAccess.Write)) { }
            File.Delete(full);
            return null;
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException || ex is ArgumentException || ex is NotSupportedException)
        {
            return WhyNotWritable(path, ex);
        }
    }

    // The reason in the shell's own words: which folder is missing or is a file, rather than the
    // runtime's "Could not find file" (a folder that cannot hold new files, such as /proc, says so).
    static string WhyNotWritable(string path, Exception ex)
    {
        if (ex is UnauthorizedAccessException) return "permission denied";
        if (ex is PathTooLongException) return "the path is too long";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception bad) when (bad is ArgumentException || bad is NotSupportedException || bad is IOException) { return "it is not a usable file name"; }
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir)) return "it is not a usable file name";
        // The nearest part of the path that is there tells what is wrong with it.
        var at = dir;
        while (!string.IsNullOrEmpty(at) && FileProbe.Kind(at, out _, out _) == FileKind.Missing) at = Path.GetDirectoryName(at);
        if (!string.IsNullOrEmpty(at) && at != dir && FileProbe.Kind(at, out _, out _) != FileKind.Directory) return $"{at} is a file, not a folder";
        if (at != dir) return $"the folder {dir} does not exist";
        if (FileProbe.Kind(dir, out _, out _) != FileKind.Directory) return $"{dir} is a file, not a folder";
        if (ex is FileNotFoundException || ex is DirectoryNotFoundException) return $"the folder {dir} does not take new files";
        return ex.Message;
    }

    /// <summary>Opens the run's files; null (with the reason printed) when the data directory cannot be used.</summary>
    internal static GameApp Open(AppOptions options)
    {
        try { return GameApp.CreateWithFiles(options, consoleLog: true); }
        catch (DataDirectoryException ex)
        {
            Console.Error.WriteLine(ex.InUse
                ? $"brickhold: {ex.Message} ({ex.Directory})"
                : $"brickhold: cannot use data directory {ex.Directory}: {ex.Message} (use --data-dir)");
            return null;
        }
    }

    static int RunWindow(AppOptions options)
    {
        using var app = Open(options);
        if (app == null) return ExitCannotRun;
        using var signals = new QuitSignals(app.Runtime);
        // The window opens where it was last closed, fullscreen if it was.
        app.GameSettings = new Brickhold.Game.Settings.GameSettings(app.Settings);
        var placement = app.GameSettings.StartPlacement(options.Width, options.Height, options.SizeGiven);
        WindowHost host;
        // The display may refuse the window after it passed the check (an overloaded server): the
        // same message as no display at all, and the process ends there (the library cannot go on).
        WindowHost.CreationFailed = reason =>
        {
            // The files are left as they were found (the retry opens them again), then one more try.
            app.Dispose();
            WindowRetry.Again();
            NoDisplay("the window could not be made there (" + reason + ")");
        };
        try { host = new WindowHost(app.Runtime, app.Loop, "Brickhold", placement.Width, placement.Height); }
        catch (InvalidOperationException ex) { return NoDisplay("the window could not be opened (" + ex.Message + ")"); }
        finally { WindowHost.CreationFailed = null; }
        string shotError = null;
        using (host)
        {
            var placed = host.Place(placement);
            // A lost display (the server gone, the window killed) ends the process from inside the
            // window library: save first, and say what happened.
            host.HandleDisplayErrors(reason =>
            {
                app.Runtime.MakeCurrent();
                try { app.Runtime.SetPaused(true); }
                catch (Exception ex) when (ex is not OutOfMemoryException) { }
                app.GameSettings.KeepWindow(host.LastPlacement);
                var problem = app.SaveProblem();
                Console.Error.WriteLine(problem == null ? $"brickhold: {reason}; progress and settings saved, quitting" : $"brickhold: {reason}; {problem}");
                app.Dispose();
            });
            app.Runtime.Log.Write(LogLevel.Info, $"window: {placed}{(host.IsFullscreen ? ", fullscreen" : "")}");
            app.Runtime.Audio = new RaylibAudio();
            app.Runtime.Window = new WindowControls(host);
            using var recorder = StartRecording(app);
            app.Boot();
            if (options.Autoplay) Autoplay.Autoplay.Install(app);
            if (options.Screenshot != null)
            {
                host.ScreenshotPath = Path.GetFullPath(options.Screenshot);
                host.ScreenshotAtSeconds = options.Seconds.HasValue ? Math.Max(0.1, options.Seconds.Value - 0.05) : 1.0;
            }
            if (options.Seconds.HasValue)
            {
                // A timed run is scripted (screenshots, smoke tests): it must not stall behind another window.
                host.ExitAfterSeconds = options.Seconds.Value + 0.01;
                host.PauseWhenUnfocused = false;
            }
            if (options.BenchFrames.HasValue)
            {
                // Into the game scene, a crowd of enemies on the field in view, two seconds for
                // them to get walking, then the measured frames.
                host.PauseWhenUnfocused = false;
                for (int i = 0; i < 600 && app.World == null && host.Frame(); i++) { }
                int crowd = Content.BenchScene.Populate(app.World, options.BenchCrowd ?? Content.BenchScene.DefaultEnemies);
                app.Runtime.Speed = options.BenchSpeed ?? 1;
                for (int i = 0; i < 120 && host.Frame(); i++) { }
                var t = host.BenchFrames(options.BenchFrames.Value);
                Console.WriteLine($"{t} ({crowd} enemies placed on the field, speed x{options.BenchSpeed ?? 1})");
                return 0;
            }
            host.Run();
            StopRecording(recorder);
            app.GameSettings.KeepWindow(host.Placement);
            if (options.Screenshot != null && !host.ScreenshotSaved)
                shotError = $"brickhold: the screenshot {host.ScreenshotPath} was not saved: {host.ScreenshotError ?? "the run ended before it was due"}";
        }
        // After the window has closed: closing is the last pause, where the game saves.
        var problem = app.SaveProblem();
        signals.Report(problem);
        if (problem != null) Console.Error.WriteLine("brickhold: " + problem);
        if (shotError != null)
        {
            Console.Error.WriteLine(shotError);
            return ExitOutputLost;
        }
        if (problem != null) return ExitNotSaved;
        return app.Runtime.Log.Exceptions > 0 ? ExitException : 0;
    }

    static int RunHeadless(AppOptions options)
    {
        if (!options.Seconds.HasValue && !(options.Autoplay && options.Levels.HasValue))
            return Usage("--headless needs --seconds S (or --autoplay --levels N)");
        using var app = Open(options);
        if (app == null) return ExitCannotRun;
        using var signals = new QuitSignals(app.Runtime);
        using var recorder = StartRecording(app);
        app.Boot();
        var run = new HeadlessRun(app);
        int code = run.Execute();
        StopRecording(recorder);
        signals.Report(run.SaveProblem);
        return code;
    }

    static Replay.SessionRecorder StartRecording(GameApp app) =>
        app.Options.Record != null ? Replay.SessionRecorder.Start(app, app.Options.Record) : null;

    static void StopRecording(Replay.SessionRecorder recorder)
    {
        if (recorder == null) return;
        ulong sum = recorder.Close();
        if (recorder.Error != null) Console.Error.WriteLine($"brickhold: the recording {recorder.Path} stopped early: {recorder.Error}");
        else Console.WriteLine($"recorded {recorder.Frames} frames to {recorder.Path} (checksum {StateHash.Format(sum)})");
    }

    /// <summary>
    /// SIGTERM, SIGINT and SIGHUP ask the game to quit: the loop ends at the next frame and the
    /// usual way out saves progress and settings and writes the report. A second signal ends the
    /// process at once, for a game that does not get to its next frame.
    /// </summary>
    internal sealed class QuitSignals : IDisposable
    {
        readonly Runtime runtime;
        readonly PosixSignalRegistration[] registrations;
        int received;
        string name;

        public QuitSignals(Runtime runtime)
        {
            this.runtime = runtime;
            var list = new System.Collections.Generic.List<PosixSignalRegistration>(3);
            foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            {
                try { list.Add(PosixSignalRegistration.Create(s, Handle)); }
                catch (PlatformNotSupportedException) { }
            }
            registrations = list.ToArray();
        }

        void Handle(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref received) > 1) return;
            context.Cancel = true;
            name = context.Signal.ToString();
            Volatile.Write(ref runtime.QuitRequested, true);
        }

        /// <summary>Says, after the run, that it ended on a signal, and whether what it had was saved.</summary>
        public void Report(string saveProblem)
        {
            if (Volatile.Read(ref received) == 0) return;
            Console.Error.WriteLine(saveProblem == null
                ? $"brickhold: {name} received: progress and settings saved, quitting"
                : $"brickhold: {name} received: quitting; {saveProblem}");
        }

        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }
}
