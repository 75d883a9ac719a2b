using System;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Brickhold.Engine;

/// <summary>Frame-time statistics of a benchmark run, in milliseconds.</summary>
public readonly struct FrameTimings
{
    public readonly int Frames;
    public readonly double MedianMs, P99Ms;
    public FrameTimings(int frames, double median, double p99) { Frames = frames; MedianMs = median; P99Ms = p99; }
    public override string ToString() => $"{Frames} frames: median {MedianMs:0.00} ms, 99th percentile {P99Ms:0.00} ms";
}

/// <summary>
/// The loop in a desktop window (Raylib): each frame reads mouse, touch, keys and the first gamepad into the
/// runtime's input, tracks the window size, pauses the game while the window is unfocused or
/// minimised, runs one loop frame and draws the scene and its UI. One window per process.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public readonly Runtime Runtime;
    public readonly GameLoop Loop;

    /// <summary>Where to save a screenshot once <see cref="ScreenshotAtSeconds"/> of game time have passed (null: none).</summary>
    public string ScreenshotPath;
    public double ScreenshotAtSeconds = 1.0;
    /// <summary>Whether the screenshot asked for by <see cref="ScreenshotPath"/> was saved.</summary>
    public bool ScreenshotSaved { get; private set; }
    /// <summary>Why it was not, once it was tried (null otherwise).</summary>
    public string ScreenshotError { get; private set; }
    /// <summary>Close after this much game time (0 or less: run until the window is closed or the game quits).</summary>
    public double ExitAfterSeconds;
    /// <summary>
    /// Pause the game while another window has the focus (on by default). Timed, scripted runs turn
    /// it off: a second window on the same display must not stall them.
    /// </summary>
    public bool PauseWhenUnfocused = true;
    /// <summary>F11 toggles borderless fullscreen (the key is passed to the game as well).</summary>
    public bool FullscreenOnF11 = true;

    static bool windowOpen;
    readonly RaylibRenderer renderer;
    bool disposed, screenshotTaken, everFocused, mouseHeld, fullscreenSeen;
    WindowPlacement windowed;
    Vector2 lastMouse = new Vector2(float.NaN);

    const int MaxTouches = 10;
    readonly bool[] touchHeld = new bool[MaxTouches];
    readonly Vector2[] touchPos = new Vector2[MaxTouches];

    const int MaxPads = 4;
    int padIndex = -1;
    // Clicks too quick for the library's per-poll button state, from the X server's raw events (X11 only).
    X11RawButtons rawButtons;
    LostClicks lostClicks;

    /// <summary>Opens the window. Check <see cref="DisplayAvailable"/> first: without a display this throws.</summary>
    /// <param name="antialias">4× multisampling; by default on unless GL is likely drawn in software, where it would double the frame time.</param>
    public WindowHost(Runtime runtime, GameLoop loop, string title = "Brickhold", int width = 1280, int height = 720, bool? antialias = null, bool vsync = true)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Loop = loop ?? throw new ArgumentNullException(nameof(loop));
        if (!DisplayAvailable(out var why)) throw new InvalidOperationException("no display: " + why);
        if (windowOpen) throw new InvalidOperationException("a window is already open in this process");
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Antialiased = antialias ?? !RaylibPlatform.LikelySoftwareGL();
        if (Antialiased) flags |= ConfigFlags.Msaa4xHint;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(flags);
        NativeHeap.KeepFreedMemory();
        // Fitted before the window is made: a kept size far beyond the screen would fail deep in
        // the window library. The exact fit to the monitors follows in Place.
        width = Math.Clamp(width, WindowPlacement.MinWidth, WindowPlacement.MaxWidth);
        height = Math.Clamp(height, WindowPlacement.MinHeight, WindowPlacement.MaxHeight);
        if (RaylibPlatform.ScreenSize(Environment.GetEnvironmentVariable("DISPLAY"), out int sw, out int sh))
        {
            width = Math.Max(WindowPlacement.MinWidth, Math.Min(width, sw));
            height = Math.Max(WindowPlacement.MinHeight, Math.Min(height, sh));
        }
        unsafe
        {
            // The library goes on after a failed window creation and crashes in its next step; its
            // log line of the failure is the last moment to end cleanly.
            Rl.SetTraceLogCallback(&CreationLog);
            try { Rl.InitWindow(width, height, title ?? ""); }
            finally { Rl.SetTraceLogCallback(null); }
        }
        if (!Rl.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        windowOpen = true;
        Rl.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        // A window manager's resize stays within what GL and X take (the host checks it too).
        Rl.SetWindowMaxSize(WindowPlacement.MaxWidth, WindowPlacement.MaxHeight);
        // Escape belongs to the game (pause menu), not to closing the window.
        Rl.SetExitKey(KeyboardKey.Null);
        Renderer = RaylibPlatform.GlRenderer();
        try { renderer = new RaylibRenderer(RaylibPlatform.IsSoftwareRenderer(Renderer)); }
        catch { Rl.CloseWindow(); windowOpen = false; throw; }
        try { rawButtons = X11RawButtons.TryOpen(); }
        catch (Exception ex) when (ex is DllNotFoundException || ex is BadImageFormatException) { rawButtons = null; }
        UpdateScreenSize();
        RememberWindowed();
    }

    /// <summary>
    /// Called when the window cannot be created, with the library's reason; the process ends right
    /// after (exit code 1), since the library cannot carry on. The shell says what to do instead.
    /// </summary>
    public static Action<string> CreationFailed;

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static unsafe void CreationLog(int level, sbyte* format, sbyte* args)
    {
        string text;
        try { text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args); }
        catch (Exception) { text = new string(format); }
        if (level < (int)TraceLogLevel.Warning) return;
        Console.Error.WriteLine((level >= (int)TraceLogLevel.Error ? "ERROR: " : "WARNING: ") + text);
        if (!text.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)) return;
        try { CreationFailed?.Invoke(text); }
        catch (Exception) { }
        Environment.Exit(1);
    }

    /// <summary>Whether multisampling was asked for when the window was created.</summary>
    public bool Antialiased { get; }
    /// <summary>The GL renderer's name where the system tells it (null otherwise).</summary>
    public string Renderer { get; }

    /// <summary>False on Linux when no X display can be opened; the window would not open.</summary>
    public static bool DisplayAvailable() => DisplayAvailable(out _);

    /// <summary>
    /// On Linux the window library talks to an X server (a Wayland desktop runs one for it), and
    /// when it cannot connect it fails deep inside window creation. So the display named by
    /// DISPLAY is opened and closed once here first; false with the reason when that fails.
    /// </summary>
    public static bool DisplayAvailable(out string reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY and WAYLAND_DISPLAY are unset"
                : "DISPLAY is unset (a Wayland desktop without its X server cannot show the window)";
            return false;
        }
        if (!RaylibPlatform.CanOpenDisplay(display, out reason))
        {
            reason = $"the display {display} cannot be opened" + (reason != null ? " (" + reason + ")" : "");
            return false;
        }
        return true;
    }

    /// <summary>Height of the ground the blob shadows are drawn on.</summary>
    public float GroundHeight { get => renderer.GroundHeight; set => renderer.GroundHeight = value; }
    public float FogDensity { get => renderer.FogDensity; set => renderer.FogDensity = value; }

    public bool IsFullscreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public void ToggleFullscreen() => Rl.ToggleBorderlessWindowed();
    public void SetFullscreen(bool on) { if (on != IsFullscreen) ToggleFullscreen(); }

    /// <summary>The window's rectangle when it last was windowed, and whether it is fullscreen now.</summary>
    public WindowPlacement Placement
    {
        get
        {
            if (!IsFullscreen && !Rl.IsWindowMinimized()) RememberWindowed();
            var p = windowed;
            p.Fullscreen = IsFullscreen;
            return p;
        }
    }

    /// <summary>
    /// The placement as of the last frame, read without asking the window library (for when the
    /// display has gone and no call to it can be made).
    /// </summary>
    public WindowPlacement LastPlacement
    {
        get
        {
            var p = windowed;
            p.Fullscreen = fullscreenSeen;
            return p;
        }
    }

    /// <summary>
    /// Saves what it can when the connection to the display is lost (see
    /// <see cref="RaylibPlatform.HandleXErrors"/>): <paramref name="lost"/> gets the reason, then the
    /// process ends with exit code 1. X protocol errors are logged and play goes on.
    /// </summary>
    public void HandleDisplayErrors(Action<string> lost) =>
        RaylibPlatform.HandleXErrors(line => Runtime.Log.Write(LogLevel.Warning, line), lost);

    /// <summary>The monitors of the desktop, the primary one first.</summary>
    public static DesktopRect[] Monitors()
    {
        int n = Math.Max(0, Rl.GetMonitorCount());
        var list = new DesktopRect[n];
        for (int i = 0; i < n; i++)
        {
            var at = Rl.GetMonitorPosition(i);
            list[i] = new DesktopRect((int)at.X, (int)at.Y, Rl.GetMonitorWidth(i), Rl.GetMonitorHeight(i));
        }
        return list;
    }

    /// <summary>
    /// Moves and sizes the window to a kept placement, fitted to the monitors there are now (see
    /// <see cref="WindowPlacement.Fit"/>), then makes it fullscreen if the placement was. Going
    /// back to a window later returns to the fitted rectangle. Returns that rectangle.
    /// </summary>
    public DesktopRect Place(WindowPlacement wanted)
    {
        if (IsFullscreen) ToggleFullscreen();
        var fit = WindowPlacement.Fit(wanted, Monitors());
        if (fit.Width != Rl.GetScreenWidth() || fit.Height != Rl.GetScreenHeight()) Rl.SetWindowSize(fit.Width, fit.Height);
        var now = Rl.GetWindowPosition();
        if ((int)now.X != fit.X || (int)now.Y != fit.Y) Rl.SetWindowPosition(fit.X, fit.Y);
        windowed = WindowPlacement.At(fit.X, fit.Y, fit.Width, fit.Height);
        if (wanted.Fullscreen) ToggleFullscreen();
        UpdateScreenSize();
        return fit;
    }

    void RememberWindowed()
    {
        var at = Rl.GetWindowPosition();
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        if (w > 0 && h > 0) windowed = WindowPlacement.At((int)at.X, (int)at.Y, w, h);
    }

    /// <summary>Frames until the window closes, the game quits or the exit time is reached.</summary>
    public void Run()
    {
        // A frame cap at the display's rate keeps the loop from spinning where vsync has no effect.
        int hz = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
        Rl.SetTargetFPS(hz > 0 ? hz : 60);
        while (Frame()) { }
    }

    /// <summary>One frame: input, pause state, a loop frame (unless paused), drawing. False once the host should stop.</summary>
    public bool Frame()
    {
        if (disposed || Rl.WindowShouldClose() || Runtime.QuitRequested) return false;
        if (ExitAfterSeconds > 0 && Runtime.Clock.FrameTime >= ExitAfterSeconds) return false;
        Runtime.MakeCurrent();
        if (FrameSource != null)
        {
            // A replay: the recorded input, time step and screen size stand in for the window's.
            if (!FrameSource()) return false;
            // The recorded screen size may change (a resize, fullscreen): the window follows it.
            if (Runtime.ScreenWidth != Rl.GetScreenWidth() || Runtime.ScreenHeight != Rl.GetScreenHeight())
                Rl.SetWindowSize(Runtime.ScreenWidth, Runtime.ScreenHeight);
            Draw();
            return true;
        }
        UpdateScreenSize();

        bool minimised = Rl.IsWindowMinimized();
        bool focused = Rl.IsWindowFocused();
        if (focused) everFocused = true;
        // A window that never had focus (a display without a window manager) counts as focused.
        bool pause = minimised || (PauseWhenUnfocused && everFocused && !focused);
        if (pause != Runtime.Paused)
        {
            if (pause) ReleaseInput();
            Runtime.SetPaused(pause);
        }
        // Clicks made while the game stood still (elsewhere, most likely) are not the game's.
        if (pause) { rawButtons?.ReadClicks(false); lostClicks = default; }
        if (minimised)
        {
            // Nothing to draw: keep events flowing without spinning.
            Rl.PollInputEvents();
            Rl.WaitTime(0.05);
            return true;
        }

        fullscreenSeen = IsFullscreen;
        if (!fullscreenSeen) RememberWindowed();
        if (!Runtime.Paused)
        {
            ReadInput();
            Loop.Frame(Rl.GetFrameTime());
        }
        Draw();
        return true;
    }

    /// <summary>
    /// When set, each frame comes from here instead of the window's input and clock (a recorded
    /// session played back): it plays one frame and says whether there was one to play.
    /// </summary>
    public Func<bool> FrameSource;

    void Draw()
    {
        Rl.BeginDrawing();
        renderer.Draw(Runtime.Scene, Runtime.ScreenWidth, Runtime.ScreenHeight);
        if (ScreenshotPath != null && !screenshotTaken && Runtime.Clock.FrameTime >= ScreenshotAtSeconds)
        {
            screenshotTaken = true;
            ScreenshotSaved = Capture(ScreenshotPath, out var error);
            if (!ScreenshotSaved)
            {
                ScreenshotError = error;
                Runtime.Log.Write(LogLevel.Warning, $"screenshot failed: {ScreenshotPath}: {error}");
            }
        }
        Rl.EndDrawing();
    }

    /// <summary>Draws the current state once more and saves it as a PNG at the given path (directories are created). True on success.</summary>
    public bool Screenshot(string path)
    {
        if (disposed) return false;
        Runtime.MakeCurrent();
        UpdateScreenSize();
        Rl.BeginDrawing();
        renderer.Draw(Runtime.Scene, Runtime.ScreenWidth, Runtime.ScreenHeight);
        bool ok = Capture(path, out _);
        Rl.EndDrawing();
        return ok;
    }

    // Reads the back buffer before it is presented; the library's own screenshot call writes relative to the working directory.
    static bool Capture(string path, out string error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) { error = "it is a directory"; return false; }
            if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase)) { error = "the name must end in .png"; return false; }
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // 2D drawing sits in the batch until it is flushed; flush it so the capture has the UI.
            Rlgl.DrawRenderBatchActive();
            var img = Rl.LoadImageFromScreen();
            try
            {
                if (Rl.ExportImage(img, full)) return true;
                error = "the image could not be written";
                return false;
            }
            finally { Rl.UnloadImage(img); }
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException || ex is ArgumentException || ex is NotSupportedException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames (game and drawing) uncapped and reports their times.</summary>
    public FrameTimings BenchFrames(int frames)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "at least one frame");
        // Uncapped and without vsync for the measurement, so the times are the work of a frame.
        Rl.SetTargetFPS(0);
        bool vsync = Rl.IsWindowState(ConfigFlags.VSyncHint);
        if (vsync) Rl.ClearWindowState(ConfigFlags.VSyncHint);
        var times = new double[frames];
        var sw = new Stopwatch();
        int done = 0;
        for (; done < frames; done++)
        {
            sw.Restart();
            if (!Frame()) break;
            times[done] = sw.Elapsed.TotalMilliseconds;
        }
        if (vsync) Rl.SetWindowState(ConfigFlags.VSyncHint);
        return Timings(times, done);
    }

    /// <summary>Median and 99th percentile (nearest rank) of the first <paramref name="count"/> times.</summary>
    public static FrameTimings Timings(double[] times, int count)
    {
        if (count <= 0) return new FrameTimings(0, 0, 0);
        var sorted = new double[count];
        Array.Copy(times, sorted, count);
        Array.Sort(sorted);
        double median = count % 2 == 1 ? sorted[count / 2] : (sorted[count / 2 - 1] + sorted[count / 2]) / 2;
        int rank = (int)Math.Ceiling(0.99 * count) - 1;
        return new FrameTimings(count, median, sorted[Math.Clamp(rank, 0, count - 1)]);
    }

    void UpdateScreenSize()
    {
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        // A resize past the limits (a window manager that ignores the size hints) is undone before
        // anything is drawn at that size.
        if (w > WindowPlacement.MaxWidth || h > WindowPlacement.MaxHeight)
        {
            Runtime.Log.Write(LogLevel.Warning, $"window: {w}x{h} is over the largest window; back to {Math.Min(w, WindowPlacement.MaxWidth)}x{Math.Min(h, WindowPlacement.MaxHeight)}");
            w = Math.Min(w, WindowPlacement.MaxWidth);
            h = Math.Min(h, WindowPlacement.MaxHeight);
            Rl.SetWindowSize(w, h);
        }
        if (w > 0 && h > 0) { Runtime.ScreenWidth = w; Runtime.ScreenHeight = h; }
    }

    void ReadInput()
    {
        var input = Runtime.Input;
        // Presses first, from the library's queue: a tap that went down and up since the last frame
        // is in the queue though the key is no longer down, and so is a quick release and press
        // again of a key that looks held all along.
        int queued;
        while ((queued = Rl.GetKeyPressed()) != 0) input.KeyWentDown((Key)queued);
        var all = KeyNames.All;
        for (int i = 0; i < all.Length; i++) input.SetKey(all[i], Rl.IsKeyDown((KeyboardKey)(int)all[i]));
        if (FullscreenOnF11 && input.WasKeyPressed(Key.F11)) ToggleFullscreen();
        ReadPad(input.Pad);

        if (Rl.IsCursorOnScreen()) input.Hover(Rl.GetMousePosition());
        else input.HasHover = false;
        float wheel = Rl.GetMouseWheelMove();
        if (wheel != 0f) input.Scroll(wheel);

        // Pointer 0 is the mouse (the library also reports the first touch as the mouse).
        var m = Rl.GetMousePosition();
        bool pressed = Rl.IsMouseButtonPressed(MouseButton.Left);
        bool down = Rl.IsMouseButtonDown(MouseButton.Left);
        bool released = Rl.IsMouseButtonReleased(MouseButton.Left);
        if (pressed && !mouseHeld) { input.PointerDown(m, 0); mouseHeld = true; }
        else if (mouseHeld && m != lastMouse) input.PointerMove(m, 0);
        if (mouseHeld && (released || !down)) { input.PointerUp(m, 0); mouseHeld = false; }
        lastMouse = m;
        if (rawButtons != null)
        {
            int raw = rawButtons.ReadClicks(Rl.IsWindowFocused() && Rl.IsCursorOnScreen());
            if (lostClicks.Frame(raw, pressed || released, down || mouseHeld) > 0) input.Click(m, 0);
        }

        // Further touch points are pointers 1, 2, ...
        int count = Math.Min(Rl.GetTouchPointCount(), MaxTouches);
        for (int i = 1; i < MaxTouches; i++)
        {
            if (i < count)
            {
                var p = Rl.GetTouchPosition(i);
                if (!touchHeld[i]) { input.PointerDown(p, i); touchHeld[i] = true; }
                else if (p != touchPos[i]) input.PointerMove(p, i);
                touchPos[i] = p;
            }
            else if (touchHeld[i])
            {
                input.PointerUp(touchPos[i], i);
                touchHeld[i] = false;
            }
        }
    }

    static readonly (GamepadButton From, PadButton To)[] padButtons =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp), (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft), (GamepadButton.LeftFaceRight, PadButton.DPadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    };

    // The first pad present is the one read; one plugged in or out mid-game is picked up or let go here.
    void ReadPad(GamepadState pad)
    {
        if (padIndex < 0 || !Rl.IsGamepadAvailable(padIndex))
        {
            int found = -1;
            for (int i = 0; i < MaxPads && found < 0; i++) if (Rl.IsGamepadAvailable(i)) found = i;
            if (found != padIndex)
            {
                if (found >= 0) Runtime.Log.Write(LogLevel.Info, $"gamepad connected: {Rl.GetGamepadName_(found)}");
                else Runtime.Log.Write(LogLevel.Info, "gamepad disconnected");
                pad.Release();
                padIndex = found;
            }
        }
        pad.Connected = padIndex >= 0;
        if (padIndex < 0) return;
        // The library's y axis points down; ours points up.
        pad.LeftStick = new Vector2(Rl.GetGamepadAxisMovement(padIndex, GamepadAxis.LeftX), -Rl.GetGamepadAxisMovement(padIndex, GamepadAxis.LeftY));
        for (int i = 0; i < padButtons.Length; i++)
        {
            var (from, to) = padButtons[i];
            if (Rl.IsGamepadButtonPressed(padIndex, from)) pad.SetButton(to, true);
            pad.SetButton(to, Rl.IsGamepadButtonDown(padIndex, from));
        }
    }

    // Losing focus must not leave keys, pad buttons or a drag stuck down.
    void ReleaseInput()
    {
        var input = Runtime.Input;
        input.ReleaseAll();
        if (mouseHeld) { input.PointerUp(lastMouse, 0); mouseHeld = false; }
        for (int i = 1; i < MaxTouches; i++)
            if (touchHeld[i]) { input.PointerUp(touchPos[i], i); touchHeld[i] = false; }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Closing is the last pause: behaviours get to save before the window goes.
        Runtime.MakeCurrent();
        try { Runtime.SetPaused(true); }
        catch (ObjectDisposedException) { }
        renderer.Dispose();
        rawButtons?.Dispose();
        rawButtons = null;
        Rl.CloseWindow();
        windowOpen = false;
    }
}
