using System;
using System.Collections.Generic;
using System.Diagnostics;
using Brickhold.Engine;
using Brickhold.Game;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;
using Brickhold.Game.Player;

namespace Brickhold.Bench;

/// <summary>
/// Crowds on a saved late level: the real game booted into its wave (as <see cref="GameWave"/> does),
/// topped up with the bench scene's walking enemies to the wanted number alive, then timed frame by
/// frame with the physics world's own phase timings (Jitter's step, the bridge's share, trigger
/// dispatch with its handlers, ray casts). At the end the physics world is copied into a raw Jitter2
/// world (<see cref="RawMirror"/>) with the same bodies, which is timed on its own.
/// <c>dotnet run -c Release --project bench -- --quick crowd|crowd-sight [level] [seconds] [counts...]</c>.
/// <c>BENCH_PHASES=1</c> adds the rest of the frame by pass (behaviour passes, routines, animators, effects),
/// <c>BENCH_PHASES=types</c> the behaviour passes by type as well (a clock read round each call, which
/// inflates the passes' own figures a little).
/// </summary>
public static class Crowd
{
    const float Dt = 1f / 60f;

    public readonly record struct Result(
        int Wanted, double AvgAlive, long Frames, double WallSeconds, double BytesPerFrame, int Gen0, int Gen1, int Gen2,
        double JitterUs, double BridgeUs, double DispatchUs, double RaysPerFrame, double RayUs, double StepsPerFrame,
        int Colliders, int Bodies, double TriggerPairs, double RawUs, int RawPairs, double RawSolidUs, double SyncUs, double SweepUs, int Exceptions)
    {
        public double FrameUs => WallSeconds * 1e6 / Math.Max(1, Frames);
        public double Ratio => Frames * (double)Dt / WallSeconds;
        /// <summary>The engine's physics step (sync, Jitter, write-back, trigger sweep) per step.</summary>
        public double EngineStepUs => (JitterUs + BridgeUs) / Math.Max(1e-9, StepsPerFrame);
    }

    static int Alive(Scene s, List<SceneObject> scratch)
    {
        scratch.Clear();
        s.FindAllWithTag(Tags.Enemy, scratch);
        int n = 0;
        foreach (var o in scratch)
            if (o.GetComponent<EnemyController>() is { } ec && !ec.IsDead) n++;
        return n;
    }

    // The character's health, kept topped up in the sight variant so the crowd cannot end the run.
    static readonly System.Reflection.FieldInfo playerHealth =
        typeof(PlayerController).GetField("HpCount", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);

    /// <summary>
    /// With <paramref name="sight"/> the character stands on the field in front of the wall, amid
    /// the crowd, so every enemy within its sensor is sighted every step (its health is kept up).
    /// </summary>
    public static Result Run(int wanted, int level, double seconds, bool sight = false, int seed = 1)
    {
        using var app = GameWave.BootIntoWave(level, seed);
        // BENCH_JITTER_CONTACTS=1: every solid pair through Jitter's own solver, for comparison.
        if (Environment.GetEnvironmentVariable("BENCH_JITTER_CONTACTS") != null) app.Runtime.Scene.Physics.ClosedFormContacts = false;
        var scratch = new List<SceneObject>();
        var scene = app.Runtime.Scene;
        BenchScene.Populate(app.World, Math.Max(0, wanted - Alive(scene, scratch)));
        var pc = app.World.Player.PC;
        if (sight)
        {
            var pt = app.World.Player.PlayerObject.Transform;
            pt.Position = new System.Numerics.Vector3(0, pt.Position.Y, Battlefield.WallZ + 8f);
        }
        void Frame()
        {
            if (sight) playerHealth?.SetValue(pc, 100f);
            app.Loop.Frame(Dt);
        }
        // Warm-up: the crowd gets walking and the JIT settles.
        for (int i = 0; i < 300; i++) Frame();

        var physics = app.Runtime.Scene.Physics;
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        physics.Timings = default;
        long hits0 = physics.SweepBoxHits, sweeps0 = physics.SweepSteps;
        physics.MeasureTimings = true;
        // BENCH_PHASES=1: the rest of the frame by pass; BENCH_PHASES=types: the behaviour passes by type too
        // (a clock read round every call, which adds to the passes' own figures).
        var phasesAsked = Environment.GetEnvironmentVariable("BENCH_PHASES");
        bool phases = phasesAsked != null;
        if (phases)
        {
            app.Loop.MeasurePhases = true;
            app.Loop.Phases = default;
            if (phasesAsked == "types") scene.BehaviourTimes = new Dictionary<(Type, int), (long Ticks, long Calls)>();
        }
        var sampler = AllocationSampler.StartIfAsked();
        long frames = (long)(seconds * 60), bytes = 0, aliveSum = 0, pairSum = 0;
        var sw = new Stopwatch();
        // Jitter's own phase timings, last step of each frame (BENCH_JITTER_PHASES=1).
        double[] jitterPhases = Environment.GetEnvironmentVariable("BENCH_JITTER_PHASES") != null ? new double[16] : null;
        double[] treePhases = new double[8];
        long movedProxies = 0;
        long lastSteps = 0; int phaseSamples = 0;
        for (long f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (sight) playerHealth?.SetValue(pc, 100f);
            sw.Start();
            app.Loop.Frame(Dt);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (jitterPhases != null && physics.Timings.Steps != lastSteps)
            {
                lastSteps = physics.Timings.Steps; phaseSamples++;
                var dt = physics.JitterWorld.DebugTimings;
                for (int k = 0; k < dt.Length && k < jitterPhases.Length; k++) jitterPhases[k] += dt[k];
                var tt = physics.JitterWorld.DynamicTree.DebugTimings;
                for (int k = 0; k < tt.Length && k < treePhases.Length; k++) treePhases[k] += tt[k];
                movedProxies += physics.JitterWorld.DynamicTree.UpdatedProxyCount;
            }
            pairSum += physics.TriggerPairCount;
            // Counting walks the tag list; every 30th frame is enough for an average.
            if (f % 30 == 0) aliveSum += Alive(scene, scratch);
        }
        physics.MeasureTimings = false;
        sampler?.Report();
        var t = physics.Timings;
        double us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / frames;
        if (phases)
        {
            app.Loop.MeasurePhases = false;
            var p = app.Loop.Phases;
            Console.WriteLine($"  passes outside the physics step, us per frame ({wanted} wanted): FixedUpdate {us(p.FixedUpdate):F1}, step routines {us(p.StepRoutines):F1}, " +
                $"step commit {us(p.StepCommit):F1}, UI input {us(p.Input):F1}, Update {us(p.Update):F1}, routines {us(p.Routines):F1}, animators {us(p.Animation):F1}, " +
                $"effects {us(p.Effects):F1}, LateUpdate {us(p.LateUpdate):F1}, commit {us(p.Commit):F1}");
            var byType = new List<KeyValuePair<(Type, int), (long Ticks, long Calls)>>(scene.BehaviourTimes ?? new());
            byType.Sort((a, b) => b.Value.Ticks.CompareTo(a.Value.Ticks));
            string[] pass = { "FixedUpdate", "Update", "LateUpdate" };
            foreach (var kv in byType)
                if (us(kv.Value.Ticks) >= 0.05)
                    Console.WriteLine($"    {kv.Key.Item1.Name + "." + pass[kv.Key.Item2],-44} {us(kv.Value.Ticks),6:F2} us  {kv.Value.Calls / (double)frames,7:F1} calls");
            scene.BehaviourTimes = null;
        }
        double raw;
        int rawPairs;
        using (var mirror = new RawMirror(physics))
        {
            raw = mirror.Time(150);
            rawPairs = mirror.PairCount;
        }
        double rawSolid;
        using (var mirror = new RawMirror(physics, triggers: false))
        {
            rawSolid = mirror.Time(150);
            if (jitterPhases != null)
            {
                var names = Enum.GetNames(typeof(Jitter2.World.Timings));
                var rawPh = new double[16];
                for (int k = 0; k < 100; k++) { mirror.Step(); var dt = mirror.JitterTimings; for (int m = 0; m < dt.Length && m < 16; m++) rawPh[m] += dt[m]; }
                var ids = new Dictionary<ulong, string>();
                foreach (var e in physics.Entries) if (e.Shape != null) ids[e.Shape.ShapeId] = e.Collider.owner.Name + "/L" + e.Collider.owner.Layer;
                var kinds = new SortedDictionary<string, int>();
                foreach (var c in physics.JitterWorld.RawData.ActiveContacts)
                {
                    string k = (ids.GetValueOrDefault(c.Key.Key1, "?") + " - " + ids.GetValueOrDefault(c.Key.Key2, "?"));
                    kinds[k] = kinds.GetValueOrDefault(k) + 1;
                }
                foreach (var kv in kinds) Console.WriteLine($"    contact {kv.Key}: {kv.Value}");
                var set = typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)?.GetValue(physics.JitterWorld.DynamicTree);
                Console.WriteLine($"    candidate pairs in Jitter's set: {set?.GetType().GetProperty("Count")?.GetValue(set)}, slots {(set?.GetType().GetField("Slots")?.GetValue(set) as Array)?.Length}");
                Console.WriteLine($"  Jitter phases, us per step, engine / raw solids ({wanted} wanted); active contacts {physics.JitterWorld.RawData.ActiveContacts.Length} / {mirror.ActiveContacts}:");
                for (int k = 0; k < names.Length && k < 16; k++)
                    Console.WriteLine($"    {names[k],-20} {jitterPhases[k] * 1000 / Math.Max(1, phaseSamples),7:F1} {rawPh[k] * 1000 / 100,7:F1}");
                var tree = physics.JitterWorld.DynamicTree;
                var treeNames = Enum.GetNames(typeof(Jitter2.Collision.DynamicTree.Timings));
                var tk = new SortedDictionary<string, int>();
                foreach (var tp in physics.TriggerPairs)
                {
                    string k = tp.A.Collider.owner.Name + "/L" + tp.A.Collider.owner.Layer + " - " + tp.B.Collider.owner.Name + "/L" + tp.B.Collider.owner.Layer;
                    tk[k] = tk.GetValueOrDefault(k) + 1;
                }
                foreach (var kv in tk) Console.WriteLine($"    trigger pair {kv.Key}: {kv.Value}");
                Console.WriteLine($"  sweep per step: {(physics.SweepBoxHits - hits0) / (double)Math.Max(1, physics.SweepSteps - sweeps0):F0} overlapping boxes; colliders {physics.ColliderCount}, bodies {physics.BodyCount}");
                int nb = 0, nf = 0, nu = 0, nl = 0, live = 0;
                foreach (var bh in scene.behaviours) { if (bh == null) continue; nb++; if (bh.owner.activeNotified && bh.Enabled) live++; if ((bh.callbacks & Behaviour.Callbacks.FixedUpdate) != 0) nf++; if ((bh.callbacks & Behaviour.Callbacks.Update) != 0) nu++; if ((bh.callbacks & Behaviour.Callbacks.LateUpdate) != 0) nl++; }
                Console.WriteLine($"  behaviours {nb} (live {live}), with FixedUpdate {nf}, Update {nu}, LateUpdate {nl}");
                var cc = physics.ContactCounts;
                Console.WriteLine($"  capsule-box pairs in closed form {cc.ClosedForm}, left to Jitter's solver {cc.LeftToJitter}");
                Console.WriteLine($"  its tree, us per step (engine): {tree.Proxies.Count} proxies, {tree.Proxies.ActiveCount} active, {movedProxies / (double)Math.Max(1, phaseSamples):F1} re-inserted a step");
                for (int k = 0; k < treeNames.Length && k < treePhases.Length; k++)
                    Console.WriteLine($"    {treeNames[k],-20} {treePhases[k] * 1000 / Math.Max(1, phaseSamples),7:F1}");
            }
        }
        return new Result(wanted, aliveSum / (double)((frames + 29) / 30), frames, sw.Elapsed.TotalSeconds, (double)bytes / frames,
            GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
            us(t.JitterTicks), us(t.BridgeTicks), us(t.DispatchTicks), (double)t.Rays / frames, us(t.RayTicks), (double)t.Steps / frames,
            physics.ColliderCount, physics.BodyCount, (double)pairSum / frames, raw, rawPairs, rawSolid, us(t.SyncTicks), us(t.SweepTicks), app.Runtime.Log.Exceptions);
    }

    public static void RunAll(int level, double seconds, IReadOnlyList<int> counts, bool sight)
    {
        var rows = new List<Result>();
        foreach (int n in counts)
        {
            var r = Run(n, level, seconds, sight);
            rows.Add(r);
            Console.Error.WriteLine($"  crowd {n}: {r.FrameUs:F0} us/frame");
        }
        Console.WriteLine($"\ncrowds{(sight ? " round the character" : "")} on level {level}, {seconds:F0} s each (per frame of 1/60 s; the physics step is per 0.02 s step)");
        Console.WriteLine($"{"wanted",6} {"alive",6} {"us/frame",9} {"x real",7} {"jitter",7} {"bridge",7} {"(sync",6} {"sweep)",7} {"dispatch",8} {"rays",6} {"ray us",7} {"step us",8} {"raw us",7} {"x raw",6} {"solids",7} {"jit x",6} {"B/frame",8} {"gen0/1/2",9} {"pairs",6} {"exc",4}");
        foreach (var r in rows)
            Console.WriteLine($"{r.Wanted,6} {r.AvgAlive,6:F0} {r.FrameUs,9:F0} {r.Ratio,7:F0} {r.JitterUs,7:F0} {r.BridgeUs,7:F0} {r.SyncUs,6:F0} {r.SweepUs,7:F0} {r.DispatchUs,8:F0} {r.RaysPerFrame,6:F0} {r.RayUs,7:F0} {r.EngineStepUs,8:F0} {r.RawUs,7:F0} {r.EngineStepUs / r.RawUs,6:F2} {r.RawSolidUs,7:F0} {r.JitterUs / r.StepsPerFrame / r.RawSolidUs,6:F2} {r.BytesPerFrame,8:F0} {r.Gen0 + "/" + r.Gen1 + "/" + r.Gen2,9} {r.TriggerPairs,6:F0} {r.Exceptions,4}");
        if (rows.Count >= 2)
        {
            var a = rows[0]; var b = rows[^1];
            double perA = a.FrameUs / a.AvgAlive, perB = b.FrameUs / b.AvgAlive;
            Console.WriteLine($"cost per enemy alive: {perA:F2} us at {a.AvgAlive:F0}, {perB:F2} us at {b.AvgAlive:F0} (frame {b.FrameUs / a.FrameUs:F2}x for {b.AvgAlive / a.AvgAlive:F2}x the enemies)");
        }
    }
}
