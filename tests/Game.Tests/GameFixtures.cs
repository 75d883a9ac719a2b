using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Text.Json;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Defense;
using Brickhold.Game.Flow;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Tests;

/// <summary>
/// One launch of the whole game, headless, on the files of a data directory: the real store,
/// settings and SDK events file. Disposing it is quitting; a new launch on the same directory is
/// a relaunch.
/// </summary>
sealed class GameLaunch : IDisposable
{
    public readonly string Dir;
    public readonly GameApp App;

    public GameLaunch(string dir)
    {
        Dir = dir;
        App = GameHarness.Boot(new AppOptions { DataDir = dir, Headless = true, NoAds = true, Seed = 1 });
        if (!GameHarness.Until(() => GameHarness.InGame(App), Frame)) throw new InvalidOperationException("the game scene did not come up");
    }

    /// <summary>A fresh data directory, optionally with a progress file already in it.</summary>
    public static string NewDir(string progressJson = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "brickhold-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (progressJson != null) File.WriteAllText(Path.Combine(dir, DataPaths.ProgressFileName), progressJson);
        return dir;
    }

    public GameWorld W => App.World;
    public GameController GC => App.World.GC;
    public IProgressStore Store => App.Runtime.Store;

    public void Frame() => App.Loop.Frame(GameHarness.Step);

    public void Seconds(double s)
    {
        double end = App.Runtime.Clock.FrameTime + s - 1e-9;
        while (App.Runtime.Clock.FrameTime < end) Frame();
    }

    /// <summary>The character steps onto a station's pad where it stands and stops there long enough for the menu to open.</summary>
    public void StopOn(Behaviour station)
    {
        station.OnTriggerEnter(W.Player.PlayerObject.GetComponent<Collider>());
        Seconds(StationStop.StillSeconds + 0.05);
    }

    /// <summary>Frames until the condition holds; false if it did not within the limit.</summary>
    public bool Until(Func<bool> condition, double maxSeconds)
    {
        double end = App.Runtime.Clock.FrameTime + maxSeconds;
        while (!condition())
        {
            if (App.Runtime.Clock.FrameTime >= end) return false;
            Frame();
        }
        return true;
    }

    /// <summary>The progress file as it is on disk now.</summary>
    public Dictionary<string, int> OnDisk() => ReadProgress(Path.Combine(Dir, DataPaths.ProgressFileName));

    public static Dictionary<string, int> ReadProgress(string file) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(file));

    /// <summary>Pays a pillar coin by coin through the wallet, as its purchase routine does.</summary>
    public void Pay(PillarRig pillar, int coins)
    {
        for (int i = 0; i < coins; i++) GC.StolbBuyZapros(pillar.SC);
    }

    public void Dispose() => App.Dispose();
}

/// <summary>The whole game booted headless at 60 Hz, in memory or over files in a data directory.</summary>
sealed class BootedGame : IDisposable
{
    public readonly GameApp App;

    public BootedGame(string dataDir = null)
    {
        var options = new AppOptions { Headless = true, Seed = 1, NoAds = true, DataDir = dataDir };
        App = GameHarness.Boot(options);
        GameHarness.Until(() => App.World != null && SceneManager.ActiveBuildIndex == GameApp.GameSceneIndex, Frame);
        if (App.World == null) throw new InvalidOperationException("the game scene did not come up");
        Frames(2);
    }

    public GameWorld World => App.World;
    public InputState Input => App.Runtime.Input;
    public GamepadState Pad => App.Runtime.Input.Pad;
    public PauseMenu Menu => App.World.Pause;
    public Vector3 PlayerAt => App.World.Player.PlayerObject.Transform.Position;
    public string Focused => App.Runtime.Scene.UI.FocusedButton?.SceneObject.Name;

    public void Frame() { App.Runtime.MakeCurrent(); App.Loop.Frame(GameHarness.Step); }
    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }
    public void Tap(Key k) { Input.TapKey(k); Frame(); }
    public void Press(PadButton b) { Pad.TapButton(b); Frame(); }

    public void Dispose() => App.Dispose();
}
