using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Enemies;
using Brickhold.Game.Flow;
using Brickhold.Game.Settings;

namespace Brickhold.Game.Ui;

/// <summary>
/// Two pages of the pause menu: the reading options (text size 75–150 %, the colour-blind-safe
/// palette, reduced effects), kept in the settings and applied at start and on every change, and
/// "Last level", the last level summary shown again. Each page takes the menu card's place, as the
/// Controls page does; Back (or Esc, pad B) returns to the card with the focus on the page's button.
/// </summary>
public sealed class OptionsPage : Behaviour
{
    public SceneObject Panel;
    public SceneObject SummaryPanel;
    public UIButton OptionsButton, SummaryButton;
    /// <summary>Beside the card while "Last level" is greyed: why it is.</summary>
    public SceneObject SummaryReason;
    public UIText TextScaleCaption, PaletteCaption, EffectsCaption;
    public UIText SummaryTitle;
    public UIText[] SummaryLines;
    public PauseMenu Menu;
    public GameSettings Settings;

    /// <summary>Whether the scene shows the colour-blind palette now (it is built in the default one).</summary>
    public bool ShowsSafePalette => safeShown;
    public bool OptionsOpen => Panel && Panel.ActiveSelf;
    public bool SummaryOpen => SummaryPanel && SummaryPanel.ActiveSelf;

    bool safeShown;
    // Scratch lists for the walk over the scene, kept for the next change.
    readonly List<MeshRenderer> renderers = new List<MeshRenderer>();
    readonly List<UIText> texts = new List<UIText>();
    readonly List<UIImage> images = new List<UIImage>();
    readonly List<UIButton> buttons = new List<UIButton>();
    readonly List<UISlider> sliders = new List<UISlider>();
    readonly List<Label3D> labels = new List<Label3D>();
    readonly List<ParticleEffect> particles = new List<ParticleEffect>();
    readonly List<EnemyController> enemies = new List<EnemyController>();

    int TextScale => Settings?.TextScale ?? 100;
    bool ColourBlind => Settings?.ColourBlind ?? false;
    bool Reduced => Settings?.ReducedEffects ?? false;
    LevelFigures? Last => Menu && Menu.GC && Menu.GC.Summary ? Menu.GC.Summary.Last : null;

    public override void Start()
    {
        Panel?.SetActive(false);
        SummaryPanel?.SetActive(false);
        Apply();
    }

    public override void Update()
    {
        // Nothing to show again until a level has been cleared in this run.
        bool has = Last.HasValue;
        if (SummaryButton && SummaryButton.Interactable != has) Widgets.SetEnabled(SummaryButton, has);
        if (SummaryReason && SummaryReason.ActiveSelf == has) SummaryReason.SetActive(!has);
    }

    public void Open()
    {
        if (!Panel) return;
        Hide();
        Menu?.Card?.SetActive(false);
        Panel.SetActive(true);
        Refresh();
    }

    public void OpenSummary()
    {
        if (!SummaryPanel || Last is not LevelFigures f) return;
        Hide();
        Menu?.Card?.SetActive(false);
        if (SummaryTitle) SummaryTitle.Text = LevelSummary.TitleOf(f);
        if (SummaryLines != null)
            for (int i = 0; i < SummaryLines.Length; i++) if (SummaryLines[i]) SummaryLines[i].Text = LevelSummary.LineOf(f, i);
        SummaryPanel.SetActive(true);
    }

    /// <summary>Back from a page to the menu card; false when no page was open.</summary>
    public bool Back()
    {
        var from = OptionsOpen ? OptionsButton : SummaryOpen ? SummaryButton : null;
        if (from == null) return false;
        Close();
        if (Menu && Menu.Card) Menu.Card.GetComponent<UIFocusScope>()?.Focus(from);
        return true;
    }

    /// <summary>Closes both pages and brings the card back.</summary>
    public void Close()
    {
        bool was = OptionsOpen || SummaryOpen;
        Hide();
        if (was) Menu?.Card?.SetActive(true);
    }

    public void BackFromPage() => Back();

    void Hide()
    {
        Panel?.SetActive(false);
        SummaryPanel?.SetActive(false);
    }

    public void TextBigger() => StepText(+1);
    public void TextSmaller() => StepText(-1);

    void StepText(int dir)
    {
        if (Settings == null) return;
        Settings.TextScale += dir * GameSettings.TextScaleStep;
        Apply();
    }

    public void TogglePalette()
    {
        if (Settings == null) return;
        Settings.ColourBlind = !Settings.ColourBlind;
        Apply();
    }

    public void ToggleEffects()
    {
        if (Settings == null) return;
        Settings.ReducedEffects = !Settings.ReducedEffects;
        Apply();
    }

    /// <summary>Puts the options into effect on the whole scene, templates included (what is cloned later follows).</summary>
    public void Apply()
    {
        Runtime.Current.TextScale = TextScale / 100f;
        var scene = SceneObject ? SceneObject.Scene : null;
        if (scene != null)
        {
            if (ColourBlind != safeShown) Recolour(scene, ColourBlind);
            Effects(scene, Reduced);
        }
        Refresh();
    }

    void Refresh()
    {
        if (TextScaleCaption) TextScaleCaption.Text = TextScale.ToString(CultureInfo.InvariantCulture) + "%";
        if (PaletteCaption) PaletteCaption.Text = ColourBlind ? "Colour-blind palette: on" : "Colour-blind palette: off";
        if (EffectsCaption) EffectsCaption.Text = Reduced ? "Reduced effects: on" : "Reduced effects: off";
    }

    void Recolour(Scene scene, bool toSafe)
    {
        Collect(scene, renderers);
        foreach (var r in renderers)
            if (r.SharedMaterial != null && Palette.Swap(r.SharedMaterial.Color, toSafe, out var c)) r.SharedMaterial = Palette.Recoloured(r.SharedMaterial, c);
        Collect(scene, enemies);
        foreach (var e in enemies)
            if (e.Mat_Usual != null && Palette.Swap(e.Mat_Usual.Color, toSafe, out var c)) e.Mat_Usual = Palette.Recoloured(e.Mat_Usual, c);
        Collect(scene, texts);
        foreach (var t in texts) t.Color = Swapped(t.Color, toSafe);
        Collect(scene, images);
        foreach (var i in images) i.Color = Swapped(i.Color, toSafe);
        Collect(scene, buttons);
        foreach (var b in buttons) b.Color = Swapped(b.Color, toSafe);
        Collect(scene, sliders);
        foreach (var sl in sliders) sl.FillColor = Swapped(sl.FillColor, toSafe);
        Collect(scene, labels);
        foreach (var l in labels) l.Color = Swapped(l.Color, toSafe);
        Collect(scene, particles);
        foreach (var p in particles)
        {
            p.StartColor = Swapped(p.StartColor, toSafe);
            p.EndColor = Swapped(p.EndColor, toSafe);
        }
        safeShown = toSafe;
    }

    // Bright bursts are drawn by parts named "Flash" (a blast's sphere, a blow's disc); enemies flash white when hit.
    void Effects(Scene scene, bool reduced)
    {
        Collect(scene, renderers);
        foreach (var r in renderers) if (r.SceneObject.Name == "Flash") r.Enabled = !reduced;
        Collect(scene, enemies);
        foreach (var e in enemies) e.SoftHits = reduced;
    }

    static Color Swapped(Color c, bool toSafe) => Palette.Swap(c, toSafe, out var s) ? s : c;

    static void Collect<T>(Scene scene, List<T> into) where T : class
    {
        into.Clear();
        scene.FindComponents(into, includeHidden: true);
    }

    // ---- building ----

    public static readonly Vector2 PageSize = new Vector2(460, 480);
    public static readonly Vector2 SwatchLabelSize = new Vector2(150, 40);
    const float SwatchRowStep = 40;
    // Narrow enough to pass between the wave caption and the countdown.
    public static readonly Vector2 SummaryPageSize = new Vector2(600, 250);
    const float RowHeight = 50;

    /// <summary>
    /// The card row with the two page buttons ("Options", "Last level"), centred at <paramref name="y"/>
    /// on the card, as wide as its other buttons.
    /// </summary>
    public static OptionsPage AddTo(Scene s, PauseMenu menu, Transform card, Transform shade, float y, float rowWidth)
    {
        var page = menu.SceneObject.AddComponent<OptionsPage>();
        page.Menu = menu;
        page.Settings = menu.Settings;
        float half = (rowWidth - 12) / 2;
        var size = new Vector2(half, RowHeight);
        page.OptionsButton = Widgets.Button(s, "OptionsButton", card, Widgets.Center, size, new Vector2(-(half + 12) / 2, y), "Options", page.Open, Palette.Metal);
        page.SummaryButton = Widgets.Button(s, "LastLevelButton", card, Widgets.Center, size, new Vector2((half + 12) / 2, y), "Last level", page.OpenSummary, Palette.Metal);
        Widgets.SetEnabled(page.SummaryButton, false);
        var pair = new UITextGroup();                   // the two half-width captions grow alike
        Widgets.Caption(page.OptionsButton).SizeGroup = pair;
        Widgets.Caption(page.SummaryButton).SizeGroup = pair;
        page.SummaryReason = Reason(s, card, y);
        BuildOptions(s, page, shade);
        BuildSummary(s, page, shade);
        return page;
    }

    public const string ReasonText = "Last level: clear a level\nin this run to see it here";
    public static readonly Vector2 ReasonSize = new Vector2(366, 76);

    // Left of the card at the buttons' row (the records hang on the right), inside the card so it
    // shows and hides with it.
    static SceneObject Reason(Scene s, Transform card, float y)
    {
        var at = new Vector2(-(PauseMenu.CardSize.X / 2 + 14 + ReasonSize.X / 2), y);
        var note = Widgets.Rect(s, "LastLevelReason", card, Widgets.Center, ReasonSize, at);
        Widgets.AddImage(note.SceneObject, Palette.UiCard, 0.3f);
        Widgets.Text(s, "LastLevelReasonText", note.Transform, Widgets.Center, ReasonSize - new Vector2(20, 8), Vector2.Zero, ReasonText, 24, Palette.MetalLight);
        return note.SceneObject;
    }

    static RectTransform Card(Scene s, string name, Transform parent, Vector2 size, OptionsPage page)
    {
        var card = Widgets.Rect(s, name, parent, Widgets.Top, size, new Vector2(0, -PauseMenu.CardTop), new Vector2(0.5f, 1f));
        card.RaycastTarget = true;
        var image = card.SceneObject.AddComponent<UIImage>();
        image.Color = Palette.UiCard; image.Roundness = 0.1f;
        card.SceneObject.AddComponent<UIFocusScope>().OnBack = page.BackFromPage;
        return card;
    }

    static void BuildOptions(Scene s, OptionsPage page, Transform parent)
    {
        var card = Card(s, "OptionsPage", parent, PageSize, page);
        var t = card.Transform;
        Widgets.Text(s, "OptionsTitle", t, Widgets.Top, new Vector2(420, 60), new Vector2(0, -42), "Options", 44, Palette.Gold);

        var rows = new Widgets.Stack(-116, 66);
        float y = rows.Next();
        Widgets.Text(s, "TextScaleLabel", t, Widgets.Top, new Vector2(200, RowHeight), new Vector2(-100, y), "Text size", 28, Palette.UiText, TextAlign.Left);
        var step = new Vector2(56, RowHeight);
        Widgets.Button(s, "TextSmaller", t, Widgets.Top, step, new Vector2(38, y), "\u2212", page.TextSmaller, Palette.Metal, 34);
        page.TextScaleCaption = Widgets.Text(s, "TextScaleValue", t, Widgets.Top, new Vector2(84, RowHeight), new Vector2(110, y), "100%", 26, Palette.UiText);
        Widgets.Button(s, "TextBigger", t, Widgets.Top, step, new Vector2(182, y), "+", page.TextBigger, Palette.Metal, 34);

        var wide = new Vector2(420, RowHeight);
        page.PaletteCaption = Widgets.Caption(Widgets.Button(s, "PaletteButton", t, Widgets.Top, wide, new Vector2(0, rows.Next()), "Colour-blind palette: off", page.TogglePalette, Palette.Metal, 28));
        page.EffectsCaption = Widgets.Caption(Widgets.Button(s, "EffectsButton", t, Widgets.Top, wide, new Vector2(0, rows.Next()), "Reduced effects: off", page.ToggleEffects, Palette.Metal, 28));

        // What the palette paints, so a change shows at once: the colours follow the palette like the field's.
        // Two by two, each caption's box roomy enough for the largest text size, so all four grow alike.
        y = rows.Next() + 6;
        var swatches = new (string Name, Color Colour)[] { ("Enemy", Palette.Enemy), ("Brick", Palette.Brick), ("Health", Color.Hex(0x4cd964)), ("Danger", Palette.Danger) };
        for (int i = 0; i < swatches.Length; i++)
        {
            float x = i % 2 == 0 ? -105 : 105, sy = y - SwatchRowStep * (i / 2);
            var dot = Widgets.Rect(s, "Swatch" + swatches[i].Name, t, Widgets.Top, new Vector2(26, 26), new Vector2(x - 70, sy));
            var img = dot.SceneObject.AddComponent<UIImage>();
            img.Circle = true; img.Color = swatches[i].Colour;
            Widgets.Text(s, "SwatchLabel" + swatches[i].Name, t, Widgets.Top, SwatchLabelSize, new Vector2(x + 25, sy), swatches[i].Name, 22, Palette.MetalLight, TextAlign.Left);
        }

        Widgets.Button(s, "OptionsBackButton", t, Widgets.Bottom, new Vector2(268, 56), new Vector2(0, 46), "Back", page.BackFromPage, Palette.UiAccent, 28);
        page.Panel = card.SceneObject;
    }

    static void BuildSummary(Scene s, OptionsPage page, Transform parent)
    {
        var card = Card(s, "LastLevelPage", parent, SummaryPageSize, page);
        var t = card.Transform;
        page.SummaryTitle = Widgets.Text(s, "LastLevelTitle", t, Widgets.Top, new Vector2(580, 48), new Vector2(0, -40), "", 32, Palette.Gold);
        page.SummaryTitle.ShrinkToFit = true;
        page.SummaryLines = new UIText[2];
        var rows = new Widgets.Stack(-92, 38);
        for (int i = 0; i < page.SummaryLines.Length; i++)
        {
            page.SummaryLines[i] = Widgets.Text(s, "LastLevelLine" + i, t, Widgets.Top, new Vector2(580, 36), new Vector2(0, rows.Next()), "", 24, i == 0 ? Palette.UiText : Palette.Gold);
            page.SummaryLines[i].ShrinkToFit = true;
        }
        Widgets.Button(s, "LastLevelBackButton", t, Widgets.Bottom, new Vector2(268, 56), new Vector2(0, 46), "Back", page.BackFromPage, Palette.UiAccent, 28);
        page.SummaryPanel = card.SceneObject;
    }

}
