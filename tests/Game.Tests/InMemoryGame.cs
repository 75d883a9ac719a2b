
namespace Brickhold.Game.Tests;

/// <summary>The whole game, headless on an in-memory store, run until its game scene is up.</summary>
static class InMemoryGame
{
    public static GameApp Boot(int seed)
    {
        var app = GameHarness.Boot(new AppOptions { Headless = true, Seed = seed });
        GameHarness.Until(() => GameHarness.InGame(app), () => app.Loop.Frame(GameHarness.Step));
        return app;
    }
}
