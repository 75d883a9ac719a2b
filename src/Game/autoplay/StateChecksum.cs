using System;
using System.Collections.Generic;
using Brickhold.Engine;
using Brickhold.Game.Defense;
using Brickhold.Game.Enemies;

namespace Brickhold.Game.Autoplay;

/// <summary>
/// A 64-bit checksum of the simulation: the clock's step count, every physics body's pose and
/// velocities, the enemies (pose, health, state), the character, wall counts, balance, level,
/// station levels and the saved progress. Floats are hashed bit for bit, so two runs with equal
/// checksums are in the same state. What only drawing touches (animated bones, the UI layout,
/// particles) is left out, so a window run and a headless run fed the same input agree.
/// </summary>
public sealed class StateChecksum
{
    readonly List<SceneObject> scratch = new List<SceneObject>();
    readonly List<Stolb_Upgrade_Controller> pillars = new List<Stolb_Upgrade_Controller>();
    readonly List<KeyValuePair<string, int>> saved = new List<KeyValuePair<string, int>>();

    /// <summary>The parts the checksum is made of, in order: clock, physics, game, enemies, stations, store.</summary>
    public const int PartCount = 6;
    public readonly ulong[] Parts = new ulong[PartCount];

    public ulong Compute(GameApp app)
    {
        var rt = app.Runtime;
        var h = StateHash.Start();
        int part = 0;
        void Cut(ref StateHash x) { Parts[part++] = x.Value; x = StateHash.Start(); }
        h.Add(rt.Clock.FixedStepCount);
        h.Add(rt.Clock.FrameTime);
        var scene = rt.Scene;
        h.Add(scene?.BuildIndex ?? -1);
        Cut(ref h);
        if (scene != null) scene.Physics.AddState(ref h);
        Cut(ref h);

        var w = app.World;
        if (w != null && scene != null && scene.BuildIndex == GameApp.GameSceneIndex)
        {
            if (w.GC) { h.Add(w.GC.Balance); h.Add(w.GC.Level); }
            var pc = w.Player?.PC;
            if (pc)
            {
                h.Add(pc.Transform.Position);
                h.Add(pc.Transform.Rotation);
                h.Add(pc.UIBlock);
            }
            if (w.Walls != null)
                foreach (var wall in w.Walls) h.Add(wall.WC ? wall.WC.WallCount : -1);
            Cut(ref h);

            scratch.Clear();
            scene.FindAllWithTag("Enemy", scratch);
            h.Add(scratch.Count);
            for (int i = 0; i < scratch.Count; i++)
            {
                var o = scratch[i];
                h.Add(o.Transform.Position);
                h.Add(o.Transform.Rotation);
                var e = o.GetComponent<EnemyController>();
                if (e == null) { h.Add(-1); continue; }
                h.Add(e.Health);
                h.Add(e.IsDead);
                h.Add(e.Walking);
                h.Add(e.PastWall);
            }
            Cut(ref h);

            // Turret levels live on the stations; artillery and factory levels are saved the
            // moment they are bought, so the store below carries them.
            pillars.Clear();
            scene.FindComponents(pillars, true);
            foreach (var p in pillars) h.Add(p.Lvl);
            Cut(ref h);
        }
        else { Cut(ref h); Cut(ref h); Cut(ref h); }

        // The store's keys in ordinal order: its own order is not part of the state.
        saved.Clear();
        if (rt.Store != null) saved.AddRange(rt.Store.Snapshot());
        saved.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        for (int i = 0; i < saved.Count; i++) { h.Add(saved[i].Key); h.Add(saved[i].Value); }
        Cut(ref h);
        // The whole: the parts in order.
        for (int i = 0; i < PartCount; i++) h.Add(Parts[i]);
        return h.Value;
    }
}
