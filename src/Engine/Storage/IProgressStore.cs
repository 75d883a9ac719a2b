using System.Collections.Generic;

namespace Brickhold.Engine;

/// <summary>The persistent store of named integers.</summary>
public interface IProgressStore
{
    bool HasKey(string key);
    int GetInt(string key, int fallback = 0);
    void SetInt(string key, int value);
    void DeleteKey(string key);
    void DeleteAll();
    void Flush();
    IReadOnlyDictionary<string, int> Snapshot();

    /// <summary>
    /// Moves the store's file aside under a ".bad-" name (pending changes written first), before
    /// the caller wipes the store; returns the new path, or null when there is no file to keep.
    /// </summary>
    string KeepAside() => null;
}

/// <summary>An in-memory store for tests.</summary>
public sealed class MemoryProgressStore : IProgressStore
{
    readonly Dictionary<string, int> values = new Dictionary<string, int>();
    public int Flushes;
    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;
    public void SetInt(string key, int value) => values[key] = value;
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public void Flush() => Flushes++;
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(values);
}

public static class Progress
{
    static IProgressStore S => Runtime.Current.Store;
    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Flush();
}
