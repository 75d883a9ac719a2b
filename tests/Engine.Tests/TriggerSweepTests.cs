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

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MovingCrowdOnSeveralLayers_GetsExactlyTheOverlappingPairs_EveryStep(bool wideScan)
    {
        const int count = 150, layers = 4;
        using var host = new HeadlessHost(seed: 1);
        var all = new List<(SceneObject o, Drifter d, float r, bool trigger, bool box)>();
        var rnd = new Random(5);
        host.LoadScene(s =>
        {
            // Eight boxes a compare, or one by one as on machines without the vectors.
            s.Physics.WideScan = wideScan && System.Runtime.Intrinsics.Vector256.IsHardwareAccelerated;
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

    /// <summary>Notes the last step in which each other collider's object touched it.</summary>
    sealed class Toucher : Behaviour
    {
        public static int StepNow;
        public readonly Dictionary<SceneObject, int> Seen = new Dictionary<SceneObject, int>();
        public override void OnTriggerEnter(Collider other) => Seen[other.SceneObject] = StepNow;
        public override void OnTriggerStay(Collider other) => Seen[other.SceneObject] = StepNow;
    }

    /// <summary>One collider of the churn test: its object, the root that moves it, and a Rigidbody group (or -1).</summary>
    sealed class Item
    {
        public SceneObject O, Root;
        public Toucher T;
        public float R;
        public bool Trigger, Box;
        public int Group = -1;
        public Vector3 Home;
        public bool Gone;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CrowdThatComesAndGoes_OnBodiesAndLoose_GetsExactlyTheOverlappingPairs_EveryStep(bool wideScan)
    {
        using var host = new HeadlessHost(seed: 1);
        var items = new List<Item>();
        var rnd = new Random(11);
        int made = 0;
        // A root with a collider; now and then a kinematic Rigidbody on it carrying a child trigger too.
        void Make(Scene s)
        {
            int g = rnd.Next(4) == 0 ? made : -1;
            var root = s.Create("Root" + made);
            root.Layer = rnd.Next(3);
            var home = new Vector3((float)rnd.NextDouble() * 24f, 0, (float)rnd.NextDouble() * 8f);
            root.Transform.Position = home;
            if (g >= 0) { var rb = root.AddComponent<Rigidbody>(); rb.IsKinematic = true; rb.UseGravity = false; }
            items.Add(Add(root, root, g, home, rnd.Next(3) > 0));
            if (g >= 0)
            {
                var child = s.Create("Child" + made, root.Transform);
                child.Layer = rnd.Next(3);
                items.Add(Add(child, root, g, home, true));
            }
            made++;
        }
        Item Add(SceneObject o, SceneObject root, int group, Vector3 home, bool trigger)
        {
            var it = new Item { O = o, Root = root, Group = group, Home = home, Trigger = trigger, Box = rnd.Next(3) == 0, R = 0.3f + (float)rnd.NextDouble() };
            if (it.Box)
            {
                var b = o.AddComponent<BoxCollider>();
                // Some long along x, so one box spans many others.
                b.Size = new Vector3(rnd.Next(6) == 0 ? 10f : 2f * it.R, 2f * it.R, 2f * it.R);
                b.IsTrigger = trigger;
            }
            else
            {
                var c = o.AddComponent<SphereCollider>();
                c.Radius = it.R; c.IsTrigger = trigger;
            }
            it.T = o.AddComponent<Toucher>();
            return it;
        }
        host.LoadScene(s =>
        {
            s.Physics.WideScan = wideScan && System.Runtime.Intrinsics.Vector256.IsHardwareAccelerated;
            s.Physics.IgnoreLayerCollision(0, 2);
            for (int i = 0; i < 120; i++) Make(s);
        });
        var scene = host.Scene;
        bool Shown(Item it) => !it.Gone && it.O.ActiveInHierarchy;
        int pairs = 0;
        for (int step = 1; step <= 90; step++)
        {
            // Roots drift; some hide or show again, a few are destroyed and made anew; now and then
            // a whole batch comes and goes between two steps.
            foreach (var it in items)
                if (!it.Gone && it.Root == it.O)
                    it.O.Transform.Position = it.Home + new Vector3(MathF.Cos(step * 0.3f + it.R * 7f), 0, MathF.Sin(step * 0.2f + it.R * 5f)) * 2f;
            int changes = step % 15 == 0 ? 60 : 6;
            for (int k = 0; k < changes; k++)
            {
                var it = items[rnd.Next(items.Count)];
                if (it.Gone) continue;
                switch (rnd.Next(3))
                {
                    case 0: it.O.SetActive(!it.O.ActiveSelf); break;
                    case 1:
                        SceneObject.Destroy(it.Root);
                        foreach (var x in items) if (x.Root == it.Root) x.Gone = true;
                        Make(scene);
                        break;
                    default: Make(scene); break;
                }
            }
            Toucher.StepNow = step;
            host.Steps(1);
            var physics = scene.Physics;
            // Delivered in registration order, the colliders that came back keeping their first places.
            var delivered = physics.TriggerPairs;
            for (int k = 1; k < delivered.Count; k++)
                Assert.True(TriggerPair.Compare(delivered[k - 1], delivered[k]) < 0, $"step {step}: pairs {k - 1} and {k} out of order");
            for (int i = 0; i < items.Count; i++)
                for (int j = 0; j < items.Count; j++)
                {
                    var a = items[i]; var b = items[j];
                    if (i == j || !Shown(a) || !Shown(b)) continue;
                    bool meets = (a.Trigger || b.Trigger) && !physics.GetIgnoreLayerCollision(a.O.Layer, b.O.Layer)
                        && (a.Group < 0 || a.Group != b.Group);
                    float gap = Gap(a.O.Transform.Position, a.R, a.Box ? a.O.GetComponent<BoxCollider>().Size / 2f : (Vector3?)null,
                        b.O.Transform.Position, b.R, b.Box ? b.O.GetComponent<BoxCollider>().Size / 2f : (Vector3?)null);
                    if (MathF.Abs(gap) < 1e-3f) continue;
                    bool expected = meets && gap < 0f;
                    bool seen = a.T.Seen.TryGetValue(b.O, out int at) && at == step;
                    Assert.True(expected == seen, $"step {step}: {a.O.Name} (layer {a.O.Layer}) and {b.O.Name} (layer {b.O.Layer}): expected {expected}");
                    if (expected && i < j) pairs++;
                }
        }
        Assert.True(pairs > 90 * 20, $"only {pairs} overlapping pairs seen");
    }

    /// <summary>Distance between two unturned shapes' surfaces (negative when they overlap): spheres of radius r, or boxes of half size h.</summary>
    static float Gap(Vector3 pa, float ra, Vector3? ha, Vector3 pb, float rb, Vector3? hb)
    {
        if (ha is { } a && hb is { } b)
        {
            var d = Vector3.Abs(pa - pb) - a - b;
            float outside = Vector3.Max(d, Vector3.Zero).Length();
            return outside > 0f ? outside : MathF.Max(d.X, MathF.Max(d.Y, d.Z));
        }
        if (ha != null) return Gap(pb, rb, hb, pa, ra, ha);
        var p = pa - pb;
        if (hb is not { } h) return p.Length() - ra - rb;
        var q = Vector3.Abs(p) - h;
        float o = Vector3.Max(q, Vector3.Zero).Length();
        return (o > 0f ? o : MathF.Max(q.X, MathF.Max(q.Y, q.Z))) - ra;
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

    sealed class PairCounter : Behaviour
    {
        public int Enters, Stays, Exits;
        public override void OnTriggerEnter(Collider other) => Enters++;
        public override void OnTriggerStay(Collider other) => Stays++;
        public override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>
    /// A zone switched off and on again before the next step: hidden and shown, it left the world and
    /// comes back with the same kept shape (its old pair ends and a new one begins); disabled and
    /// enabled, it never left. Either way one pair stays, heard once a step.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 4, 1)]
    [InlineData(false, 0, 5, 0)]
    public void ZoneSwitchedOffAndOnBetweenSteps_KeepsOnePair(bool hideAndShow, int enters, int stays, int exits)
    {
        using var host = new HeadlessHost(seed: 1);
        SceneObject zone = null;
        BoxCollider box = null;
        PairCounter heard = null;
        host.LoadScene(s =>
        {
            zone = s.Create("Zone");
            box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 2);
            box.IsTrigger = true;
            heard = zone.AddComponent<PairCounter>();
            s.Create("Solid").AddComponent<BoxCollider>().Size = Vector3.One;
        });
        host.Steps(3);
        if (hideAndShow) { zone.SetActive(false); zone.SetActive(true); }
        else { box.Enabled = false; box.Enabled = true; }
        heard.Enters = heard.Stays = heard.Exits = 0;
        host.Steps(5);
        Assert.Equal((enters, stays, exits), (heard.Enters, heard.Stays, heard.Exits));
        Assert.Equal(1, host.Scene.Physics.TriggerPairCount);
    }
}
