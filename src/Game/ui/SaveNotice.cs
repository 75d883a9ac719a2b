using System.IO;
using System.Numerics;
using Brickhold.Engine;

namespace Brickhold.Game.Ui;

/// <summary>
/// Tells the player, on the first screen of a run, that a saved file could not be read and was kept
/// aside, so they know why they are back at level 1 (or why their settings are the defaults), and
/// where the old file is. Shown for <see cref="Seconds"/> of play, once per run: a reset's fresh
/// scene does not show it again.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    /// <summary>How long the notice stays, in game seconds.</summary>
    public const float Seconds = 10f;

    public SceneObject Panel;
    float shownFor;

    // Which runtimes have shown their notice already.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, object> told = new();

    /// <summary>The notice's lines for files kept aside at load (null when there is nothing to say).</summary>
    public static string[] Lines(string progressKeptAs, string settingsKeptAs, string progressLeftAt = null)
    {
        if (progressLeftAt != null)
            return new[]
            {
                "Your saved progress could not be read; this game will not be saved.",
                $"The old file could not be moved aside, so it is left as it is ({Path.GetFileName(progressLeftAt)}).",
            };
        if (progressKeptAs == null && settingsKeptAs == null) return null;
        if (progressKeptAs != null)
            return new[]
            {
                "Your saved progress could not be read, so a new game has begun.",
                settingsKeptAs != null
                    ? $"The old files are kept as {Path.GetFileName(progressKeptAs)} and {Path.GetFileName(settingsKeptAs)}."
                    : $"The old file is kept beside the save as {Path.GetFileName(progressKeptAs)}.",
            };
        return new[]
        {
            "Your settings could not be read, so the defaults are in use.",
            $"The old file is kept beside them as {Path.GetFileName(settingsKeptAs)}.",
        };
    }

    /// <summary>Where to read what was kept aside (set by <see cref="Create"/>).</summary>
    public FileProgressStore Store;
    public SettingsFile Settings;
    public UIText First, Second;

    // In Start, after the game controller's: a store with values but no level is kept aside there.
    public override void Start()
    {
        var rt = Runtime.Current;
        var lines = Lines(Store?.KeptAside, Settings?.KeptAside, Store != null && Store.LeftInPlace ? Store.FilePath : null);
        if (lines == null || told.TryGetValue(rt, out _))
        {
            SceneObject.SetActive(false);
            return;
        }
        told.Add(rt, null);
        if (First) First.Text = lines[0];
        if (Second) Second.Text = lines[1];
    }

    public override void Update()
    {
        shownFor += Time.deltaTime;
        if (shownFor >= Seconds) SceneObject.SetActive(false);
    }

    /// <summary>Adds the notice to the scene; it shows only when this run kept a file aside and has not said so yet.</summary>
    public static SaveNotice Create(Scene s, FileProgressStore store, SettingsFile settings)
    {
        var holder = s.Create("SaveNotice");
        // Under the health read-out, from its left edge: below the notices that hang under the money,
        // left of the countdown, "START NOW" and a station menu, clear of the character and the walk hint.
        var size = new Vector2(836, 84);
        var panel = Widgets.Panel(s, "SaveNoticePanel", holder.Transform, Widgets.TopLeft, size, new Vector2(28 + size.X / 2, -192 - size.Y / 2), Palette.UiCard, 0.3f);
        var rect = panel.GetComponent<RectTransform>();
        rect.RaycastTarget = false;
        rect.SortOrder = UiLayers.Hud;
        var notice = holder.AddComponent<SaveNotice>();
        notice.Panel = panel.SceneObject;
        notice.Store = store;
        notice.Settings = settings;
        notice.First = Widgets.Text(s, "SaveNoticeLine1", panel.Transform, Widgets.Center, new Vector2(816, 32), new Vector2(0, 18), "", 24, Palette.Gold);
        notice.Second = Widgets.Text(s, "SaveNoticeLine2", panel.Transform, Widgets.Center, new Vector2(816, 28), new Vector2(0, -18), "", 19, Palette.UiText);
        return notice;
    }
}
