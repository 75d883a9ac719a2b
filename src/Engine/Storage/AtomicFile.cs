using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;

namespace Brickhold.Engine;

/// <summary>
/// Small-file plumbing shared by the progress store and the settings file: atomic replacement,
/// moving a damaged file aside, and reading a flat JSON object.
/// </summary>
public static class AtomicFile
{
    const string TempSuffix = ".tmp";
    /// <summary>Far above any real save or settings file; anything larger is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>Entries kept from one file; the game uses a few dozen, so more are leftovers or junk.</summary>
    public const int MaxEntries = 1000;

    public enum ReadResult { Ok, Damaged, Trimmed }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> so that a crash at any moment
    /// leaves either the old file or the new one: a temp file in the same directory, then moved over
    /// the target. <paramref name="durable"/> forces the temp file to disk first, so a power cut
    /// cannot leave an empty file either; a process that is killed loses nothing without it (the
    /// system holds what was written). A symbolic link stays a link: its target is replaced.
    /// </summary>
    public static void Write(string path, byte[] bytes, bool durable = true) => Write(path, new ReadOnlySpan<byte>(bytes), durable);

    /// <inheritdoc cref="Write(string, byte[], bool)"/>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool durable = true)
    {
        path = WriteTarget(path);
        var dir = Path.GetDirectoryName(path);
        Directory.CreateDirectory(dir);
        FileStream fs = null;
        string temp = null;
        // A short random part: the temp name must fit wherever the file's own name fits.
        for (int i = 0; fs == null; i++)
        {
            temp = Path.Combine(dir, $"{Path.GetFileName(path)}.{Random.Shared.Next():x8}{TempSuffix}");
            // Unbuffered: the bytes go out in one write, so the stream needs no buffer of its own.
            try { fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0); }
            catch (IOException) when (i < 3 && File.Exists(temp)) { }
        }
        try
        {
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(durable);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Longest ending the store adds to a file's name (temp and kept-aside names).</summary>
    public const int LongestSuffix = 30;

    /// <summary>
    /// Where a write to <paramref name="path"/> lands: the path itself, or the final target when it
    /// is a symbolic link (a save synced elsewhere must keep being updated).
    /// </summary>
    public static string WriteTarget(string path)
    {
        path = Path.GetFullPath(path);
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget == null) return path;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            return target != null ? Path.GetFullPath(target.FullName) : path;
        }
        catch (IOException) { return path; }
        catch (UnauthorizedAccessException) { return path; }
    }

    /// <summary>Removes temp files a crash in the middle of <see cref="Write"/> may have left.</summary>
    public static void DeleteStaleTemps(string path)
    {
        DeleteStaleTempsBeside(Path.GetFullPath(path));
        var target = WriteTarget(path);
        if (target != Path.GetFullPath(path)) DeleteStaleTempsBeside(target);
    }

    static void DeleteStaleTempsBeside(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.GetFiles(dir, Path.GetFileName(path) + ".*" + TempSuffix)) TryDelete(f);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Renames a damaged file to "name.bad-yyyyMMdd-HHmmss" (with a counter if taken, then a random
    /// part); returns the new path, or null when it cannot be moved.
    /// </summary>
    public static string MoveAside(string path, DateTime now)
    {
        string stem = path + ".bad-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int i = 0; i < 110; i++)
        {
            var target = i == 0 ? stem
                : i < 100 ? stem + "-" + i.ToString(CultureInfo.InvariantCulture)
                : stem + "-" + Random.Shared.Next().ToString("x8", CultureInfo.InvariantCulture);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try { File.Move(path, target); return target; }
            catch (IOException) when (File.Exists(target)) { }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    static void TryDelete(string f)
    {
        try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Reads a file holding one flat JSON object. Damaged (with a reason) when the file is not a
    /// regular file, larger than <see cref="MaxFileBytes"/>, unreadable, not JSON, not an object, or
    /// a value is rejected by <paramref name="accept"/>; trimmed when it holds more than
    /// <see cref="MaxEntries"/> entries (the first ones are kept).
    /// </summary>
    public static ReadResult TryReadObject<T>(string path, TryConvert<T> accept, Dictionary<string, T> into, out string reason)
    {
        var bytes = FileProbe.ReadSmall(path, MaxFileBytes, out reason);
        if (bytes == null) return ReadResult.Damaged;
        int entries = 0;
        try
        {
            // A hand-edited file may carry a UTF-8 byte order mark.
            var json = new ReadOnlyMemory<byte>(bytes);
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json.Slice(3);
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = $"expected an object, found {doc.RootElement.ValueKind}";
                return ReadResult.Damaged;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!accept(p.Value, out var v))
                {
                    reason = $"bad value for \"{p.Name}\"";
                    into.Clear();
                    return ReadResult.Damaged;
                }
                entries++;
                if (into.Count < MaxEntries || into.ContainsKey(p.Name)) into[p.Name] = v;
            }
        }
        catch (Exception ex) when (ex is JsonException || ex is ArgumentException || ex is FormatException || ex is InvalidOperationException)
        {
            reason = ex.Message;
            into.Clear();
            return ReadResult.Damaged;
        }
        if (entries > into.Count && into.Count >= MaxEntries)
        {
            reason = $"{entries} entries, over the limit of {MaxEntries}";
            return ReadResult.Trimmed;
        }
        reason = null;
        return ReadResult.Ok;
    }

    /// <summary>
    /// Loads a store's file into <paramref name="into"/>. A damaged file is moved aside and nothing is
    /// loaded; a file with too many entries is moved aside too and its first entries are kept. A file
    /// that cannot be moved is left where it is and <paramref name="blocked"/> is set: the store must
    /// not write over it. Each case is one warning naming the file. Returns true when the loaded
    /// values differ from the file and should be written back.
    /// </summary>
    public static bool Load<T>(string path, string what, TryConvert<T> accept, Dictionary<string, T> into, Action<string> warn, out string keptAside, out bool blocked)
    {
        keptAside = null;
        blocked = false;
        DeleteStaleTemps(path);
        // Nothing there (a link to a file not made yet counts as nothing): defaults, and the first write creates it.
        if (FileProbe.Kind(path, out _, out _) == FileKind.Missing) return false;
        var result = TryReadObject(path, accept, into, out var reason);
        if (result == ReadResult.Ok) return false;
        if (result == ReadResult.Damaged) into.Clear();
        keptAside = MoveAside(path, DateTime.Now);
        blocked = keptAside == null;
        string found = result == ReadResult.Damaged ? $"was unreadable ({reason})" : $"held {reason}";
        string goOn = result == ReadResult.Damaged ? "started from defaults" : $"carried on with the first {into.Count}";
        warn(keptAside != null
            ? $"{what} file {path} {found}; kept it as {keptAside} and {goOn}"
            : $"{what} file {path} {found}; it could not be moved aside, so it is left as it is: {goOn}, and no {what} is saved in this run");
        // Trimmed values are written back only once the full file is safe elsewhere.
        return result == ReadResult.Trimmed && keptAside != null;
    }

    public delegate bool TryConvert<T>(JsonElement e, out T value);
}
