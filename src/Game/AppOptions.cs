using System;
using System.Globalization;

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
    public int? BenchFrames;
    public int Width = 1280, Height = 720;
    public bool Help;

    public const string Usage =
        "usage: Brickhold [--data-dir DIR] [--seed N] [--headless] [--seconds S] [--screenshot PATH] [--ads] [--no-ads]\n" +
        "                 [--autoplay] [--autoplay-thrifty] [--levels N] [--report PATH] [--bench-frames N] [--size WxH]";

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
                    case "--data-dir": o.DataDir = Next(); break;
                    case "--seed": o.Seed = int.Parse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture); break;
                    case "--headless": o.Headless = true; break;
                    case "--seconds":
                        o.Seconds = double.Parse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture);
                        if (o.Seconds <= 0 || double.IsNaN(o.Seconds.Value) || double.IsInfinity(o.Seconds.Value)) throw new FormatException("--seconds must be positive");
                        break;
                    case "--screenshot": o.Screenshot = Next(); break;
                    case "--ads": o.Ads = true; break;
                    case "--no-ads": o.NoAds = true; break;
                    case "--autoplay": o.Autoplay = true; break;
                    case "--autoplay-thrifty": o.Autoplay = true; o.AutoplayThrifty = true; break;
                    case "--levels":
                        o.Levels = int.Parse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture);
                        if (o.Levels < 1) throw new FormatException("--levels must be at least 1");
                        break;
                    case "--report": o.Report = Next(); break;
                    case "--bench-frames":
                        o.BenchFrames = int.Parse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture);
                        if (o.BenchFrames < 1) throw new FormatException("--bench-frames must be at least 1");
                        break;
                    case "--size":
                        var parts = Next().Split('x');
                        if (parts.Length != 2) throw new FormatException("--size takes WxH");
                        o.Width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                        o.Height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                        if (o.Width < 320 || o.Height < 240) throw new FormatException("--size is at least 320x240");
                        break;
                    case "-h": case "--help": o.Help = true; break;
                    default: throw new FormatException($"unknown option {a}");
                }
            }
            catch (Exception ex) when (ex is FormatException || ex is OverflowException)
            {
                error = ex is OverflowException ? $"{a}: value out of range" : ex.Message;
                return null;
            }
        }
        return o;
    }
}
