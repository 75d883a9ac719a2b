using System;
using System.Collections.Generic;
using Brickhold.Engine;
using Brickhold.Game;
using Brickhold.Game.Autoplay;

namespace Brickhold.Bench;

/// <summary>
/// Allocation level by level in real play: the spending bot from level 1 (in memory, headless, as
/// <c>--headless --autoplay</c> plays), with the bytes allocated on the main thread counted per level,
/// over the whole level (its scene rebuild included) and over the frames with enemies on the field.
/// <c>dotnet run -c Release --project bench -- --quick bot [levels] [seed]</c>.
/// </summary>
public static class BotLevels
{
    sealed class Tally { public long Frames, Bytes, WaveFrames, WaveBytes; }

    /// <summary>Bytes one clone of each of the wave's usual templates costs (cloned and dropped, out of any scene).</summary>
    static void CloneSizes(GameApp app)
    {
        var w = app.World;
        if (w == null || w.Spawners.Count == 0) return;
        var scene = app.Runtime.Scene;
        var t = Brickhold.Game.Content.DefenseContent.Templates(scene);
        var list = new List<(string, SceneObject)>
        {
            ("enemy", w.Spawners[0].Enemy_Object_1), ("big enemy", w.Spawners[0].Enemy_Object_2),
            ("artillery shell", t.Shells[0].SceneObject), ("barrel projectile", t.ArtProjectile.SceneObject),
            ("turret bullet", t.TurretBullets[0]),
            ("conveyor brick", w.Factory?.FC?.BrickKonveer), ("bag brick", w.Factory?.FC?.BagBrick),
            ("laid brick", w.Player?.Bag?.Brick), ("debris", w.Walls.Length > 0 ? w.Walls[0].WC?.BrickDestroy : null),
            ("money pop-up", w.Player?.PT?.MoneyParticle_5),
            ("level layout", w.GC.Lvl_Box != null && w.GC.Lvl_Box.Length > 0 ? w.GC.Lvl_Box[^1] : null),
        };
        Console.Write("  one clone:");
        foreach (var (name, o) in list)
        {
            if (!o) continue;
            Cloner.CloneTree(o);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Cloner.CloneTree(o);
            Console.Write($" {name} {GC.GetAllocatedBytesForCurrentThread() - before:N0} B;");
        }
        Console.WriteLine();
    }

    public static void Run(int levels, int seed)
    {
        using var app = GameApp.CreateInMemory(new AppOptions { Headless = true, Seed = seed, Autoplay = true });
        app.Boot();
        // As the headless run installs it: after the boot has registered the game's scenes.
        Autoplay.Install(app);
        var session = new AutoplaySession(app);
        var tallies = new SortedDictionary<int, Tally>();
        var sampler = AllocationSampler.StartIfAsked();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        while (session.GameSeconds < HeadlessRun.SecondsPerLevel * levels)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int level = session.Level;
            if (session.Recorder != null && level > levels) break;
            if (!tallies.TryGetValue(level, out var t)) tallies[level] = t = new Tally();
            t.Frames++; t.Bytes += bytes;
            if (app.World?.GC != null && app.World.GC.AliveEnemies > 0) { t.WaveFrames++; t.WaveBytes += bytes; }
        }
        sampler?.Report();
        Console.WriteLine($"spending bot, seed {seed}: allocation per frame by level (whole level / frames with enemies alive)");
        foreach (var kv in tallies)
        {
            var t = kv.Value;
            Console.WriteLine($"  level {kv.Key,3}: {t.Frames,7} frames {(double)t.Bytes / Math.Max(1, t.Frames),8:F0} B   {t.WaveFrames,7} wave frames {(double)t.WaveBytes / Math.Max(1, t.WaveFrames),8:F0} B");
        }
        CloneSizes(app);
        Console.WriteLine($"  collections gen0/1/2: {GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}");
    }
}
