using System;
using System.Collections.Generic;

namespace Brickhold.Engine;

/// <summary>
/// Everything one running game owns: clock, random source, log, input, progress store, the
/// loaded scene and the scene builders by build index. One per thread, so tests can run
/// several headless games side by side.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] static Runtime current;
    public static Runtime Current => current;

    public readonly Clock Clock = new Clock();
    public readonly RandomSource Random;
    public readonly LogSink Log;
    public readonly InputState Input = new InputState();
    public IProgressStore Store;
    public IAudio Audio = new SilentAudio();
    public Scene Scene { get; private set; }
    public string DataDirectory;
    /// <summary>Screen size in pixels as the host reports it (the headless host keeps a fixed one).</summary>
    public int ScreenWidth = 1280, ScreenHeight = 720;
    public bool Paused { get; private set; }
    public bool QuitRequested;
    /// <summary>Scales game time; 0 freezes the game while menus stay usable. See <see cref="HoldTime"/>.</summary>
    public float TimeScale = 1f;
    /// <summary>
    /// Scales screen text and world labels (a reading option). Screen text grows only as far as its
    /// box holds it, and never below its own size, so boxes and their layout stay as authored.
    /// </summary>
    public float TextScale = 1f;

    readonly List<object> timeHolds = new List<object>(2);
    float speed = 1f;

    /// <summary>
    /// How fast game time runs while nothing holds it (1 = real time). A faster game takes more fixed
    /// steps per frame of the same length, so each step, and the game, is the same at any speed.
    /// </summary>
    public float Speed
    {
        get => speed;
        set
        {
            speed = value > 0f && float.IsFinite(value) ? value : 1f;
            TimeScale = timeHolds.Count > 0 ? 0f : speed;
        }
    }

    /// <summary>
    /// Holds game time still for as long as any holder keeps its hold (pause menu, advert card), so
    /// one holder letting go cannot restart the game under another. Holding twice counts once.
    /// </summary>
    public void HoldTime(object holder, bool hold)
    {
        if (hold) { if (!timeHolds.Contains(holder)) timeHolds.Add(holder); }
        else timeHolds.Remove(holder);
        TimeScale = timeHolds.Count > 0 ? 0f : speed;
    }

    public bool IsTimeHeld => timeHolds.Count > 0;
    /// <summary>Window controls, set by the window host (null when headless).</summary>
    public IHostWindow Window;

    readonly Dictionary<int, Action<Scene>> builders = new Dictionary<int, Action<Scene>>();
    readonly Dictionary<int, string> sceneNames = new Dictionary<int, string>();
    int pendingScene = -1;

    public Runtime(int seed, IProgressStore store, LogSink log = null)
    {
        Random = new RandomSource(seed);
        Store = store;
        Log = log ?? new LogSink();
        current = this;
    }

    public void MakeCurrent() => current = this;

    public void RegisterScene(int buildIndex, string name, Action<Scene> build)
    {
        builders[buildIndex] = build;
        sceneNames[buildIndex] = name;
    }

    /// <summary>Requests a scene change; it happens at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex)) throw new ArgumentException($"no scene with build index {buildIndex}");
        pendingScene = buildIndex;
    }

    /// <summary>Unloads the current scene and builds the given one at once.</summary>
    public Scene LoadSceneNow(int buildIndex)
    {
        pendingScene = -1;
        Scene?.Unload();
        var s = new Scene(sceneNames[buildIndex], buildIndex, Clock);
        Scene = s;
        builders[buildIndex](s);
        s.GoLive();
        return s;
    }

    internal void ProcessPendingSceneLoad()
    {
        if (pendingScene >= 0) LoadSceneNow(pendingScene);
    }

    /// <summary>Application pause or resume (window focus lost, minimised, closed).</summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Input.Journal?.Record(InputEvent.Of(InputEventKind.Pause, paused ? 1 : 0));
        Paused = paused;
        Scene?.BroadcastPause(paused);
        if (paused) Store?.Flush();
    }

    public void Dispose()
    {
        try { Store?.Flush(); } catch (Exception ex) { Log.Write(LogLevel.Error, "progress flush failed: " + ex.Message); }
        (Store as IDisposable)?.Dispose();
        Audio?.Dispose();
        Log.Dispose();
        if (current == this) current = null;
    }
}

/// <summary>What the game may ask of the window it runs in.</summary>
public interface IHostWindow
{
    bool IsFullscreen { get; }
    void ToggleFullscreen();
}

public static class SceneManager
{
    public static void LoadScene(int buildIndex) => Runtime.Current.LoadScene(buildIndex);
    public static int ActiveBuildIndex => Runtime.Current.Scene?.BuildIndex ?? -1;
}
