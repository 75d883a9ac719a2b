/*
 * Puts a bad file, a link or an unusable directory where the stores, the log or the data directory
 * lock expect their own, then checks what was loaded, what is left on disk and what was reported.
 * Both stores read their file on construction and set KeptAside if they moved it, so the fault has
 * to be in place before Open or a constructor is called. Open and Set hide the differences between
 * FileProgressStore and SettingsFile, so that one test body can cover both. The directory dir and
 * the log sink are inherited from the base class.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Xunit;

namespace Brickhold.Engine.Tests;

/// <summary>
/// Files in the data directory that are not what they claim to be, links, a full disk and a
/// second holder of the directory. The special files exist on Linux; elsewhere those cases pass by.
/// </summary>
public sealed class StorageFaultTests : TempDataDirectory
{
    public StorageFaultTests() : base("brickhold-faults-") { }

    [DllImport("libc", SetLastError = true)] static extern int mkfifo(string path, int mode);

    // Opens a store of the kind on the path; returns what it loaded.
    static IReadOnlyDictionary<string, string> Open(string kind, string path, LogSink log, out string keptAside, Action<object> write = null)
    {
        // The snapshot is taken after write has run, so the result holds the loaded entries with
        // the callback's changes on top. Progress values are turned into strings to compare like
        // settings.
        if (kind == "progress")
        {
            var s = new FileProgressStore(path, log);
            keptAside = s.KeptAside;
            write?.Invoke(s);
            var d = new Dictionary<string, string>();
            foreach (var kv in s.Snapshot()) d[kv.Key] = kv.Value.ToString();
            return d;
        }
        var f = new SettingsFile(path, log);
        keptAside = f.KeptAside;
        write?.Invoke(f);
        return f.Snapshot();
    }

    static void Set(object store, string key, int value)
    {
        if (store is FileProgressStore p) { p.SetInt(key, value); p.Flush(); }
        else { var s = (SettingsFile)store; s.SetInt(key, value); s.Save(); }
    }

    /// <summary>
    /// xUnit finds this member by name and needs it public and static. Each row gives the store
    /// kind, the fault to set up and a piece of text that the log line must contain.
    /// </summary>
    public static TheoryData<string, string, string> SpecialFiles => new()
    {
        { "progress", "pipe", "named pipe" }, { "settings", "pipe", "named pipe" },
        { "progress", "device", "device" }, { "settings", "device", "device" },
        { "progress", "huge", "over the limit" }, { "settings", "huge", "over the limit" },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void SpecialOrHugeFile_IsKeptAsideUnread_AndTheStoreStartsFromDefaults(string kind, string special, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(dir, kind + ".json");
        byte[] huge = null;
        switch (special)
        {
            // 0x1A4 is octal 644, and mkfifo returns 0 on success. The pipe has no writer, so a
            // store that simply opened it for reading would block and hang the test.
            case "pipe": Assert.Equal(0, mkfifo(path, 0x1A4)); break;
            // Reading /dev/zero never reaches an end, so the store has to look at what the link
            // leads to before it reads.
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The content would parse, so its size is the one reason to refuse it. Progress holds
            // numbers and settings hold strings, hence the two spellings of 3.
            case "huge":
                // A valid object, padded past the size limit.
                huge = Encoding.UTF8.GetBytes("{\"Lvl\": " + (kind == "progress" ? "3" : "\"3\"") + new string(' ', AtomicFile.MaxFileBytes) + "}");
                File.WriteAllBytes(path, huge);
                break;
        }

        var loaded = Open(kind, path, log, out var aside, s => Set(s, "Lvl", 5));

        Assert.Equal("5", loaded["Lvl"]);
        Assert.Single(loaded);
        var line = Assert.Single(log.Lines);
        Assert.Contains(reason, line);
        Assert.Contains($"kept it as {aside}", line);
        // The odd file itself was moved, untouched; a plain file took its place.
        if (special == "device") Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
        else if (special == "huge") Assert.Equal(huge, File.ReadAllBytes(aside));
        else Assert.True(File.Exists(aside));
        // The path is no longer a link, so the value 5 went into a new file and not through the
        // old link to the device.
        Assert.Null(new FileInfo(path).LinkTarget);
        using var written = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal("5", written.RootElement.GetProperty("Lvl").ToString());
    }

    [Fact]
    public void FileWithTooManyEntries_IsKeptAside_AndOnlyTheFirstAreCarriedOn()
    {
        var path = Path.Combine(dir, DataPaths.ProgressFileName);
        var sb = new StringBuilder("{");
        int entries = AtomicFile.MaxEntries + 5;
        for (int i = 0; i < entries; i++) sb.Append(i == 0 ? "" : ",").Append($"\"k{i:D5}\": {i}");
        var original = Encoding.UTF8.GetBytes(sb.Append('}').ToString());
        File.WriteAllBytes(path, original);

        var s = new FileProgressStore(path, log);
        Assert.Equal(AtomicFile.MaxEntries, s.Snapshot().Count);
        Assert.Equal(0, s.GetInt("k00000", -1));
        // With a limit of M entries the file holds keys 0 to M + 4. Key 0 is carried on and key M
        // + 4, the last, is dropped from the store but survives in the file kept aside.
        Assert.False(s.HasKey($"k{entries - 1:D5}"));
        Assert.Equal(original, File.ReadAllBytes(s.KeptAside));
        Assert.Contains("over the limit", Assert.Single(log.Lines));
        // The trimmed set is what the file holds from the next write on.
        s.Flush();
        Assert.Equal(AtomicFile.MaxEntries, new FileProgressStore(path, log).Snapshot().Count);
    }

    [Theory]
    [InlineData("progress", true)]
    [InlineData("settings", true)]
    [InlineData("progress", false)]
    public void LinkedFile_StaysALink_AndItsTargetIsReplacedAtomically(string kind, bool targetExists)
    {
        var elsewhere = Path.Combine(dir, "synced");
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "saved.json");
        if (targetExists) File.WriteAllText(target, kind == "progress" ? "{\"Lvl\": 4}" : "{\"Lvl\": \"4\"}");
        var link = Path.Combine(dir, kind + ".json");
        // In the row without a target the link dangles. The store then starts empty, and its first
        // write has to create the target.
        File.CreateSymbolicLink(link, target);

        string before = null;
        var loaded = Open(kind, link, log, out var aside, s =>
        {
            // Read here, before Set, because the snapshot that Open returns already shows 6. A
            // missing progress key is mapped to null to match what settings return.
            before = s is FileProgressStore p ? (p.HasKey("Lvl") ? p.GetInt("Lvl").ToString() : null) : ((SettingsFile)s).GetString("Lvl");
            Set(s, "Lvl", 6);
        });

        Assert.Null(aside);
        Assert.Equal(targetExists ? "4" : null, before);
        Assert.Equal("6", loaded["Lvl"]);
        // A write that renamed its temp file onto the link's own path would have turned the link
        // into a plain file; the replacing has to happen at the target.
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Contains("6", File.ReadAllText(target));
        // No temp files left on either side.
        Assert.Equal(new[] { "saved.json" }, Array.ConvertAll(Directory.GetFiles(elsewhere), Path.GetFileName));
        Assert.Single(Directory.GetFiles(dir));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void FullDisk_StopsFileLogging_WithOneNotice_AndNeverThrows()
    {
        if (!File.Exists("/dev/full")) return;
        var notices = new StringWriter();
        var sink = new LogSink { Console = false, Notices = notices };
        sink.OpenFile("/dev/full");
        for (int i = 0; i < 3; i++) sink.Write(LogLevel.Warning, "line " + i);
        sink.Dispose();
        Assert.True(sink.FileFailed);
        Assert.Null(sink.FilePath);
        var text = notices.ToString().Trim();
        // After trimming, a text without a line break is a single notice, although three lines
        // were written to a device that refuses each write for lack of space.
        Assert.DoesNotContain('\n', text);
        Assert.Contains("/dev/full could not be written", text);
        Assert.Equal(3, sink.Lines.Count);
    }

    [Fact]
    public void TwoWritersOfOneLog_BothAppend_NothingIsOverwritten()
    {
        var path = Path.Combine(dir, DataPaths.LogFileName);
        File.WriteAllText(path, "before\n");
        var a = new LogSink { Console = false };
        var b = new LogSink { Console = false };
        a.OpenFile(path);
        b.OpenFile(path);
        a.Write(LogLevel.Info, "a1");
        b.Write(LogLevel.Info, "b1");
        // This second write by a comes after b's. A writer that kept its own file position would
        // land on top of b1, and one that buffered until Dispose would put a2 ahead of b1; the
        // expected order rules out both.
        a.Write(LogLevel.Info, "a2");
        a.Dispose();
        b.Dispose();
        var lines = File.ReadAllLines(path);
        Assert.Equal("before", lines[0]);
        Assert.Equal(new[] { "a1", "b1", "a2" }, Array.ConvertAll(lines[1..], l => l.Substring(l.LastIndexOf(' ') + 1)));
    }

    // A directory whose path leaves less room than the game's longest file name needs (the lock and
    // the log would fit, a save's temp name would not).
    string LongDirectory()
    {
        // Names of 200 characters stay below the usual limit of 255 for one name. The loop stops
        // between 3800 and 4000 characters, and the last name fills the path to 4097 minus
        // LongestFileName. A separator and the longest file name then make 4098, two over 4096.
        // Nothing is created on disk here.
        var p = dir;
        while (p.Length < 3800) p = Path.Combine(p, new string('a', 200));
        return Path.Combine(p, new string('b', 4096 - DataDirectoryLock.LongestFileName - p.Length));
    }

    [Theory]
    [InlineData("a file", "is a file, not a directory", false)]
    [InlineData("under a file", "is a file, not a directory", false)]
    [InlineData("held", "already running", true)]
    [InlineData("too long", "its path is too long for the game's files", false)]
    public void UnusableDataDirectory_IsRefused_WithAReason(string setup, string reason, bool inUse)
    {
        var file = Path.Combine(dir, "plain");
        File.WriteAllText(file, "x");
        var paths = new DataPaths(setup switch { "a file" => file, "under a file" => Path.Combine(file, "brickhold"), "too long" => LongDirectory(), _ => Path.Combine(dir, "data") });
        // Null in the other setups, which using accepts. When held, the second Acquire below comes
        // from the same process and must still be refused.
        using var holder = setup == "held" ? DataDirectoryLock.Acquire(paths) : null;

        var ex = Assert.Throws<DataDirectoryException>(() => DataDirectoryLock.Acquire(paths));
        Assert.Contains(reason, ex.Message);
        // InUse tells a directory held by another game, which may come free, from one that cannot
        // serve at all.
        Assert.Equal(inUse, ex.InUse);
        Assert.Equal(paths.Directory, ex.Directory);
        if (holder == null) return;
        // Released, the directory is free for the next run.
        holder.Dispose();
        // The using above disposes the holder a second time at the end, so a repeated Dispose has
        // to be harmless to it.
        DataDirectoryLock.Acquire(paths).Dispose();
    }

    [Fact]
    public void DamagedFile_WhoseKeptAsideNamesAreAllTaken_IsStillKeptAside_UnderAFreeName()
    {
        var path = Path.Combine(dir, DataPaths.ProgressFileName);
        File.WriteAllText(path, "{\"Lvl\": ");
        // Every timed name of this second and the next is taken.
        var now = DateTime.Now;
        // Two seconds are covered because the store takes its own time a little later and may have
        // crossed into the next one. Each gets the bare name and the suffixes 1 to 99, so 200
        // names are taken.
        for (int sec = 0; sec < 2; sec++)
        {
            var stem = path + ".bad-" + now.AddSeconds(sec).ToString("yyyyMMdd-HHmmss");
            File.WriteAllText(stem, "older");
            for (int i = 1; i < 100; i++) File.WriteAllText(stem + "-" + i, "older");
        }

        var s = new FileProgressStore(path, log);
        Assert.NotNull(s.KeptAside);
        Assert.Equal("{\"Lvl\": ", File.ReadAllText(s.KeptAside));
        s.SetInt("Lvl", 1);
        s.Flush();
        Assert.Null(s.WriteError);
        Assert.Contains("\"Lvl\": 1", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("progress")]
    [InlineData("settings")]
    public void DamagedFile_ThatCannotBeMoved_IsLeftAsItIs_AndNothingIsSavedOverIt(string kind)
    {
        // A directory in the file's place can be neither read nor moved.
        var path = Path.Combine(dir, kind + ".json");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "kept");

        // The callback tries to save, which must neither replace the directory nor add a second
        // log line. The count of entries at the end shows that no temp file was left either.
        Open(kind, path, log, out var aside, st => Set(st, "Lvl", 2));
        Assert.Null(aside);
        var line = Assert.Single(log.Lines);
        Assert.Contains("it could not be moved aside, so it is left as it is: started from defaults, and no " + kind + " is saved in this run", line);
        Assert.True(Directory.Exists(path));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
        Assert.Single(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void StoreThatCannotWrite_SaysWhy_AndWhatTheFileLastHeld()
    {
        var path = Path.Combine(dir, DataPaths.ProgressFileName);
        File.WriteAllText(path, "{\"Lvl\": 9}");
        string refusal = null;
        // The guard returns null to let a write go ahead, or the reason to refuse it. It reads the
        // local variable at each call, so the test can switch the fault on later.
        var s = new FileProgressStore(path, log) { WriteGuard = () => refusal };
        Assert.Equal(9, s.LastSaved["Lvl"]);
        s.SetInt("Lvl", 10);
        s.Flush();
        Assert.Equal(10, s.LastSaved["Lvl"]);

        refusal = "No space left on device";
        s.SetInt("Lvl", 16);
        s.Flush();
        // The store is still dirty, so this flush tries and fails again; the same failure must not
        // be logged twice. LastSaved stays at 10, in step with the file, while 16 waits in memory.
        s.Flush();
        Assert.True(s.Dirty);
        Assert.Equal("No space left on device", s.WriteError);
        Assert.Equal(10, s.LastSaved["Lvl"]);
        Assert.Contains("\"Lvl\": 10", File.ReadAllText(path));
        Assert.Single(log.Lines, l => l.Contains("could not be written: No space left on device"));
    }

    // What happens to the directory while the game runs → whether the game still holds it after.
    [Theory]
    [InlineData("removed", null)]
    [InlineData("removed, another game took it", "another game holds it now")]
    [InlineData("replaced by a file", "cannot be made again")]
    public void DataDirectory_GoneWhileHeld_IsHeldAnew_OrNotWrittenAtAll(string what, string refused)
    {
        var paths = new DataPaths(Path.Combine(dir, "data"));
        using var held = DataDirectoryLock.Acquire(paths);
        // Null means the directory is held and may be written to; any text is the reason why it
        // must not be.
        Assert.Null(held.Reclaim());
        Directory.Delete(paths.Directory, true);
        DataDirectoryLock other = null;
        if (what == "removed, another game took it") other = DataDirectoryLock.Acquire(paths);
        if (what == "replaced by a file") File.WriteAllText(paths.Directory, "x");
        var warnings = new List<string>();
        try
        {
            var result = held.Reclaim(warnings.Add);
            if (refused == null)
            {
                Assert.Null(result);
                Assert.Contains("went away while the game ran", Assert.Single(warnings));
                // Held again: a second game is refused.
                Assert.True(Assert.Throws<DataDirectoryException>(() => DataDirectoryLock.Acquire(paths)).InUse);
                Assert.Null(held.Reclaim(warnings.Add));
                Assert.Single(warnings);
            }
            else Assert.Contains(refused, result);
        }
        finally { other?.Dispose(); }
    }

    [Fact]
    public void LogLineRepeatedInARow_IsWrittenAFewTimes_ThenCounted()
    {
        var path = Path.Combine(dir, DataPaths.LogFileName);
        var sink = new LogSink { Console = false };
        sink.OpenFile(path);
        for (int i = 0; i < 100; i++) sink.Write(LogLevel.Error, "exception in Update on Enemy: boom");
        sink.Write(LogLevel.Info, "trackLevelStarted: 2");
        // Three of the five are written. No different line follows to bring out the count of the
        // other two, so Dispose has to write it.
        for (int i = 0; i < 5; i++) sink.Write(LogLevel.Info, "again");
        sink.Dispose();

        // Cuts at the first colon and space, which end the prefix; the message can contain the
        // same pair, as in the Enemy line.
        var lines = Array.ConvertAll(File.ReadAllLines(path), l => l.Substring(l.IndexOf(": ", StringComparison.Ordinal) + 2));
        Assert.Equal(new[]
        {
            "exception in Update on Enemy: boom", "exception in Update on Enemy: boom", "exception in Update on Enemy: boom",
            "(the line above came 97 more times)", "trackLevelStarted: 2", "again", "again", "again", "(the line above came 2 more times)",
        }, lines);
        Assert.Equal(106, sink.Lines.Count);                // the in-memory record keeps them all
    }

    [Fact]
    public void LogFile_IsRotatedAtItsSize_KeepingOneOlderPart()
    {
        var path = Path.Combine(dir, DataPaths.LogFileName);
        var sink = new LogSink { Console = false, MaxFileBytes = 4096 };
        sink.OpenFile(path);
        for (int i = 0; i < 1000; i++) sink.Write(LogLevel.Info, "line " + i);
        sink.Dispose();
        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        // The older part was closed just before a line that no longer fitted, so it is full to
        // within one line, taken here as at most 64 bytes.
        Assert.InRange(new FileInfo(path + ".1").Length, 4096 - 64, 4096);
        Assert.EndsWith("line 999", File.ReadAllLines(path)[^1]);
        // The 1000 texts with their line ends make at least 8890 bytes, more than two parts of
        // 4096 hold, so an older part must have been dropped on the way.
        Assert.Equal(2, Directory.GetFiles(dir).Length);
    }
}
