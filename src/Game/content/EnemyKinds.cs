using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Enemies;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Content;

/// <summary>
/// The two kinds the endless waves add, built on the campaign's rigs and set apart by outline as
/// much as by colour (so they read apart without colour, too):
/// - the runner: a slim, long-legged, pale yellow figure hunched forward, with a crest of spikes and
///   bare fists; 1.6× the ordinary pace, half its health, one brick a blow, in groups of three;
/// - the brute: a broad slate-grey giant in pale armour plates with a spiked back, 3× the big
///   enemy's health, its blows knock several bricks, heavy enough to shoulder everyone aside,
///   and bullets do not push it.
/// </summary>
public static class EnemyKinds
{
    public const string RunnerName = "EnemyRunner";
    public const string BruteName = "EnemyBrute";

    // Their figures are in the balance file (content/balance.json).
    static RunnerFigures RunnerFig => BalanceFile.Current.Enemies.Runner;
    static BruteFigures BruteFig => BalanceFile.Current.Enemies.Brute;
    public static float RunnerSpeed => EnemyContent.OrdinarySpeed * RunnerFig.PaceOfOrdinary;
    public static float BruteSpeed => BruteFig.Speed;
    public static int RunnerReward => RunnerFig.Reward;
    public static int BruteReward => BruteFig.Reward;
    public static int RunnerDamage => RunnerFig.Damage;
    public static int RunnerGroup => RunnerFig.Group;
    /// <summary>Seconds between the runners of one group.</summary>
    public static float GroupPause => RunnerFig.GroupPause;
    /// <summary>How far one bullet pushes a runner back along its path (a brute: not at all).</summary>
    public static float RunnerHitPush => RunnerFig.HitPush;
    const float BruteSize = 2.2f;

    static readonly Color RunnerBody = Color.Hex(0xf3e27a);
    static readonly Color RunnerDark = Color.Hex(0x3c6e71);
    static readonly Color BruteBody = Color.Hex(0x5c6b73);
    static readonly Color BruteDark = Color.Hex(0x222831);
    static readonly Color Armour = Color.Hex(0xeee6d2);
    static readonly Color RunnerBar = Color.Hex(0xf3e27a);
    static readonly Color BruteBar = Color.Hex(0xff8c1a);

    /// <summary>The ordinary enemy's health divided by the balance's divisor, rounded up.</summary>
    public static int RunnerHealth(int ordinary)
    {
        long d = RunnerFig.HealthDivisor;
        return (int)Math.Max(1L, ((long)ordinary + d - 1) / d);
    }
    public static int BruteHealth(int big) => (int)Math.Min(int.MaxValue, Math.Max(1L, (long)BruteFig.HealthTimesBig * big));
    public static int BruteDamage(int big) => (int)Math.Min(int.MaxValue, Math.Max(1L, (long)big + BruteFig.DamageOverBig));

    /// <summary>Builds both templates, hidden, beside the campaign's two.</summary>
    public static void Create(Scene s, EnemyTemplates t, Vector3 at)
    {
        t.Runner = Runner(s, at);
        t.RunnerSC = t.Runner.GetComponent<EnemyController>();
        t.Brute = Brute(s, at);
        t.BruteSC = t.Brute.GetComponent<EnemyController>();
    }

    static SceneObject Runner(Scene s, Vector3 at)
    {
        var root = EnemyContent.Enemy(s, false, at);
        root.Name = RunnerName;
        var ec = root.GetComponent<EnemyController>();
        ec.Kind = EnemyKind.Runner;
        ec.Speed = RunnerSpeed;
        ec.MoneyPlus = RunnerReward;
        ec.Damage = RunnerDamage;
        ec.HitPush = RunnerHitPush;
        root.GetComponent<Rigidbody>().Mass = RunnerFig.Mass;
        var model = ec.MyAnimator.SceneObject;
        model.Transform.LocalScale = new Vector3(0.78f, 1.08f, 0.78f);
        // Hunched forward, as if always at a sprint.
        Find(model, "Fall").Transform.LocalRotation = Euler.ToQuaternion(14, 0, 0);
        // Its legs keep up with its pace; its blows keep the ordinary tempo.
        ec.MyAnimator.Controller.States["Walk"].Speed = RunnerSpeed / EnemyContent.OrdinarySpeed;
        Paint(model, RunnerBody, RunnerDark);
        Find(model, "Club").SetActive(false);
        Find(model, "HornL").SetActive(false);
        Find(model, "HornR").SetActive(false);
        var head = Find(model, "Head").Transform;
        for (int i = 0; i < 3; i++)
            Build.Prim(s, "Spike" + i, head, PrimitiveShape.Cone, new Vector3(0, 0.3f, 0.12f - i * 0.16f), new Vector3(0.1f, 0.34f - i * 0.06f, 0.1f), RunnerDark)
                .Rotated(-25 - i * 15, 0, 0);
        Bar(root, 0.6f, 0.09f, RunnerBar);
        return root;
    }

    static SceneObject Brute(Scene s, Vector3 at)
    {
        var root = EnemyContent.Enemy(s, true, at);
        root.Name = BruteName;
        var ec = root.GetComponent<EnemyController>();
        ec.Kind = EnemyKind.Brute;
        ec.Speed = BruteSpeed;
        ec.MoneyPlus = BruteReward;
        ec.HitPush = 0f;
        root.GetComponent<Rigidbody>().Mass = BruteFig.Mass;
        float k = BruteSize / EnemyContent.BigSize;
        root.GetComponent<CapsuleCollider>().Radius *= k;
        var model = ec.MyAnimator.SceneObject;
        model.Transform.LocalScale = new Vector3(BruteSize * 1.08f, BruteSize, BruteSize);
        var sensor = ec.MyTrigger.GetComponent<SphereCollider>();
        if (sensor != null) sensor.Radius *= k;
        ec.MyAnimator.Controller.States["Walk"].Speed = 0.8f;
        Paint(model, BruteBody, BruteDark);
        var body = Find(model, "Body").Transform;
        Build.Prim(s, "Breastplate", body, PrimitiveShape.Cube, new Vector3(0, 0.5f, 0.28f), new Vector3(0.7f, 0.5f, 0.08f), Armour, 0.6f);
        Build.Prim(s, "Helm", Find(model, "Head").Transform, PrimitiveShape.Cube, new Vector3(0, 0.12f, 0), new Vector3(0.6f, 0.26f, 0.6f), Armour, 0.6f);
        for (int i = 0; i < 3; i++)
            Build.Prim(s, "BackSpike" + i, body, PrimitiveShape.Cone, new Vector3(-0.25f + i * 0.25f, 0.7f, -0.3f), new Vector3(0.14f, 0.4f, 0.14f), Armour)
                .Rotated(-35, 0, 0);
        Find(model, "PlateL").GetComponent<MeshRenderer>().SharedMaterial = Palette.Mat(Armour, 0.6f);
        Find(model, "PlateR").GetComponent<MeshRenderer>().SharedMaterial = Palette.Mat(Armour, 0.6f);
        var bar = Bar(root, 1.9f, 0.22f, BruteBar);
        var lp = bar.Transform.LocalPosition;
        bar.Transform.LocalPosition = new Vector3(lp.X, 2.55f * BruteSize + 0.35f - EnemyContent.WalkHeight, lp.Z);
        return root;
    }

    // The body parts in the kind's two colours; the campaign's rigs use their own body and dark shades.
    static void Paint(SceneObject model, Color body, Color dark)
    {
        var parts = new List<MeshRenderer>();
        model.GetComponentsInChildren(parts, true);
        for (int i = 0; i < parts.Count; i++)
        {
            string n = parts[i].SceneObject.Name;
            if (n == "Torso" || n == "Upper") parts[i].SharedMaterial = Palette.Mat(body);
            else if (n == "Thigh" || n == "Head" || n == "Fist") parts[i].SharedMaterial = Palette.Mat(dark);
        }
        var ec = model.Transform.Parent.SceneObject.GetComponent<EnemyController>();
        ec.Mat_Usual = ec.MyMesh.SharedMaterial;
    }

    /// <summary>Gives the health bar its own width, height and fill colour.</summary>
    static SceneObject Bar(SceneObject root, float width, float height, Color fill)
    {
        var ec = root.GetComponent<EnemyController>();
        var bar = ec.HpBar;
        var back = Find(bar, "Back").GetComponent<MeshRenderer>();
        back.Size = new Vector3(width + 0.06f, height + 0.06f, 0.03f);
        var fillNode = ec.Fill_Moover.SceneObject;
        fillNode.Transform.LocalPosition = new Vector3(-width / 2, 0, -0.02f);
        var fillPrim = Find(fillNode, "FillBar");
        fillPrim.Transform.LocalPosition = new Vector3(width / 2, 0, 0);
        var r = fillPrim.GetComponent<MeshRenderer>();
        r.Size = new Vector3(width, height, 0.03f);
        r.SharedMaterial = Palette.Mat(fill, 0f, 0.45f);
        return bar;
    }

    static SceneObject Find(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var f = Find(o.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }
}
