using System;
using System.IO;

namespace Brickhold.Engine;

/// <summary>The data directory cannot be used: missing and not creatable, a file, not writable, or in use.</summary>
public sealed class DataDirectoryException : Exception
{
    public readonly string Directory;
    /// <summary>True when another running game holds the directory.</summary>
    public readonly bool InUse;

    public DataDirectoryException(string directory, string reason, bool inUse = false) : base(reason)
    {
        Directory = directory;
        InUse = inUse;
    }
}

/// <summary>
/// An exclusive hold on a data directory for one running game: two games writing one save
/// would each write back their own, older, progress. The hold is a lock on "brickhold.lock"
/// taken by the system for this process, so a crash or a kill releases it.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "brickhold.lock";

    FileStream stream;
    public readonly string Path;

    DataDirectoryLock(string path, FileStream stream)
    {
        Path = path;
        this.stream = stream;
    }

    /// <summary>
    /// Creates the directory when missing and takes the lock. Throws <see cref="DataDirectoryException"/>
    /// with a reason a player can act on when it cannot.
    /// </summary>
    public static DataDirectoryLock Acquire(DataPaths paths)
    {
        var dir = paths.Directory;
        if (File.Exists(dir)) throw new DataDirectoryException(dir, "it is a file, not a directory");
        try { System.IO.Directory.CreateDirectory(dir); }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException || ex is NotSupportedException || ex is ArgumentException)
        {
            throw new DataDirectoryException(dir, BlockingFile(dir) is string file ? $"{file} is a file, not a directory" : Reason(ex));
        }
        var path = System.IO.Path.Combine(dir, FileName);
        try
        {
            // FileShare.None is an exclusive system lock on the open file (flock on Linux and macOS).
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new DataDirectoryLock(path, fs);
        }
        catch (IOException ex) when (File.Exists(path) && IsSharingViolation(ex))
        {
            throw new DataDirectoryException(dir, "Brickhold is already running with this data directory", inUse: true);
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException)
        {
            throw new DataDirectoryException(dir, Reason(ex));
        }
    }

    // Windows reports a sharing or lock violation; Unix the lock call's "would block" (11 on Linux, 35 on macOS).
    static bool IsSharingViolation(IOException ex)
    {
        int c = ex.HResult;
        return c == unchecked((int)0x80070020) || c == unchecked((int)0x80070021) || c == 11 || c == 35;
    }

    // The nearest existing ancestor, when it is a file (what stops the directory from being made).
    static string BlockingFile(string dir)
    {
        for (var p = System.IO.Path.GetDirectoryName(dir); !string.IsNullOrEmpty(p); p = System.IO.Path.GetDirectoryName(p))
        {
            if (System.IO.Directory.Exists(p)) return null;
            if (File.Exists(p)) return p;
        }
        return null;
    }

    static string Reason(Exception ex) => ex is UnauthorizedAccessException ? "permission denied (" + ex.Message + ")" : ex.Message;

    public void Dispose()
    {
        var s = stream;
        stream = null;
        try { s?.Dispose(); }
        catch (IOException) { }
    }
}
