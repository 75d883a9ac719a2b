using System;
using System.Collections.Generic;
using System.IO;

namespace Brickhold.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// A log destination: console, a file in the data directory, or an in-memory list for tests. A line
/// repeated many times in a row (a fault logged every frame) is written <see cref="RepeatsWritten"/>
/// times, then only counted; the file is rotated at <see cref="MaxFileBytes"/> (the older part kept
/// as "name.1"), so a long run or a flood of lines cannot fill a disk.
/// </summary>
public sealed class LogSink : IDisposable
{
    public readonly List<string> Lines = new List<string>();
    public bool Console = true;
    public bool KeepLines = true;
    public int Exceptions;
    public int Warnings;
    /// <summary>Where the one notice about a failed log file goes (the console's error stream unless set).</summary>
    public TextWriter Notices;
    /// <summary>Size at which the log file is rotated.</summary>
    public long MaxFileBytes = 4 << 20;
    /// <summary>Times one line is written in a row before its repeats are only counted.</summary>
    public const int RepeatsWritten = 3;
    /// <summary>Repeats counted before a note of them is written all the same.</summary>
    public const int RepeatsPerNote = 10_000;

    Stream file;
    string filePath;
    long fileBytes;
    bool rotates, consoleNoted;
    string lastLine;
    LogLevel lastLevel;
    int repeats, unwritten;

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
            // Only a regular file is rotated (a link to a device stays what it is).
            rotates = FileProbe.Kind(path, out fileBytes, out _) == FileKind.Regular;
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
        if (line == lastLine && level == lastLevel)
        {
            if (++repeats > RepeatsWritten)
            {
                if (++unwritten >= RepeatsPerNote) NoteRepeats();
                return;
            }
        }
        else
        {
            NoteRepeats();
            lastLine = line;
            lastLevel = level;
            repeats = 1;
        }
        Emit(level, line);
    }

    // Says how often the last line came again unwritten.
    void NoteRepeats()
    {
        if (unwritten == 0) return;
        int n = unwritten;
        unwritten = 0;
        Emit(lastLevel, $"(the line above came {n} more times)");
    }

    void Emit(LogLevel level, string line)
    {
        if (Console) (level == LogLevel.Info ? System.Console.Out : System.Console.Error).WriteLine(line);
        if (file == null) return;
        try
        {
            if (!consoleNoted && ConsoleGuard.Failure is string failed)
            {
                consoleNoted = true;
                WriteFileLine(LogLevel.Warning, failed);
            }
            WriteFileLine(level, line);
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException || ex is ObjectDisposedException || ex is NotSupportedException)
        {
            // A full disk or a removed drive: the game goes on, logging to the console only.
            FileFailed = true;
            CloseFile();
            (Notices ?? System.Console.Error).WriteLine($"brickhold: the log file {filePath} could not be written ({ex.Message}); file logging stopped");
        }
    }

    void WriteFileLine(LogLevel level, string line)
    {
        // One write per line: a line is never split between two writers, nothing waits in a buffer.
        var bytes = System.Text.Encoding.UTF8.GetBytes($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level}: {line}\n");
        if (rotates && fileBytes + bytes.Length > MaxFileBytes && fileBytes > 0) Rotate();
        if (file == null) return;
        file.Write(bytes, 0, bytes.Length);
        fileBytes += bytes.Length;
    }

    // The full file becomes "name.1" (the one before it is dropped) and a new one is begun.
    void Rotate()
    {
        CloseFile();
        File.Move(filePath, filePath + ".1", overwrite: true);
        file = AppendFile.Open(filePath);
        fileBytes = 0;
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

    public void Dispose()
    {
        NoteRepeats();
        CloseFile();
    }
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
