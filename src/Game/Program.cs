using System;
using System.Diagnostics;
using System.IO;
using Brickhold.Engine;

namespace Brickhold.Game;

public static class Program
{
    sealed class WindowControls : IHostWindow
    {
        readonly WindowHost host;
        public WindowControls(WindowHost host) { this.host = host; }
        public bool IsFullscreen => host.IsFullscreen;
        public void ToggleFullscreen() => host.ToggleFullscreen();
    }

    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("brickhold: " + error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (options.Headless) return RunHeadless(options);

        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("brickhold: a display is needed to open the game window (set DISPLAY, or run headless: dotnet run --project src/Game -- --headless --seconds 60)");
            return 1;
        }
        return RunWindow(options);
    }

    static int RunWindow(AppOptions options)
    {
        using var app = GameApp.CreateWithFiles(options, consoleLog: true);
        // The window opens where it was last closed, fullscreen if it was.
        app.GameSettings = new Content.GameSettings(app.Settings);
        var placement = app.GameSettings.StartPlacement(options.Width, options.Height, options.SizeGiven);
        WindowHost host;
        try { host = new WindowHost(app.Runtime, app.Loop, "Brickhold", placement.Width, placement.Height); }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine("brickhold: the game window could not be opened (" + ex.Message + "); run headless with --headless");
            return 1;
        }
        using (host)
        {
            var placed = host.Place(placement);
            app.Runtime.Log.Write(LogLevel.Info, $"window: {placed}{(host.IsFullscreen ? ", fullscreen" : "")}");
            app.Runtime.Audio = new RaylibAudio();
            app.Runtime.Window = new WindowControls(host);
            app.Boot();
            if (options.Autoplay) Autoplay.Autoplay.Install(app);
            if (options.Screenshot != null)
            {
                host.ScreenshotPath = Path.GetFullPath(options.Screenshot);
                host.ScreenshotAtSeconds = options.Seconds.HasValue ? Math.Max(0.1, options.Seconds.Value - 0.05) : 1.0;
            }
            if (options.Seconds.HasValue)
            {
                // A timed run is scripted (screenshots, smoke tests): it must not stall behind another window.
                host.ExitAfterSeconds = options.Seconds.Value + 0.01;
                host.PauseWhenUnfocused = false;
            }
            if (options.BenchFrames.HasValue)
            {
                // Into the game scene, a crowd of enemies on the field in view, two seconds for
                // them to get walking, then the measured frames.
                host.PauseWhenUnfocused = false;
                for (int i = 0; i < 600 && app.World == null && host.Frame(); i++) { }
                int crowd = Content.BenchScene.Populate(app.World);
                for (int i = 0; i < 120 && host.Frame(); i++) { }
                var t = host.BenchFrames(options.BenchFrames.Value);
                Console.WriteLine($"{t} ({crowd} enemies placed on the field)");
                return 0;
            }
            host.Run();
            app.GameSettings.KeepWindow(host.Placement);
        }
        return app.Runtime.Log.Exceptions > 0 ? 3 : 0;
    }

    static int RunHeadless(AppOptions options)
    {
        if (!options.Seconds.HasValue && !(options.Autoplay && options.Levels.HasValue))
        {
            Console.Error.WriteLine("brickhold: --headless needs --seconds S (or --autoplay --levels N)");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        using var app = GameApp.CreateWithFiles(options, consoleLog: true);
        app.Boot();
        var run = new HeadlessRun(app);
        return run.Execute();
    }
}
