using System;
using System.Globalization;
using Brickhold.Engine;

namespace Brickhold.Game.Flow;

/// <summary>
/// The player's best records, in their own file beside the progress (records.json, written
/// atomically, a damaged one kept aside: the engine's progress store does both), so an erase of
/// progress keeps them: the highest level cleared, the most kills in one level, the kills in all
/// and the time played.
/// </summary>
public sealed class Records
{
    public const string FileName = "records.json";
    const string BestLevelKey = SaveKeys.BestLevel, MostKillsKey = SaveKeys.MostKillsInLevel, TotalKillsKey = SaveKeys.TotalKills, SecondsKey = SaveKeys.SecondsPlayed;

    readonly IProgressStore store;
    double pendingSeconds;              // time played not yet in the store (it takes whole seconds)

    public Records(IProgressStore store) { this.store = store ?? new MemoryProgressStore(); }

    public int BestLevel => Math.Max(0, store.GetInt(BestLevelKey));
    public int MostKillsInLevel => Math.Max(0, store.GetInt(MostKillsKey));
    public int TotalKills => Math.Max(0, store.GetInt(TotalKillsKey));
    public long SecondsPlayed => Math.Max(0, store.GetInt(SecondsKey)) + (long)pendingSeconds;
    /// <summary>Whether there is anything to list or clear (a whole second played counts).</summary>
    public bool Any => BestLevel > 0 || TotalKills > 0 || SecondsPlayed >= 1;

    /// <summary>Level <paramref name="level"/> cleared with <paramref name="kills"/> kills; true if it is a new highest level.</summary>
    public bool Cleared(int level, int kills)
    {
        if (kills > MostKillsInLevel) store.SetInt(MostKillsKey, kills);
        if (level <= BestLevel) return false;
        store.SetInt(BestLevelKey, level);
        return true;
    }

    public void Killed() => store.SetInt(TotalKillsKey, TotalKills == int.MaxValue ? int.MaxValue : TotalKills + 1);

    /// <summary>Adds real seconds of play; the store takes them a whole second at a time.</summary>
    public void Played(double seconds)
    {
        if (!(seconds > 0) || double.IsInfinity(seconds)) return;
        pendingSeconds += seconds;
        if (pendingSeconds < 1) return;
        int whole = (int)Math.Floor(pendingSeconds);
        pendingSeconds -= whole;
        long total = Math.Max(0, store.GetInt(SecondsKey)) + (long)whole;
        store.SetInt(SecondsKey, (int)Math.Min(int.MaxValue, total));
    }

    public void Clear()
    {
        pendingSeconds = 0;
        store.DeleteAll();
        store.Flush();
    }

    public void Save() => store.Flush();

    /// <summary>"1:05:09" for an hour and more, else "5:09".</summary>
    public static string Duration(long seconds)
    {
        seconds = Math.Max(0, seconds);
        long h = seconds / 3600, m = seconds / 60 % 60, s = seconds % 60;
        return h > 0 ? $"{h}:{m:00}:{s:00}" : $"{m}:{s:00}";
    }

    /// <summary>
    /// The records as the pause menu lists them, one a line: only those there are (kills and time
    /// come before any level is cleared, so "No levels cleared yet" leads until one is).
    /// </summary>
    public string Text()
    {
        if (!Any) return "No records yet:\nclear a level to set one.";
        var b = new System.Text.StringBuilder();
        if (BestLevel > 0) b.Append("Highest level cleared: ").Append(Count(BestLevel)).Append("\nMost kills in one level: ").Append(Count(MostKillsInLevel));
        else b.Append("No levels cleared yet");
        if (TotalKills > 0) b.Append("\nKills in all: ").Append(Count(TotalKills));
        if (SecondsPlayed >= 1) b.Append("\nReal time played: ").Append(Duration(SecondsPlayed));
        return b.ToString();
    }

    /// <summary>A count as the game writes it everywhere (records, summaries): "2,407".</summary>
    public static string Count(int n) => n.ToString("#,0", CultureInfo.InvariantCulture);
}
