using System;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Defense;
using Brickhold.Game.Enemies;
using Brickhold.Game.Flow;
using Brickhold.Game.Player;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Content;

/// <summary>The turrets: a pillar's station and mount, the ten level models and their bullets.</summary>
public static partial class DefenseContent
{
    // --- Turret models ---
    /// <summary>Barrels of the level model; 0 marks a spinner level (its cluster count is in <see cref="SpinnerBarrels"/>).</summary>
    static readonly int[] TurretBarrels = { 1, 1, 2, 2, 3, 0, 0, 0, 0, 0 };
    static readonly int[] SpinnerBarrels = { 0, 0, 0, 0, 0, 4, 5, 6, 6, 8 };
    static float TurretScale(int level) => 1.15f + 0.07f * (level - 1);  // reads from the follow camera; level 10 clearly the biggest
    static float SpinRate(int level) => 14f + 3f * (level - 6);      // degrees per step: a blur at the top level
    const float TurretBulletSpeed = 1f;             // 50 units a second: under the enemy body's width per step, so no tunnelling
    const float TurretBulletLife = 1.2f;            // seconds; 60 units, far past any range, then the bullet removes itself
    const float RangeCentreDrop = 2.7f;             // the mount is ≈4.3 up; the range sphere sits on walking height
    const float RecoilTime = 0.18f;                 // shorter than the fastest non-spinning cooldown
    static readonly Vector3 RestPoint = new Vector3(0, 0.1f, 5f);   // barrel's idle aim: level, ahead

    /// <summary>A turret bullet: the character's bullet behaviour with this level's damage, a tracer, and a timed removal.</summary>
    public static SceneObject TurretBullet(Scene s, Transform holder, int level)
    {
        var tier = TierOf(level);
        var b = Build.Node(s, "TurelBullet_" + level, holder);
        b.Layer = Layers.Bullet;
        Build.SphereTrigger(b, 0.2f);
        float w = 0.09f + 0.006f * level;
        Build.Prim(s, "Tracer", b.Transform, PrimitiveShape.Capsule, Vector3.Zero, new Vector3(w, 0.5f + 0.03f * level, w), tier.Tracer, 0.6f, 1f).Rotated(90, 0, 0);
        var ahead = Build.Node(s, "ForwardPos", b.Transform, new Vector3(0, 0, 3f));
        var bc = b.With<BulletController>();
        bc.Speed = TurretBulletSpeed;
        bc.ForwardPos = ahead.Transform;
        bc.Damage = Turret.Levels[level - 1].Damage;
        // Turret bullets fly downwards past the cleaners' reach: a clip removes each one after its life.
        b.With<Deactiver>();
        var clip = new AnimationClip("Life", TurretBulletLife, false);
        clip.Events.Add(new AnimationEvent(TurretBulletLife, nameof(BulletController.Expire)));
        var c = new AnimatorController { Name = "TurelBullet" };
        c.AddState(clip);
        b.With<Animator>().Controller = c;
        return b;
    }

    /// <summary>
    /// The turret station of a pillar, for <see cref="ConstructionContent.Pillar"/>'s child 5: a marked
    /// pad south of the pillar whose low volume opens the turret menu. <see cref="Turrets"/> wires it.
    /// </summary>
    public static SceneObject PillarStation(Scene s, Transform pillar)
    {
        var pad = StationPad(s, pillar.SceneObject.Name + "_Upgrade", pillar, new Vector3(0, 0, -PillarStationOffset), TurretAccent, "TURRET", SpotIcons.Kind.Turret);
        var st = pad.With<Stolb_Upgrade_Controller>();
        st.EnterMask = StationMask;
        st.CostBox = (int[])BalanceFile.Current.TurretPrices.Clone();
        return pad;
    }

    /// <summary>
    /// Fills a pillar's turret mount with the ten turret levels (level 1 first; shown only when the
    /// pillar starts at <paramref name="startLevel"/> 1) and a placeholder (child 10) for a pillar that
    /// starts without a turret, and wires the pillar's station (child 5) to the menu.
    /// </summary>
    public static TurretRig Turrets(Scene s, PillarRig pillar, int startLevel, GameController gc, StationMenu menu, DefenseTemplates t)
    {
        var station = pillar.SC.BuiltExtra ? pillar.SC.BuiltExtra.GetComponent<Stolb_Upgrade_Controller>() : null;
        if (station == null)
            throw new InvalidOperationException($"{pillar.Root.Name}: build the pillar with child5: DefenseContent.PillarStation to give it a turret station");
        startLevel = Math.Clamp(startLevel, 0, 1);
        var rig = new TurretRig { Pillar = pillar, Station = station, Levels = new TurelController[Levels] };
        for (int l = 1; l <= Levels; l++)
        {
            var tc = TurretModel(s, pillar.TurretMount, l, t.TurretBullets[l - 1]);
            if (l > 1 || startLevel == 0) tc.SceneObject.Hidden();
            rig.Levels[l - 1] = tc;
        }
        rig.Placeholder = Placeholder(s, pillar.TurretMount);
        if (startLevel > 0) rig.Placeholder.Hidden();

        station.Lvl = startLevel;
        station.GC = gc;
        station.OBjObj = rig.Placeholder;
        station.UpgradeBox = pillar.TurretMount;
        station.Sheet = TurretSheet("TURRET", rig.Levels);
        Wire(station, menu);
        if (menu != null) { station.OpenTurelPanel = menu.OpenPanel; station.UpgradeTurelPanel = menu.UpgradePanel; }
        return rig;
    }

    /// <summary>What each turret level gives, read off the level models: damage per second, bullet damage, shots per second, range.</summary>
    public static StationSheet TurretSheet(string title, TurelController[] levels)
    {
        var damage = new float[levels.Length];
        var rate = new float[levels.Length];
        var range = new float[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            var tc = levels[i];
            var bullet = tc.Bullet_Object ? tc.Bullet_Object.GetComponent<BulletController>() : null;
            damage[i] = bullet != null ? bullet.Damage : 0f;
            rate[i] = tc.Cooldown > 0f ? 1f / tc.Cooldown : 0f;
            var sphere = tc.GetComponent<SphereCollider>();
            range[i] = sphere != null ? sphere.Radius : 0f;
        }
        return new StationSheet(title,
            new StationFigure("Damage per second", StationFigure.Product(damage, rate), "0.0"),
            new StationFigure("Damage", damage, "0.0#"),
            new StationFigure("Shots per second", rate, "0.#"),
            new StationFigure("Range", range, "0.#", " m"));
    }

    /// <summary>
    /// One turret level model at a mount: the range sphere on the model's root, a base that turns
    /// about the vertical, a barrel pivot with the muzzle; levels 1–5 carry one to three recoiling
    /// barrels with a fire animation, levels 6–10 a spinning barrel cluster.
    /// </summary>
    public static TurelController TurretModel(Scene s, Transform mount, int level, SceneObject bullet)
    {
        var tier = TierOf(level);
        var root = Build.Node(s, "Turel_" + level, mount);
        root.Layer = Layers.Trigger;
        Build.SphereTrigger(root, Turret.Range(level), new Vector3(0, -RangeCentreDrop, 0));

        var yaw = Build.Node(s, "Yaw", root.Transform, new Vector3(0, 0.06f, 0));
        yaw.Transform.LocalScale = Vector3.One * TurretScale(level);
        var yt = yaw.Transform;
        Build.Prim(s, "Ring", yt, PrimitiveShape.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(0.95f, 0.2f, 0.95f), tier.Dark, 0.5f);
        if (level < 4)
            Build.Box(s, "Housing", yt, new Vector3(0, 0.42f, -0.05f), new Vector3(0.7f, 0.46f, 0.8f), tier.Body);
        else
        {
            Build.Prim(s, "Housing", yt, PrimitiveShape.Sphere, new Vector3(0, 0.45f, -0.05f), new Vector3(0.9f, 0.7f, 0.95f), tier.Body, 0.5f);
            Build.Prim(s, "Band", yt, PrimitiveShape.Cylinder, new Vector3(0, 0.3f, -0.05f), new Vector3(0.98f, 0.08f, 0.98f), tier.Trim, 0.6f);
        }
        // Level pips on the back: one per level up to five, a gold star block above that.
        int pips = Math.Min(level, 5);
        for (int i = 0; i < pips; i++)
            Build.Box(s, "Pip" + i, yt, new Vector3((i - (pips - 1) / 2f) * 0.13f, 0.5f, -0.52f), new Vector3(0.08f, 0.08f, 0.04f), tier.Trim);
        if (level > 5) Build.Prim(s, "Crest", yt, PrimitiveShape.Cone, new Vector3(0, 0.92f, -0.2f), new Vector3(0.18f, 0.22f, 0.18f), tier.Trim, 0.6f, 0.4f);

        var pitch = Build.Node(s, "Pitch", yt, new Vector3(0, 0.55f, 0.1f));
        var pt = pitch.Transform;
        float length = 0.75f + 0.06f * level;
        var tc = root.With<TurelController>();
        int barrels = TurretBarrels[level - 1];
        if (barrels > 0)
        {
            // Child 0 of the pivot recoils; the fire animation moves it.
            var recoil = Build.Node(s, "Recoil", pt);
            float d = 0.14f + 0.015f * level;
            for (int i = 0; i < barrels; i++)
            {
                float x = (i - (barrels - 1) / 2f) * (d + 0.05f);
                Build.Prim(s, "Barrel" + i, recoil.Transform, PrimitiveShape.Cylinder, new Vector3(x, 0, length / 2), new Vector3(d, length, d), tier.Dark, 0.6f).Rotated(90, 0, 0);
                if (level >= 2)
                    Build.Prim(s, "Brake" + i, recoil.Transform, PrimitiveShape.Cylinder, new Vector3(x, 0, length - 0.06f), new Vector3(d * 1.45f, 0.14f, d * 1.45f), tier.Trim, 0.6f).Rotated(90, 0, 0);
            }
            Build.Box(s, "Breech", recoil.Transform, new Vector3(0, 0, -0.08f), new Vector3(0.16f + barrels * (d + 0.05f), 0.26f, 0.3f), tier.Body);
            if (level >= 4) Build.Box(s, "Shield", pt, new Vector3(0, 0.02f, 0.22f), new Vector3(0.75f + 0.1f * barrels, 0.42f, 0.06f), tier.Body);

            var anim = pitch.With<Animator>();
            anim.Controller = RecoilController("TurelFire", new Vector3(0, 0, -0.22f));
            pitch.With<TuretAnimController>().MyAinm = anim;
            tc.MyAnim = anim;
        }
        else
        {
            // The cluster spins about its own Y, which is turned onto the barrel's direction.
            var spinner = Build.Node(s, "Spinner", pt).Rotated(90, 0, 0);
            int n = SpinnerBarrels[level - 1];
            float r = 0.1f + 0.012f * n, d = 0.09f + 0.004f * level;
            for (int i = 0; i < n; i++)
            {
                float a = i * 2f * MathF.PI / n;
                Build.Prim(s, "Barrel" + i, spinner.Transform, PrimitiveShape.Cylinder, new Vector3(r * MathF.Cos(a), length / 2, r * MathF.Sin(a)), new Vector3(d, length, d), tier.Dark, 0.7f);
            }
            Build.Prim(s, "Hub", spinner.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.12f, 0), new Vector3(2 * r + d + 0.08f, 0.24f, 2 * r + d + 0.08f), tier.Body, 0.5f);
            Build.Prim(s, "Collar", spinner.Transform, PrimitiveShape.Cylinder, new Vector3(0, length * 0.8f, 0), new Vector3(2 * r + d + 0.04f, 0.07f, 2 * r + d + 0.04f), tier.Trim, 0.6f);
            Build.Box(s, "AmmoL", pt, new Vector3(-0.36f, -0.05f, -0.05f), new Vector3(0.16f, 0.3f, 0.4f), tier.Body);
            Build.Box(s, "AmmoR", pt, new Vector3(0.36f, -0.05f, -0.05f), new Vector3(0.16f, 0.3f, 0.4f), tier.Body);
            if (level == 10) Build.Prim(s, "Core", pt, PrimitiveShape.Sphere, new Vector3(0, 0, -0.12f), new Vector3(0.3f, 0.3f, 0.3f), tier.Tracer, 0.2f, 1f);
            var rsc = spinner.With<RotateSC>();
            rsc.SpeedX = SpinRate(level);
            tc.RotateController = rsc;
        }

        var muzzle = Build.Node(s, "Muzzle", pt, new Vector3(0, 0, length + 0.05f));
        var flash = muzzle.With<ParticleEffect>();
        flash.Kind = EmitterKind.Burst; flash.Count = 6 + level; flash.Speed = 2.5f; flash.Spread = 0.15f; flash.Size = 0.12f + 0.01f * level;
        flash.Lifetime = 0.14f; flash.Gravity = 0f; flash.StartColor = tier.Tracer; flash.EndColor = Fire.WithAlpha(0f);
        var rest = Build.Node(s, "ZeroX", root.Transform, RestPoint);

        tc.Cooldown = Turret.Levels[level - 1].Cooldown;
        tc.RotateSpeed_Y = Turret.TurnRateY(level);
        tc.RotateSpeed_X = Turret.TurnRateX(level);
        tc.Y_Transform = yt;
        tc.X_Transform = pt;
        tc.Bullet_Object = bullet;
        tc.Bullet_Position = muzzle.Transform;
        tc.FirePS = flash;
        tc.lm = TurretRayMask;
        tc.ZeroX = rest.Transform;
        return tc;
    }

    /// <summary>A translucent "+" over the empty mount: a turret can go here.</summary>
    static SceneObject Placeholder(Scene s, Transform mount)
    {
        var o = Build.Node(s, "NoTurel", mount, new Vector3(0, 0.7f, 0));
        var ghost = Palette.Ghost;
        Build.Prim(s, "Ghost", o.Transform, PrimitiveShape.Sphere, new Vector3(0, -0.25f, 0), new Vector3(0.8f, 0.5f, 0.8f), ghost, 0.2f, 0.3f)
            .GetComponent<MeshRenderer>().CastShadow = false;
        Build.Prim(s, "PlusH", o.Transform, PrimitiveShape.Cube, new Vector3(0, 0.35f, 0), new Vector3(0.55f, 0.14f, 0.14f), Palette.Gold, 0.3f, 0.6f);
        Build.Prim(s, "PlusV", o.Transform, PrimitiveShape.Cube, new Vector3(0, 0.35f, 0), new Vector3(0.14f, 0.55f, 0.14f), Palette.Gold, 0.3f, 0.6f);
        var clip = new AnimationClip("Hover", 1.6f, true);
        clip.Tracks.Add(new AnimationTrack { Path = Array.Empty<int>(), Rotation = new[] { (0f, Vector3.Zero), (0.8f, new Vector3(0, 180f, 0)), (1.6f, new Vector3(0, 359f, 0)) } });
        var c = new AnimatorController { Name = "Placeholder" };
        c.AddState(clip);
        o.With<Animator>().Controller = c;
        return o;
    }

    /// <summary>Idle holds the pose; "Active" plays a recoil of child 0 whose end event clears it again.</summary>
    static AnimatorController RecoilController(string name, Vector3 kick)
    {
        var fire = new AnimationClip("Fire", RecoilTime, false);
        fire.Tracks.Add(new AnimationTrack { Path = new[] { 0 }, Position = new[] { (0f, kick), (RecoilTime, Vector3.Zero) } });
        fire.Events.Add(new AnimationEvent(RecoilTime, nameof(TuretAnimController.EndAnim)));
        var c = new AnimatorController { Name = name };
        c.Parameters["Active"] = false;
        var idle = c.AddState(null, "Idle");
        var play = c.AddState(fire);
        c.DefaultState = "Idle";
        idle.Transitions.Add(new AnimatorTransition { To = "Fire", Conditions = new[] { ("Active", true) }, Blend = 0f });
        play.Transitions.Add(new AnimatorTransition { To = "Idle", Conditions = new[] { ("Active", false) }, Blend = 0f });
        return c;
    }
}
