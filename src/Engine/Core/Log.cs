using System;
using System.Collections.Generic;
using System.IO;

namespace Brickhold.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>A log destination: console, a file in the data directory, or an in-memory list for tests.</summary>
public sealed class LogSink : IDisposable
{
    public readonly List<string> Lines = new List<string>();
    public bool Console = true;
    public bool KeepLines = true;
    public int Exceptions;
    public int Warnings;
    StreamWriter file;

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex) { System.Console.Error.WriteLine($"log file unavailable ({path}): {ex.Message}"); }
    }

    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Warning) Warnings++;
        if (KeepLines) Lines.Add(line);
        if (Console) (level == LogLevel.Info ? System.Console.Out : System.Console.Error).WriteLine(line);
        try { file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level}: {line}"); } catch (IOException) { }
    }

    public int Count(string line)
    {
        int n = 0;
        for (int i = 0; i < Lines.Count; i++) if (Lines[i] == line) n++;
        return n;
    }

    public void Dispose() { file?.Dispose(); file = null; }
}

/// <summary>The debug log.</summary>
public static class Log
{
    static readonly LogSink fallback = new LogSink { KeepLines = false };
    static LogSink Sink => Runtime.Current?.Log ?? fallback;

    public static void Info(string line) => Sink.Write(LogLevel.Info, line);
    public static void Warn(string line) => Sink.Write(LogLevel.Warning, line);
    public static void Error(string line) => Sink.Write(LogLevel.Error, line);

    /// <summary>A failing behaviour: logged with the object's name; the frame goes on.</summary>
    public static void Exception(Exception ex, string where)
    {
        var s = Sink;
        s.Exceptions++;
        s.Write(LogLevel.Error, $"exception in {where}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }
}
