using System.Globalization;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Flow;
using Brickhold.Game.Player;

namespace Brickhold.Game.Ui;

/// <summary>
/// The builder's health in the HUD, always readable: a red cross and the number under the wave
/// caption, red when low. In the tutorial and the first wave a caption low on the left names the
/// one way to lose.
/// </summary>
public class HealthReadout : Behaviour
{
    public const string LoseRule1 = "If your builder falls,", LoseRule2 = "the level is lost";
    /// <summary>At or below this the number turns red.</summary>
    public const float Low = 30f;
    /// <summary>The caption is shown up to this level (the tutorial and the first wave).</summary>
    public const int CaptionLevels = 2;

    public GameController GC;
    public PlayerController PC;
    public UIText Number;
    public SceneObject Caption;
    int shown = -1;

    // "0".."100", built once: the number is rewritten only when it changes, without allocating.
    static readonly string[] Numbers = BuildNumbers();
    static string[] BuildNumbers()
    {
        var t = new string[101];
        for (int i = 0; i < t.Length; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    public override void Update()
    {
        int hp = PC ? (int)System.Math.Clamp(PC.Health, 0f, 100f) : 100;
        if (hp != shown && Number)
        {
            shown = hp;
            Number.Text = Numbers[hp];
            Number.Color = hp <= Low ? Palette.Danger : Palette.UiText;
        }
        // Under the pause menu it goes: the card's own notes take that corner.
        bool caption = GC && GC.Level <= CaptionLevels && !GC.Defeated && !Runtime.Current.IsTimeHeld;
        if (Caption && Caption.ActiveSelf != caption) Caption.SetActive(caption);
    }

    /// <summary>Builds the read-out on the HUD canvas, under the wave caption at the top left.</summary>
    public static HealthReadout Create(Scene s, SceneObject hudRoot)
    {
        var top = new Vector2(0f, 1f);
        var panel = Widgets.Rect(s, "Health", hudRoot.Transform, top, new Vector2(186f, 58f), new Vector2(28f, -100f), pivot: new Vector2(0f, 1f));
        panel.SceneObject.With<UIImage>(i => { i.Color = Palette.UiPanel; i.Roundness = 0.6f; });
        var icon = Widgets.Rect(s, "Cross", panel.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(34f, 0f));
        icon.SceneObject.With<UIImage>(i => { i.Color = Palette.Danger; i.Roundness = 0.35f; });
        Widgets.Rect(s, "Bar1", icon.Transform, Widgets.Center, new Vector2(26f, 8f), Vector2.Zero).SceneObject.With<UIImage>(i => { i.Color = Palette.UiText; i.Roundness = 0.3f; });
        Widgets.Rect(s, "Bar2", icon.Transform, Widgets.Center, new Vector2(8f, 26f), Vector2.Zero).SceneObject.With<UIImage>(i => { i.Color = Palette.UiText; i.Roundness = 0.3f; });
        var number = Widgets.Text(s, "Number", panel.Transform, new Vector2(0f, 0.5f), new Vector2(116f, 52f), new Vector2(124f, 0f), "100", 42f, Palette.UiText, TextAlign.Left);
        number.Outline = new Color(0f, 0f, 0f, 0.75f);

        // The rule sits low on the left, clear of the wall labels along the top of the view and of
        // the walk hint at the bottom centre.
        var caption = Widgets.Rect(s, "LoseRule", hudRoot.Transform, Vector2.Zero, new Vector2(250f, 66f), new Vector2(28f, 110f), pivot: Vector2.Zero);
        caption.SceneObject.With<UIImage>(i => { i.Color = Palette.UiPanel; i.Roundness = 0.4f; });
        Widgets.Text(s, "Line1", caption.Transform, new Vector2(0.5f, 1f), new Vector2(230f, 26f), new Vector2(0f, -19f), LoseRule1, 22f, Palette.Gold);
        Widgets.Text(s, "Line2", caption.Transform, new Vector2(0.5f, 1f), new Vector2(230f, 26f), new Vector2(0f, -47f), LoseRule2, 22f, Palette.Gold);

        var r = panel.SceneObject.AddComponent<HealthReadout>();
        r.Number = number;
        r.Caption = caption.SceneObject;
        return r;
    }
}
