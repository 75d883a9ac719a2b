/*
 * Tests the stores, the log sink and the directory lock against a file system that misbehaves.
 * Most cases prepare a path in the test's own directory, open a store or lock on it and then check
 * both the returned state and what is left on disk. Open and Set hide the difference between
 * FileProgressStore and SettingsFile, so one theory can run the same steps on both. Checks on log
 * lines are exact in number, so an extra warning from a store fails the test as well.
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

    /// <summary>
    /// Returns 0 on success. The library is looked up at the first call, so the declaration does no
    /// harm on systems where the test returns early.
    /// </summary>
    [DllImport("libc", SetLastError = true)] static extern int mkfifo(string path, int mode);

    // Opens a store of the kind on the path; returns what it loaded.
    static IReadOnlyDictionary<string, string> Open(string kind, string path, LogSink log, out string keptAside, Action<object> write = null)
    {
        // The write callback runs after loading and before the snapshot, so the returned values
        // include what it wrote, while keptAside tells how loading went. Progress values are
        // turned into strings so that both kinds compare alike.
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
        // Open does not dispose its store, so the value has to be written out here for the tests
        // to find it on disk.
        if (store is FileProgressStore p) { p.SetInt(key, value); p.Flush(); }
        else { var s = (SettingsFile)store; s.SetInt(key, value); s.Save(); }
    }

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
            // 0x1A4 is octal 644, read and write for the owner and read for others; C# has no
            // octal literals.
            case "pipe": Assert.Equal(0, mkfifo(path, 0x1A4)); break;
            // Reading /dev/zero never reaches an end, so a store that read first and checked
            // afterwards would not come back.
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "huge":
                // A valid object, padded past the size limit.
                huge = Encoding.UTF8.GetBytes("{\"Lvl\": " + (kind == "progress" ? "3" : "\"3\"") + new string(' ', AtomicFile.MaxFileBytes) + "}");
                File.WriteAllBytes(path, huge);
                break;
        }

        var loaded = Open(kind, path, log, out var aside, s => Set(s, "Lvl", 5));

        Assert.Equal("5", loaded["Lvl"]);
        // A single entry shows that the 3 in the huge file was not carried over.
        Assert.Single(loaded);
        var line = Assert.Single(log.Lines);
        Assert.Contains(reason, line);
        Assert.Contains($"kept it as {aside}", line);
        // The odd file itself was moved, untouched; a plain file took its place.
        if (special == "device") Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
        else if (special == "huge") Assert.Equal(huge, File.ReadAllBytes(aside));
        else Assert.True(File.Exists(aside));
        // Writing through the device link would have left a link here, so this shows that the path
        // itself was replaced.
        Assert.Null(new FileInfo(path).LinkTarget);
        using var written = JsonDocument.Parse(File.ReadAllBytes(path));
        // ToString gives "5" for the JSON number and for the JSON string, so one check serves both
        // kinds.
        Assert.Equal("5", written.RootElement.GetProperty("Lvl").ToString());
    }

    [Fact]
    public void FileWithTooManyEntries_IsKeptAside_AndOnlyTheFirstAreCarriedOn()
    {
        var path = Path.Combine(dir, DataPaths.ProgressFileName);
        var sb = new StringBuilder("{");
        int entries = AtomicFile.MaxEntries + 5;
        // Keys are padded to five digits and written in rising order, so k00000 is the first entry
        // in the file and the last five are the ones past the limit.
        for (int i = 0; i < entries; i++) sb.Append(i == 0 ? "" : ",").Append($"\"k{i:D5}\": {i}");
        var original = Encoding.UTF8.GetBytes(sb.Append('}').ToString());
        File.WriteAllBytes(path, original);

        var s = new FileProgressStore(path, log);
        Assert.Equal(AtomicFile.MaxEntries, s.Snapshot().Count);
        Assert.Equal(0, s.GetInt("k00000", -1));
        Assert.False(s.HasKey($"k{entries - 1:D5}"));
        // The kept copy holds the whole original, so the entries that were dropped can still be
        // recovered.
        Assert.Equal(original, File.ReadAllBytes(s.KeptAside));
        Assert.Contains("over the limit", Assert.Single(log.Lines));
        // The trimmed set is what the file holds from the next write on.
        s.Flush();
        // Nothing was set since loading, so this covers a store whose one change is the trimming.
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
        // Without a target the link dangles, and the first write has to create the file it points
        // to.
        File.CreateSymbolicLink(link, target);

        string before = null;
        var loaded = Open(kind, link, log, out var aside, s =>
        {
            // HasKey tells a missing key, reported as null, from a stored number; GetInt alone
            // would return a number either way.
            before = s is FileProgressStore p ? (p.HasKey("Lvl") ? p.GetInt("Lvl").ToString() : null) : ((SettingsFile)s).GetString("Lvl");
            Set(s, "Lvl", 6);
        });

        Assert.Null(aside);
        Assert.Equal(targetExists ? "4" : null, before);
        Assert.Equal("6", loaded["Lvl"]);
        // Renaming a temp file over the link's own path would turn the link into a plain file and
        // leave the target with its old value.
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Contains("6", File.ReadAllText(target));
        // No temp files left on either side.
        Assert.Equal(new[] { "saved.json" }, Array.ConvertAll(Directory.GetFiles(elsewhere), Path.GetFileName));
        // GetFiles does not descend into "synced", so the single entry is the link.
        Assert.Single(Directory.GetFiles(dir));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void FullDisk_StopsFileLogging_WithOneNotice_AndNeverThrows()
    {
        // /dev/full can be opened, but writes to it fail as on a full disk.
        if (!File.Exists("/dev/full")) return;
        var notices = new StringWriter();
        var sink = new LogSink { Console = false, Notices = notices };
        sink.OpenFile("/dev/full");
        for (int i = 0; i < 3; i++) sink.Write(LogLevel.Warning, "line " + i);
        sink.Dispose();
        // Checked after Dispose, so an error that shows up at the last flush counts too.
        Assert.True(sink.FileFailed);
        Assert.Null(sink.FilePath);
        var text = notices.ToString().Trim();
        // Trim took off the final line break, so one left inside would mean a second notice.
        Assert.DoesNotContain('\n', text);
        Assert.Contains("/dev/full could not be written", text);
        // The lines in memory are kept although the file is lost.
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
        // Both sinks are open before either writes. If each kept its own write position, b1 would
        // land on top of a1.
        b.OpenFile(path);
        a.Write(LogLevel.Info, "a1");
        b.Write(LogLevel.Info, "b1");
        a.Write(LogLevel.Info, "a2");
        a.Dispose();
        b.Dispose();
        var lines = File.ReadAllLines(path);
        Assert.Equal("before", lines[0]);
        // Takes the text after the last space, which drops whatever the sink puts in front; this
        // works because the messages hold no spaces.
        Assert.Equal(new[] { "a1", "b1", "a2" }, Array.ConvertAll(lines[1..], l => l.Substring(l.LastIndexOf(' ') + 1)));
    }

    [Theory]
    [InlineData("a file", "is a file, not a directory", false)]
    [InlineData("under a file", "is a file, not a directory", false)]
    [InlineData("held", "already running", true)]
    public void UnusableDataDirectory_IsRefused_WithAReason(string setup, string reason, bool inUse)
    {
        var file = Path.Combine(dir, "plain");
        File.WriteAllText(file, "x");
        var paths = new DataPaths(setup switch { "a file" => file, "under a file" => Path.Combine(file, "brickhold"), _ => Path.Combine(dir, "data") });
        using var holder = setup == "held" ? DataDirectoryLock.Acquire(paths) : null;

        // The lock refuses a second Acquire even from the process that holds it.
        var ex = Assert.Throws<DataDirectoryException>(() => DataDirectoryLock.Acquire(paths));
        Assert.Contains(reason, ex.Message);
        Assert.Equal(inUse, ex.InUse);
        Assert.Equal(paths.Directory, ex.Directory);
        if (holder == null) return;
        // Released, the directory is free for the next run.
        holder.Dispose();
        DataDirectoryLock.Acquire(paths).Dispose();
    }
}
