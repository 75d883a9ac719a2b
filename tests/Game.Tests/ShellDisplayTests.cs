using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Net.Sockets;
using System.Text.Json;
using System.Threading.Tasks;
using Brickhold.Engine;
using Brickhold.Game.Flow;
using Brickhold.Tests;
using Xunit;
using Xunit.Abstractions;

namespace Brickhold.Game.Tests;

/// <summary>
/// The window in child processes against a display that misbehaves: kept sizes no screen has, a
/// server that refuses the window after the display check, and a connection killed while playing.
/// Each must end in its exit code and a clear line, never a signal.
/// </summary>
public sealed class ShellDisplayTests : IDisposable
{
    const int TimeoutMs = 60_000;
    readonly ITestOutputHelper output;
    readonly string root = ReportJson.TempDir("display");

    public ShellDisplayTests(ITestOutputHelper output) { this.output = output; }
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    int Run(GameProcess child)
    {
        Assert.True(child.Finish(TimeoutMs), "the game did not end\n" + child.Output);
        output.WriteLine(child.Output);
        return child.Process.ExitCode;
    }

    static JsonElement Setting(string settingsFile, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(settingsFile));
        return doc.RootElement.GetProperty(key).Clone();
    }

    [WindowTheory]
    [InlineData(32767)]
    [InlineData(65535)]
    [InlineData(int.MaxValue)]
    public void KeptWindowSizeFarBeyondTheScreen_OpensFitted_AndIsKeptFitted(int size)
    {
        var settings = Path.Combine(root, DataPaths.SettingsFileName);
        File.WriteAllText(settings, $"{{\"window_width\":\"{size}\",\"window_height\":\"{size}\"}}");
        using var child = new GameProcess(new[] { "--seconds", "0.5", "--no-ads", "--data-dir", root });
        Assert.Equal(0, Run(child));
        int w = int.Parse(Setting(settings, "window_width").GetString()), h = int.Parse(Setting(settings, "window_height").GetString());
        Assert.InRange(w, WindowPlacement.MinWidth, WindowPlacement.MaxWidth);
        Assert.InRange(h, WindowPlacement.MinHeight, WindowPlacement.MaxHeight);
    }

    /// <summary>
    /// A display that passes connections through to the real one, except those numbered
    /// <c>from..to</c> (counted from 1), which it closes at once, as an overloaded server may.
    /// </summary>
    sealed class RefusingDisplay : IDisposable
    {
        public readonly string Name;
        readonly string socketPath, lockPath;
        readonly Socket listener;

        public RefusingDisplay(string real, int from, int to)
        {
            int n = 300;
            while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) n++;
            Name = ":" + n;
            lockPath = $"/tmp/.X{n}-lock";
            File.WriteAllText(lockPath, Environment.ProcessId.ToString());    // keeps the number from other servers
            socketPath = $"/tmp/.X11-unix/X{n}";
            var realSocket = "/tmp/.X11-unix/X" + real.TrimStart(':').Split('.')[0];
            listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(new UnixDomainSocketEndPoint(socketPath));
            listener.Listen(16);
            _ = Task.Run(async () =>
            {
                for (int count = 1; ; count++)
                {
                    Socket client;
                    try { client = await listener.AcceptAsync(); }
                    catch (Exception ex) when (ex is SocketException || ex is ObjectDisposedException) { return; }
                    if (count >= from && count <= to) { client.Dispose(); continue; }
                    var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                    server.Connect(new UnixDomainSocketEndPoint(realSocket));
                    _ = Pump(client, server);
                    _ = Pump(server, client);
                }
            });
        }

        static async Task Pump(Socket from, Socket to)
        {
            var buffer = new byte[1 << 16];
            try
            {
                int n;
                while ((n = await from.ReceiveAsync(buffer, SocketFlags.None)) > 0) await to.SendAsync(buffer.AsMemory(0, n), SocketFlags.None);
            }
            catch (Exception ex) when (ex is SocketException || ex is ObjectDisposedException) { }
            try { to.Shutdown(SocketShutdown.Both); } catch (Exception ex) when (ex is SocketException || ex is ObjectDisposedException) { }
        }

        public void Dispose()
        {
            listener.Dispose();
            try { File.Delete(socketPath); } catch (IOException) { }
            try { File.Delete(lockPath); } catch (IOException) { }
        }
    }

    // Connections refused, counted from the first: the display check takes the first one, the
    // window's own check the second, the window library the third. A refusal is met by one more
    // try (the check, or the whole start); a display that keeps refusing ends with the message.
    [WindowTheory]
    [InlineData(2, int.MaxValue, 1)]
    [InlineData(3, int.MaxValue, 1)]
    [InlineData(2, 2, 0)]
    [InlineData(3, 3, 0)]
    public void DisplayThatRefusesAfterTheCheck_IsTriedOnceMore_ThenEndsWithTheDisplayMessage(int from, int to, int code)
    {
        var real = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(real) || !real.StartsWith(':')) return;
        using var display = new RefusingDisplay(real, from, to);
        var shot = Path.Combine(root, "shot.png");
        using var child = new GameProcess(new[] { "--seconds", "0.5", "--no-ads", "--data-dir", root, "--screenshot", shot },
            new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        Assert.Equal(code, Run(child));
        Assert.DoesNotContain("   at ", child.Output);
        if (code == 1) Assert.Contains("brickhold: a display is needed to open the game window", child.Output);
        else Assert.True(File.Exists(shot), "no screenshot\n" + child.Output);
    }

    [WindowFact]
    public void LostDisplayConnection_SavesFirst_AndSaysWhatHappened()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/xdotool") || !File.Exists("/usr/bin/xkill"))
        {
            output.WriteLine("skipped: xdotool and xkill are needed to cut the game's connection");
            return;
        }
        // A timed run plays on when another test's window takes the focus.
        using var child = new GameProcess(new[] { "--seconds", "100000", "--no-ads", "--data-dir", root });
        Assert.True(child.Started.Wait(TimeoutMs), "the game did not start\n" + child.Output);
        // The server cuts the game's connection, as when its window is killed.
        var window = Tool("xdotool", "search", "--pid", child.Process.Id.ToString()).Split('\n')[0].Trim();
        Assert.False(string.IsNullOrEmpty(window), "the game's window was not found");
        Tool("xkill", "-id", window);

        Assert.Equal(1, Run(child));
        Assert.Contains("brickhold: the connection to the display was lost; progress and settings saved, quitting", child.Output);
        var settings = Path.Combine(root, DataPaths.SettingsFileName);
        Assert.InRange(int.Parse(Setting(settings, "window_width").GetString()), WindowPlacement.MinWidth, WindowPlacement.MaxWidth);
        using var progress = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(root, DataPaths.ProgressFileName)));
        Assert.Equal(1, progress.RootElement.GetProperty(GameController.LvlKey).GetInt32());
    }

    static string Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }
}
