using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;

namespace Brickhold.Engine;

/// <summary>
/// Game settings (volume, mute, quality…) as a flat JSON object of strings, apart from progress.
/// Typed accessors store numbers and bools in invariant form. <see cref="Save"/> writes atomically
/// when something changed; a damaged file is kept aside and the defaults are used.
/// </summary>
public sealed class SettingsFile : IDisposable
{
    public readonly string FilePath;
    readonly LogSink log;
    readonly Dictionary<string, string> values = new Dictionary<string, string>(StringComparer.Ordinal);
    bool dirty, blocked, writeFailed;

    public bool Dirty => dirty;
    /// <summary>Asked before each write: null to go ahead, else why the file must not be written now.</summary>
    public Func<string> WriteGuard;
    /// <summary>Why the latest save failed or was not made (null once a save succeeds).</summary>
    public string WriteError { get; private set; }
    /// <summary>Where a damaged file was moved at load, or null.</summary>
    public string KeptAside { get; private set; }

    public SettingsFile(string path, LogSink log = null)
    {
        FilePath = Path.GetFullPath(path ?? throw new ArgumentNullException(nameof(path)));
        this.log = log;
        dirty = AtomicFile.Load(FilePath, "settings", ReadString, values, Warn, out var aside, out blocked);
        KeptAside = aside;
        if (blocked) WriteError = $"the unreadable file {FilePath} was left in place";
    }

    static bool ReadString(JsonElement e, out string v)
    {
        v = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        return v != null;
    }

    void Warn(string line)
    {
        if (log != null) log.Write(LogLevel.Warning, line);
        else Log.Warn(line);
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string fallback = null) => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetString(string key, string value)
    {
        if (key == null) throw new ArgumentNullException(nameof(key));
        if (value == null) { if (values.Remove(key)) dirty = true; return; }
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    /// <summary>The stored int, or the fallback when absent or not a whole number.</summary>
    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored number, or the fallback when absent, not a number or not finite.</summary>
    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public bool GetBool(string key, bool fallback = false) =>
        values.TryGetValue(key, out var s) && bool.TryParse(s, out var v) ? v : fallback;

    public void SetBool(string key, bool value) => SetString(key, value ? "true" : "false");

    public void Remove(string key) => SetString(key, null);

    public IReadOnlyDictionary<string, string> Snapshot() => new Dictionary<string, string>(values);

    /// <summary>Writes the settings if they changed. A failed write is logged; the values stay in memory.</summary>
    public void Save()
    {
        if (!dirty || blocked) return;
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            for (int i = 0; i < keys.Count; i++) w.WriteString(keys[i], values[keys[i]]);
            w.WriteEndObject();
        }
        try
        {
            if (WriteGuard?.Invoke() is string refused) throw new IOException(refused);
            AtomicFile.Write(FilePath, ms.ToArray());
            dirty = false;
            writeFailed = false;
            WriteError = null;
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException)
        {
            WriteError = ex is UnauthorizedAccessException ? "permission denied" : ex.Message;
            // Said once until a save succeeds again: every change of a setting tries anew.
            if (!writeFailed) Warn($"settings file {FilePath} could not be written: {ex.Message}");
            writeFailed = true;
        }
    }

    public void Dispose() => Save();
}
