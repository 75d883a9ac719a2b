using BenchmarkDotNet.Attributes;

namespace Brickhold.Bench;

/// <summary>Cost of one frame (with one physics step) by scene size; a tenth of the objects have behaviours and colliders.</summary>
[MemoryDiagnoser]
public class LoopBench
{
    [Params(100, 1_000, 10_000)] public int Objects;
    Case c;

    [GlobalSetup] public void Setup() => c = Case.EngineStep(s => Fixtures.LoopScene(s, Objects));
    [GlobalCleanup] public void Cleanup() => c.Dispose();
    [Benchmark] public void Frame() => c.Op();
}

/// <summary>Cloning a ten-object template with references inside its tree.</summary>
[MemoryDiagnoser]
public class CloneBench
{
    Case detached, live;

    [GlobalSetup]
    public void Setup()
    {
        detached = Case.Clone(false);
        live = Case.Clone(true);
    }

    [GlobalCleanup] public void Cleanup() { detached.Dispose(); live.Dispose(); }
    [Benchmark] public void CloneTree() => detached.Op();
    [Benchmark] public void InstantiateAndDestroy() => live.Op();
}

/// <summary>1,000 sphere triggers moved by their transforms among 200 static boxes: engine step against raw Jitter2.</summary>
[MemoryDiagnoser]
public class TriggerBench
{
    public const int Triggers = 1_000, Boxes = 200;
    Case engine, raw;

    [GlobalSetup]
    public void Setup()
    {
        engine = Case.EngineStep(s => Fixtures.TriggerScene(s, Triggers, Boxes));
        raw = Case.Raw(() => RawWorld.Triggers(Triggers, Boxes));
    }

    [GlobalCleanup] public void Cleanup() { engine.Dispose(); raw.Dispose(); }
    [Benchmark(Baseline = true)] public void RawJitterStep() => raw.Op();
    [Benchmark] public void EngineStep() => engine.Op();
}

/// <summary>Walking capsule bodies with sensing triggers among 200 static boxes: engine step against raw Jitter2.</summary>
[MemoryDiagnoser]
public class WalkerBench
{
    public const int Boxes = 200;
    [Params(100, 1_000)] public int Walkers;
    Case engine, raw;

    [GlobalSetup]
    public void Setup()
    {
        engine = Case.EngineStep(s => Fixtures.WalkerScene(s, Walkers, Boxes));
        raw = Case.Raw(() => RawWorld.Walkers(Walkers, Boxes));
    }

    [GlobalCleanup] public void Cleanup() { engine.Dispose(); raw.Dispose(); }
    [Benchmark(Baseline = true)] public void RawJitterStep() => raw.Op();
    [Benchmark] public void EngineStep() => engine.Op();
}

/// <summary>One simulated second of a full wave (60 enemies, 60 bullets, 300 bricks) at 60 frames a second; goal under 3.3 ms.</summary>
[MemoryDiagnoser]
public class WaveBench
{
    Case c;

    [GlobalSetup] public void Setup() => c = Case.EngineSecond(s => Fixtures.WaveScene(s));
    [GlobalCleanup] public void Cleanup() => c.Dispose();
    [Benchmark] public void SimulatedSecond() => c.Op();
}
