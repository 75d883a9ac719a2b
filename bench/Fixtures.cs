using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;

namespace Brickhold.Bench;

/// <summary>A behaviour with trivial per-frame work, so the loop's own cost is what gets measured.</summary>
public sealed class Ticker : Behaviour
{
    int ticks;
    public override void Update() => ticks++;
    public override void FixedUpdate() => ticks++;
}

/// <summary>Moves its object round a small circle by its transform every physics step.</summary>
public sealed class Drifter : Behaviour
{
    public Vector3 Home;
    public float Radius = 2f;
    public float Phase;
    int contacts;

    public override void FixedUpdate() => Transform.LocalPosition = Motion.Circle(Home, Radius, Phase, Time.time);
    public override void OnTriggerEnter(Collider other) => contacts++;
}

/// <summary>Walks its Rigidbody by velocity between two points, like an enemy on its path.</summary>
public sealed class Walker : Behaviour
{
    public Rigidbody Body;
    public Vector3 A, B;
    public float Speed = 3f;
    bool toB = true;
    int contacts;

    public override void FixedUpdate()
    {
        var target = toB ? B : A;
        Body.Velocity = Motion.WalkVelocity(Transform.Position, target, Speed, ref toB);
    }

    public override void OnTriggerEnter(Collider other) => contacts++;
    public override void OnTriggerExit(Collider other) => contacts--;
}

/// <summary>A bullet: flies straight by transform each step, and starts over from its muzzle when far away or on a hit.</summary>
public sealed class Flyer : Behaviour
{
    public Vector3 Muzzle, Direction = Vector3.UnitZ;
    public float StepDistance = 0.4f;
    public float Range = 60f;
    int hits;

    public override void FixedUpdate()
    {
        var p = Transform.LocalPosition + Direction * StepDistance;
        if (Vector3.DistanceSquared(p, Muzzle) > Range * Range) p = Muzzle;
        Transform.LocalPosition = p;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Enemy") return;
        hits++;
        Transform.LocalPosition = Muzzle;
    }
}

/// <summary>Motions shared by the engine scenes and the raw physics mirrors, so both do the same work.</summary>
public static class Motion
{
    public static Vector3 Circle(Vector3 home, float radius, float phase, float time)
    {
        float a = time * 1.5f + phase;
        return home + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius;
    }

    public static Vector3 WalkVelocity(Vector3 pos, Vector3 target, float speed, ref bool toB)
    {
        var d = target - pos;
        d.Y = 0;
        if (d.LengthSquared() < 0.25f) { toB = !toB; return Vector3.Zero; }
        return Vector3.Normalize(d) * speed;
    }

    /// <summary>A deterministic spread of points on a square of the given side, centred on the origin.</summary>
    public static Vector3 Spot(int i, float side, float y = 0f)
    {
        // Weyl sequence: well spread, no clumps, no random source needed.
        float u = (i * 0.7548777f) % 1f, v = (i * 0.5698403f) % 1f;
        return new Vector3((u - 0.5f) * side, y, (v - 0.5f) * side);
    }
}

/// <summary>Scenes the benchmarks run, built the way game content builds them.</summary>
public static class Fixtures
{
    public const float WalkerRadius = 0.4f, WalkerHeight = 2f, SenseRadius = 1.5f;
    public const float BoxSize = 1f, TriggerRadius = 0.5f, BulletRadius = 0.15f, WalkClearance = 0.05f;

    /// <summary>
    /// <paramref name="n"/> objects in groups of ten: a root with nine plain children. Every root has
    /// a <see cref="Ticker"/>; half the roots are static boxes, the other half moving sphere triggers.
    /// </summary>
    public static void LoopScene(Scene s, int n)
    {
        int groups = n / 10;
        float side = MathF.Sqrt(groups) * 3f;
        for (int g = 0; g < groups; g++)
        {
            var root = s.Create("Group" + g);
            var home = Motion.Spot(g, side);
            root.Transform.LocalPosition = home;
            root.AddComponent<Ticker>();
            if (g % 2 == 0)
            {
                var box = root.AddComponent<BoxCollider>();
                box.Size = new Vector3(BoxSize);
            }
            else
            {
                var sphere = root.AddComponent<SphereCollider>();
                sphere.Radius = TriggerRadius;
                sphere.IsTrigger = true;
                var d = root.AddComponent<Drifter>();
                d.Home = home; d.Radius = 1f; d.Phase = g;
            }
            for (int c = 0; c < 9; c++)
            {
                var child = s.Create("Part" + c, root.Transform);
                child.Transform.LocalPosition = new Vector3(0, c * 0.1f, 0);
            }
        }
    }

    public static void StaticBoxes(Scene s, int count, float side)
    {
        for (int i = 0; i < count; i++)
        {
            var o = s.Create("Wall" + i);
            o.Transform.LocalPosition = Motion.Spot(i + 7919, side);
            o.AddComponent<BoxCollider>().Size = new Vector3(BoxSize);
        }
    }

    public static float TriggerSide(int triggers) => MathF.Sqrt(triggers) * 2.5f;

    /// <summary>Moving sphere triggers (moved by transform each step) among static boxes.</summary>
    public static void TriggerScene(Scene s, int triggers, int boxes)
    {
        float side = TriggerSide(triggers);
        StaticBoxes(s, boxes, side);
        for (int i = 0; i < triggers; i++)
        {
            var o = s.Create("Trigger" + i);
            var home = Motion.Spot(i, side);
            o.Transform.LocalPosition = home;
            var c = o.AddComponent<SphereCollider>();
            c.Radius = TriggerRadius; c.IsTrigger = true;
            var d = o.AddComponent<Drifter>();
            d.Home = home; d.Radius = 2f; d.Phase = i;
        }
    }

    /// <summary>The area grows with the count, so contacts per walker stay the same.</summary>
    public static float WalkerSide(int walkers) => MathF.Sqrt(walkers) * 4f;

    public static void WalkerPath(int i, float side, out Vector3 a, out Vector3 b)
    {
        a = Motion.Spot(i, side);
        b = Motion.Spot(i + 104729, side);
    }

    /// <summary>Walking capsule bodies (horizontal motion only) each with a sensing sphere trigger child, among static boxes.</summary>
    public static void WalkerScene(Scene s, int walkers, int boxes)
    {
        float side = WalkerSide(walkers);
        StaticBoxes(s, boxes, side);
        for (int i = 0; i < walkers; i++) AddWalker(s, i, side);
    }

    public static SceneObject AddWalker(Scene s, int i, float side)
    {
        WalkerPath(i, side, out var a, out var b);
        var o = s.Create("Walker" + i);
        o.Tag = "Enemy";
        o.Transform.LocalPosition = a;
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = Freeze.PositionY | Freeze.Rotation;
        var cap = o.AddComponent<CapsuleCollider>();
        cap.Radius = WalkerRadius; cap.Height = WalkerHeight; cap.Center = new Vector3(0, WalkerHeight / 2, 0);
        var w = o.AddComponent<Walker>();
        w.Body = rb; w.A = a; w.B = b;
        var sense = s.Create("Sense", o.Transform);
        var sc = sense.AddComponent<SphereCollider>();
        sc.Radius = SenseRadius; sc.IsTrigger = true;
        return o;
    }

    /// <summary>
    /// A full wave as the game plays it: about 60 walking enemies with sensing triggers, 60 bullets in
    /// flight, 300 static wall bricks in six pillars' worth of walls, and a ground slab.
    /// </summary>
    public static void WaveScene(Scene s, int enemies = 60, int bullets = 60, int bricks = 300)
    {
        var ground = s.Create("Ground");
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 20);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 120);
        // Walls: rows of bricks across the field at z = 10.
        for (int i = 0; i < bricks; i++)
        {
            var b = s.Create("Brick" + i);
            int col = i % 60, row = i / 60;
            b.Transform.LocalPosition = new Vector3(-30f + col, 0.25f + row * 0.5f, 10f);
            b.AddComponent<BoxCollider>().Size = new Vector3(0.95f, 0.5f, 0.5f);
        }
        for (int i = 0; i < enemies; i++)
        {
            var o = s.Create("Enemy" + i);
            o.Tag = "Enemy";
            // Walkers hover a hair above the ground, as the game's walking bodies do, so they never rub on it.
            var a = new Vector3(-27f + (i % 20) * 2.8f, WalkClearance, 40f + (i / 20) * 3f);
            var bpt = new Vector3(a.X, WalkClearance, 12f);
            o.Transform.LocalPosition = a;
            var rb = o.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Constraints = Freeze.PositionY | Freeze.Rotation;
            var cap = o.AddComponent<CapsuleCollider>();
            cap.Radius = WalkerRadius; cap.Height = WalkerHeight; cap.Center = new Vector3(0, WalkerHeight / 2, 0);
            var w = o.AddComponent<Walker>();
            w.Body = rb; w.A = a; w.B = bpt; w.Speed = 2f;
            var sense = s.Create("Sense", o.Transform);
            var sc = sense.AddComponent<SphereCollider>();
            sc.Radius = SenseRadius; sc.IsTrigger = true;
            // A model's worth of plain parts.
            for (int p = 0; p < 6; p++) s.Create("Part" + p, o.Transform);
        }
        for (int i = 0; i < bullets; i++)
        {
            var o = s.Create("Bullet" + i);
            var muzzle = new Vector3(-25f + (i % 10) * 5f, 1f, 0f);
            o.Transform.LocalPosition = muzzle + Vector3.UnitZ * (i % 7);
            var c = o.AddComponent<SphereCollider>();
            c.Radius = BulletRadius; c.IsTrigger = true;
            var f = o.AddComponent<Flyer>();
            f.Muzzle = muzzle; f.Direction = Vector3.Normalize(new Vector3((i % 5 - 2) * 0.05f, 0, 1));
        }
    }

    // ---- clone template ----

    /// <summary>Holds references inside its tree (single, array and list) and plain settings.</summary>
    public sealed class Rig : Behaviour
    {
        public Transform Muzzle;
        public SceneObject Body;
        public Transform[] Points;
        public List<SceneObject> Parts;
        public float[] Weights = { 1f, 2f, 3f };
        public string Label = "rig";
        public int Count = 3;
        public Vector3 Offset = new Vector3(0, 1, 0);
        // Private run-time state: the cloner leaves it at its initialiser.
        int runtimeState = 7;
        public int RuntimeState => runtimeState;
    }

    public sealed class PartInfo : Behaviour
    {
        public Rig Owner;
        public Transform Next;
        public float Health = 3f;
    }

    /// <summary>A ten-object template: root with a Rig, three arms of three parts, colliders and cross references.</summary>
    public static SceneObject CloneTemplate(Scene s)
    {
        // The template sits under a hidden holder, so it never runs but its clones come up shown.
        var holder = s.Create("Templates");
        holder.SetActive(false);
        var root = s.Create("Template", holder.Transform);
        var rig = root.AddComponent<Rig>();
        var all = new List<Transform>();
        var parts = new List<SceneObject>();
        for (int arm = 0; arm < 3; arm++)
        {
            Transform parent = root.Transform;
            for (int k = 0; k < 3; k++)
            {
                var o = s.Create($"Arm{arm}Part{k}", parent);
                o.Transform.LocalPosition = new Vector3(arm, k, 0);
                var info = o.AddComponent<PartInfo>();
                info.Owner = rig;
                if (k == 0) o.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
                all.Add(o.Transform);
                parts.Add(o);
                parent = o.Transform;
            }
        }
        for (int i = 0; i < all.Count - 1; i++) all[i].SceneObject.GetComponent<PartInfo>().Next = all[i + 1];
        rig.Muzzle = all[2];
        rig.Body = parts[0];
        rig.Points = all.ToArray();
        rig.Parts = parts;
        var sense = root.AddComponent<SphereCollider>();
        sense.IsTrigger = true; sense.Radius = 1f;
        return root;
    }
}
