/*
 * Runs FileProgressStore, SettingsFile and DataPaths against real files in a temporary directory.
 * Values go in through one store object and are read back through a new one on the same path, so
 * the assertions see what reached the disk and not what the first object holds in memory. Writes
 * are triggered by Flush, by Dispose or by Tick with a time in seconds, and the tests keep these
 * routes apart. The inherited log is part of the expected result: ordinary use leaves it empty,
 * while a bad file or a blocked write adds one line.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;
using Brickhold.Tests;
using Xunit;

namespace Brickhold.Engine.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, theory rows included, so every case starts with
/// its own empty directory and empty log.
/// </summary>
public sealed class StorageTests : TempDataDirectory
{
    public StorageTests() : base("brickhold-tests-") { }

    string FilePath => Path.Combine(dir, DataPaths.ProgressFileName);
    /// <summary>
    /// Bare names, so that expected lists need not contain the random directory; subdirectories are
    /// not listed.
    /// </summary>
    string[] Files() => Array.ConvertAll(Directory.GetFiles(dir), Path.GetFileName);

    [Fact]
    public void Values_SurviveAFlush_AsOneFlatJsonObject_WithNoTempFilesLeft()
    {
        // The last two changes follow the Flush and no Tick runs, so only Dispose at the end of
        // the block can bring them to disk.
        using (var s = new FileProgressStore(FilePath, log))
        {
            s.SetInt("Lvl", 3);
            s.SetInt("Money", -250);
            s.SetInt("Wall_Build_Count_12", int.MaxValue);
            s.Flush();
            s.SetInt("Money", 10);     // replaced in place on the next write
            s.DeleteKey("Lvl");
        }
        // Comparing the whole listing catches a leftover temporary file as well as a missing
        // progress file.
        Assert.Equal(new[] { DataPaths.ProgressFileName }, Files());

        using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        var back = new FileProgressStore(FilePath, log);
        Assert.Equal(new Dictionary<string, int> { ["Money"] = 10, ["Wall_Build_Count_12"] = int.MaxValue }, back.Snapshot());
        Assert.False(back.HasKey("Lvl"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void MissingFile_IsAnEmptyStore_AndNothingIsWrittenUntilAChange()
    {
        // The parent directory "sub" does not exist yet, so its absence later shows that nothing
        // was written.
        var s = new FileProgressStore(Path.Combine(dir, "sub", "progress.json"), log);
        Assert.Empty(s.Snapshot());
        Assert.Equal(5, s.GetInt("Money", 5));
        // Clearing an already empty store does not count as a change, which leaves the Flush below
        // with nothing to write.
        s.DeleteAll();
        s.Flush();
        Assert.False(Directory.Exists(Path.Combine(dir, "sub")));
        s.SetInt("Lvl", 2);
        s.Dispose();
        Assert.True(File.Exists(Path.Combine(dir, "sub", "progress.json")));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void LeftoverTempFile_FromACrashedWrite_IsIgnoredAndCleanedUp()
    {
        File.WriteAllText(FilePath, "{\"Lvl\": 4}");
        // The temporary file is cut off in mid-value, so reading 4 below can only come from the
        // real file.
        File.WriteAllText(FilePath + ".0123abcd.tmp", "{\"Lvl\": ");
        var s = new FileProgressStore(FilePath, log);
        Assert.Equal(4, s.GetInt("Lvl"));
        Assert.Equal(new[] { DataPaths.ProgressFileName }, Files());
    }

    /// <summary>
    /// The label is only used in a failure message. The "truncated" and "fraction" rows hold a good
    /// Lvl before the fault, so a loader that kept what it had read so far would fail the
    /// empty-snapshot check. 3000000000 is a valid JSON number but exceeds int.MaxValue,
    /// 2147483647, and the byte 0xFF cannot occur in valid UTF-8.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", Encoding.UTF8.GetBytes("{\"Lvl\": 3, \"Money\": 1") },
        { "garbage", new byte[] { 0xFF, 0x00, 0x13, 0x37, 0xC3, 0x28 } },
        { "array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "string value", Encoding.UTF8.GetBytes("{\"Lvl\": \"3\"}") },
        { "fraction", Encoding.UTF8.GetBytes("{\"Lvl\": 2, \"Money\": 1.5}") },
        { "beyond int", Encoding.UTF8.GetBytes("{\"Money\": 3000000000}") },
        { "nested", Encoding.UTF8.GetBytes("{\"Lvl\": {\"a\": 1}}") },
        { "bad utf-8 key", new byte[] { (byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}' } },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void UnreadableFile_IsKeptAside_WithOneWarning_AndTheStoreStartsEmpty(string kind, byte[] bytes)
    {
        File.WriteAllBytes(FilePath, bytes);
        var s = new FileProgressStore(FilePath, log);

        Assert.Empty(s.Snapshot());
        Assert.False(File.Exists(FilePath), kind);
        // Single also proves that the bad file was moved rather than copied, with nothing else
        // left beside it.
        var aside = Assert.Single(Directory.GetFiles(dir));
        Assert.Matches(@"progress\.json\.bad-\d{8}-\d{6}$", aside);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal(aside, s.KeptAside);
        Assert.Equal(1, log.Warnings);
        var line = Assert.Single(log.Lines);
        // Only the start and end of the message are pinned, which leaves the wording between them
        // free to change.
        Assert.StartsWith($"progress file {FilePath} was unreadable", line);
        Assert.EndsWith($"kept it as {aside} and started from defaults", line);

        // The store carries on normally and never touches the kept copy.
        s.SetInt("Lvl", 2);
        s.Flush();
        Assert.Equal(2, new FileProgressStore(FilePath, log).GetInt("Lvl"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void HandEditedFileWithAByteOrderMark_IsRead()
    {
        // This encoding makes WriteAllText put the bytes EF BB BF before the brace. They are not
        // JSON, so the store has to pass over them instead of treating the file as bad.
        File.WriteAllText(FilePath, "{ \"Lvl\": 6 }", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal(6, new FileProgressStore(FilePath, log).GetInt("Lvl"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void SecondBadFileInTheSameSecond_DoesNotOverwriteTheFirstKeptCopy()
    {
        File.WriteAllText(FilePath, "first");
        // Constructed only for its effect: loading moves the bad file aside and frees the path for
        // the next one.
        new FileProgressStore(FilePath, log);
        File.WriteAllText(FilePath, "second");
        new FileProgressStore(FilePath, log);
        var kept = Directory.GetFiles(dir);
        Assert.Equal(2, kept.Length);
        // GetFiles promises no order. The later copy's name has to sort after the earlier one,
        // whether or not both fall in the same second.
        Array.Sort(kept, StringComparer.Ordinal);
        Assert.Equal(new[] { "first", "second" }, Array.ConvertAll(kept, File.ReadAllText));
    }

    [Fact]
    public void Tick_WritesAChange_AtMostOneSecondLater_AndOnlyOnce()
    {
        var s = new FileProgressStore(FilePath, log);
        // Gives the store its current time while nothing is pending; the one-second wait is
        // measured from here, so 10.99 is still too early and 11.0 is due.
        s.Tick(10.0);
        s.SetInt("Money", 1);       // changed during the frame after t = 10
        s.SetInt("Money", 2);
        foreach (var t in new[] { 10.2, 10.5, 10.99 })
        {
            s.Tick(t);
            Assert.False(File.Exists(FilePath), $"written early at {t}");
        }
        s.Tick(11.0);
        Assert.Equal(1, s.Writes);
        Assert.Equal(2, new FileProgressStore(FilePath).GetInt("Money"));
        // Moves the store's time on before the repeated value is set. The next Tick comes 1.5
        // seconds later, past the wait, so a store wrongly marked as changed would write a second
        // time.
        s.Tick(12.5);
        s.SetInt("Money", 2);       // no change: nothing to write
        s.Tick(14.0);
        Assert.Equal(1, s.Writes);
    }

    [Fact]
    public void TheLoop_DrivesTheDebounce_SoAFrameChangeIsOnDiskWithinASecond()
    {
        var store = new FileProgressStore(FilePath, log);
        using var host = new HeadlessHost(store: store);
        Probe p = null;
        host.LoadScene(s => p = s.Create("Saver").AddComponent<Probe>());
        host.Frames(10);
        // The callback removes itself, so the value is set in a single frame, through the static
        // Progress that the host has connected to this store.
        p.OnUpdate = _ => { Progress.SetInt("Money", 7); p.OnUpdate = null; };
        host.Frame();
        Assert.True(store.Dirty);
        Assert.True(host.Until(() => !store.Dirty, maxSeconds: 1.0));
        // 11 counts the ten idle frames and the one that made the change. At 60 frames a second
        // the wait is about 60 more, and the range 55 to 61 allows for where in the frame the time
        // is taken.
        Assert.InRange(host.Clock.FrameCount, 11 + 55, 11 + 61);
        Assert.Equal(7, new FileProgressStore(FilePath).GetInt("Money"));
    }

    [Fact]
    public void FailedWrite_IsWarnedOnce_KeepsTheValues_AndIsRetried()
    {
        // A plain file occupies the directory's name, so the directory cannot be created and every
        // write fails.
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "a file where the directory should be");
        var s = new FileProgressStore(Path.Combine(blocked, "progress.json"), log);
        s.SetInt("Lvl", 5);
        // Ticks at 0, 1.5, 3, 4.5 and 6 are each more than a second apart, leaving room for
        // several attempts; with the Flush they must still add only one log line.
        for (int i = 0; i < 5; i++) s.Tick(i * 1.5);
        s.Flush();
        Assert.True(s.Dirty);
        Assert.Equal(5, s.GetInt("Lvl"));
        Assert.Single(log.Lines);
        Assert.Contains("could not be written", log.Lines[0]);

        // With the obstacle gone the same store can create the directory, and the values it kept
        // in memory are written without being set again.
        File.Delete(blocked);
        s.Tick(100);
        Assert.False(s.Dirty);
        Assert.Equal(5, new FileProgressStore(Path.Combine(blocked, "progress.json")).GetInt("Lvl"));
    }

    [Fact]
    public void SettingsFile_RoundTripsTypedValues_AndKeepsABadFileAside()
    {
        var path = Path.Combine(dir, DataPaths.SettingsFileName);
        using (var s = new SettingsFile(path, log))
        {
            s.SetString("quality", "high");
            s.SetFloat("volume", 0.35f);
            s.SetBool("muted", true);
            s.SetInt("width", 1600);
        }
        var back = new SettingsFile(path, log);
        Assert.Equal("high", back.GetString("quality"));
        // Exact equality on purpose: the float must survive being written as text and parsed
        // again.
        Assert.Equal(0.35f, back.GetFloat("volume"));
        Assert.True(back.GetBool("muted"));
        Assert.Equal(1600, back.GetInt("width"));
        Assert.Equal(9, back.GetInt("quality", 9));     // wrong type reads as the fallback
        Assert.Equal(new[] { DataPaths.SettingsFileName }, Files());

        // Well-formed JSON can still be unreadable here: the bare number is refused, so volume
        // comes back as the fallback 1 and not as 0.5.
        File.WriteAllText(path, "{\"volume\": 0.5}");
        var bad = new SettingsFile(path, log);
        Assert.Equal(1f, bad.GetFloat("volume", 1f));
        Assert.NotNull(bad.KeptAside);
        Assert.StartsWith($"settings file {path} was unreadable", Assert.Single(log.Lines));
    }

    /// <summary>
    /// An empty or relative XDG_DATA_HOME counts as unset and falls through to HOME. On Windows
    /// APPDATA decides even though HOME is set.
    /// </summary>
    [Theory]
    // override, XDG_DATA_HOME, HOME, APPDATA, windows → expected
    [InlineData("/tmp/mine", "/xdg", "/home/u", null, false, "/tmp/mine")]
    [InlineData(null, "/xdg", "/home/u", null, false, "/xdg/brickhold")]
    [InlineData(null, "", "/home/u", null, false, "/home/u/.local/share/brickhold")]
    [InlineData(null, "relative/xdg", "/home/u", null, false, "/home/u/.local/share/brickhold")]
    [InlineData(null, null, "/home/u", "/appdata", true, "/appdata/Brickhold")]
    public void DataDirectory_FollowsOverrideThenXdgThenHome(string over, string xdg, string home, string appData, bool windows, string expected)
    {
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home, ["APPDATA"] = appData };
        // The environment and the platform are passed in, so both branches run on any machine. A
        // variable stored as null looks the same to the lookup as a missing one.
        string dirPath = over ?? DataPaths.DefaultDirectory(k => env.TryGetValue(k, out var v) ? v : null, windows);
        var paths = new DataPaths(dirPath);
        Assert.Equal(Path.GetFullPath(expected), paths.Directory);
        Assert.Equal(Path.Combine(paths.Directory, "progress.json"), paths.ProgressFile);
        Assert.Equal(Path.Combine(paths.Directory, "settings.json"), paths.SettingsFile);
        Assert.Equal(Path.Combine(paths.Directory, "brickhold.log"), paths.LogFile);
        if (over != null) Assert.Equal(paths.Directory, DataPaths.Resolve(over).Directory);
    }

    [Fact]
    public void DataDirectory_IsCreatedOnDemand()
    {
        // Resolve only works out the path; EnsureDirectory then has to create both missing levels,
        // "a" and "b".
        var paths = DataPaths.Resolve(Path.Combine(dir, "a", "b"));
        Assert.False(Directory.Exists(paths.Directory));
        paths.EnsureDirectory();
        Assert.True(Directory.Exists(paths.Directory));
    }
}
