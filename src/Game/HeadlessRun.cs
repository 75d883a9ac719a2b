using System;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>The game without a window: a fixed 60 Hz clock for a set time of game seconds.</summary>
public sealed class HeadlessRun
{
    readonly GameApp app;
    public HeadlessRun(GameApp app) { this.app = app; }

    public int Execute()
    {
        double seconds = app.Options.Seconds ?? 60;
        const float dt = 1f / 60f;
        var clock = app.Runtime.Clock;
        while (clock.FrameTime < seconds && !app.Runtime.QuitRequested) app.Loop.Frame(dt);
        app.Runtime.Store.Flush();
        int exceptions = app.Runtime.Log.Exceptions;
        Console.WriteLine($"ran {clock.FrameTime:0.0} s of game time; exceptions logged: {exceptions}");
        return exceptions > 0 ? 3 : 0;
    }
}
