using System;
using System.IO;
using Brickhold.Engine;

namespace Brickhold.Game.Replay;

/// <summary>
/// <c>--replay FILE</c>: the recorded session played back from the recorded store, in a data
/// directory of its own (a temporary one, removed afterwards, unless <c>--data-dir</c> names one),
/// without the bot (its presses are in the recording). Exit 0 when the state ends as recorded,
/// <see cref="Program.ExitReplayParted"/> when it does not, 2 for a file that cannot be replayed
/// (checked whole before anything runs, so nothing is written anywhere).
/// </summary>
public static class ReplayRun
{
    /// <summary>Reads the file; null with the reason printed when it cannot be replayed.</summary>
    public static Recording.Session Load(string path)
    {
        try
        {
            var s = Recording.Read(path);
            if (s.Header.GameVersion != Recording.GameVersion)
                Console.Error.WriteLine($"brickhold: {path} was recorded by game version {s.Header.GameVersion}, this is {Recording.GameVersion}: it may not play out the same");
            return s;
        }
        catch (Recording.BadRecordingException ex)
        {
            Console.Error.WriteLine("brickhold: cannot replay " + ex.Message);
            return null;
        }
    }

    /// <summary>The options the recorded run had, as far as they shape the game (never the bot: its input is recorded).</summary>
    public static AppOptions OptionsFor(Recording.Session s, AppOptions given, string dataDir)
    {
        var h = s.Header;
        return new AppOptions
        {
            DataDir = dataDir,
            Seed = h.Seed,
            Headless = given.Headless,
            Ads = h.Ads,
            NoAds = h.NoAds,
            Width = h.ScreenWidth, Height = h.ScreenHeight, SizeGiven = true,
            Replay = given.Replay,
        };
    }

    /// <summary>Puts the recorded store in place of what the data directory held, before the game reads it.</summary>
    public static void SeedStore(GameApp app, Recording.Session s)
    {
        var rt = app.Runtime;
        rt.ScreenWidth = s.Header.ScreenWidth;
        rt.ScreenHeight = s.Header.ScreenHeight;
        if (rt.Store != null)
        {
            foreach (var kv in rt.Store.Snapshot()) rt.Store.DeleteKey(kv.Key);
            foreach (var kv in s.Header.Progress) rt.Store.SetInt(kv.Key, kv.Value);
        }
        if (app.Settings != null)
        {
            foreach (var kv in app.Settings.Snapshot()) app.Settings.Remove(kv.Key);
            foreach (var kv in s.Header.Settings) app.Settings.SetString(kv.Key, kv.Value);
        }
    }

    /// <summary>Plays the whole recording headless; the exit code.</summary>
    public static int Headless(GameApp app, Recording.Session s, string path)
    {
        var replay = new SessionReplay(app, s);
        while (replay.Step() && !app.Runtime.QuitRequested) { }
        return Outcome(replay, s, path);
    }

    /// <summary>Says how the replay ended; the exit code.</summary>
    public static int Outcome(SessionReplay replay, Recording.Session s, string path)
    {
        if (replay.Frame < s.Frames.Count && !replay.Parted)
        {
            Console.Error.WriteLine($"brickhold: the replay of {path} stopped after {replay.Frame} of {s.Frames.Count} frames");
            return Program.ExitReplayParted;
        }
        bool same = replay.MatchesEnd();
        if (!same)
        {
            Console.Error.WriteLine($"brickhold: the replay of {path} parted from the recording by frame {replay.PartedAfterFrame}: " +
                $"checksum {StateHash.Format(replay.Actual)}, recorded {StateHash.Format(replay.Expected)}");
            return Program.ExitReplayParted;
        }
        if (!s.Ended)
            Console.WriteLine($"replay: {path} has no end block (the game stopped before closing it); its {s.Frames.Count} frames played as recorded");
        else
            Console.WriteLine($"replay: {path} played as recorded: {s.Frames.Count} frames, checksum {StateHash.Format(s.FinalChecksum)}");
        return 0;
    }

    /// <summary>The whole of <c>--replay</c>; the exit code.</summary>
    public static int Run(AppOptions given)
    {
        var s = Load(given.Replay);
        if (s == null) return Program.ExitUsage;
        string temp = given.DataDir == null ? TempDataDir() : null;
        try
        {
            var options = OptionsFor(s, given, given.DataDir ?? temp);
            using var app = Program.Open(options);
            if (app == null) return Program.ExitCannotRun;
            using var signals = new Program.QuitSignals(app.Runtime);
            SeedStore(app, s);
            int code;
            if (options.Headless)
            {
                app.Boot();
                code = Headless(app, s, given.Replay);
            }
            else code = Window(app, s, given.Replay);
            signals.Report(app.SaveProblem());
            if (code == 0 && app.Runtime.Log.Exceptions > 0) code = Program.ExitException;
            return code;
        }
        finally
        {
            if (temp != null) try { Directory.Delete(temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static int Window(GameApp app, Recording.Session s, string path)
    {
        if (!WindowHost.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine("brickhold: a display is needed to replay in the window (or add --headless)");
            Console.Error.WriteLine("brickhold: " + why);
            return Program.ExitCannotRun;
        }
        WindowHost host;
        try { host = new WindowHost(app.Runtime, app.Loop, "Brickhold (replay)", s.Header.ScreenWidth, s.Header.ScreenHeight); }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine("brickhold: the game window could not be opened (" + ex.Message + "); replay with --headless");
            return Program.ExitCannotRun;
        }
        using (host)
        {
            app.Runtime.Audio = new RaylibAudio();
            app.Runtime.Window = new Program.WindowControls(host);
            app.Boot();
            ReplayTag.Install(app);
            // The recorded screen size, not the window's: the UI lays out as it did.
            app.Runtime.ScreenWidth = s.Header.ScreenWidth;
            app.Runtime.ScreenHeight = s.Header.ScreenHeight;
            var replay = new SessionReplay(app, s);
            host.FrameSource = replay.Step;
            host.Run();
            if (!replay.Done && !replay.Parted)
            {
                Console.Error.WriteLine($"brickhold: the replay window was closed after {replay.Frame} of {s.Frames.Count} frames");
                return 0;
            }
            return Outcome(replay, s, path);
        }
    }

    /// <summary>A fresh temporary data directory for a replay that was given none.</summary>
    public static string TempDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brickhold-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
