using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Defense;
using Brickhold.Game.Flow;

namespace Brickhold.Game.Content;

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
/// This file composes the parts; each kind is in a file of its own (DefenseContent.Turrets,
/// .Artillery, .Tents, and .Stations for the pads, price signs and menus).
/// </summary>
public static partial class DefenseContent
{
    public const int Levels = 10;

    // --- Tuning: cooldowns, damage, ranges, turn rates and prices are in the balance file (content/balance.json) ---
    static TurretFigures Turret => BalanceFile.Current.Turret;
    static ArtilleryFigures Art => BalanceFile.Current.Artillery;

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

    /// <summary>Wires a station to its kind's menu (none: the station works without one).</summary>
    static void Wire(UpgradeStation st, StationMenu m)
    {
        if (m == null) return;
        st.Lvl_Text = m.Lvl_Text; st.Cost_Text = m.Cost_Text;
        st.Menu = m.Root; st.BuyButton = m.BuyButton; st.MaxButton = m.MaxButton;
        st.Card = m.Card;
    }
}
