using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;

namespace Brickhold.Game.Ui;

/// <summary>
/// Draw layers of the screen canvases, bottom to top: the touch area and the station menus, the
/// HUD (its notices and the lose menu over any station menu), the pause menu with its
/// confirmation, the advert card.
/// </summary>
public static class UiLayers
{
    public const int Field = 0, Hud = 10, Menu = 20, Card = 30;
}

/// <summary>The parts of the HUD the game controller drives.</summary>
public sealed class Hud
{
    public SceneObject Root;
    public UIText MoneyText;
    public UIText WaveText;
    public SceneObject WaveSlider_Object;
    public UISlider WaveSlider;
    public SceneObject Timer_Object;
    public UIText Timer_Text;
    public SceneObject EnemyComingText_Object;
    public SceneObject LevelClearText;
    public SceneObject ReplayText;
    public SceneObject LoseMenu;
    public UIButton RestartButton;
    /// <summary>Writes why the level was lost into the lose menu.</summary>
    public DefeatReport Defeat;
    /// <summary>The interstitial card: a canvas of its own, so it can be built last and draw on top.</summary>
    public SceneObject AdCard;
    public UIButton SkipButton;

    /// <summary>Hands the HUD's parts to the game controller and binds the restart control.</summary>
    public void Bind(GameController gc)
    {
        gc.MoneyText = MoneyText;
        gc.WaveText = WaveText;
        gc.WaveSlider = WaveSlider;
        gc.WaveSlider_Object = WaveSlider_Object;
        gc.Timer_Object = Timer_Object;
        gc.Timer_Text = Timer_Text;
        gc.EnemyComingText_Object = EnemyComingText_Object;
        gc.LevelClearText = LevelClearText;
        gc.ReplayText = ReplayText;
        gc.LoseMenu = LoseMenu;
        RestartButton.OnClick = gc.RestartVoid;
        if (Defeat) Defeat.GC = gc;
    }
}

/// <summary>
/// The HUD on the 1280×720 reference canvas: money with a coin at the top centre, the wave caption
/// top-left, the wave bar under the money, the countdown and the notices in the upper middle, and
/// the lose menu over the field and the station menus. Type is large: the game is read at a glance while steering.
/// </summary>
public static class HudContent
{
    // Text sizes in canvas units (720 high): big enough to read on a laptop screen at arm's length.
    const float MoneySize = 46f;
    const float CaptionSize = 40f;
    const float TimerSize = 56f;
    const float NoticeSize = 60f, NoticeTextSize = 50f;
    const float SmallSize = 26f;

    static readonly Color Dim = new Color(0f, 0f, 0f, 0.62f);
    static readonly Color WaveFill = Palette.Danger;
    static readonly Color Outline = new Color(0f, 0f, 0f, 0.75f);

    public static Hud Create(Scene s)
    {
        var h = new Hud();
        var root = s.Create("HUD");
        Stretch(root.AddComponent<RectTransform>()).SortOrder = UiLayers.Hud;
        h.Root = root;

        // Money: panel, coin, amount.
        var money = Rect(s, "Money", root, new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(270f, 74f), pivot: new Vector2(0.5f, 1f));
        Panel(money, Palette.UiPanel, 0.6f);
        var coin = Rect(s, "Coin", money, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(50f, 50f));
        coin.With<UIImage>(i => { i.Color = Palette.Gold; i.Circle = true; });
        var coinRim = Rect(s, "CoinMark", coin, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 26f));
        coinRim.With<UIImage>(i => { i.Color = Color.Hex(0xd9a437); i.Circle = true; });
        var moneyText = Rect(s, "MoneyText", money, new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(170f, 64f), pivot: new Vector2(0f, 0.5f));
        h.MoneyText = Text(moneyText, "100", MoneySize, Palette.Gold, TextAlign.Left);

        // Wave caption.
        var wave = Rect(s, "WaveText", root, new Vector2(0f, 1f), new Vector2(28f, -24f), new Vector2(300f, 64f), pivot: new Vector2(0f, 1f));
        Panel(wave, Palette.UiPanel, 0.6f);
        h.WaveText = Text(wave, "WAVE 1", CaptionSize, Palette.UiText, TextAlign.Center);

        // Wave bar: enemies still to kill.
        // Top right: the countdown's place, which the bar takes over once the enemies come.
        h.WaveSlider_Object = Rect(s, "WaveSlider", root, new Vector2(1f, 1f), new Vector2(-28f, -40f), new Vector2(300f, 26f), pivot: new Vector2(1f, 1f));
        h.WaveSlider = h.WaveSlider_Object.AddComponent<UISlider>();
        h.WaveSlider.Background = new Color(0f, 0f, 0f, 0.55f);
        h.WaveSlider.FillColor = WaveFill;
        h.WaveSlider.MaxValue = 1; h.WaveSlider.Value = 1;
        var barLabel = Rect(s, "Label", h.WaveSlider_Object, new Vector2(0.5f, 0f), new Vector2(0f, -20f), new Vector2(300f, 30f));
        Text(barLabel, "ENEMIES", SmallSize, Palette.UiText, TextAlign.Center);
        h.WaveSlider_Object.SetActive(false);

        // Countdown.
        // Top right, clear of the wall line the player watches during the countdown.
        h.Timer_Object = Rect(s, "Timer", root, new Vector2(1f, 1f), new Vector2(-28f, -24f), new Vector2(300f, 118f), pivot: new Vector2(1f, 1f));
        Panel(h.Timer_Object, Palette.UiPanel, 0.4f);
        var timerCaption = Rect(s, "Caption", h.Timer_Object, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(280f, 32f));
        Text(timerCaption, "NEXT WAVE IN", SmallSize, Palette.Gold, TextAlign.Center);
        var timerText = Rect(s, "TimerText", h.Timer_Object, new Vector2(0.5f, 0f), new Vector2(0f, 42f), new Vector2(280f, 70f));
        h.Timer_Text = Text(timerText, GameController.CountdownTexts[0], TimerSize, Palette.UiText, TextAlign.Center);
        h.Timer_Object.SetActive(false);

        // Notices.
        h.EnemyComingText_Object = Notice(s, root, "EnemyComing", "ENEMIES ARE COMING!", Palette.Danger);
        h.LevelClearText = Notice(s, root, "LevelClear", "LEVEL CLEARED!", Palette.Gold);
        h.ReplayText = Notice(s, root, "Replay", "TRY AGAIN", Palette.UiText);

        // Lose menu: dims and blocks the field; the restart control replays the level.
        h.LoseMenu = s.Create("LoseMenu", root.Transform);
        Stretch(h.LoseMenu.AddComponent<RectTransform>()).RaycastTarget = true;
        h.LoseMenu.With<UIImage>(i => { i.Color = Dim; i.Roundness = 0f; });
        // Tall enough for the records' best line (under the detail) to sit clear of the restart button.
        var card = Rect(s, "Card", h.LoseMenu, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 384f));
        Panel(card, Palette.UiCard, 0.25f);
        var title = Rect(s, "Title", card, new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(720f, 80f));
        Text(title, "DEFEATED", NoticeSize, Palette.Danger, TextAlign.Center);
        // Why: written by the defeat report the moment the builder falls.
        h.Defeat = root.AddComponent<DefeatReport>();
        var sub = Rect(s, "Subtitle", card, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(720f, 44f));
        h.Defeat.Headline = Text(sub, "Your builder fell", 32f, Palette.UiText, TextAlign.Center);
        var detail = Rect(s, "Detail", card, new Vector2(0.5f, 1f), new Vector2(0f, -176f), new Vector2(720f, 36f));
        h.Defeat.Detail = Text(detail, "", SmallSize, Palette.Gold, TextAlign.Center);
        var restart = Rect(s, "RestartButton", card, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(320f, 92f));
        h.RestartButton = restart.AddComponent<UIButton>();
        h.RestartButton.Color = Palette.UiAccent;
        h.RestartButton.Roundness = 0.5f;
        var restartText = Rect(s, "Text", restart, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 92f));
        Text(restartText, "RESTART", CaptionSize, Palette.UiText, TextAlign.Center);
        h.LoseMenu.AddComponent<UIFocusScope>();
        h.LoseMenu.SetActive(false);

        CreateAdCard(s, h);
        return h;
    }

    static void CreateAdCard(Scene s, Hud h)
    {
        var holder = s.Create("AdCardHost");
        var presenter = holder.AddComponent<AdCardPresenter>();
        var card = s.Create("AdCard", holder.Transform);
        var cardRect = Stretch(card.AddComponent<RectTransform>());
        cardRect.RaycastTarget = true;
        cardRect.SortOrder = UiLayers.Card;
        card.With<UIImage>(i => { i.Color = new Color(0.1f, 0.12f, 0.18f, 1f); i.Roundness = 0f; });
        var name = Rect(s, "Title", card, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(900f, 110f));
        Text(name, "BRICKHOLD", 96f, Palette.Gold, TextAlign.Center);
        var line = Rect(s, "Line", card, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(900f, 50f));
        Text(line, "Thanks for playing! Back to the wall in a moment.", 32f, Palette.UiText, TextAlign.Center);
        var skip = Rect(s, "SkipButton", card, new Vector2(1f, 0f), new Vector2(-130f, 70f), new Vector2(200f, 72f));
        h.SkipButton = skip.AddComponent<UIButton>();
        h.SkipButton.Color = Palette.UiAccent;
        h.SkipButton.Roundness = 0.5f;
        h.SkipButton.OnClick = AdCardPresenter.Skip;
        var skipText = Rect(s, "Text", skip, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 72f));
        Text(skipText, "Skip", 36f, Palette.UiText, TextAlign.Center);
        card.AddComponent<UIFocusScope>().OnBack = AdCardPresenter.Skip;
        card.SetActive(false);
        presenter.Card = card;
        h.AdCard = holder;
    }

    // Notices hang just under the money, narrower than the gap between the wave caption and the
    // countdown, above where a station menu's title and level begin.
    public static readonly Vector2 NoticeSizeOnCanvas = new Vector2(620f, 80f);
    public const float NoticeTop = 104f;

    static SceneObject Notice(Scene s, SceneObject root, string name, string text, Color color)
    {
        var o = Rect(s, name, root, new Vector2(0.5f, 1f), new Vector2(0f, -NoticeTop), NoticeSizeOnCanvas, pivot: new Vector2(0.5f, 1f));
        Panel(o, Palette.UiCard, 0.5f);
        Text(o, text, NoticeTextSize, color, TextAlign.Center);
        o.SetActive(false);
        return o;
    }

    static RectTransform Stretch(RectTransform r)
    {
        r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero; r.AnchoredPosition = Vector2.Zero;
        return r;
    }

    static SceneObject Rect(Scene s, string name, SceneObject parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var o = s.Create(name, parent.Transform);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = anchor; r.AnchorMax = anchor;
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        return o;
    }

    static void Panel(SceneObject o, Color c, float roundness)
    {
        var i = o.AddComponent<UIImage>();
        i.Color = c; i.Roundness = roundness;
    }

    static UIText Text(SceneObject o, string text, float size, Color color, TextAlign align)
    {
        var t = o.AddComponent<UIText>();
        t.Text = text; t.FontSize = size; t.Color = color; t.Align = align; t.Outline = Outline;
        return t;
    }
}
