using System;
using System.Collections;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;

namespace Brickhold.Game;

/// <summary>
/// One more try at the window after the display refused it (a server briefly overloaded): the
/// window library cannot carry on in the process it failed in, so the game starts itself again in
/// place, with the same command line, once. Linux only; elsewhere, and on the second failure, the
/// caller ends with its message.
/// </summary>
static class WindowRetry
{
    const string Marker = "BRICKHOLD_WINDOW_RETRY";
    const int PauseMs = 300;

    /// <summary>Whether this process is already the retry.</summary>
    public static bool IsRetry => Environment.GetEnvironmentVariable(Marker) == "1";

    /// <summary>Starts the game again in this process; returns only when it could not.</summary>
    public static void Again()
    {
        if (IsRetry || !OperatingSystem.IsLinux()) return;
        try
        {
            var cmdline = File.ReadAllBytes("/proc/self/cmdline");
            var argv = System.Text.Encoding.UTF8.GetString(cmdline).TrimEnd('\0').Split('\0');
            var env = new System.Collections.Generic.List<string> { Marker + "=1" };
            foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
                if ((string)e.Key != Marker) env.Add(e.Key + "=" + e.Value);
            Thread.Sleep(PauseMs);
            Console.Out.Flush();
            Console.Error.Flush();
            execve("/proc/self/exe", Terminated(argv), Terminated(env.ToArray()));
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException || ex is EntryPointNotFoundException || ex is DllNotFoundException) { }
    }

    // A null-terminated array for the system call (the strings are marshalled by the runtime).
    static string[] Terminated(string[] items)
    {
        var a = new string[items.Length + 1];
        Array.Copy(items, a, items.Length);
        return a;
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    static extern int execve(string path, string[] argv, string[] envp);
}
