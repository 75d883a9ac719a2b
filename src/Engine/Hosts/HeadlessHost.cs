using System;
using System.Numerics;

namespace Brickhold.Engine;

/// <summary>
/// The loop without a window: a fixed clock (default 60 frames a second), scripted pointer, key
/// and gamepad input, no GPU and no audio. Every behaviour test runs here.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public readonly Runtime Runtime;
    public readonly GameLoop Loop;
    public float FrameRate = 60f;

    public HeadlessHost(int seed = 1, IProgressStore store = null, LogSink log = null)
    {
        Runtime = new Runtime(seed, store ?? new MemoryProgressStore(), log ?? new LogSink { Console = false });
        Loop = new GameLoop(Runtime);
    }

    public Scene Scene => Runtime.Scene;
    public Clock Clock => Runtime.Clock;
    public InputState Input => Runtime.Input;
    public float FrameTime => 1f / FrameRate;

    /// <summary>Builds a one-off scene from a builder and makes it live.</summary>
    public Scene LoadScene(Action<Scene> build, int buildIndex = 99, string name = "test")
    {
        Runtime.MakeCurrent();
        Runtime.RegisterScene(buildIndex, name, build);
        return Runtime.LoadSceneNow(buildIndex);
    }

    public Scene LoadScene(int buildIndex) { Runtime.MakeCurrent(); return Runtime.LoadSceneNow(buildIndex); }

    public void Frame() => Loop.Frame(FrameTime);
    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    /// <summary>Advances whole frames until at least the given game time has passed.</summary>
    public void Seconds(double seconds)
    {
        double end = Runtime.Clock.FrameTime + seconds - 1e-9;
        while (Runtime.Clock.FrameTime < end) Frame();
    }

    /// <summary>Advances until exactly n more physics steps have run (frames of one step each).</summary>
    public void Steps(int n)
    {
        long target = Runtime.Clock.FixedStepCount + n;
        while (Runtime.Clock.FixedStepCount < target) Loop.Frame(Clock.FixedStep);
    }

    /// <summary>Frames until the condition holds; false if it did not within the limit.</summary>
    public bool Until(Func<bool> condition, double maxSeconds = 60)
    {
        double end = Runtime.Clock.FrameTime + maxSeconds;
        while (!condition())
        {
            if (Runtime.Clock.FrameTime >= end) return false;
            Frame();
        }
        return true;
    }

    public void PointerDown(Vector2 p) => Runtime.Input.PointerDown(p);
    public void PointerMove(Vector2 p) => Runtime.Input.PointerMove(p);
    public void PointerUp(Vector2 p) => Runtime.Input.PointerUp(p);
    public void Key(Key k, bool down) => Runtime.Input.SetKey(k, down);
    /// <summary>A key pressed and released before the next frame.</summary>
    public void Tap(Key k) => Runtime.Input.TapKey(k);
    /// <summary>A press and release at one point before the next frame.</summary>
    public void Click(Vector2 p) => Runtime.Input.Click(p);
    /// <summary>The scripted gamepad: set Connected, the stick and buttons, then run frames.</summary>
    public GamepadState Pad => Runtime.Input.Pad;

    public void Dispose() => Runtime.Dispose();
}
