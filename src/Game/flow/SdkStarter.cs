using System;
using System.IO;
using System.Text.Json;
using Brickhold.Engine;

namespace Brickhold.Game.Flow;

/// <summary>Starts the publishing SDK once per launch, before the first scene is loaded.</summary>
public class SdkStarter : Behaviour
{
    /// <summary>The game's application key issued by the publisher (used when no override is set).</summary>
    public const string AppKey = "brkhold";
    /// <summary>Environment variable that overrides the application key.</summary>
    public const string AppKeyVariable = "BRICKHOLD_APP_KEY";
    /// <summary>Key of the override in the settings file.</summary>
    public const string AppKeySetting = "app_key";

    /// <summary>Builds the SDK configuration (defaults plus the application key) and starts the SDK.</summary>
    public static void StartSdk()
    {
        var dir = Runtime.Current?.DataDirectory;
        string settings = string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, DataPaths.SettingsFileName);
        StartSdk(ResolveAppKey(Environment.GetEnvironmentVariable, settings));
    }

    public static void StartSdk(string appKey)
    {
        var configuration = new SdkConfiguration { AppKey = appKey };
        Platform.Sdk.Start(configuration);
    }

    /// <summary>
    /// The application key: the environment variable, else the settings file's entry, else the
    /// built-in key. Blank values count as unset.
    /// </summary>
    public static string ResolveAppKey(Func<string, string> getEnv, string settingsFile)
    {
        var env = getEnv?.Invoke(AppKeyVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env.Trim();
        var fromFile = ReadSetting(settingsFile);
        if (!string.IsNullOrWhiteSpace(fromFile)) return fromFile.Trim();
        return AppKey;
    }

    // Read-only look-up: the settings file belongs to the host, which also repairs it when damaged.
    static string ReadSetting(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(AppKeySetting, out var v)
                && v.ValueKind == JsonValueKind.String)
                return v.GetString();
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException || ex is JsonException) { }
        return null;
    }
}
