using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Flow;

namespace Brickhold.Game.Ui;

/// <summary>
/// What the endless waves, the speed control and the records put on screen: the speed button beside
/// the wave caption and "START NOW" under the countdown (top bar), the first-time banner low on the
/// left, "Best: level N" on the lose menu, and the records beside the pause menu's card with
/// their own "Clear records" and its confirmation.
/// </summary>
public static class EndlessContent
{
    /// <summary>The speed button: right of the wave caption (which ends 328 from the left edge).</summary>
    public static readonly Vector2 SpeedButtonSize = new Vector2(104f, 64f), SpeedButtonAt = new Vector2(344f + 52f, -24f - 32f);
    /// <summary>"START NOW": under the countdown box (118 high, 24 from the top), as wide as it.</summary>
    public static readonly Vector2 StartNowSize = new Vector2(300f, 56f), StartNowAt = new Vector2(-28f - 150f, -24f - 118f - 10f - 28f);
    static readonly Vector2 RecordsSize = new Vector2(330f, 290f);

    public static void Create(Scene s, GameWorld w, GameApp app)
    {
        var gc = w.GC;
        var hud = w.Hud;
        var keys = app?.GameSettings?.Keys;
        var holder = s.Create("EndlessHud");

        var speed = holder.AddComponent<GameSpeed>();
        speed.GC = gc; speed.Keys = keys;
        var speedButton = Widgets.Button(s, "SpeedButton", hud.Root.Transform, Widgets.TopLeft, SpeedButtonSize, SpeedButtonAt, "\u00d71", speed.Cycle, Palette.UiPanel, 40);
        speed.Caption = Widgets.Caption(speedButton);
        speed.Button = speedButton.SceneObject;
        var startNow = Widgets.Button(s, "StartNowButton", hud.Root.Transform, Widgets.TopRight, StartNowSize, StartNowAt, "START NOW", speed.StartNow, Palette.UiAccent, 30);
        speed.StartNowButton = startNow.SceneObject;

        // The first-time banner: low on the screen, under the bottom of a station menu (104 above the
        // bottom edge of the smallest canvas) and clear of the top bar; it comes levels after the
        // first-start walk hint has gone, in that hint's place (and waits while that hint is still up).
        var notices = holder.AddComponent<FirstTimeNotices>();
        notices.GC = gc;
        notices.Hint = w.Hint ? w.Hint.SceneObject : null;
        notices.Spawners = w.Spawners.ToArray();
        var banner = Widgets.Panel(s, "FirstTimeBanner", hud.Root.Transform, Widgets.Bottom, new Vector2(980f, 66f), new Vector2(0f, 60f), Palette.UiCard, 0.5f);
        banner.GetComponent<RectTransform>().RaycastTarget = false;
        notices.Banner = banner.SceneObject;
        notices.Text = Widgets.Text(s, "Text", banner.Transform, Widgets.Center, new Vector2(960f, 60f), Vector2.Zero, "", 30f, Palette.Gold);
        // The guide after the tutorial takes the same place while no notice is up.
        LevelGuide.Create(s, w, app?.GameSettings, holder, hud.Root.Transform, notices, new Vector2(980f, 66f), new Vector2(0f, 60f));

        var keeper = holder.AddComponent<RecordsKeeper>();
        keeper.GC = gc;
        keeper.Records = app?.Records;
        var loseCard = hud.LoseMenu ? hud.LoseMenu.Find("Card") : null;
        if (loseCard)
            keeper.LoseBest = Widgets.Text(s, "Best", loseCard.Transform, Widgets.Top, new Vector2(520f, 34f), new Vector2(0f, -214f), "", 26f, Palette.MetalLight);

        if (w.Pause) RecordsPanel(s, w.Pause, keeper);
    }

    /// <summary>The records to the right of the pause menu's card (inside it, so keys reach its button), with its confirmation.</summary>
    static void RecordsPanel(Scene s, PauseMenu menu, RecordsKeeper keeper)
    {
        if (!menu.Card) return;
        var card = menu.Card.Transform;
        // Low beside the card: its one button lies below the card's last row, off the paths between the rows.
        var at = new Vector2(PauseMenu.CardSize.X / 2 + 20f + RecordsSize.X / 2, -250f - RecordsSize.Y / 2);
        var panel = Widgets.Panel(s, "RecordsPanel", card, Widgets.Top, RecordsSize, at, Palette.UiCard, 0.12f);
        var view = panel.SceneObject.AddComponent<RecordsView>();
        view.Keeper = keeper;
        Widgets.Text(s, "RecordsTitle", panel.Transform, Widgets.Top, new Vector2(300f, 44f), new Vector2(0f, -30f), "Records", 34f, Palette.Gold);
        view.Lines = Widgets.Text(s, "RecordsText", panel.Transform, Widgets.Center, new Vector2(310f, 150f), new Vector2(0f, 10f), "", 22f, Palette.UiText);
        view.ClearButton = Widgets.Button(s, "ClearRecordsButton", panel.Transform, Widgets.Bottom, new Vector2(240f, 50f), new Vector2(0f, 42f), "Clear records", view.Ask, Palette.Danger, 26);

        var blocker = Widgets.Stretch(s, "ClearRecordsConfirm", menu.Panel.Transform);
        blocker.RaycastTarget = true;
        var shade = blocker.SceneObject.AddComponent<UIImage>();
        shade.Color = new Color(0f, 0f, 0f, 0.5f); shade.Roundness = 0;
        var confirm = Widgets.Panel(s, "ClearRecordsCard", blocker.Transform, Widgets.Center, new Vector2(560f, 260f), Vector2.Zero, new Color(0.12f, 0.05f, 0.06f, 1f), 0.12f);
        Widgets.Text(s, "ClearRecordsQuestion", confirm.Transform, Widgets.Center, new Vector2(520f, 110f), new Vector2(0f, 50f),
            "Clear your best records?\nYour progress is kept.", 28f, Color.White);
        Widgets.Button(s, "ClearRecordsYes", confirm.Transform, Widgets.Center, new Vector2(220f, 56f), new Vector2(-125f, -70f), "Clear", view.Confirm, Palette.Danger);
        var keep = Widgets.Button(s, "ClearRecordsNo", confirm.Transform, Widgets.Center, new Vector2(220f, 56f), new Vector2(125f, -70f), "Keep", view.Cancel, Palette.Metal);
        var scope = confirm.SceneObject.AddComponent<UIFocusScope>();
        scope.OnBack = view.Cancel;
        scope.DefaultFocus = keep;
        blocker.SceneObject.SetActive(false);
        view.Confirmation = blocker.SceneObject;
    }
}

/// <summary>The records beside the pause menu: refreshed each time they come into view; cleared only after its own confirmation.</summary>
public class RecordsView : Behaviour
{
    public RecordsKeeper Keeper;
    public UIText Lines;
    public SceneObject Confirmation;
    /// <summary>"Clear records": greyed while there is nothing to clear.</summary>
    public UIButton ClearButton;
    bool shown;

    Records Records => Keeper ? Keeper.Records : null;

    public override void Update()
    {
        bool visible = SceneObject.ActiveInHierarchy;
        if (visible && !shown) Refresh();
        shown = visible;
    }

    public override void OnDisable()
    {
        shown = false;
        if (Confirmation) Confirmation.SetActive(false);
    }

    void Refresh()
    {
        if (Lines) Lines.Text = Records?.Text() ?? "";
        Widgets.SetEnabled(ClearButton, Records != null && Records.Any);
    }

    public void Ask() { if (Confirmation && ClearButton is not { Interactable: false }) Confirmation.SetActive(true); }
    public void Cancel() { if (Confirmation) Confirmation.SetActive(false); }

    public void Confirm()
    {
        Records?.Clear();
        Cancel();
        Refresh();
    }
}
