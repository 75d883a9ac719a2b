using System;
using BenchmarkDotNet.Running;

namespace Brickhold.Bench;

/// <summary>
/// <c>dotnet run -c Release --project bench -- --filter '*'</c> runs the BenchmarkDotNet suite;
/// <c>-- --quick [text]</c> runs the quick stopwatch pass (optionally only scenarios containing the text).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int q = Array.IndexOf(args, "--quick");
        if (q >= 0)
        {
            Quick.Run(q + 1 < args.Length ? args[q + 1] : null);
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
