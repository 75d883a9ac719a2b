using Brickhold.Game.Content;

namespace Brickhold.Game.Replay;

/// <summary>Marks a replay in the window: every build of the game scene gets a "REPLAY" tag where the bot's tag goes.</summary>
public static class ReplayTag
{
    public const string Text = "REPLAY";

    /// <summary>Call after <see cref="GameApp.Boot"/>, before the game scene loads. Only drawing changes: the tag takes no input.</summary>
    public static void Install(GameApp app)
    {
        app.Runtime.RegisterScene(GameApp.GameSceneIndex, "Game", s =>
        {
            GameScene.Build(s, app);
            Autoplay.Autoplay.Tag(s, Text);
        });
    }
}
