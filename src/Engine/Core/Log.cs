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
    /// <summary>Where the one notice about a failed log file goes (the console's error stream unless set).</summary>
    public TextWriter Notices;
    Stream file;
    string filePath;

    /// <summary>The log file in use (null when there is none, or file logging stopped).</summary>
    public string FilePath => file != null ? filePath : null;
    /// <summary>True once a write to the log file failed and file logging stopped.</summary>
    public bool FileFailed { get; private set; }

    /// <summary>
    /// Opens the log file for appending: on Linux with the system's append mode, so each line lands
    /// at the end even when another process writes the same file.
    /// </summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            file = AppendFile.Open(path);
            filePath = path;
            FileFailed = false;
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException || ex is NotSupportedException || ex is ArgumentException)
        {
            (Notices ?? System.Console.Error).WriteLine($"brickhold: the log file {path} cannot be used ({ex.Message}); logging to the console only");
        }
    }

    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Warning) Warnings++;
        if (KeepLines) Lines.Add(line);
        if (Console) (level == LogLevel.Info ? System.Console.Out : System.Console.Error).WriteLine(line);
        if (file == null) return;
        try
        {
            // One write per line: a line is never split between two writers, nothing waits in a buffer.
            var bytes = System.Text.Encoding.UTF8.GetBytes($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level}: {line}\n");
            file.Write(bytes, 0, bytes.Length);
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException || ex is ObjectDisposedException || ex is NotSupportedException)
        {
            // A full disk or a removed drive: the game goes on, logging to the console only.
            FileFailed = true;
            CloseFile();
            (Notices ?? System.Console.Error).WriteLine($"brickhold: the log file {filePath} could not be written ({ex.Message}); file logging stopped");
        }
    }

    void CloseFile()
    {
        var f = file;
        file = null;
        try { f?.Dispose(); }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException) { }
    }

    public int Count(string line)
    {
        int n = 0;
        for (int i = 0; i < Lines.Count; i++) if (Lines[i] == line) n++;
        return n;
    }

    public void Dispose() => CloseFile();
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
