using System;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Defense;
using Brickhold.Game.Flow;
using Brickhold.Game.Player;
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

/// <summary>The station pads, price signs and upgrade menus, and the factory's station.</summary>
public static partial class DefenseContent
{
    // --- Factory station ---
    static readonly Vector3 FactoryStationLocal = new Vector3(1.7f, 0, -3.4f);  // in front of the machine, clear of the collection zone

    // --- Menus ---
    const float MenuWidth = 380f;
    const int FigureRows = 4;                       // the most figures a sheet has (turret, artillery)
    static readonly Color MenuInset = new Color(0.15f, 0.18f, 0.25f, 1f);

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
        var rows = new Widgets.Stack(-52f, 31f);
        var rowSize = new UITextGroup();                // the figures grow alike with the text size
        for (int i = 0; i < FigureRows; i++)
        {
            card.Rows[i] = Widgets.Text(s, "Figure" + i, figures.Transform, top, inner + new Vector2(0, 30f), new Vector2(0f, rows.Next()), "", 24f, Palette.UiText);
            card.Rows[i].SizeGroup = rowSize;
        }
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
