using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Feedback;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Content;

/// <summary>One upgrade menu on the screen, shared by every station of its kind.</summary>
public sealed class StationMenu
{
    /// <summary>The menu itself: a canvas of its own, hidden until a station is entered.</summary>
    public SceneObject Root;
    public UIText Lvl_Text;
    public UIText Cost_Text;
    public UIButton BuyButton;
    public SceneObject MaxButton;
    /// <summary>Turret menu only: the offer of a first turret, and the upgrade offer that holds the level text.</summary>
    public SceneObject OpenPanel, UpgradePanel;
    /// <summary>The station's name and what its next level gives.</summary>
    public StationCard Card;
}

/// <summary>A pillar's turret: its station and the ten level models in the pillar's turret mount.</summary>
public sealed class TurretRig
{
    public PillarRig Pillar;
    public Stolb_Upgrade_Controller Station;
    public TurelController[] Levels;
    /// <summary>The marker shown on the mount until the first turret is bought.</summary>
    public SceneObject Placeholder;
}

/// <summary>An artillery spot with the piece it buys, the piece's station and its landing points.</summary>
public sealed class ArtilleryRig
{
    /// <summary>The pay-in spot; it starts hidden (the game controller shows it from level 2 on).</summary>
    public SceneObject SpotRoot;
    public ArtBuyController Spot;
    /// <summary>The piece, hidden until paid; child 0 holds the ten level models.</summary>
    public SceneObject Piece;
    public Transform Models;
    public ArtFiringSC[] Levels;
    public Art_Controller_SC Station;
    public SceneObject Decor;
    public Transform[] LandingPoints;
}

/// <summary>A tent spot and the tent it buys.</summary>
public sealed class TentRig
{
    public SceneObject SpotRoot;
    public PalatkaController Spot;
    public SceneObject Tent;
    public SceneObject Extra;
}

/// <summary>Everything of the defences the scene wires further.</summary>
public sealed class DefenseRig
{
    public StationMenu TurretMenu, ArtMenu, FactoryMenu;
    public readonly List<TurretRig> Turrets = new List<TurretRig>();
    public readonly List<ArtilleryRig> Artillery = new List<ArtilleryRig>();
    public readonly List<TentRig> Tents = new List<TentRig>();
    public FactoryUpgradeController FactoryStation;

    /// <summary>The artillery spots, for <see cref="GameController.ArtBox"/> (shown from level 2 on).</summary>
    public SceneObject[] ArtBox
    {
        get
        {
            var box = new SceneObject[Artillery.Count];
            for (int i = 0; i < box.Length; i++) box[i] = Artillery[i].SpotRoot;
            return box;
        }
    }
}

/// <summary>Bullet, shell and projectile templates of the defences, one per level, on a hidden holder.</summary>
public sealed class DefenseTemplates
{
    public Transform Holder;
    public SceneObject[] TurretBullets;             // index = level − 1
    public ShotArtController[] Shells;              // index = level − 1
    public Transform ArtProjectile;
}

/// <summary>
/// Turrets, artillery, pay-in spots for artillery and tents, and the three kinds of upgrade
/// station, authored in code. Everything faces north (+z), where the enemies come from.
/// A pillar's station is the pillar's child 5 (<see cref="PillarStation"/> builds it), so it shows
/// with the built pillar; its turret models go into the pillar's turret mount (child 6).
/// </summary>
public static class DefenseContent
{
    public const int Levels = 10;

    // --- Tuning: cooldowns, damage, ranges, turn rates and prices are in the balance file (content/balance.json) ---
    static TurretFigures Turret => BalanceFile.Current.Turret;
    static ArtilleryFigures Art => BalanceFile.Current.Artillery;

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

    // --- Artillery models ---
    static float ArtScale(int level) => 0.9f + 0.05f * (level - 1);
    const float ShellSpeed = 0.9f;                  // per step: the 27-unit fall takes ≈0.6 s, visible but quick
    static readonly Vector3 ShellStart = new Vector3(0, 26f, -8f);  // falls in from the base side, high above
    const float BlastHeight = 1.2f;                 // blast centre: the middle of an enemy's body

    // --- Factory station ---
    static readonly Vector3 FactoryStationLocal = new Vector3(1.7f, 0, -3.4f);  // in front of the machine, clear of the collection zone

    // --- Layout ---
    const float PillarStationOffset = 3.8f;         // south of the pillar: clear of its pay-in volume and the wall's build volume
    const float PieceStationOffset = 3.2f;          // south of an artillery piece
    static readonly Vector3 StationVolume = new Vector3(2.2f, 0.6f, 2.2f);  // low: the character's body reaches it, bullets fly over
    const float StationPadSize = 1.8f;              // the plate; the volume reaches a little past it, so stopping at its edge works
    static readonly Vector3 SpotVolume = new Vector3(3.4f, 2f, 3.4f);
    const float SpotPadSize = 3f;                   // the marked pad inside the spot's volume
    static readonly Vector3 TentFootprint = new Vector3(2.4f, 1.9f, 2.8f);    // the A-frame's base and ridge height
    // The piece with its ring of sandbags (radius 2.1): the character stays out of the ring, and the
    // piece's station pad south of it (from 2.3 out) stays within reach.
    static readonly Vector3 PieceFootprint = new Vector3(4.4f, 1.6f, 4.4f);
    const float MenuWidth = 380f;
    const int FigureRows = 4;                       // the most figures a sheet has (turret, artillery)
    /// <summary>Only the character's body opens a station's menu.</summary>
    static readonly int StationMask = Layers.Mask(Layers.Player);
    static readonly int TurretRayMask = Layers.Mask(Layers.Enemy);
    public const string TemplatesName = "DefenseTemplates";

    // --- Looks ---
    readonly record struct Tier(Color Body, Color Dark, Color Trim, Color Tracer);

    static readonly Tier[] Tiers =
    {
        new Tier(Color.Hex(0x8fa1b3), Color.Hex(0x5d6b7a), Color.Hex(0xb8c4cf), Color.Hex(0xffe08a)),  // 1–3 bare steel
        new Tier(Color.Hex(0x6b7f3a), Color.Hex(0x46552a), Color.Hex(0xc9b28a), Color.Hex(0xfff0a0)),  // 4–6 field olive
        new Tier(Color.Hex(0x34496b), Color.Hex(0x1f2b40), Color.Hex(0xf2c14e), Color.Hex(0x9fe8ff)),  // 7–9 navy and gold
        new Tier(Color.Hex(0xb3263a), Color.Hex(0x5e1320), Color.Hex(0xf2c14e), Color.Hex(0xff9be0)),  // 10 crimson and gold
    };

    static Tier TierOf(int level) => Tiers[level >= 10 ? 3 : (level - 1) / 3];

    static readonly Color MenuInset = new Color(0.15f, 0.18f, 0.25f, 1f);
    static readonly Color TurretAccent = Color.Hex(0x3d7dd8);
    static readonly Color ArtAccent = Color.Hex(0xf29e4c);
    static readonly Color FactoryAccent = Color.Hex(0x3aa655);
    static readonly Color TentCanvas = Color.Hex(0xd8c69a);
    static readonly Color TentShade = Color.Hex(0xa8945f);
    static readonly Color Fire = Color.Hex(0xffa23a);
    static readonly Color Smoke = new Color(0.35f, 0.33f, 0.32f, 0.8f);

    // ================= Whole scene =================

    /// <summary>
    /// The defences of the battlefield: the three menus, a turret on every pillar that carries a
    /// station (the gate's two pillars start with level 1, the others empty), an artillery spot per
    /// <see cref="Battlefield.ArtilleryPads"/>, a tent spot per <see cref="Battlefield.TentPads"/>
    /// (<paramref name="tentUnlocks"/>, if given, are shown with the tents, e.g. assistants), and the
    /// factory's station. Put <see cref="DefenseRig.ArtBox"/> into the game controller's ArtBox.
    /// </summary>
    public static DefenseRig Create(Scene s, GameController gc, PillarRig[] pillars, FactoryRig factory, int[] turretLevels = null, SceneObject[] tentUnlocks = null)
    {
        var rig = new DefenseRig();
        var t = Templates(s);
        rig.TurretMenu = Menu(s, "UI_Stolb_Uprgade_Menu", "TURRET", gc != null ? gc.Stolb_Upgrade : null, turret: true);
        rig.ArtMenu = Menu(s, "UI_Art_Uprgade_Menu", "ARTILLERY", gc != null ? gc.Art_Upgrade : null, turret: false);
        rig.FactoryMenu = Menu(s, "UI_Factory_Uprgade_Menu", "FACTORY", gc != null ? gc.Factory_Upgrade : null, turret: false);

        if (pillars != null)
            for (int i = 0; i < pillars.Length; i++)
            {
                if (!HasStation(pillars[i])) continue;
                int level = turretLevels != null && i < turretLevels.Length ? turretLevels[i]
                    : i == Battlefield.DoorGap || i == Battlefield.DoorGap + 1 ? 1 : 0;
                var turret = Turrets(s, pillars[i], level, gc, rig.TurretMenu, t);
                Name(turret.Station, "TURRET " + (rig.Turrets.Count + 1));
                TurretPadCaption.Attach(s, turret.Station, "TURRET " + (rig.Turrets.Count + 1));
                rig.Turrets.Add(turret);
            }

        for (int i = 0; i < Battlefield.ArtilleryPads.Length; i++)
        {
            var pad = Battlefield.ArtilleryPads[i];
            var landing = LandingPoints(s, "Art_" + (i + 1) + "_Landing", pad.X < 0 ? -1 : 1);
            var spots = BalanceFile.Current.ArtillerySpots;
            var art = Artillery(s, pad, spots[Math.Min(i, spots.Length - 1)], "Art_" + (i + 1), landing, gc, rig.ArtMenu, t);
            Name(art.Station, "ARTILLERY " + (i + 1));
            rig.Artillery.Add(art);
        }

        for (int i = 0; i < Battlefield.TentPads.Length; i++)
        {
            var extra = tentUnlocks != null && i < tentUnlocks.Length ? tentUnlocks[i] : null;
            var spots = BalanceFile.Current.TentSpots;
            rig.Tents.Add(Tent(s, Battlefield.TentPads[i], spots[Math.Min(i, spots.Length - 1)], "Palatka_" + (i + 1), gc, extra));
        }

        if (factory != null) rig.FactoryStation = FactoryStation(s, factory, gc, rig.FactoryMenu);
        return rig;
    }

    /// <summary>Names a station in its menu and on its pad.</summary>
    static void Name(UpgradeStation st, string title)
    {
        st.Sheet = st.Sheet?.Renamed(title);
        Caption(st.SceneObject, title);
    }

    static void Caption(SceneObject pad, string text)
    {
        var label = pad.Find("Caption");
        if (label && label.GetComponent<Label3D>() is Label3D l) l.Text = text;
    }

    static bool HasStation(PillarRig p) =>
        p != null && p.SC.BuiltExtra && p.SC.BuiltExtra.GetComponent<Stolb_Upgrade_Controller>() != null;

    // ================= Templates =================

    /// <summary>The hidden holder with one turret bullet and one shell per level, and the barrel projectile.</summary>
    public static DefenseTemplates Templates(Scene s)
    {
        var holder = Build.Node(s, TemplatesName).Hidden();
        var t = new DefenseTemplates
        {
            Holder = holder.Transform,
            TurretBullets = new SceneObject[Levels],
            Shells = new ShotArtController[Levels],
        };
        for (int l = 1; l <= Levels; l++)
        {
            t.TurretBullets[l - 1] = TurretBullet(s, holder.Transform, l);
            t.Shells[l - 1] = Shell(s, holder.Transform, l);
        }
        t.ArtProjectile = ArtProjectile(s, holder.Transform).Transform;
        return t;
    }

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

    // ================= Turrets =================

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

    /// <summary>Wires a station to its kind's menu (none: the station works without one).</summary>
    static void Wire(UpgradeStation st, StationMenu m)
    {
        if (m == null) return;
        st.Lvl_Text = m.Lvl_Text; st.Cost_Text = m.Cost_Text;
        st.Menu = m.Root; st.BuyButton = m.BuyButton; st.MaxButton = m.MaxButton;
        st.Card = m.Card;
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
    /// Bricks per minute of each factory level: the production clip's stamps per cycle at the level's
    /// playback speed (<see cref="FactoryUpgradeController.SpeedOf"/>).
    /// </summary>
    public static StationSheet FactorySheet(string title, Animator machine, float[] speedBox)
    {
        float perCycle = 0f;
        if (machine && machine.Controller != null && machine.Controller.DefaultState != null
            && machine.Controller.States.TryGetValue(machine.Controller.DefaultState, out var state) && state.Clip != null && state.Clip.Length > 0f)
            perCycle = state.Clip.Events.Count * state.Speed / state.Clip.Length;
        float own = machine ? machine.Speed : 1f;
        var bpm = new float[Levels];
        for (int l = 1; l <= Levels; l++) bpm[l - 1] = 60f * perCycle * FactoryUpgradeController.SpeedOf(l, own, speedBox);
        return new StationSheet(title, new StationFigure("Bricks per minute", bpm, "0.#"));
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

    // ================= Artillery =================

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

    // ================= Tents =================

    /// <summary>
    /// A tent spot at a ground point: a marked pad with its price sign, the tent it buys and a second
    /// unlocked object (<paramref name="extra"/>, hidden here; a campfire when none is given).
    /// </summary>
    public static TentRig Tent(Scene s, Vector3 pos, int cost, string name, GameController gc, SceneObject extra = null)
    {
        var rig = new TentRig();
        rig.Tent = Solid(TentModel(s, name + "_Tent", pos), TentFootprint).Hidden();
        rig.Extra = (extra ?? Campfire(s, name + "_Fire", pos + new Vector3(2.2f, 0, -1.6f))).Hidden();

        var spot = Build.Node(s, name, null, pos);
        spot.Layer = Layers.Trigger;
        Build.BoxTrigger(spot, SpotVolume, new Vector3(0, SpotVolume.Y / 2, 0));
        var label = PriceSign(s, spot.Transform, cost, TentCanvas, GhostTent, "TENT", SpotIcons.Kind.Tent);
        var pc = spot.With<PalatkaController>();
        pc.OpenObject = rig.Tent;
        pc.OpenObject2 = rig.Extra;
        pc.GC = gc;
        pc.Cost_Object = label.SceneObject.Parent;
        pc.Cost = cost;
        pc.CostText = label;
        rig.Spot = pc;
        rig.SpotRoot = spot;
        return rig;
    }

    /// <summary>An A-frame tent with a dark doorway facing south (towards the yard), a ridge pole and a pennant.</summary>
    public static SceneObject TentModel(Scene s, string name, Vector3 pos)
    {
        var o = Build.Node(s, name, null, pos);
        var t = o.Transform;
        const float half = 1.2f, height = 1.9f, depth = 2.8f;
        float slope = MathF.Sqrt(half * half + height * height);
        float angle = MathF.Atan2(height, half) * 180f / MathF.PI;
        Build.Box(s, "SideL", t, new Vector3(-half / 2, height / 2, 0), new Vector3(slope, 0.06f, depth), TentCanvas).Rotated(0, 0, angle);
        Build.Box(s, "SideR", t, new Vector3(half / 2, height / 2, 0), new Vector3(slope, 0.06f, depth), TentShade).Rotated(0, 0, -angle);
        Build.Prim(s, "Door", t, PrimitiveShape.Cone, new Vector3(0, 0.6f, -depth / 2 + 0.02f), new Vector3(1.2f, 1.2f, 0.04f), Color.Hex(0x3a2e22));
        Build.Prim(s, "Back", t, PrimitiveShape.Cone, new Vector3(0, height / 2, depth / 2 - 0.02f), new Vector3(half * 2, height, 0.04f), TentShade);
        Build.Prim(s, "Ridge", t, PrimitiveShape.Cylinder, new Vector3(0, height + 0.02f, 0), new Vector3(0.08f, depth + 0.3f, 0.08f), Palette.Wood).Rotated(90, 0, 0);
        Build.Prim(s, "Pole", t, PrimitiveShape.Cylinder, new Vector3(0, height + 0.5f, depth / 2), new Vector3(0.05f, 1f, 0.05f), Palette.Wood);
        Build.Box(s, "Pennant", t, new Vector3(0.22f, height + 0.85f, depth / 2), new Vector3(0.42f, 0.24f, 0.03f), Palette.Danger);
        return o;
    }

    static SceneObject Campfire(Scene s, string name, Vector3 pos)
    {
        var o = Build.Node(s, name, null, pos);
        for (int i = 0; i < 5; i++)
        {
            float a = i * 72f;
            Build.Prim(s, "Stone" + i, o.Transform, PrimitiveShape.Sphere, new Vector3(MathF.Sin(a * MathF.PI / 180f) * 0.4f, 0.08f, MathF.Cos(a * MathF.PI / 180f) * 0.4f),
                new Vector3(0.22f, 0.16f, 0.22f), Palette.StoneDark);
        }
        Build.Box(s, "Log1", o.Transform, new Vector3(0, 0.1f, 0), new Vector3(0.6f, 0.1f, 0.1f), Palette.Wood).Rotated(0, 35, 0);
        Build.Box(s, "Log2", o.Transform, new Vector3(0, 0.1f, 0), new Vector3(0.6f, 0.1f, 0.1f), Palette.Wood).Rotated(0, -35, 0);
        var fire = Build.Node(s, "Flames", o.Transform, new Vector3(0, 0.2f, 0)).With<ParticleEffect>();
        fire.Kind = EmitterKind.Continuous; fire.Rate = 18f; fire.Lifetime = 0.6f; fire.Speed = 1.2f; fire.Spread = 0.2f; fire.Size = 0.16f;
        fire.Gravity = 2f; fire.Looping = true; fire.PlayOnAwake = true; fire.StartColor = Fire; fire.EndColor = Palette.Danger.WithAlpha(0f);
        return o;
    }

    // ================= Factory =================

    /// <summary>The factory's station: a pad in front of the machine; its upgrades speed up the machine's animator.</summary>
    public static FactoryUpgradeController FactoryStation(Scene s, FactoryRig factory, GameController gc, StationMenu menu, string name = "Factory_Upgrade")
    {
        var at = factory.Root.Transform.TransformPoint(FactoryStationLocal);
        var pad = StationPad(s, name, null, new Vector3(at.X, 0, at.Z), FactoryAccent, "FACTORY", SpotIcons.Kind.Factory);
        var fuc = pad.With<FactoryUpgradeController>();
        fuc.EnterMask = StationMask;
        fuc.CostBox = (int[])BalanceFile.Current.FactoryPrices.Clone();
        fuc.SpeedBox = (float[])BalanceFile.Current.FactorySpeeds.Clone();
        fuc.GC = gc;
        fuc.Factory_Animator = factory.MachineAnimator;
        var machine = factory.MachineAnimator ? factory.MachineAnimator.Transform.Position : at;
        fuc.PS = Build.Burst(s, name + "_Fx", null, machine + new Vector3(0, 2.6f, 0), Palette.Gold, FactoryAccent.WithAlpha(0f), count: 40, speed: 5f, size: 0.2f, lifetime: 0.9f);
        fuc.PS.Spread = 1.2f;
        Wire(fuc, menu);
        fuc.Sheet = FactorySheet("BRICK FACTORY", fuc.Factory_Animator, fuc.SpeedBox);
        return fuc;
    }

    // ================= Pads, signs, menus =================

    /// <summary>
    /// A station pad: a coloured plate with an up-chevron, a ring that lights while the character is in
    /// reach, a caption and an icon over it, on a low trigger volume a little wider than the plate.
    /// </summary>
    static SceneObject StationPad(Scene s, string name, Transform parent, Vector3 pos, Color accent, string caption, SpotIcons.Kind icon)
    {
        var pad = Build.Node(s, name, parent, pos);
        pad.Layer = Layers.Trigger;
        Build.BoxTrigger(pad, StationVolume, new Vector3(0, StationVolume.Y / 2, 0));
        Build.Prim(s, "Plate", pad.Transform, PrimitiveShape.Cube, new Vector3(0, 0.03f, 0), new Vector3(StationPadSize, 0.06f, StationPadSize), Palette.StoneDark)
            .GetComponent<MeshRenderer>().CastShadow = false;
        Build.Prim(s, "Inlay", pad.Transform, PrimitiveShape.Cube, new Vector3(0, 0.065f, 0), new Vector3(StationPadSize - 0.25f, 0.02f, StationPadSize - 0.25f), accent, 0.2f, 0.35f)
            .GetComponent<MeshRenderer>().CastShadow = false;
        Build.Prim(s, "Arrow", pad.Transform, PrimitiveShape.Cone, new Vector3(0, 0.09f, 0.2f), new Vector3(0.7f, 0.55f, 0.02f), Palette.UiText, 0.2f, 0.5f).Rotated(90, 0, 0);
        Build.Box(s, "ArrowStem", pad.Transform, new Vector3(0, 0.09f, -0.25f), new Vector3(0.24f, 0.02f, 0.45f), Palette.UiText);
        ReachRing.On(pad, ReachRing.Frame(s, pad.Transform, StationVolume.X, StationVolume.Z, new Vector3(0, 0.04f, 0), 0.1f));
        var label = Build.Label(s, "Caption", pad.Transform, new Vector3(0, 0.9f, 0), caption, 0.5f, Palette.UiText);
        label.Outline = new Color(0f, 0f, 0f, 0.9f);
        label.Backing = accent.WithAlpha(0.85f);
        SpotIcons.Create(s, pad.Transform, new Vector3(0, 1.35f, 0), icon, accent);
        return pad;
    }

    /// <summary>
    /// The price sign of a pay-in spot (returns its label, a direct child of the sign): a gold-edged
    /// pad whose edges light while the character is in reach, a ghost of what the spot buys, the
    /// remaining price with a coin, as on pillars, and over it the spot's name with an icon.
    /// </summary>
    static Label3D PriceSign(Scene s, Transform spot, int cost, Color accent, Action<Scene, Transform> ghost, string title, SpotIcons.Kind icon)
    {
        var sign = Build.Node(s, "Sign", spot);
        Build.Prim(s, "Pad", sign.Transform, PrimitiveShape.Cube, new Vector3(0, 0.02f, 0), new Vector3(SpotPadSize, 0.03f, SpotPadSize), accent.WithAlpha(0.35f), 0f, 0.2f)
            .GetComponent<MeshRenderer>().CastShadow = false;
        ReachRing.On(spot.SceneObject, ReachRing.Frame(s, sign.Transform, SpotPadSize, SpotPadSize));
        var g = Build.Node(s, "Ghost", sign.Transform);
        ghost(s, g.Transform);
        var label = Build.Label(s, "Cost", sign.Transform, new Vector3(0.35f, 2.4f, 0), cost.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.9f, Palette.Gold);
        var coin = Build.Prim(s, "Coin", sign.Transform, PrimitiveShape.Cylinder, new Vector3(-0.55f, 2.4f, 0), new Vector3(0.55f, 0.1f, 0.55f), Palette.Gold, 0.7f, 0.25f)
            .Rotated(-45f, 0, 0);
        Build.Prim(s, "Mark", coin.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.04f, 0), new Vector3(0.3f, 0.05f, 0.3f), Palette.BrickDark, 0.5f);
        var name = Build.Label(s, "Name", sign.Transform, new Vector3(0, 3.2f, 0), title, 0.6f, accent);
        name.Outline = new Color(0f, 0f, 0f, 0.85f);
        SpotIcons.Create(s, sign.Transform, new Vector3(0, 3.65f, 0), icon, accent);
        return label;
    }

    static void GhostCannon(Scene s, Transform t)
    {
        var c = Palette.Ghost;
        Build.Prim(s, "Base", t, PrimitiveShape.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(1.4f, 0.3f, 1.4f), c, 0f, 0.3f).GetComponent<MeshRenderer>().CastShadow = false;
        Build.Prim(s, "Barrel", t, PrimitiveShape.Cylinder, new Vector3(0, 0.75f, 0.35f), new Vector3(0.35f, 1.3f, 0.35f), c, 0f, 0.3f).Rotated(55, 0, 0)
            .GetComponent<MeshRenderer>().CastShadow = false;
    }

    static void GhostTent(Scene s, Transform t)
    {
        var c = Palette.Ghost;
        Build.Prim(s, "Tent", t, PrimitiveShape.Cone, new Vector3(0, 0.7f, 0), new Vector3(1.8f, 1.4f, 1.8f), c, 0f, 0.3f).GetComponent<MeshRenderer>().CastShadow = false;
    }

    /// <summary>
    /// An upgrade menu on the right of the screen, on an opaque card (world labels must not show
    /// through it): the station's name, the level text "Lvl L / 10" (inside the upgrade offer on the
    /// turret menu, which also has a first-turret offer), what the next level gives (a heading and one
    /// row per figure, current → next), a buy button showing the price with a coin (greyed while the
    /// balance is short), and a MAX badge in its place at the top level.
    /// </summary>
    public static StationMenu Menu(Scene s, string name, string title, Action buy, bool turret)
    {
        var m = new StationMenu();
        var root = s.Create(name);
        var r = root.AddComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = new Vector2(1f, 0.5f);
        r.Pivot = new Vector2(1f, 0.5f);
        r.SizeDelta = new Vector2(MenuWidth, 400f);
        // Low enough that the HUD's notices, under the money, end above its title.
        r.AnchoredPosition = new Vector2(-28f, -56f);
        r.RaycastTarget = true;
        var bg = root.AddComponent<UIImage>();
        bg.Color = Palette.UiPanel.WithAlpha(1f); bg.Roundness = 0.14f;
        // Not modal: the arrows keep walking; Enter, E or pad A press the buy button.
        root.AddComponent<UIFocusScope>().Modal = false;
        m.Root = root;

        var top = new Vector2(0.5f, 1f);
        var inner = new Vector2(MenuWidth - 30f, 0f);
        var card = new StationCard { Rows = new UIText[FigureRows] };
        card.Title = Widgets.Text(s, "Title", root.Transform, top, inner + new Vector2(0, 44f), new Vector2(0f, -32f), title, 32f, Palette.Gold);
        if (turret)
        {
            var open = Widgets.Rect(s, "OpenTurelPanel", root.Transform, top, inner + new Vector2(0, 50f), new Vector2(0f, -84f));
            Widgets.Text(s, "Offer", open.Transform, Widgets.Center, inner + new Vector2(0, 50f), Vector2.Zero, "Build a turret", 32f, Palette.UiText);
            var up = Widgets.Rect(s, "UpgradeTurelPanel", root.Transform, top, inner + new Vector2(0, 50f), new Vector2(0f, -84f));
            m.Lvl_Text = Widgets.Text(s, "Lvl_Text", up.Transform, Widgets.Center, inner + new Vector2(0, 50f), Vector2.Zero, StationText.Lvl(1), 36f, Palette.UiText);
            m.OpenPanel = open.SceneObject;
            m.UpgradePanel = up.SceneObject;
        }
        else m.Lvl_Text = Widgets.Text(s, "Lvl_Text", root.Transform, top, inner + new Vector2(0, 50f), new Vector2(0f, -84f), StationText.Lvl(1), 36f, Palette.UiText);

        // Between the level text (its bottom 109 under the top) and the buy button (its top 296 under it).
        var figures = Widgets.Panel(s, "NextLevel", root.Transform, top, new Vector2(MenuWidth - 24f, 170f), new Vector2(0f, -198f), MenuInset, 0.2f);
        card.Heading = Widgets.Text(s, "Heading", figures.Transform, top, inner + new Vector2(0, 30f), new Vector2(0f, -20f), StationSheet.NextHeading, 24f, Palette.Gold);
        for (int i = 0; i < FigureRows; i++)
            card.Rows[i] = Widgets.Text(s, "Figure" + i, figures.Transform, top, inner + new Vector2(0, 30f), new Vector2(0f, -52f - 31f * i), "", 24f, Palette.UiText);
        m.Card = card;

        var bottom = new Vector2(0.5f, 0f);
        var buyRect = Widgets.Rect(s, "BuyButton", root.Transform, bottom, new Vector2(270f, 80f), new Vector2(0f, 64f));
        buyRect.RaycastTarget = true;
        var button = buyRect.SceneObject.AddComponent<UIButton>();
        button.OnClick = buy;
        button.Color = Palette.UiAccent; button.Roundness = 0.45f;
        var coin = Widgets.Rect(s, "Coin", buyRect.Transform, new Vector2(0f, 0.5f), new Vector2(42f, 42f), new Vector2(56f, 0f));
        coin.SceneObject.AddComponent<UIImage>().Circle = true;
        coin.SceneObject.GetComponent<UIImage>().Color = Palette.Gold;
        var coinMark = Widgets.Rect(s, "CoinMark", coin.Transform, Widgets.Center, new Vector2(22f, 22f), Vector2.Zero);
        var mark = coinMark.SceneObject.AddComponent<UIImage>();
        mark.Circle = true; mark.Color = Color.Hex(0xd9a437);
        m.Cost_Text = Widgets.Text(s, "Cost_Text", buyRect.Transform, Widgets.Center, new Vector2(170f, 64f), new Vector2(24f, 0f), "0", 40f, Palette.UiText);
        m.BuyButton = button;

        var max = Widgets.Rect(s, "MaxButton", root.Transform, bottom, new Vector2(270f, 80f), new Vector2(0f, 64f));
        var badge = max.SceneObject.AddComponent<UIButton>();
        badge.Color = Palette.Gold; badge.Roundness = 0.45f;
        Widgets.Text(s, "MaxCaption", max.Transform, Widgets.Center, new Vector2(270f, 64f), Vector2.Zero, "MAX", 42f, Color.Hex(0x3a2e22));
        m.MaxButton = max.SceneObject.Hidden();

        root.Hidden();
        return m;
    }
}
