using System;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Flow;
using Brickhold.Game.Settings;

namespace Brickhold.Game;

/// <summary>
/// One run of the game: runtime, progress store, settings, platform services and the two scenes
/// (0 loading, 1 game). Both the window and the headless host start the game through this.
/// </summary>
public sealed class GameApp : IDisposable
{
    public const int LoadingSceneIndex = 0;
    public const int GameSceneIndex = 1;

    public readonly AppOptions Options;
    public readonly Runtime Runtime;
    public readonly GameLoop Loop;
    public readonly DataPaths Paths;
    public readonly SettingsFile Settings;
    /// <summary>The best records, in their own file (in memory for in-memory runs); an erase of progress keeps them.</summary>
    public readonly Records Records;
    readonly IProgressStore recordsStore;
    /// <summary>The hold on the data directory for this run (null for in-memory runs).</summary>
    public DataDirectoryLock DataLock { get; private set; }
    public DesktopHaptics Haptics;
    public GameSettings GameSettings;
    /// <summary>The game scene's main parts, once it is built (bot, reports, invariants).</summary>
    public GameWorld World;

    GameApp(AppOptions options, Runtime runtime, DataPaths paths, SettingsFile settings, IProgressStore records)
    {
        recordsStore = records ?? new MemoryProgressStore();
        Records = new Records(recordsStore);
        Options = options;
        Runtime = runtime;
        Loop = new GameLoop(runtime);
        Paths = paths;
        Settings = settings;
    }

    /// <summary>
    /// Creates a run backed by files in the data directory, which it holds for the run. Throws
    /// <see cref="DataDirectoryException"/> when the directory cannot be used or another game holds it.
    /// </summary>
    public static GameApp CreateWithFiles(AppOptions options, bool consoleLog)
    {
        var paths = DataPaths.Resolve(options.DataDir);
        var dataLock = DataDirectoryLock.Acquire(paths);
        try
        {
            var log = new LogSink { Console = consoleLog, KeepLines = false };
            log.OpenFile(paths.LogFile);
            var store = new FileProgressStore(paths.ProgressFile, log)
            {
                // A player's progress survives a power cut; a headless run (bots, benchmarks, tests)
                // needs no more than atomic writes, and saves far more often per wall second.
                Durable = !options.Headless,
                WriteGuard = () => dataLock.Reclaim(l => log.Write(LogLevel.Warning, l)),
            };
            var settings = new SettingsFile(paths.SettingsFile, log) { WriteGuard = store.WriteGuard };
            var records = new FileProgressStore(System.IO.Path.Combine(paths.Directory, Records.FileName), log)
            {
                Durable = store.Durable,
                WriteGuard = store.WriteGuard,
            };
            int seed = options.Seed ?? Environment.TickCount;
            var rt = new Runtime(seed, store, log) { DataDirectory = paths.Directory };
            return new GameApp(options, rt, paths, settings, records) { DataLock = dataLock };
        }
        catch
        {
            dataLock.Dispose();
            throw;
        }
    }

    /// <summary>Creates a run with an in-memory store (tests, soak runs).</summary>
    public static GameApp CreateInMemory(AppOptions options, IProgressStore store = null, LogSink log = null)
    {
        var rt = new Runtime(options.Seed ?? 1, store ?? new MemoryProgressStore(), log ?? new LogSink { Console = false });
        return new GameApp(options, rt, null, null, null);
    }

    /// <summary>Registers the scenes, starts the platform services and loads the loading scene.</summary>
    public void Boot()
    {
        Runtime.MakeCurrent();
        PlatformServices.Install(this);
        Runtime.RegisterScene(LoadingSceneIndex, "Loading", LoadingScene.Build);
        Runtime.RegisterScene(GameSceneIndex, "Game", s => GameScene.Build(s, this));
        SdkStarter.StartSdk();
        Runtime.LoadSceneNow(LoadingSceneIndex);
    }

    /// <summary>
    /// Writes what is pending and tells whether it reached the disk: null when progress and settings
    /// are saved (or there are no files), else what went wrong and what the saved progress holds.
    /// </summary>
    public string SaveProblem()
    {
        string problem = null;
        if (Runtime.Store is FileProgressStore store)
        {
            store.Flush();
            if (store.Dirty)
            {
                var last = store.LastSaved;
                string held = last != null && last.TryGetValue(SaveKeys.Level, out int lvl)
                    ? $"the last save is from level {lvl}"
                    : "no progress of this game has been saved";
                problem = $"could not save progress: {store.WriteError ?? "the write failed"}; {held}";
            }
        }
        if (Settings != null)
        {
            Settings.Save();
            if (Settings.Dirty) problem = (problem != null ? problem + "; " : "") + $"could not save settings: {Settings.WriteError ?? "the write failed"}";
        }
        return problem;
    }

    public void Dispose()
    {
        try
        {
            Settings?.Dispose();
            try { recordsStore.Flush(); } catch (Exception ex) { Runtime.Log.Write(LogLevel.Error, "records flush failed: " + ex.Message); }
            (recordsStore as IDisposable)?.Dispose();
            Runtime.Dispose();
        }
        finally
        {
            // Last: the files are written before another game may take the directory.
            DataLock?.Dispose();
            DataLock = null;
        }
    }
}
