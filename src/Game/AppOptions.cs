using System;
using System.Globalization;
using Brickhold.Game.Flow;

namespace Brickhold.Game;

/// <summary>The command line. Bad flags are reported with the usage line (exit code 2).</summary>
public sealed class AppOptions
{
    public string DataDir;
    public int? Seed;
    public bool Headless;
    public double? Seconds;
    public string Screenshot;
    /// <summary>--ads: the desktop SDK offers its advert card (between levels only); off by default.</summary>
    public bool Ads;
    public bool NoAds;
    public bool Autoplay;
    /// <summary>With --autoplay: the bot never pays for pillars, pads or upgrades (difficulty checks).</summary>
    public bool AutoplayThrifty;
    public int? Levels;
    public string Report;
    /// <summary>--checksum-log PATH: "frame checksum" lines every --checksum-every N frames (default 60).</summary>
    public string ChecksumLog;
    public int? ChecksumEvery;
    /// <summary>--record FILE: the session is written to FILE as it is played; --replay FILE plays one back.</summary>
    public string Record, Replay;
    public int? BenchFrames;
    /// <summary>Enemies the frame-time benchmark puts on the field (--bench-crowd).</summary>
    public int? BenchCrowd;
    /// <summary>--bench-speed N: the game speed (1 to 3) the measured frames run at.</summary>
    public int? BenchSpeed;
    public int Width = 1280, Height = 720;
    /// <summary>--size was given: it wins over the window size kept from the last run.</summary>
    public bool SizeGiven;
    public bool Help;

    /// <summary>Window size bounds: below this nothing fits, above it no display shows it.</summary>
    public const int MinWidth = 320, MinHeight = 240, MaxWidth = 7680, MaxHeight = 4320;
    /// <summary>Most frames one --bench-frames run measures (its times are kept in memory): over an hour at 240 Hz.</summary>
    public const int MaxBenchFrames = 1_000_000;

    public const string Usage =
        "usage: Brickhold [--data-dir DIR] [--seed N] [--headless] [--seconds S] [--screenshot PATH] [--ads] [--no-ads]\n" +
        "                 [--autoplay] [--autoplay-thrifty] [--levels N] [--report PATH] [--bench-frames N [--bench-crowd N] [--bench-speed 1|2|3]]\n" +
        "                 [--size WxH] [--checksum-log PATH] [--checksum-every N] [--record FILE] [--replay FILE]";

    /// <summary>Parses the arguments; returns null and sets <paramref name="error"/> when they are bad.</summary>
    public static AppOptions Parse(string[] args, out string error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--data-dir":
                        o.DataDir = Next();
                        // An empty variable in a script must not mean "the player's own saves".
                        if (string.IsNullOrWhiteSpace(o.DataDir)) throw new FormatException("--data-dir: the directory name is empty");
                        break;
                    case "--seed": o.Seed = Int(a, Next()); break;
                    case "--headless": o.Headless = true; break;
                    case "--seconds":
                        o.Seconds = Number(a, Next());
                        if (!(o.Seconds > 0) || double.IsInfinity(o.Seconds.Value)) throw new FormatException("--seconds must be positive");
                        break;
                    case "--screenshot":
                        o.Screenshot = Next();
                        if (string.IsNullOrWhiteSpace(o.Screenshot)) throw new FormatException("--screenshot: the file name is empty");
                        break;
                    case "--ads": o.Ads = true; break;
                    case "--no-ads": o.NoAds = true; break;
                    case "--autoplay": o.Autoplay = true; break;
                    case "--autoplay-thrifty": o.Autoplay = true; o.AutoplayThrifty = true; break;
                    case "--levels":
                        o.Levels = Int(a, Next());
                        if (o.Levels < 1) throw new FormatException("--levels must be at least 1");
                        break;
                    case "--report":
                        o.Report = Next();
                        if (string.IsNullOrWhiteSpace(o.Report)) throw new FormatException("--report: the file name is empty");
                        break;
                    case "--checksum-log":
                        o.ChecksumLog = Next();
                        if (string.IsNullOrWhiteSpace(o.ChecksumLog)) throw new FormatException("--checksum-log: the file name is empty");
                        break;
                    case "--checksum-every":
                        o.ChecksumEvery = Int(a, Next());
                        if (o.ChecksumEvery < 1) throw new FormatException("--checksum-every must be at least 1");
                        break;
                    case "--record":
                        o.Record = Next();
                        if (string.IsNullOrWhiteSpace(o.Record)) throw new FormatException("--record: the file name is empty");
                        break;
                    case "--replay":
                        o.Replay = Next();
                        if (string.IsNullOrWhiteSpace(o.Replay)) throw new FormatException("--replay: the file name is empty");
                        break;
                    case "--bench-frames":
                        o.BenchFrames = Int(a, Next());
                        if (o.BenchFrames < 1) throw new FormatException("--bench-frames must be at least 1");
                        if (o.BenchFrames > MaxBenchFrames) throw new FormatException($"--bench-frames is at most {MaxBenchFrames}");
                        break;
                    case "--bench-crowd":
                        o.BenchCrowd = Int(a, Next());
                        if (o.BenchCrowd < 1) throw new FormatException("--bench-crowd must be at least 1");
                        break;
                    case "--bench-speed":
                        o.BenchSpeed = Int(a, Next());
                        if (o.BenchSpeed < 1 || o.BenchSpeed > GameSpeed.MaxFactor) throw new FormatException($"--bench-speed is 1 to {GameSpeed.MaxFactor}");
                        break;
                    case "--size":
                        var size = Next();
                        var parts = size.Split('x');
                        if (parts.Length != 2
                            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height))
                            throw new FormatException($"--size: '{size}' is not WxH (for example 1280x720)");
                        if (o.Width < MinWidth || o.Height < MinHeight) throw new FormatException($"--size is at least {MinWidth}x{MinHeight}");
                        if (o.Width > MaxWidth || o.Height > MaxHeight) throw new FormatException($"--size is at most {MaxWidth}x{MaxHeight}");
                        o.SizeGiven = true;
                        break;
                    case "-h": case "--help": o.Help = true; break;
                    default: throw new FormatException($"unknown option {a}");
                }
            }
            catch (FormatException ex)
            {
                error = ex.Message;
                return null;
            }
        }
        if (!o.Help && (error = ModeConflict(o)) != null) return null;
        return o;
    }

    // Flags that would be silently ignored in the chosen mode are refused: the caller expects them to act.
    static string ModeConflict(AppOptions o)
    {
        if (o.Headless)
        {
            if (o.Screenshot != null) return "--screenshot needs the window; it does nothing with --headless";
            if (o.BenchFrames != null) return "--bench-frames measures the window; it does nothing with --headless";
        }
        else if (o.Report != null) return "--report works with --headless only; a window run writes no report";
        if (o.Levels != null && !o.Autoplay) return "--levels works with --autoplay only; without the bot no level is played to a target";
        if (o.BenchCrowd != null && o.BenchFrames == null) return "--bench-crowd needs --bench-frames N";
        if (o.BenchSpeed != null && o.BenchFrames == null) return "--bench-speed needs --bench-frames N";
        if (o.ChecksumEvery != null && o.ChecksumLog == null) return "--checksum-every needs --checksum-log PATH";
        if (o.ChecksumLog != null && !o.Headless) return "--checksum-log works with --headless only";
        if (o.Replay != null)
        {
            // The recording holds the seed, the options and the input; these would contradict it.
            string clash = o.Record != null ? "--record" : o.Seed != null ? "--seed" : o.Autoplay ? (o.AutoplayThrifty ? "--autoplay-thrifty" : "--autoplay")
                : o.Levels != null ? "--levels" : o.Seconds != null ? "--seconds" : o.Report != null ? "--report" : o.ChecksumLog != null ? "--checksum-log"
                : o.SizeGiven ? "--size" : o.Screenshot != null ? "--screenshot" : o.BenchFrames != null ? "--bench-frames" : null;
            if (clash != null) return $"{clash} does nothing with --replay: the recording holds the run's seed, options and input";
        }
        return null;
    }

    static int Int(string flag, string s)
    {
        // The parser tells a well-formed number that does not fit from one that is not a number.
        try { return int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw new FormatException($"{flag}: value out of range"); }
        catch (FormatException) { throw new FormatException($"{flag}: '{s}' is not a whole number"); }
    }

    static double Number(string flag, string s)
    {
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        throw new FormatException($"{flag}: '{s}' is not a number");
    }
}
