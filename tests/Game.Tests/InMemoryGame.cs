
namespace Brickhold.Game.Tests;

/// <summary>The whole game, headless on an in-memory store, run until its game scene is up.</summary>
static class InMemoryGame
{
    public static GameApp Boot(int seed)
    {
        var app = GameApp.CreateInMemory(new AppOptions { Headless = true, Seed = seed });
        app.Boot();
        for (int i = 0; i < 600 && !(app.World?.GC && app.Runtime.Scene?.BuildIndex == GameApp.GameSceneIndex); i++) app.Loop.Frame(1f / 60f);
        return app;
    }
}
