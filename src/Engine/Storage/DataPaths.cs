using System;
using System.IO;

namespace Brickhold.Engine;

/// <summary>
/// Where the game keeps its files: the --data-dir override, else $XDG_DATA_HOME/brickhold, else
/// ~/.local/share/brickhold (on Windows %APPDATA%/Brickhold). The directory is created on demand.
/// </summary>
public sealed class DataPaths
{
    public const string ProgressFileName = "progress.json";
    public const string SettingsFileName = "settings.json";
    public const string LogFileName = "brickhold.log";

    public readonly string Directory;

    public DataPaths(string directory)
    {
        if (string.IsNullOrWhiteSpace(directory)) throw new ArgumentException("a data directory is needed", nameof(directory));
        Directory = Path.GetFullPath(directory);
    }

    public string ProgressFile => Path.Combine(Directory, ProgressFileName);
    public string SettingsFile => Path.Combine(Directory, SettingsFileName);
    public string LogFile => Path.Combine(Directory, LogFileName);

    /// <summary>Creates the directory if it is missing; returns this for chaining.</summary>
    public DataPaths EnsureDirectory()
    {
        System.IO.Directory.CreateDirectory(Directory);
        return this;
    }

    /// <summary>The paths for this run: the override when given, else the platform's user data directory.</summary>
    public static DataPaths Resolve(string dataDirOverride = null) =>
        new DataPaths(string.IsNullOrWhiteSpace(dataDirOverride) ? DefaultDirectory() : dataDirOverride);

    /// <summary>
    /// The user data directory. <paramref name="getEnv"/> and <paramref name="windows"/> stand in for
    /// the process environment and platform (tests pass their own).
    /// </summary>
    public static string DefaultDirectory(Func<string, string> getEnv = null, bool? windows = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        bool win = windows ?? OperatingSystem.IsWindows();
        if (win)
        {
            var appData = getEnv("APPDATA");
            if (string.IsNullOrEmpty(appData)) appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(appData, "Brickhold");
        }
        // XDG: only an absolute path counts; anything else means "not set".
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "brickhold");
        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "brickhold");
    }
}
