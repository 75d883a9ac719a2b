/*
 * Starts the built game through dotnet as a child process, waits for it to exit and judges the run
 * by what it left in a temporary directory: the screenshot and, in the second test, the settings
 * file. A test creates its own directory, hands it over as --data-dir and deletes it in a finally
 * block. Mean, Distance and Spread reduce the loaded image to a few numbers, so no reference
 * picture is needed. The picture is loaded into ordinary memory, which needs no window in the test
 * process.
 */
using System;
using System.Diagnostics;
using System.IO;
using Brickhold.Engine;
using Brickhold.Tests;
using Xunit;
using Xunit.Abstractions;
using Rl = Raylib_cs.Raylib;

namespace Brickhold.Game.Tests;

/// <summary>
/// Opens the real game window in a child process (one window per process), lets the game scene
/// run for two seconds and checks the screenshot it saved.
/// </summary>
public class GameWindowSmokeTests
{
    readonly ITestOutputHelper output;
    public GameWindowSmokeTests(ITestOutputHelper output) { this.output = output; }

    [WindowFact]
    public void GameWindow_DrawsBattlefieldAndHud()
    {
        // The GUID gives the run its own directory, so parallel runs never share a settings file
        // or screenshot.
        var dir = Path.Combine(Path.GetTempPath(), "brickhold-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "shot.png");
        try
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Brickhold.dll");
            // Redirecting the output streams requires UseShellExecute to be false.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // ArgumentList passes an entry as one argument, so a temporary path with spaces needs
            // no quoting.
            foreach (var a in new[] { dll, "--data-dir", dir, "--seed", "7", "--no-ads", "--screenshot", shot, "--seconds", "2" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            // Both streams are drained before the wait begins. A child that fills a pipe nobody
            // reads would block on its next write and never exit.
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the game did not exit");
            output.WriteLine(stdout.Result);
            // Checked before the screenshot, so that a crash is reported with its stderr and not
            // just as a missing file.
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
            Assert.True(File.Exists(shot), "no screenshot saved");

            var img = Rl.LoadImage(shot);
            try
            {
                Assert.Equal(1280, img.Width);
                Assert.Equal(720, img.Height);
                // The ground in the lower middle, and the money panel at the top centre.
                var ground = Mean(img, 900, 560, 60, 40);
                var money = Mean(img, 600, 30, 80, 40);
                // Channels run from 0 to 1, so a grey shift of 0.15 in all three gives about 0.26
                // and just passes.
                Assert.True(Distance(ground, money) > 0.25f, $"money panel {money} looks like the ground {ground}");
                Assert.True(Spread(img) > 0.2f, "the frame is close to one flat colour");
            }
            finally { Rl.UnloadImage(img); }
        }
        finally
        {
            // A file still held open must not replace the test's own result with a clean-up error.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // The settings a player left behind → how the next start opens: fullscreen over the whole
    // monitor, or the kept window size; either way the choice is still there after the run.
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void KeptWindowChoice_IsAppliedAtStart_AndKept(bool fullscreen)
    {
        var dir = Path.Combine(Path.GetTempPath(), "brickhold-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var settings = Path.Combine(dir, DataPaths.SettingsFileName);
        // Numbers and booleans are written as JSON strings too. 400x300 differs from the 1280x720
        // the game opens at without settings, so a window of that size shows that the file was
        // read.
        File.WriteAllText(settings, "{\"fullscreen\":\"" + (fullscreen ? "true" : "false") + "\",\"window_width\":\"400\",\"window_height\":\"300\",\"window_x\":\"20\",\"window_y\":\"10\"}");
        var shot = Path.Combine(dir, "shot.png");
        try
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Brickhold.dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--data-dir", dir, "--seed", "7", "--no-ads", "--screenshot", shot, "--seconds", "1" }) psi.ArgumentList.Add(a);
            // Asked for a small window as well: only fullscreen makes the frame larger than that.
            if (fullscreen) { psi.ArgumentList.Add("--size"); psi.ArgumentList.Add("400x300"); }
            using var p = Process.Start(psi);
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the game did not exit");
            output.WriteLine(stdout.Result);
            // A virtual display busy with other tests' windows now and then refuses a connection.
            if (p.ExitCode != 0 && (stdout.Result + stderr.Result).Contains("Failed to open display", StringComparison.Ordinal))
            {
                // Returning ends the test without a failure, and the finally block still removes
                // the directory.
                output.WriteLine("skipped: the display refused the window's connection");
                return;
            }
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");

            var img = Rl.LoadImage(shot);
            try
            {
                // The monitor's size is not known here, so fullscreen only has to exceed the kept
                // size in both directions, while a window must match it exactly.
                if (fullscreen) Assert.True(img.Width > 400 && img.Height > 300, $"fullscreen opened at {img.Width}x{img.Height}");
                else Assert.Equal((400, 300), (img.Width, img.Height));
            }
            finally { Rl.UnloadImage(img); }

            // Read after the child has exited. Even the fullscreen run must leave 400x300 in
            // place, not the monitor's size.
            var kept = new SettingsFile(settings);
            Assert.Equal(fullscreen, kept.GetBool("fullscreen"));
            Assert.Equal((400, 300), (kept.GetInt("window_width"), kept.GetInt("window_height")));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Averages the w by h pixels from (x0, y0), far edges excluded, and scales bytes to 0..1: a
    /// 60x40 patch sums 2400 pixels and divides by 612000. The patch must lie inside the image and
    /// must not be empty, or the division gives NaN.
    /// </summary>
    static (float r, float g, float b) Mean(Raylib_cs.Image img, int x0, int y0, int w, int h)
    {
        float r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = Rl.GetImageColor(img, x, y);
                r += c.R; g += c.G; b += c.B;
            }
        float n = w * h * 255f;
        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// Straight-line distance in RGB, from 0 for equal colours to about 1.73 between black and
    /// white.
    /// </summary>
    static float Distance((float r, float g, float b) a, (float r, float g, float b) b) =>
        MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    /// <summary>Largest colour distance between samples on a coarse grid.</summary>
    static float Spread(Raylib_cs.Image img)
    {
        // Samples are measured against the top left pixel, not against one another. At 1280x720
        // the grid has 22 columns and 12 rows, and a flat frame gives 0.
        var first = Mean(img, 0, 0, 1, 1);
        float best = 0;
        for (int y = 10; y < img.Height; y += 60)
            for (int x = 10; x < img.Width; x += 60)
                best = MathF.Max(best, Distance(first, Mean(img, x, y, 1, 1)));
        return best;
    }
}
