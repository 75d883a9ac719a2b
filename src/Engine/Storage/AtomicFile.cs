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
internal static class AtomicFile
{
    const string TempSuffix = ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> so that a crash at any moment
    /// leaves either the old file or the new one: a temp file in the same directory, forced to
    /// disk, then moved over the target.
    /// </summary>
    public static void Write(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $"{Path.GetFileName(path)}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Removes temp files a crash in the middle of <see cref="Write"/> may have left.</summary>
    public static void DeleteStaleTemps(string path)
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

    /// <summary>Renames a damaged file to "name.bad-yyyyMMdd-HHmmss" (with a counter if taken); returns the new path or null.</summary>
    public static string MoveAside(string path, DateTime now)
    {
        string stem = path + ".bad-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int i = 0; i < 100; i++)
        {
            var target = i == 0 ? stem : stem + "-" + i.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target)) continue;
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
    /// Reads a file holding one flat JSON object. Returns false with a reason when the file is
    /// unreadable, not JSON, not an object, or a value is rejected by <paramref name="accept"/>.
    /// </summary>
    public static bool TryReadObject<T>(string path, TryConvert<T> accept, Dictionary<string, T> into, out string reason)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException)
        {
            reason = ex.Message;
            return false;
        }
        try
        {
            // A hand-edited file may carry a UTF-8 byte order mark.
            var json = new ReadOnlyMemory<byte>(bytes);
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json.Slice(3);
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = $"expected an object, found {doc.RootElement.ValueKind}";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!accept(p.Value, out var v))
                {
                    reason = $"bad value for \"{p.Name}\"";
                    into.Clear();
                    return false;
                }
                into[p.Name] = v;
            }
        }
        catch (Exception ex) when (ex is JsonException || ex is ArgumentException || ex is FormatException || ex is InvalidOperationException)
        {
            reason = ex.Message;
            into.Clear();
            return false;
        }
        reason = null;
        return true;
    }

    public delegate bool TryConvert<T>(JsonElement e, out T value);
}
