using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using System.Text.Json.Nodes;
using Brickhold.Engine;
using Brickhold.Game.Autoplay;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>A booted game with the bot, in memory, on the test's thread.</summary>
sealed class AutoplayGame : IDisposable
{
    public readonly GameApp App;
    public readonly AutoplaySession Session;
    public readonly MemoryProgressStore Store = new MemoryProgressStore();

    public AutoplayGame(int seed, int? levels = null)
    {
        var options = new AppOptions { Headless = true, Autoplay = true, Seed = seed, Levels = levels };
        App = GameHarness.Boot(options, Store);
        Autoplay.Autoplay.Install(App);
        Session = new AutoplaySession(App);
    }

    /// <summary>Frames until the game scene is up and watched.</summary>
    public void UntilWatched()
    {
        for (int i = 0; i < 600 && Session.Recorder == null; i++) Session.Frame();
        if (Session.Recorder == null) throw new InvalidOperationException("the game scene did not come up");
    }

    public void Dispose() => App.Dispose();
}

static class ReportJson
{
    /// <summary>The report without its timing figures, as text for comparing.</summary>
    public static string WithoutTiming(byte[] report)
    {
        var node = JsonNode.Parse(report)!.AsObject();
        node.Remove(RunReport.TimingField);
        return node.ToJsonString();
    }

    public static string TempDir(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "brickhold-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

/// <summary>The built game in a child process, its output collected; "started" once the first level has begun.</summary>
sealed class GameProcess : IDisposable
{
    public static string GameDll()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Brickhold.dll");
        Assert.True(File.Exists(dll), "Brickhold.dll is not next to the tests: " + dll);
        return dll;
    }

    public readonly Process Process;
    public readonly ManualResetEventSlim Started = new ManualResetEventSlim();
    /// <summary>Set once the second level has begun: the first one's progress has been saved.</summary>
    public readonly ManualResetEventSlim SecondLevel = new ManualResetEventSlim();
    readonly List<string> output = new List<string>();

    public GameProcess(string args) : this(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) { }

    /// <param name="env">Variables to set for the child; a null value removes the variable.</param>
    /// <param name="redirect">A shell redirection for the child's own streams (such as "1>&amp;-"); the child then starts through /bin/sh.</param>
    public GameProcess(IEnumerable<string> args, IDictionary<string, string> env = null, string redirect = null)
    {
        var psi = new ProcessStartInfo(redirect == null ? "dotnet" : "/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (redirect != null)
        {
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("exec dotnet \"$@\" " + redirect);
            psi.ArgumentList.Add("sh");
        }
        psi.ArgumentList.Add(GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var kv in env) { if (kv.Value == null) psi.Environment.Remove(kv.Key); else psi.Environment[kv.Key] = kv.Value; }
        Process = new Process { StartInfo = psi };
        Process.OutputDataReceived += (_, e) => Line(e.Data);
        Process.ErrorDataReceived += (_, e) => Line(e.Data);
        Process.Start();
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    void Line(string line)
    {
        if (line == null) return;
        lock (output) output.Add(line);
        if (line.StartsWith("trackLevelStarted: ", StringComparison.Ordinal)) Started.Set();
        if (line == "trackLevelStarted: 2") SecondLevel.Set();
    }

    public string Output { get { lock (output) return string.Join("\n", output); } }

    /// <summary>Waits for the child to end by itself (and its output to drain); false if it did not in time.</summary>
    public bool Finish(int timeoutMs)
    {
        if (!Process.WaitForExit(timeoutMs)) return false;
        Process.WaitForExit();
        return true;
    }

    public void KillNow()
    {
        // SIGKILL on Linux: no handler of the game runs.
        try { Process.Kill(); } catch (InvalidOperationException) { }
        Process.WaitForExit();
    }

    public void Dispose() { KillNow(); Process.Dispose(); Started.Dispose(); SecondLevel.Dispose(); }
}
