using System;
using BenchmarkDotNet.Running;

namespace Brickhold.Bench;

/// <summary>
/// <c>dotnet run -c Release --project bench -- --filter '*'</c> runs the BenchmarkDotNet suite;
/// <c>-- --quick [text]</c> runs the quick stopwatch pass (optionally only scenarios containing the text);
/// <c>-- --quick game [level] [seconds]</c> times a wave of the real game headless;
/// <c>-- --quick crowd [level] [seconds] [counts...]</c> times crowds of 50, 100 and 200 enemies on a late level
/// (<c>crowd-sight</c>: with the character among them); <c>-- --quick bot [levels] [seed]</c> counts the
/// spending bot's allocation level by level.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int q = Array.IndexOf(args, "--quick");
        if (q >= 0)
        {
            string filter = q + 1 < args.Length ? args[q + 1] : null;
            if (filter == "crowd" || filter == "crowd-sight")
            {
                var inv = System.Globalization.CultureInfo.InvariantCulture;
                int level = q + 2 < args.Length ? int.Parse(args[q + 2]) : 16;
                double seconds = q + 3 < args.Length ? double.Parse(args[q + 3], inv) : 20;
                var counts = new System.Collections.Generic.List<int>();
                for (int i = q + 4; i < args.Length; i++) counts.Add(int.Parse(args[i]));
                if (counts.Count == 0) counts.AddRange(new[] { 50, 100, 200 });
                Crowd.RunAll(level, seconds, counts, filter == "crowd-sight");
                return 0;
            }
            if (filter == "bot")
            {
                int levels = q + 2 < args.Length ? int.Parse(args[q + 2]) : 20;
                int seed = q + 3 < args.Length ? int.Parse(args[q + 3]) : 1;
                BotLevels.Run(levels, seed);
                return 0;
            }
            if (filter == "game")
            {
                int level = q + 2 < args.Length ? int.Parse(args[q + 2]) : 8;
                double seconds = q + 3 < args.Length ? double.Parse(args[q + 3], System.Globalization.CultureInfo.InvariantCulture) : 60;
                GameWave.Print(GameWave.Run(level, seconds));
                return 0;
            }
            Quick.Run(filter);
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
