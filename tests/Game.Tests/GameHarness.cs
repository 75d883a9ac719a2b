using System;
using Brickhold.Engine;

namespace Brickhold.Game.Tests;

/// <summary>
/// The whole game booted headless: in memory (on the test's own store when given) or on the files
/// of a data directory when the options name one. Every whole-game fixture starts here.
/// </summary>
static class GameHarness
{
    public const float Step = 1f / 60f;

    public static GameApp Boot(AppOptions options, IProgressStore store = null)
    {
        var app = options.DataDir == null ? GameApp.CreateInMemory(options, store) : GameApp.CreateWithFiles(options, consoleLog: false);
        app.Boot();
        return app;
    }

    /// <summary>The game scene is up with its controller.</summary>
    public static bool InGame(GameApp app) =>
        app.World != null && app.World.GC && app.Runtime.Scene?.BuildIndex == GameApp.GameSceneIndex;

    /// <summary>Runs frames, ten seconds' worth at most, until the condition holds; whether it did.</summary>
    public static bool Until(Func<bool> condition, Action frame)
    {
        for (int i = 0; i < 600 && !condition(); i++) frame();
        return condition();
    }
}
