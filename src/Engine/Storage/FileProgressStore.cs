using System;
using System.Buffers;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Brickhold.Engine;

/// <summary>A store that writes changes on its own schedule; the loop calls <see cref="Tick"/> once per frame.</summary>
public interface IFlushPolicy
{
    /// <summary>Called at the end of every frame with the frame's game time in seconds.</summary>
    void Tick(double now);
}

/// <summary>
/// The progress store on disk: values live in memory and are written as one flat JSON object
/// (string → int). A change reaches the disk at most <see cref="FlushDelay"/> seconds later
/// (driven by <see cref="Tick"/>), at every <see cref="Flush"/> and on dispose. A damaged file is
/// kept aside under a ".bad-" name and the store starts empty.
/// </summary>
public sealed class FileProgressStore : IProgressStore, IFlushPolicy, IDisposable
{
    public const double FlushDelay = 1.0;

    public readonly string FilePath;
    readonly LogSink log;
    readonly Dictionary<string, int> values = new Dictionary<string, int>(StringComparer.Ordinal);
    bool dirty;
    double changedAt;
    double lastTick;
    bool writeFailed, blocked;
    Dictionary<string, int> saved;
    // Reused by every write: the sorted keys, the encoded file and the copy of what it holds.
    readonly List<string> keys = new List<string>();
    readonly ArrayBufferWriter<byte> buffer = new ArrayBufferWriter<byte>(1024);
    Utf8JsonWriter writer;
    Dictionary<string, int> savedCopy;

    /// <summary>
    /// Each write forced to disk before it replaces the file (on by default: a power cut keeps the
    /// last save). Runs that need no durability (headless bots, benchmarks) turn it off; writes stay
    /// atomic, so a killed process still leaves a whole file.
    /// </summary>
    public bool Durable = true;
    /// <summary>Asked before each write: null to go ahead, else why the file must not be written now.</summary>
    public Func<string> WriteGuard;

    /// <summary>Why the latest write failed or was not made (null once a write succeeds).</summary>
    public string WriteError { get; private set; }
    /// <summary>True when a damaged file could not be moved aside: it is left as it is and nothing is written over it.</summary>
    public bool LeftInPlace => blocked;
    /// <summary>The values as the file last held them (loaded or written); null when no file was read or written.</summary>
    public IReadOnlyDictionary<string, int> LastSaved => saved;

    /// <summary>Number of times the file has been written.</summary>
    public int Writes { get; private set; }
    /// <summary>True while there are changes not yet on disk.</summary>
    public bool Dirty => dirty;
    /// <summary>Where a damaged file was moved at load, or null.</summary>
    public string KeptAside { get; private set; }

    public FileProgressStore(string path, LogSink log = null)
    {
        FilePath = Path.GetFullPath(path ?? throw new ArgumentNullException(nameof(path)));
        this.log = log;
        Load();
    }

    void Load()
    {
        if (AtomicFile.Load(FilePath, "progress", ReadInt, values, Warn, out var aside, out blocked)) MarkDirty();
        KeptAside = aside;
        if (blocked) WriteError = $"the unreadable file {FilePath} was left in place";
        else if (aside == null && File.Exists(FilePath)) KeepSavedCopy();
    }

    // Only whole numbers in int range are progress values.
    static bool ReadInt(JsonElement e, out int v)
    {
        v = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out v);
    }

    void Warn(string line)
    {
        if (log != null) log.Write(LogLevel.Warning, line);
        else Log.Warn(line);
    }

    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        if (key == null) throw new ArgumentNullException(nameof(key));
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        MarkDirty();
    }

    public void DeleteKey(string key)
    {
        if (key != null && values.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        // Nothing held means the file (if any) already says nothing.
        if (values.Count == 0) return;
        values.Clear();
        MarkDirty();
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(values);

    /// <summary>Writes pending changes, then moves the file aside as a damaged one would be; the values stay in memory.</summary>
    public string KeepAside()
    {
        Flush();
        if (dirty || !File.Exists(FilePath)) return null;
        var kept = AtomicFile.MoveAside(FilePath, DateTime.Now);
        // The file is gone: the next flush must write what the store then holds.
        if (kept != null)
        {
            KeptAside = kept;
            saved = null;
            if (values.Count > 0) MarkDirty();
        }
        return kept;
    }

    void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        // The change happened after the last tick, so a write at lastTick + delay is at most that late.
        changedAt = lastTick;
    }

    public void Tick(double now)
    {
        lastTick = now;
        if (dirty && now - changedAt >= FlushDelay - 1e-9) Flush();
    }

    /// <summary>Writes pending changes now. A failed write is logged and retried a second later.</summary>
    public void Flush()
    {
        if (!dirty || blocked) return;
        try
        {
            if (WriteGuard?.Invoke() is string refused) throw new IOException(refused);
            AtomicFile.Write(FilePath, Serialize(), Durable);
            dirty = false;
            Writes++;
            writeFailed = false;
            WriteError = null;
            KeepSavedCopy();
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException)
        {
            changedAt = lastTick;
            WriteError = ex is UnauthorizedAccessException ? "permission denied" : ex.Message;
            if (!writeFailed) Warn($"progress file {FilePath} could not be written: {ex.Message}");
            writeFailed = true;
        }
    }

    void KeepSavedCopy()
    {
        if (savedCopy == null) savedCopy = new Dictionary<string, int>(values, StringComparer.Ordinal);
        else
        {
            savedCopy.Clear();
            foreach (var kv in values) savedCopy[kv.Key] = kv.Value;
        }
        saved = savedCopy;
    }

    ReadOnlySpan<byte> Serialize()
    {
        keys.Clear();
        foreach (var k in values.Keys) keys.Add(k);
        keys.Sort(StringComparer.Ordinal);
        buffer.ResetWrittenCount();
        if (writer == null) writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        else writer.Reset(buffer);
        writer.WriteStartObject();
        for (int i = 0; i < keys.Count; i++) writer.WriteNumber(keys[i], values[keys[i]]);
        writer.WriteEndObject();
        writer.Flush();
        return buffer.WrittenSpan;
    }

    public void Dispose() => Flush();
}
