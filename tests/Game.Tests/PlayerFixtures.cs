using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;
using Brickhold.Game.Flow;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Tests;

/// <summary>Small scenes around the character: ground, the rig, a standing enemy, walls, a hidden game controller.</summary>
static class PlayerFixtures
{
    /// <summary>Loads a scene with flat ground and the character at <paramref name="start"/>; <paramref name="extra"/> runs before it goes live.</summary>
    public static PlayerRig Load(HeadlessHost host, Vector3 start = default, Action<Scene, PlayerRig> extra = null)
    {
        PlayerRig rig = null;
        host.LoadScene(s =>
        {
            var ground = Build.Node(s, "Ground", null, new Vector3(0, -0.5f, 0));
            ground.Layer = Layers.Ground;
            Build.BoxSolid(ground, new Vector3(200, 1, 200));
            rig = PlayerContent.Create(s, start);
            extra?.Invoke(s, rig);
        });
        return rig;
    }

    /// <summary>A game controller on a hidden object: never started, but its operations can be called.</summary>
    public static GameController HiddenGC(Scene s)
    {
        var o = s.Create("GC").Hidden();
        return o.AddComponent<GameController>();
    }

    public static SceneObject Wall(Scene s, Vector3 pos, Vector3 size)
    {
        var w = Build.Node(s, "Wall", null, pos);
        w.Layer = Layers.Wall;
        Build.BoxSolid(w, size);
        return w;
    }

    /// <summary>
    /// An enemy that stands still (speed 0, both waypoints at its feet): tagged "Enemy" on the
    /// root (at its feet) with its capsule, health bar fill, a tiny sensing trigger, 4 health.
    /// </summary>
    public static EnemyController Enemy(Scene s, PlayerRig rig, Vector3 pos, GameController gc, string name = "Enemy")
    {
        var e = Build.Node(s, name, null, pos);
        e.Tag = Tags.Enemy;
        e.Layer = Layers.Enemy;
        var rb = e.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = Freeze.All;
        var cap = e.AddComponent<CapsuleCollider>();
        cap.Radius = 0.5f; cap.Height = 2f; cap.Center = new Vector3(0, 1, 0);
        var mesh = Build.Prim(s, "Mesh", e.Transform, PrimitiveShape.Capsule, new Vector3(0, 1, 0), new Vector3(1, 2, 1), Palette.Enemy).GetComponent<MeshRenderer>();
        var bar = Build.Node(s, "HpBar", e.Transform, new Vector3(0, 2.6f, 0));
        var fill = Build.Node(s, "Fill", bar.Transform);
        var trig = Build.Node(s, "Sense", e.Transform);
        trig.Layer = Layers.Trigger;
        Build.SphereTrigger(trig, 0.05f);
        var et = trig.AddComponent<EnemyTrigger>();
        var p1 = Build.Node(s, name + "Pos1", null, pos);
        var p2 = Build.Node(s, name + "Pos2", null, pos);

        var ec = e.AddComponent<EnemyController>();
        et.Controller = ec;
        ec.Fill_Moover = fill.Transform;
        ec.HpBar = bar;
        ec.MyAnimator = e.AddComponent<Animator>();
        ec.PT = rig.PT;
        ec.GC = gc;
        ec.MyMesh = mesh;
        ec.Mat_Usual = mesh.SharedMaterial;
        ec.Mat_Shot = Palette.Mat(Color.White);
        ec.Mat_Death = Palette.Mat(Color.Black);
        ec.Hp_Max = 4;
        ec.Speed = 0;
        ec.Player = rig.PlayerObject.Transform;
        ec.MyTrigger = et;
        ec.Pos1 = p1.Transform;
        ec.Pos2 = p2.Transform;
        ec.MyRB = rb;
        ec.MyCollider = cap;
        ec.PC = rig.PC;
        ec.ShotTransform = e.Transform;
        return ec;
    }

    /// <summary>Live root objects of that name (clones are roots).</summary>
    public static int CountRoots(Scene s, string name)
    {
        int n = 0;
        var roots = s.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i] && roots[i].Name == name) n++;
        return n;
    }

    public static SceneObject FindRoot(Scene s, string name)
    {
        var roots = s.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i] && roots[i].Name == name) return roots[i];
        return null;
    }

    /// <summary>Yaw of a transform's facing in degrees, 0 along +z, positive towards +x.</summary>
    public static float Yaw(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
