using System.Globalization;

namespace Brickhold.Game.Flow;

/// <summary>
/// Every key the game writes to its progress store (progress.json) and its records (records.json).
/// Saves already on players' machines are read back through these, so a key's text never changes:
/// a new key is added here, an old one stays.
/// </summary>
public static class SaveKeys
{
    // --- The run ---
    /// <summary>The level being played.</summary>
    public const string Level = "Lvl";
    /// <summary>The wallet.</summary>
    public const string Money = "Money";

    // --- Pay-in spots: pillars, artillery pads, tents ---
    public const string CostSuffix = "_Cost", OpenSuffix = "_Open";
    /// <summary>The price still to pay at a spot (negative after an overpaid last payment).</summary>
    public static string Cost(string spot) => spot + CostSuffix;
    /// <summary>Present (1) once a spot is paid in full.</summary>
    public static string Open(string spot) => spot + OpenSuffix;

    // --- Upgrade stations ---
    public const string LevelSuffix = "_Lvl";
    /// <summary>A station's level, keyed by the station's own name (e.g. "Stolb_0_Upgrade_Lvl").</summary>
    public static string StationLevel(string station) => station + LevelSuffix;

    // --- Walls, keyed by their number ---
    public const string WallCountPrefix = "Wall_Build_Count_", WallDonePrefix = "Wall_Postr";
    /// <summary>The claimed places of a wall.</summary>
    public static string WallCount(int wall) => WallCountPrefix + wall.ToString(CultureInfo.InvariantCulture);
    /// <summary>Present (1) once a wall has been completed.</summary>
    public static string WallDone(int wall) => WallDonePrefix + wall.ToString(CultureInfo.InvariantCulture);

    // --- First-time notices (1 once shown) ---
    public const string SeenEndless = "Seen_Endless", SeenRunner = "Seen_Runner", SeenBrute = "Seen_Brute";

    // --- Records (records.json) ---
    public const string BestLevel = "bestLevel", MostKillsInLevel = "mostKillsInLevel", TotalKills = "totalKills", SecondsPlayed = "secondsPlayed";
}
