/*
 * Damages the progress file, the settings file, both or neither, then checks what the notice on
 * the first screen says and for how long. The store and the settings file find the damage as they
 * read, and SaveNotice.Create takes its wording from them when a scene loads. Since both objects
 * live on across scene loads, a second scene in the same run can tell that the player has already
 * been told.
 */
using System.IO;
using Brickhold.Engine;
using Brickhold.Game.Ui;
using Xunit;

namespace Brickhold.Game.Tests;

/// <summary>The first screen's word that a saved file was kept aside.</summary>
public sealed class SaveNoticeTests : System.IDisposable
{
    readonly string dir = ReportJson.TempDir("notice");
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    // progress damaged, settings damaged → the notice's first line (or none)
    [Theory]
    [InlineData(false, false, null)]
    [InlineData(true, false, "Your saved progress could not be read, so a new game has begun.")]
    [InlineData(false, true, "Your settings could not be read, so the defaults are in use.")]
    [InlineData(true, true, "Your saved progress could not be read, so a new game has begun.")]
    public void KeptAsideFile_IsNamedOnTheFirstScreen_ForAWhile_AndOnlyOncePerRun(bool progress, bool settings, string first)
    {
        var paths = new DataPaths(dir);
        // Cut off in the middle of a value, so it cannot be parsed.
        if (progress) File.WriteAllText(paths.ProgressFile, "{\"Lvl\": ");
        // Valid JSON, but a list where an object of settings is needed.
        if (settings) File.WriteAllText(paths.SettingsFile, "[]");
        var log = new LogSink { Console = false };
        var store = new FileProgressStore(paths.ProgressFile, log);
        var file = new SettingsFile(paths.SettingsFile, log);
        using var host = new HeadlessHost(store: store, log: log);

        SaveNotice notice = null;
        host.LoadScene(s => notice = SaveNotice.Create(s, store, file));
        host.Frame();
        Assert.Equal(first != null, notice.SceneObject.ActiveSelf);
        if (first == null) return;
        Assert.Equal(first, notice.First.Text);
        // The kept file is named, so the player can find it.
        Assert.Contains(Path.GetFileName(store.KeptAside ?? file.KeptAside), notice.Second.Text);

        // Checks one second before the notice is due to go, then 0.1 seconds after.
        host.Seconds(SaveNotice.Seconds - 1);
        Assert.True(notice.SceneObject.ActiveSelf);
        host.Seconds(1.1);
        Assert.False(notice.SceneObject.ActiveSelf);

        // A fresh scene in the same run (a progress reset) does not say it again.
        host.LoadScene(s => notice = SaveNotice.Create(s, store, file));
        host.Frame();
        Assert.False(notice.SceneObject.ActiveSelf);
    }

    [Fact]
    public void DamagedSaveLeftInPlace_IsToldAsNotSaved()
    {
        var paths = new DataPaths(dir);
        // A folder standing at the file's path makes the read fail, and nothing is set aside, so
        // the notice must warn that this game will not be saved.
        Directory.CreateDirectory(paths.ProgressFile);      // can be neither read nor moved
        var log = new LogSink { Console = false };
        var store = new FileProgressStore(paths.ProgressFile, log);
        using var host = new HeadlessHost(store: store, log: log);
        SaveNotice notice = null;
        host.LoadScene(s => notice = SaveNotice.Create(s, store, null));
        host.Frame();
        Assert.True(notice.SceneObject.ActiveSelf);
        Assert.Equal("Your saved progress could not be read; this game will not be saved.", notice.First.Text);
        Assert.Contains(DataPaths.ProgressFileName, notice.Second.Text);
    }
}
