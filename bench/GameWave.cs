using System;
using System.Diagnostics;
using Brickhold.Engine;
using Brickhold.Game;
using Brickhold.Game.Flow;

namespace Brickhold.Bench;

/// <summary>
/// The real game, headless, as <c>--headless</c> runs it: built through <see cref="GameApp"/>, with
/// the saved level set so the wave is a big one. Fast-forwards through the loading scene and the
/// countdown, then times simulated seconds per wall second while the wave's enemies are alive.
/// <c>dotnet run -c Release --project bench -- --quick game [level] [seconds]</c>.
/// </summary>
public static class GameWave
{
    const float Dt = 1f / 60f;

    public readonly record struct Result(
        int Level, int LastLevel, double SimSeconds, double WallSeconds, long Frames, double AvgAlive, int MaxAlive,
        double BytesPerFrame, int Gen0, int Gen1, int Gen2, int Colliders, int Bodies, double TriggerPairs, int Exceptions)
    {
        public double Ratio => SimSeconds / WallSeconds;
    }

    /// <summary>Boots the game at <paramref name="level"/> and runs until that level's wave has enemies on the field.</summary>
    public static GameApp BootIntoWave(int level, int seed = 1)
    {
        var store = new MemoryProgressStore();
        store.SetInt(GameController.LvlKey, level);
        store.SetInt(GameController.MoneyKey, 0);
        var app = GameApp.CreateInMemory(new AppOptions { Headless = true, Seed = seed }, store);
        app.Boot();
        // Loading scene, countdown (about 30 s of game time), first spawns.
        for (int i = 0; i < 60 * 120; i++)
        {
            app.Loop.Frame(Dt);
            if (app.World?.GC != null && app.World.GC.AliveEnemies >= 3) break;
        }
        if (app.World?.GC == null || app.World.GC.AliveEnemies == 0)
            throw new InvalidOperationException("the wave never started");
        return app;
    }

    /// <summary>
    /// Times <paramref name="seconds"/> of simulated wave time: only frames with enemies alive count,
    /// and when a wave is won the next level's countdown runs untimed, so the figure goes on over
    /// the following waves (each bigger than the last).
    /// </summary>
    public static Result Run(int level, double seconds, int seed = 1)
    {
        using var app = BootIntoWave(level, seed);
        var gc = app.World.GC;
        // Some warm-up inside the wave, so the JIT has tiered the hot paths.
        for (int i = 0; i < 600 && gc.AliveEnemies > 0; i++) app.Loop.Frame(Dt);

        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long bytes = 0, frames = 0, aliveSum = 0, pairSum = 0, idle = 0;
        int maxAlive = 0;
        long target = (long)(seconds * 60);
        var sw = new Stopwatch();
        while (frames < target && idle < 60 * 120)
        {
            var physics = app.Runtime.Scene.Physics;
            if (gc.AliveEnemies == 0) { app.Loop.Frame(Dt); idle++; continue; }
            idle = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            app.Loop.Frame(Dt);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            int alive = gc.AliveEnemies;
            aliveSum += alive;
            pairSum += physics.TriggerPairCount;
            if (alive > maxAlive) maxAlive = alive;
        }
        var p = app.Runtime.Scene.Physics;
        return new Result(level, gc.Level, frames * (double)Dt, sw.Elapsed.TotalSeconds, frames,
            frames > 0 ? (double)aliveSum / frames : 0, maxAlive, frames > 0 ? (double)bytes / frames : 0,
            GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
            p.ColliderCount, p.BodyCount, frames > 0 ? (double)pairSum / frames : 0, app.Runtime.Log.Exceptions);
    }

    public static void Print(Result r)
    {
        Console.WriteLine($"game waves, levels {r.Level} to {r.LastLevel}: {r.SimSeconds:F1} s of wave simulated in {r.WallSeconds:F3} s = {r.Ratio:F0}x real time");
        Console.WriteLine($"  enemies alive: average {r.AvgAlive:F1}, most {r.MaxAlive}; colliders {r.Colliders}, bodies {r.Bodies}, trigger pairs {r.TriggerPairs:F0} per step");
        Console.WriteLine($"  {r.WallSeconds * 1e6 / Math.Max(1, r.Frames):F0} us per frame; {r.BytesPerFrame:F0} B allocated per frame; gen0/1/2 collections {r.Gen0}/{r.Gen1}/{r.Gen2}; exceptions logged {r.Exceptions}");
    }
}
