using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.Json;
using ScottPlot;

namespace Brickhold.Bench.Plot;

/// <summary>
/// Draws the difficulty curve from the bots' run reports (bench/difficulty.sh keeps them in OUT):
/// one panel per bot, the level on x, and per level the defeats (left axis, bars) and the coins
/// paid (right axis, line), each the mean over the seeds played.
/// Usage: DifficultyPlot REPORT_DIR OUTPUT.png
/// </summary>
public static class Program
{
    static readonly (string Bot, string Title)[] Bots =
    {
        ("idle", "idle (no input)"),
        ("thrifty", "bricks only"),
        ("spending", "spending"),
    };

    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: DifficultyPlot REPORT_DIR OUTPUT.png");
            return 2;
        }
        string dir = args[0], png = args[1];
        var multiplot = new Multiplot();
        multiplot.AddPlots(Bots.Length);
        var seedsSeen = new SortedSet<int>();
        for (int b = 0; b < Bots.Length; b++)
        {
            var (bot, title) = Bots[b];
            var reports = Directory.GetFiles(dir, bot + "-*.json").OrderBy(f => f, StringComparer.Ordinal).ToList();
            // Per level: defeats and coins paid summed over seeds, and how many seeds reached it.
            var defeats = new SortedDictionary<int, double>();
            var paid = new SortedDictionary<int, double>();
            var played = new SortedDictionary<int, int>();
            foreach (var file in reports)
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                seedsSeen.Add(doc.RootElement.GetProperty("seed").GetInt32());
                foreach (var l in doc.RootElement.GetProperty("levels").EnumerateArray())
                {
                    int level = l.GetProperty("level").GetInt32();
                    // The level the run stopped at, begun in its last frame, was not played.
                    if (!(l.GetProperty("seconds").GetDouble() > 0)) continue;
                    played[level] = played.GetValueOrDefault(level) + 1;
                    defeats[level] = defeats.GetValueOrDefault(level) + l.GetProperty("defeats").GetInt32();
                    paid[level] = paid.GetValueOrDefault(level) + l.GetProperty("moneySpent").GetInt32();
                }
            }
            var plot = multiplot.GetPlot(b);
            plot.Title($"{title}: seeds {string.Join(", ", reports.Select(f => Path.GetFileNameWithoutExtension(f)[(bot.Length + 1)..]))}");
            plot.XLabel("level");
            plot.YLabel("defeats (mean over seeds)");
            if (reports.Count == 0) continue;
            // Means over the seeds that played the level (a run that ran out of time stops early).
            double[] xs = defeats.Keys.Select(k => (double)k).ToArray();
            double[] meanDefeats = defeats.Select(kv => kv.Value / played[kv.Key]).ToArray();
            double[] meanPaid = paid.Select(kv => kv.Value / played[kv.Key]).ToArray();
            var bars = plot.Add.Bars(xs, meanDefeats);
            bars.Color = Colors.IndianRed;
            bars.LegendText = "defeats";
            var coins = plot.Add.Scatter(xs, meanPaid);
            coins.Axes.YAxis = plot.Axes.Right;
            coins.Color = Colors.DarkGoldenRod;
            coins.LineWidth = 2;
            coins.MarkerSize = 6;
            coins.LegendText = "coins paid";
            plot.Axes.Right.Label.Text = "coins paid (mean over seeds)";
            plot.Axes.SetLimitsX(0.5, Math.Max(2, xs.Max()) + 0.5);
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(xs.Length > 12 ? 2 : 1);
            plot.Axes.SetLimitsY(0, Math.Max(1, meanDefeats.Max()) * 1.15);
            plot.Axes.SetLimitsY(0, Math.Max(10, meanPaid.Max()) * 1.15, plot.Axes.Right);
            plot.ShowLegend(Alignment.UpperLeft);
        }
        multiplot.Layout = new ScottPlot.MultiplotLayouts.Columns();
        var full = Path.GetFullPath(png);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        multiplot.SavePng(full, 1500, 450);
        Console.WriteLine($"wrote {full} (seeds {string.Join(' ', seedsSeen.Select(s => s.ToString(CultureInfo.InvariantCulture)))})");
        return 0;
    }
}
