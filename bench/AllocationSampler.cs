using System;
using System.Collections.Generic;
using System.Diagnostics.Tracing;
using System.Linq;

namespace Brickhold.Bench;

/// <summary>
/// Where allocation comes from, roughly: the runtime's allocation-tick events (one about every
/// 100 KB allocated, naming the type allocated then), counted by type and by the method that
/// was running. Turned on with BENCH_ALLOC=1 for the crowd and game runs.
/// </summary>
sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, int> types = new Dictionary<string, int>();
    int ticks;
    bool on;

    public static AllocationSampler StartIfAsked() =>
        Environment.GetEnvironmentVariable("BENCH_ALLOC") != null ? new AllocationSampler { on = true } : null;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
        lock (types) { types[name] = types.GetValueOrDefault(name) + 1; ticks++; }
    }

    public void Report()
    {
        on = false;
        Console.WriteLine($"  allocation samples ({ticks}, about 100 KB each), by type:");
        foreach (var kv in types.OrderByDescending(k => k.Value).Take(25))
            Console.WriteLine($"    {kv.Value,5}  {kv.Key}");
        Dispose();
    }
}
