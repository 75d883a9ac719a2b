using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Xunit;

namespace Brickhold.Engine.Tests;

/// <summary>The trigger pass in a moving crowd on several layers (some changing layer, or trigger for solid), against every pair tested by hand.</summary>
public class TriggerSweepTests
{
    /// <summary>Moves round its own circle every step and keeps the colliders it touched this step.</summary>
    sealed class Drifter : Behaviour
    {
        public Vector3 Home;
        public float Radius, Phase;
        public readonly HashSet<SceneObject> Touching = new HashSet<SceneObject>();
        public override void FixedUpdate()
        {
            Touching.Clear();
            float a = Time.time * 0.7f + Phase;
            Transform.Position = Home + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * Radius;
        }
        public override void OnTriggerEnter(Collider other) => Touching.Add(other.SceneObject);
        public override void OnTriggerStay(Collider other) => Touching.Add(other.SceneObject);
    }

    [Fact]
    public void MovingCrowdOnSeveralLayers_GetsExactlyTheOverlappingPairs_EveryStep()
    {
        const int count = 150, layers = 4;
        using var host = new HeadlessHost(seed: 1);
        var all = new List<(SceneObject o, Drifter d, float r, bool trigger, bool box)>();
        var rnd = new Random(5);
        host.LoadScene(s =>
        {
            // Layer 1 ignores 2, and layer 3 ignores itself; the rest meet.
            s.Physics.IgnoreLayerCollision(1, 2);
            s.Physics.IgnoreLayerCollision(3, 3);
            for (int i = 0; i < count; i++)
            {
                var o = s.Create("Item" + i);
                o.Layer = rnd.Next(layers);
                bool trigger = rnd.Next(3) > 0, box = rnd.Next(4) == 0;
                float r = 0.3f + (float)rnd.NextDouble() * 1.2f;
                // Every tenth one long along x, as a wall's zone is.
                if (box)
                {
                    var b = o.AddComponent<BoxCollider>();
                    b.Size = new Vector3(i % 10 == 0 ? 12f : 2f * r, 2f * r, 2f * r);
                    b.IsTrigger = trigger;
                }
                else
                {
                    var c = o.AddComponent<SphereCollider>();
                    c.Radius = r; c.IsTrigger = trigger;
                }
                var d = o.AddComponent<Drifter>();
                d.Home = new Vector3((float)rnd.NextDouble() * 30f, 0, (float)rnd.NextDouble() * 12f);
                d.Radius = (float)rnd.NextDouble() * 3f;
                d.Phase = i;
                o.Transform.Position = d.Home;
                all.Add((o, d, r, trigger, box));
            }
        });
        int pairs = 0;
        for (int step = 0; step < 120; step++)
        {
            // Now and then some change layer or turn trigger or solid, and so move to another group.
            if (step % 10 == 5)
                for (int k = 0; k < 8; k++)
                {
                    int i = rnd.Next(count);
                    var a = all[i];
                    if (k % 2 == 0) a.o.Layer = rnd.Next(layers);
                    else
                    {
                        a.trigger = !a.trigger;
                        a.o.GetComponent<Collider>().IsTrigger = a.trigger;
                        all[i] = a;
                    }
                }
            host.Steps(1);
            for (int i = 0; i < count; i++)
                for (int j = 0; j < count; j++)
                {
                    if (i == j) continue;
                    var a = all[i]; var b = all[j];
                    bool meets = (a.trigger || b.trigger) && !host.Scene.Physics.GetIgnoreLayerCollision(a.o.Layer, b.o.Layer);
                    float gap = Gap(a, b);
                    // Within a hair of touching either answer is right.
                    if (MathF.Abs(gap) < 1e-3f) continue;
                    bool expected = meets && gap < 0f;
                    Assert.True(expected == a.d.Touching.Contains(b.o), $"step {step}: {a.o.Name} (layer {a.o.Layer}) and {b.o.Name} (layer {b.o.Layer}): expected {expected}");
                    if (expected && i < j) pairs++;
                }
        }
        Assert.True(pairs > 120 * 20, $"only {pairs} overlapping pairs seen");
    }

    /// <summary>Distance between the two shapes' surfaces (negative when they overlap); boxes here are never turned.</summary>
    static float Gap((SceneObject o, Drifter d, float r, bool trigger, bool box) a, (SceneObject o, Drifter d, float r, bool trigger, bool box) b)
    {
        if (a.box && b.box)
        {
            var ha = a.o.GetComponent<BoxCollider>().Size / 2f; var hb = b.o.GetComponent<BoxCollider>().Size / 2f;
            var d = Vector3.Abs(a.o.Transform.Position - b.o.Transform.Position) - ha - hb;
            float outside = Vector3.Max(d, Vector3.Zero).Length();
            return outside > 0f ? outside : MathF.Max(d.X, MathF.Max(d.Y, d.Z));
        }
        if (a.box) return Gap(b, a);
        var p = a.o.Transform.Position - b.o.Transform.Position;
        if (!b.box) return p.Length() - a.r - b.r;
        var h = b.o.GetComponent<BoxCollider>().Size / 2f;
        var q = Vector3.Abs(p) - h;
        float o = Vector3.Max(q, Vector3.Zero).Length();
        return (o > 0f ? o : MathF.Max(q.X, MathF.Max(q.Y, q.Z))) - a.r;
    }
}
