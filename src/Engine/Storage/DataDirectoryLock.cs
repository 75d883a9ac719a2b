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

    /// <summary>The longest name of a file the game writes in its directory (temp and kept-aside names included).</summary>
    public const int LongestFileName = 64;

    FileStream stream;
    public readonly string Path;
    readonly DataPaths paths;
    bool reclaimWarned;

    DataDirectoryLock(DataPaths paths, string path, FileStream stream)
    {
        this.paths = paths;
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
        CheckRoom(dir);
        var path = System.IO.Path.Combine(dir, FileName);
        try { return new DataDirectoryLock(paths, path, Lock(path)); }
        catch (IOException ex) when (File.Exists(path) && IsSharingViolation(ex))
        {
            throw new DataDirectoryException(dir, "Brickhold is already running with this data directory", inUse: true);
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException)
        {
            throw new DataDirectoryException(dir, Reason(ex));
        }
    }

    // FileShare.None is an exclusive system lock on the open file (flock on Linux and macOS).
    static FileStream Lock(string path) => new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);

    // Every file the game writes must fit in the directory: a path too long for the save's temp
    // names would let the game run on without ever saving. A probe with the longest name tells.
    static void CheckRoom(string dir)
    {
        var probe = System.IO.Path.Combine(dir, "brickhold-probe-".PadRight(LongestFileName, 'x'));
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (PathTooLongException)
        {
            throw new DataDirectoryException(dir, $"its path is too long for the game's files ({dir.Length} characters; names of up to {LongestFileName} characters must fit under it)");
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException)
        {
            throw new DataDirectoryException(dir, "no file can be made in it (" + Reason(ex) + ")");
        }
    }

    /// <summary>
    /// Asked before each save: null while this run still holds its directory. When the directory was
    /// removed while the game ran, it is made again and held anew (said once through
    /// <paramref name="warn"/>); the reason when that fails, or when another game holds it now.
    /// </summary>
    public string Reclaim(Action<string> warn = null)
    {
        var s = stream;
        if (s == null) return "the data directory is no longer held";
        if (FileProbe.Identity(s.SafeFileHandle, out var mine))
        {
            if (FileProbe.Identity(Path, out var there) && there == mine) return null;
        }
        else if (File.Exists(Path)) return null;   // no identities here: the lock file still being there is the best sign
        try
        {
            System.IO.Directory.CreateDirectory(paths.Directory);
            var fresh = Lock(Path);
            stream = fresh;
            try { s.Dispose(); } catch (IOException) { }
            if (!reclaimWarned) warn?.Invoke($"the data directory {paths.Directory} went away while the game ran; it was made again and is held by this game");
            reclaimWarned = true;
            return null;
        }
        catch (IOException ex) when (File.Exists(Path) && IsSharingViolation(ex))
        {
            return $"the data directory {paths.Directory} was replaced and another game holds it now";
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException || ex is NotSupportedException || ex is ArgumentException)
        {
            return $"the data directory {paths.Directory} went away and cannot be made again ({Reason(ex)})";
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
