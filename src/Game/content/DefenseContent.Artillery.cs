using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Defense;
using Brickhold.Game.Flow;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Content;

/// <summary>The artillery: its spots, the ten level models, their shells and landing points.</summary>
public static partial class DefenseContent
{
    // --- Artillery models ---
    static float ArtScale(int level) => 0.9f + 0.05f * (level - 1);
    const float ShellSpeed = 0.9f;                  // per step: the 27-unit fall takes ≈0.6 s, visible but quick
    static readonly Vector3 ShellStart = new Vector3(0, 26f, -8f);  // falls in from the base side, high above
    const float BlastHeight = 1.2f;                 // blast centre: the middle of an enemy's body

    /// <summary>The barrel projectile: a shell that leaves the muzzle along its forward and climbs out of sight.</summary>
    static SceneObject ArtProjectile(Scene s, Transform holder)
    {
        var root = Build.Node(s, "ArtProjectile", holder);
        var ball = Build.Prim(s, "Ball", root.Transform, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.34f, 0.34f, 0.34f), Palette.Metal, 0.6f);
        Build.Prim(s, "Glow", ball.Transform, PrimitiveShape.Sphere, new Vector3(0, 0, -0.18f), new Vector3(0.22f, 0.22f, 0.22f), Fire, 0.2f, 1f);
        var clip = new AnimationClip("Climb", 0.7f, false);
        clip.Tracks.Add(new AnimationTrack { Path = new[] { 0 }, Position = new[] { (0f, Vector3.Zero), (0.7f, new Vector3(0, 0, 18f)) } });
        var c = new AnimatorController { Name = "ArtProjectile" };
        c.AddState(clip);
        root.With<Animator>().Controller = c;
        return root;
    }

    /// <summary>
    /// A shell, placed at its landing point. Children: 0 the falling shell (shown when the fall starts),
    /// 1 the impact burst, 2 the blast (hidden until impact), 3 the warning ring (hidden at impact),
    /// 4 the crater with its smoke (shown at impact).
    /// </summary>
    public static ShotArtController Shell(Scene s, Transform holder, int level)
    {
        float radius = Art.BlastRadius(level);
        var root = Build.Node(s, "ArtShell_" + level, holder);

        // 0: the falling part, under a holder that shows it only when the fall starts.
        var falling = Build.Node(s, "Falling", root.Transform);
        var shot = Build.Node(s, "Shot", falling.Transform, ShellStart);
        shot.Transform.LocalRotation = Transform.LookRotation(-ShellStart, Vector3.UnitY);
        Build.Prim(s, "Body", shot.Transform, PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.45f, 0.9f, 0.45f), Palette.Metal, 0.6f).Rotated(90, 0, 0);
        Build.Prim(s, "Nose", shot.Transform, PrimitiveShape.Sphere, new Vector3(0, 0, 0.35f), new Vector3(0.3f, 0.3f, 0.3f), Fire, 0.3f, 0.9f);
        var trail = shot.With<ParticleEffect>();
        trail.Kind = EmitterKind.Trail; trail.Rate = 40f; trail.Lifetime = 0.45f; trail.Size = 0.22f; trail.Speed = 0.3f; trail.Gravity = 0.5f;
        trail.Looping = true; trail.PlayOnAwake = true; trail.StartColor = Fire; trail.EndColor = Smoke.WithAlpha(0f);
        falling.Hidden();

        // 1: the impact burst.
        var burst = Build.Burst(s, "ImpactFx", root.Transform, new Vector3(0, 0.6f, 0), Color.Hex(0xffe08a), Fire.WithAlpha(0f),
            count: 40 + 3 * level, speed: 7f + 0.3f * level, size: 0.26f, lifetime: 0.6f);
        burst.Spread = radius * 0.5f;

        // 2: the blast: a trigger the size of the flash, alive for a tenth of a second.
        var blast = Build.Node(s, "Blast", root.Transform, new Vector3(0, BlastHeight, 0));
        blast.Layer = Layers.Trigger;
        Build.SphereTrigger(blast, radius);
        var flash = Build.Prim(s, "Flash", blast.Transform, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(radius * 2, radius * 1.4f, radius * 2), Color.Hex(0xffc04a), 0f, 1f);
        flash.GetComponent<MeshRenderer>().CastShadow = false;
        blast.With<BombSC>().Damage = Art.Levels[level - 1].Damage;
        blast.Hidden();

        // 3: the warning ring, from the shot until the impact.
        var ring = Build.Node(s, "Target", root.Transform);
        Build.Prim(s, "Ring", ring.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(radius * 2, 0.02f, radius * 2), Palette.Danger.WithAlpha(0.55f), 0f, 0.5f)
            .GetComponent<MeshRenderer>().CastShadow = false;
        Build.Prim(s, "Core", ring.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.04f, 0), new Vector3(radius * 0.7f, 0.02f, radius * 0.7f), Palette.Danger, 0f, 0.8f)
            .GetComponent<MeshRenderer>().CastShadow = false;

        // 4: the crater, shown at impact.
        var crater = Build.Node(s, "Crater", root.Transform);
        Build.Prim(s, "Scorch", crater.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.025f, 0), new Vector3(radius * 1.6f, 0.02f, radius * 1.6f), new Color(0.16f, 0.14f, 0.12f, 0.8f), 0f)
            .GetComponent<MeshRenderer>().CastShadow = false;
        var smoke = Build.Burst(s, "Smoke", crater.Transform, new Vector3(0, 0.5f, 0), Smoke, Smoke.WithAlpha(0f), count: 18, speed: 1.6f, size: 0.6f, lifetime: 1.6f);
        smoke.Gravity = 1.2f; smoke.Spread = radius * 0.4f; smoke.PlayOnAwake = true;
        crater.Hidden();

        var sc = root.With<ShotArtController>();
        sc.Shot = shot.Transform;
        sc.FallingPart = falling; sc.Target = ring; sc.Crater = crater;
        sc.Speed = ShellSpeed;
        sc.PS = burst;
        sc.BombObject = blast;
        sc.Cooldown = Art.FallDelay;
        return sc;
    }

    /// <summary>What each artillery level gives, read off the level models: damage per second (of one shell's blast), shell damage, blast radius, seconds between shots.</summary>
    public static StationSheet ArtillerySheet(string title, ArtFiringSC[] levels)
    {
        var damage = new float[levels.Length];
        var blast = new float[levels.Length];
        var interval = new float[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            var a = levels[i];
            var bomb = a.ShotObjectSC && a.ShotObjectSC.BombObject ? a.ShotObjectSC.BombObject : null;
            var sc = bomb ? bomb.GetComponent<BombSC>() : null;
            var sphere = bomb ? bomb.GetComponent<SphereCollider>() : null;
            damage[i] = sc != null ? sc.Damage : 0f;
            blast[i] = sphere != null ? sphere.Radius : 0f;
            interval[i] = a.ShotCoolDown + a.RealCoolDown;
        }
        return new StationSheet(title,
            new StationFigure("Damage per second", StationFigure.Quotient(damage, interval), "0.0"),
            new StationFigure("Shell damage", damage, "0.0#"),
            new StationFigure("Blast radius", blast, "0.0#", " m"),
            new StationFigure("Interval", interval, "0.0#", " s"));
    }

    /// <summary>
    /// Landing points in front of the wall line, on one side of the gate (<paramref name="side"/> −1 west,
    /// +1 east) and over the road in the middle: three rows where enemies bunch up at the walls.
    /// </summary>
    public static Transform[] LandingPoints(Scene s, string name, int side)
    {
        var holder = Build.Node(s, name);
        var points = new List<Transform>();
        float[] xs = { 2f, 7f, 12f, 17f, 22f };
        float[] zs = { Battlefield.WallZ + 3f, Battlefield.WallZ + 7.5f, Battlefield.WallZ + 13f };
        for (int r = 0; r < zs.Length; r++)
            for (int i = 0; i < xs.Length; i++)
                points.Add(Build.Node(s, "Point_" + points.Count, holder.Transform, new Vector3(side * (xs[i] - 1f), 0, zs[r])).Transform);
        return points.ToArray();
    }

    /// <summary>
    /// An artillery spot at a ground point: the marked pad with its price sign (starts hidden), the
    /// piece it buys (hidden until paid; ten level models, level 1 shown), the piece's station south of
    /// it and a ring of sandbags. The spot's name keys its saved state; the station's is name + "_Upgrade".
    /// </summary>
    public static ArtilleryRig Artillery(Scene s, Vector3 pos, int cost, string name, Transform[] landing, GameController gc, StationMenu menu, DefenseTemplates t)
    {
        var rig = new ArtilleryRig { LandingPoints = landing, Levels = new ArtFiringSC[Levels] };

        var piece = Build.Node(s, name + "_Piece", null, pos);
        var models = Build.Node(s, "Models", piece.Transform);
        for (int l = 1; l <= Levels; l++)
        {
            var m = ArtilleryModel(s, models.Transform, l, landing, t);
            if (l > 1) m.SceneObject.Hidden();
            rig.Levels[l - 1] = m;
        }
        rig.Piece = Solid(piece, PieceFootprint).Hidden();
        rig.Models = models.Transform;

        var station = StationPad(s, name + "_Upgrade", null, pos + new Vector3(0, 0, -PieceStationOffset), ArtAccent, "ARTILLERY", SpotIcons.Kind.Artillery);
        var art = station.With<Art_Controller_SC>();
        art.EnterMask = StationMask;
        art.CostBox = (int[])BalanceFile.Current.ArtilleryPrices.Clone();
        art.GC = gc;
        art.UpgradeBox = models.Transform;
        Wire(art, menu);
        art.Sheet = ArtillerySheet("ARTILLERY", rig.Levels);
        rig.Station = art;
        station.Hidden();

        rig.Decor = Sandbags(s, name + "_Sandbags", pos).Hidden();

        var spot = Build.Node(s, name, null, pos);
        spot.Layer = Layers.Trigger;
        Build.BoxTrigger(spot, SpotVolume, new Vector3(0, SpotVolume.Y / 2, 0));
        var label = PriceSign(s, spot.Transform, cost, ArtAccent, GhostCannon, "ARTILLERY", SpotIcons.Kind.Artillery);
        var abc = spot.With<ArtBuyController>();
        abc.OpenObject = piece;
        abc.OpenObject_Trigger = station;
        abc.OpenObject2 = rig.Decor;
        abc.GC = gc;
        abc.Cost = cost;
        abc.CostText = label;
        rig.Spot = abc;
        rig.SpotRoot = spot.Hidden();
        return rig;
    }

    /// <summary>
    /// One artillery level model: levels 1–3 a wheeled field gun, 4–7 mortars on an armoured
    /// platform (one to three tubes), 8–10 a rocket battery; all pitched up towards the north.
    /// </summary>
    public static ArtFiringSC ArtilleryModel(Scene s, Transform models, int level, Transform[] landing, DefenseTemplates t)
    {
        var tier = TierOf(level);
        var root = Build.Node(s, "ArtLvl_" + level, models);
        root.Transform.LocalScale = Vector3.One * ArtScale(level);
        var rt = root.Transform;
        float pivotY, pitch, length;
        int tubes;
        if (level <= 3)
        {
            pivotY = 0.95f; pitch = -35f; length = 1.5f + 0.15f * level; tubes = 1;
            Build.Box(s, "Carriage", rt, new Vector3(0, 0.6f, -0.2f), new Vector3(0.7f, 0.35f, 1.1f), tier.Body);
            Build.Box(s, "Trail", rt, new Vector3(0, 0.3f, -1.0f), new Vector3(0.25f, 0.16f, 1.3f), tier.Dark).Rotated(-12, 0, 0);
            for (int side = -1; side <= 1; side += 2)
            {
                Build.Prim(s, "Wheel", rt, PrimitiveShape.Cylinder, new Vector3(side * 0.55f, 0.5f, 0), new Vector3(1f, 0.14f, 1f), Palette.Wood).Rotated(0, 0, 90);
                Build.Prim(s, "Hub", rt, PrimitiveShape.Cylinder, new Vector3(side * 0.63f, 0.5f, 0), new Vector3(0.26f, 0.06f, 0.26f), tier.Trim, 0.6f).Rotated(0, 0, 90);
            }
        }
        else if (level <= 7)
        {
            pivotY = 0.75f; pitch = -62f; length = 1.2f + 0.08f * level; tubes = level <= 5 ? 1 : level == 6 ? 2 : 3;
            Build.Prim(s, "Platform", rt, PrimitiveShape.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(2.1f, 0.4f, 2.1f), tier.Dark, 0.4f);
            Build.Prim(s, "Band", rt, PrimitiveShape.Cylinder, new Vector3(0, 0.42f, 0), new Vector3(2.14f, 0.06f, 2.14f), tier.Trim, 0.6f);
            Build.Box(s, "Mount", rt, new Vector3(0, 0.6f, 0), new Vector3(0.9f, 0.4f, 0.9f), tier.Body);
            Build.Box(s, "Armour", rt, new Vector3(0, 0.8f, 0.75f), new Vector3(1.6f, 0.7f, 0.12f), tier.Body).Rotated(-15, 0, 0);
        }
        else
        {
            pivotY = 1.05f; pitch = -40f; length = 1.7f; tubes = level == 8 ? 6 : level == 9 ? 9 : 12;
            Build.Box(s, "Chassis", rt, new Vector3(0, 0.35f, 0), new Vector3(1.6f, 0.5f, 2.2f), tier.Dark);
            Build.Box(s, "Turntable", rt, new Vector3(0, 0.7f, 0), new Vector3(1.1f, 0.25f, 1.1f), tier.Body);
            for (int side = -1; side <= 1; side += 2)
                Build.Box(s, "Track", rt, new Vector3(side * 0.85f, 0.25f, 0), new Vector3(0.3f, 0.5f, 2.4f), Palette.StoneDark);
        }

        // Child 0 of the gun pivot recoils.
        var gun = Build.Node(s, "Gun", rt, new Vector3(0, pivotY, 0)).Rotated(pitch, 0, 0);
        var recoil = Build.Node(s, "Recoil", gun.Transform);
        if (level <= 7)
        {
            float d = level <= 3 ? 0.24f + 0.02f * level : 0.42f + 0.02f * level;
            for (int i = 0; i < tubes; i++)
            {
                float x = (i - (tubes - 1) / 2f) * (d + 0.08f);
                Build.Prim(s, "Tube" + i, recoil.Transform, PrimitiveShape.Cylinder, new Vector3(x, 0, length / 2 - 0.3f), new Vector3(d, length, d), tier.Dark, 0.6f).Rotated(90, 0, 0);
                Build.Prim(s, "Rim" + i, recoil.Transform, PrimitiveShape.Cylinder, new Vector3(x, 0, length - 0.35f), new Vector3(d * 1.3f, 0.12f, d * 1.3f), tier.Trim, 0.6f).Rotated(90, 0, 0);
            }
        }
        else
        {
            // A launcher pod with its rockets' red heads standing out of the front.
            int cols = level == 10 ? 4 : 3, rows = tubes / cols;
            Build.Box(s, "Pod", recoil.Transform, new Vector3(0, 0, length / 2 - 0.3f), new Vector3(0.32f * cols + 0.12f, 0.32f * rows + 0.12f, length), tier.Body);
            Build.Box(s, "PodTrim", recoil.Transform, new Vector3(0, 0, length - 0.36f), new Vector3(0.32f * cols + 0.18f, 0.32f * rows + 0.18f, 0.1f), tier.Trim);
            for (int rr = 0; rr < rows; rr++)
                for (int c = 0; c < cols; c++)
                    Build.Prim(s, "Rocket" + (rr * cols + c), recoil.Transform, PrimitiveShape.Cone,
                        new Vector3((c - (cols - 1) / 2f) * 0.32f, (rr - (rows - 1) / 2f) * 0.32f, length - 0.1f), new Vector3(0.24f, 0.42f, 0.24f), Palette.Danger, 0.3f, 0.4f).Rotated(90, 0, 0);
        }
        var muzzle = Build.Node(s, "Muzzle", gun.Transform, new Vector3(0, 0, length - 0.2f));
        var smoke = muzzle.With<ParticleEffect>();
        smoke.Kind = EmitterKind.Burst; smoke.Count = 16 + level; smoke.Speed = 3f; smoke.Spread = 0.3f; smoke.Size = 0.35f;
        smoke.Lifetime = 0.7f; smoke.Gravity = 1f; smoke.StartColor = Color.Hex(0xffe08a); smoke.EndColor = Smoke.WithAlpha(0f);

        var anim = gun.With<Animator>();
        anim.Controller = RecoilController("ArtFire", new Vector3(0, 0, -0.35f));
        gun.With<TuretAnimController>().MyAinm = anim;

        var shell = t.Shells[level - 1];
        var art = root.With<ArtFiringSC>();
        art.ShotCoolDown = Art.FallDelay;
        art.RealCoolDown = Art.Levels[level - 1].Reload;
        art.ShotObjectSC = shell;
        art.ShotPosBox = landing;
        art.FirePS = smoke;
        art.Shot_Object = shell.SceneObject;
        art.Bullet_Position = muzzle.Transform;
        art.Bullet_Object = t.ArtProjectile;
        art.MyAnim = anim;
        return art;
    }

    /// <summary>
    /// Gives a model a solid box the character walks around (enemies pass it) and, when the model is
    /// first shown, pushes a character standing there clear of it.
    /// </summary>
    static SceneObject Solid(SceneObject model, Vector3 size)
    {
        model.Layer = Layers.Prop;
        Build.BoxSolid(model, size, new Vector3(0, size.Y / 2, 0));
        model.With<PushClear>();
        return model;
    }

    static SceneObject Sandbags(Scene s, string name, Vector3 pos)
    {
        var o = Build.Node(s, name, null, pos);
        const int bags = 10;
        for (int i = 0; i < bags; i++)
        {
            float a = (i + 0.5f) * 2f * MathF.PI / bags;
            // A gap at the back for the crew.
            if (i == bags - 3 || i == bags - 2) continue;
            var p = new Vector3(MathF.Sin(a) * 2.1f, 0.2f, MathF.Cos(a) * 2.1f);
            Build.Prim(s, "Bag" + i, o.Transform, PrimitiveShape.Capsule, p, new Vector3(0.42f, 1.1f, 0.42f), Palette.Path, 0.1f)
                .Rotated(90, a * 180f / MathF.PI + 90f, 0);
        }
        Build.Box(s, "Crate", o.Transform, new Vector3(-1.4f, 0.25f, -1.7f), new Vector3(0.6f, 0.5f, 0.45f), Palette.Wood);
        Build.Box(s, "Crate2", o.Transform, new Vector3(-0.75f, 0.2f, -1.9f), new Vector3(0.5f, 0.4f, 0.4f), Palette.Wood);
        return o;
    }
}
