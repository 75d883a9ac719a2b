using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Flow;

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
        var rootRect = Widgets.Stretch(s, "HUD", null);
        rootRect.SortOrder = UiLayers.Hud;
        var root = rootRect.SceneObject;
        h.Root = root;

        // Money: panel, coin, amount.
        var money = Widgets.Rect(s, "Money", root.Transform, new Vector2(0.5f, 1f), new Vector2(270f, 74f), new Vector2(0f, -18f), new Vector2(0.5f, 1f)).SceneObject;
        Widgets.AddImage(money, Palette.UiPanel, 0.6f);
        var coin = Widgets.Rect(s, "Coin", money.Transform, new Vector2(0f, 0.5f), new Vector2(50f, 50f), new Vector2(44f, 0f)).SceneObject;
        coin.With<UIImage>(i => { i.Color = Palette.Gold; i.Circle = true; });
        var coinRim = Widgets.Rect(s, "CoinMark", coin.Transform, new Vector2(0.5f, 0.5f), new Vector2(26f, 26f), Vector2.Zero).SceneObject;
        coinRim.With<UIImage>(i => { i.Color = Color.Hex(0xd9a437); i.Circle = true; });
        var moneyText = Widgets.Rect(s, "MoneyText", money.Transform, new Vector2(0f, 0.5f), new Vector2(170f, 64f), new Vector2(84f, 0f), new Vector2(0f, 0.5f)).SceneObject;
        h.MoneyText = Widgets.AddText(moneyText, "100", MoneySize, Palette.Gold, TextAlign.Left, Outline);

        // Wave caption.
        var wave = Widgets.Rect(s, "WaveText", root.Transform, new Vector2(0f, 1f), new Vector2(300f, 64f), new Vector2(28f, -24f), new Vector2(0f, 1f)).SceneObject;
        Widgets.AddImage(wave, Palette.UiPanel, 0.6f);
        h.WaveText = Widgets.AddText(wave, "WAVE 1", CaptionSize, Palette.UiText, TextAlign.Center, Outline);

        // Wave bar: enemies still to kill.
        // Top right: the countdown's place, which the bar takes over once the enemies come.
        h.WaveSlider_Object = Widgets.Rect(s, "WaveSlider", root.Transform, new Vector2(1f, 1f), new Vector2(300f, 26f), new Vector2(-28f, -40f), new Vector2(1f, 1f)).SceneObject;
        h.WaveSlider = h.WaveSlider_Object.AddComponent<UISlider>();
        h.WaveSlider.Background = new Color(0f, 0f, 0f, 0.55f);
        h.WaveSlider.FillColor = WaveFill;
        h.WaveSlider.MaxValue = 1; h.WaveSlider.Value = 1;
        var barLabel = Widgets.Rect(s, "Label", h.WaveSlider_Object.Transform, new Vector2(0.5f, 0f), new Vector2(300f, 30f), new Vector2(0f, -20f)).SceneObject;
        Widgets.AddText(barLabel, "ENEMIES", SmallSize, Palette.UiText, TextAlign.Center, Outline);
        h.WaveSlider_Object.SetActive(false);

        // Countdown.
        // Top right, clear of the wall line the player watches during the countdown.
        h.Timer_Object = Widgets.Rect(s, "Timer", root.Transform, new Vector2(1f, 1f), new Vector2(300f, 118f), new Vector2(-28f, -24f), new Vector2(1f, 1f)).SceneObject;
        Widgets.AddImage(h.Timer_Object, Palette.UiPanel, 0.4f);
        var timerCaption = Widgets.Rect(s, "Caption", h.Timer_Object.Transform, new Vector2(0.5f, 1f), new Vector2(280f, 32f), new Vector2(0f, -20f)).SceneObject;
        Widgets.AddText(timerCaption, "NEXT WAVE IN", SmallSize, Palette.Gold, TextAlign.Center, Outline);
        var timerText = Widgets.Rect(s, "TimerText", h.Timer_Object.Transform, new Vector2(0.5f, 0f), new Vector2(280f, 70f), new Vector2(0f, 42f)).SceneObject;
        h.Timer_Text = Widgets.AddText(timerText, GameController.CountdownTexts[0], TimerSize, Palette.UiText, TextAlign.Center, Outline);
        h.Timer_Object.SetActive(false);

        // Notices.
        h.EnemyComingText_Object = Notice(s, root, "EnemyComing", "ENEMIES ARE COMING!", Palette.Danger);
        h.LevelClearText = Notice(s, root, "LevelClear", "LEVEL CLEARED!", Palette.Gold);
        h.ReplayText = Notice(s, root, "Replay", "TRY AGAIN", Palette.UiText);

        // Lose menu: dims and blocks the field; the restart control replays the level.
        var loseRect = Widgets.Stretch(s, "LoseMenu", root.Transform);
        loseRect.RaycastTarget = true;
        h.LoseMenu = loseRect.SceneObject;
        h.LoseMenu.With<UIImage>(i => { i.Color = Dim; i.Roundness = 0f; });
        // Tall enough for the records' best line (under the detail) to sit clear of the restart button.
        var card = Widgets.Rect(s, "Card", h.LoseMenu.Transform, new Vector2(0.5f, 0.5f), new Vector2(760f, 384f), Vector2.Zero).SceneObject;
        Widgets.AddImage(card, Palette.UiCard, 0.25f);
        var title = Widgets.Rect(s, "Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(720f, 80f), new Vector2(0f, -62f)).SceneObject;
        Widgets.AddText(title, "DEFEATED", NoticeSize, Palette.Danger, TextAlign.Center, Outline);
        // Why: written by the defeat report the moment the builder falls.
        h.Defeat = root.AddComponent<DefeatReport>();
        var sub = Widgets.Rect(s, "Subtitle", card.Transform, new Vector2(0.5f, 1f), new Vector2(720f, 44f), new Vector2(0f, -130f)).SceneObject;
        h.Defeat.Headline = Widgets.AddText(sub, "Your builder fell", 32f, Palette.UiText, TextAlign.Center, Outline);
        var detail = Widgets.Rect(s, "Detail", card.Transform, new Vector2(0.5f, 1f), new Vector2(720f, 36f), new Vector2(0f, -176f)).SceneObject;
        h.Defeat.Detail = Widgets.AddText(detail, "", SmallSize, Palette.Gold, TextAlign.Center, Outline);
        var restart = Widgets.Rect(s, "RestartButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(320f, 92f), new Vector2(0f, 80f)).SceneObject;
        h.RestartButton = restart.AddComponent<UIButton>();
        h.RestartButton.Color = Palette.UiAccent;
        h.RestartButton.Roundness = 0.5f;
        var restartText = Widgets.Rect(s, "Text", restart.Transform, new Vector2(0.5f, 0.5f), new Vector2(320f, 92f), Vector2.Zero).SceneObject;
        Widgets.AddText(restartText, "RESTART", CaptionSize, Palette.UiText, TextAlign.Center, Outline);
        h.LoseMenu.AddComponent<UIFocusScope>();
        h.LoseMenu.SetActive(false);

        CreateAdCard(s, h);
        return h;
    }

    static void CreateAdCard(Scene s, Hud h)
    {
        var holder = s.Create("AdCardHost");
        var presenter = holder.AddComponent<AdCardPresenter>();
        var cardRect = Widgets.Stretch(s, "AdCard", holder.Transform);
        var card = cardRect.SceneObject;
        cardRect.RaycastTarget = true;
        cardRect.SortOrder = UiLayers.Card;
        card.With<UIImage>(i => { i.Color = new Color(0.1f, 0.12f, 0.18f, 1f); i.Roundness = 0f; });
        var name = Widgets.Rect(s, "Title", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(900f, 110f), new Vector2(0f, 80f)).SceneObject;
        Widgets.AddText(name, "BRICKHOLD", 96f, Palette.Gold, TextAlign.Center, Outline);
        var line = Widgets.Rect(s, "Line", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(900f, 50f), new Vector2(0f, -10f)).SceneObject;
        Widgets.AddText(line, "Thanks for playing! Back to the wall in a moment.", 32f, Palette.UiText, TextAlign.Center, Outline);
        var skip = Widgets.Rect(s, "SkipButton", card.Transform, new Vector2(1f, 0f), new Vector2(200f, 72f), new Vector2(-130f, 70f)).SceneObject;
        h.SkipButton = skip.AddComponent<UIButton>();
        h.SkipButton.Color = Palette.UiAccent;
        h.SkipButton.Roundness = 0.5f;
        h.SkipButton.OnClick = AdCardPresenter.Skip;
        var skipText = Widgets.Rect(s, "Text", skip.Transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 72f), Vector2.Zero).SceneObject;
        Widgets.AddText(skipText, "Skip", 36f, Palette.UiText, TextAlign.Center, Outline);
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
        var o = Widgets.Rect(s, name, root.Transform, new Vector2(0.5f, 1f), NoticeSizeOnCanvas, new Vector2(0f, -NoticeTop), new Vector2(0.5f, 1f)).SceneObject;
        Widgets.AddImage(o, Palette.UiCard, 0.5f);
        Widgets.AddText(o, text, NoticeTextSize, color, TextAlign.Center, Outline);
        o.SetActive(false);
        return o;
    }
}
