/*
 * Puts the benchmark scenarios through one shared routine and prints a single table of results at
 * the end. Each scenario carries a delegate that builds its case, so a scene is built only when
 * its turn comes and is disposed before the next one is made. Run takes every case through
 * warm-up, a forced collection and a timed loop, and keeps one row for it. Print then compares
 * neighbouring rows, so the order in which Scenarios yields them matters.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;

namespace Brickhold.Bench;

/// <summary>
/// A fast pass over every scenario: a fixed number of operations each, timed with a stopwatch,
/// allocation from the thread's byte counter, collections from the GC counters. Noisier than
/// BenchmarkDotNet, but done in a minute or two.
/// </summary>
public static class Quick
{
    /// <summary>
    /// Time and bytes are per operation, while the three collection counts are totals over all the
    /// operations.
    /// </summary>
    readonly record struct Row(string Group, string Name, int Ops, double MicrosPerOp, double BytesPerOp, int Gen0, int Gen1, int Gen2);

    sealed record Scenario(string Group, string Name, Func<Case> Make, int Ops);

    /// <summary>
    /// Each raw scenario must come directly before its engine counterpart in the same group,
    /// because Print divides a row by the one above it.
    /// </summary>
    static IEnumerable<Scenario> Scenarios()
    {
        foreach (int n in new[] { 100, 1_000, 10_000 })
            yield return new("loop", $"frame, {n} objects", () => Case.EngineStep(s => Fixtures.LoopScene(s, n)), n >= 10_000 ? 300 : 2_000);
        yield return new("clone", "CloneTree (10 objects)", () => Case.Clone(false), 20_000);
        yield return new("clone", "Instantiate + Destroy", () => Case.Clone(true), 20_000);
        yield return new("triggers", "raw Jitter2 step, 1000 triggers", () => Case.Raw(() => RawWorld.Triggers(TriggerBench.Triggers, TriggerBench.Boxes)), 1_000);
        yield return new("triggers", "engine step, 1000 triggers", () => Case.EngineStep(s => Fixtures.TriggerScene(s, TriggerBench.Triggers, TriggerBench.Boxes)), 1_000);
        foreach (int n in new[] { 100, 1_000 })
        {
            yield return new($"walkers {n}", $"raw Jitter2 step, {n} walkers", () => Case.Raw(() => RawWorld.Walkers(n, WalkerBench.Boxes)), n >= 1_000 ? 500 : 2_000);
            yield return new($"walkers {n}", $"engine step, {n} walkers", () => Case.EngineStep(s => Fixtures.WalkerScene(s, n, WalkerBench.Boxes)), n >= 1_000 ? 500 : 2_000);
        }
        yield return new("wave", "simulated second, full wave", () => Case.EngineSecond(s => Fixtures.WaveScene(s)), 100);
    }

    public static void Run(string filter)
    {
        var rows = new List<Row>();
        foreach (var sc in Scenarios())
        {
            // The filter is matched against group and name together, so "walkers 100" also selects
            // the "walkers 1000" group.
            if (filter != null && !(sc.Group + " " + sc.Name).Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            using var c = sc.Make();
            // A short warm-up so the JIT has finished tiering before the clock starts.
            for (int i = 0; i < Math.Max(10, sc.Ops / 10); i++) c.Op();
            // The second collection reclaims objects that the finalizers have just released. The
            // counters are read afterwards, so none of this is charged to the scenario.
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            // This counter covers the calling thread only; allocations on other threads do not
            // show up.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < sc.Ops; i++) c.Op();
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var row = new Row(sc.Group, sc.Name, sc.Ops, sw.Elapsed.TotalMilliseconds * 1000.0 / sc.Ops, (double)bytes / sc.Ops,
                GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
            rows.Add(row);
            // Progress goes to the error stream, so redirected standard output holds only the
            // table.
            Console.Error.WriteLine($"  {row.Name}: {row.MicrosPerOp:F1} us");
        }
        Print(rows);
    }

    static void Print(List<Row> rows)
    {
        Console.WriteLine();
        Console.WriteLine($"{"scenario",-36} {"ops",7} {"us/op",10} {"B/op",10} {"gen0",5} {"gen1",5} {"gen2",5}  note");
        Console.WriteLine(new string('-', 100));
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            string note = "";
            // If the filter dropped the raw row, the row above belongs to another group and no
            // ratio is shown. A wave operation is one simulated second, so 2,500 us gives 400x
            // real time.
            if (r.Name.StartsWith("engine step") && i > 0 && rows[i - 1].Group == r.Group)
                note = $"{r.MicrosPerOp / rows[i - 1].MicrosPerOp:F2}x raw";
            else if (r.Group == "wave")
                note = $"{1e6 / r.MicrosPerOp:F0}x real time";
            Console.WriteLine($"{r.Name,-36} {r.Ops,7} {r.MicrosPerOp,10:F1} {r.BytesPerOp,10:F1} {r.Gen0,5} {r.Gen1,5} {r.Gen2,5}  {note}");
        }
        // These names must match the text built in Scenarios; a scenario that did not run gives -1
        // and the growth line is left out.
        var w1 = rows.FindIndex(r => r.Name == "engine step, 100 walkers");
        var w2 = rows.FindIndex(r => r.Name == "engine step, 1000 walkers");
        if (w1 >= 0 && w2 >= 0)
            Console.WriteLine($"\nwalkers 100 -> 1000: engine step grows {rows[w2].MicrosPerOp / rows[w1].MicrosPerOp:F1}x (10x bodies)");
    }
}
