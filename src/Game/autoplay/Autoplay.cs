using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Autoplay;

/// <summary>Turns the bot on for a run: every build of the game scene gets the bot and its "AUTOPLAY" tag.</summary>
public static class Autoplay
{
    public const string TagText = "AUTOPLAY";

    /// <summary>Call after <see cref="GameApp.Boot"/>, before the game scene loads.</summary>
    public static void Install(GameApp app)
    {
        app.Runtime.RegisterScene(GameApp.GameSceneIndex, "Game", s =>
        {
            // The bot's object comes first, so it sets this frame's keys before the character reads
            // them (the window host rewrites the keys from the real keyboard at the start of each frame).
            var o = s.Create("Autoplay");
            var bot = o.AddComponent<AutoplayBot>();
            bot.Spend = !app.Options.AutoplayThrifty;
            bot.World = GameScene.Build(s, app);
            Tag(s, TagText);
        });
    }

    // A small caption in the bottom-right corner, clear of the HUD, the joystick and the lose menu's button.
    public static void Tag(Scene s, string text)
    {
        var o = s.Create("AutoplayTag");
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = new Vector2(1f, 0f);
        r.Pivot = new Vector2(1f, 0f);
        r.AnchoredPosition = new Vector2(-28f, 24f);
        r.SizeDelta = new Vector2(220f, 44f);
        var bg = o.AddComponent<UIImage>();
        bg.Color = new Color(0f, 0f, 0f, 0.5f);
        bg.Roundness = 0.5f;
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = 30f;
        t.Color = Palette.Gold;
        t.Align = TextAlign.Center;
    }
}
