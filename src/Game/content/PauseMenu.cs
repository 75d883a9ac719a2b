/*
 * Runs the in-game pause menu, from building its widgets to carrying out its buttons. Create makes
 * the widget tree, wires each button to a method of the PauseMenu on the root object, and keeps
 * the panels and captions that change later. Changes to sound, ticks and volumes go to
 * GameSettings first, then through Apply to the audio and haptics, and end in Refresh, which
 * rewrites the captions. Update watches Esc and the window's fullscreen state. Open and Resume
 * must stay a pair, because one takes the time hold and the other releases it.
 */
using System;
using System.Numerics;
using Brickhold.Engine;

namespace Brickhold.Game.Content;

/// <summary>
/// The Esc menu: resume, sound and its volume, ticks and their volume, fullscreen, reset progress
/// (with a confirmation) and quit. While it is open the game stands still (time scale 0) and the
/// progress store is flushed. The fullscreen caption and setting follow the window however it was
/// switched (F11 included).
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public SceneObject Panel;
    public SceneObject ConfirmPanel;
    public UIText SoundCaption, TicksCaption, FullscreenCaption;
    public UIText VolumeCaption, TicksVolumeCaption;
    public GameController GC;
    public GameSettings Settings;
    /// <summary>Turns the haptic ticks on or off (the desktop haptics facade).</summary>
    public Action<bool> ApplyTicks;
    /// <summary>Sets the loudness of the ticks (0..1).</summary>
    public Action<float> ApplyTicksVolume;

    public bool IsOpen => Panel && Panel.ActiveSelf;

    public override void Start()
    {
        // Pushes the stored settings to the audio and haptics at start-up, so they count even if
        // the menu is never opened.
        Apply();
        Panel?.SetActive(false);
        ConfirmPanel?.SetActive(false);
    }

    public override void Update()
    {
        // Runs before the key test, so a fullscreen switch is noticed on frames without Esc and
        // while the menu is closed.
        SyncFullscreen();
        if (!Input.GetKeyDown(Key.Escape)) return;
        // Esc peels off one layer at a time: with the confirmation up, the first press closes only
        // that and the second resumes the game.
        if (ConfirmPanel && ConfirmPanel.ActiveSelf) { ConfirmPanel.SetActive(false); return; }
        if (IsOpen) Resume(); else Open();
    }

    public void Open()
    {
        // Without a panel nothing is held, otherwise the game would freeze with no menu to show
        // for it.
        if (!Panel) return;
        Panel.SetActive(true);
        ConfirmPanel?.SetActive(false);
        Runtime.Current.HoldTime(this, true);
        Progress.Save();
        Refresh();
    }

    public void Resume()
    {
        Panel?.SetActive(false);
        ConfirmPanel?.SetActive(false);
        // Releases the hold under the same object that Open passed; without this call the game
        // would stay frozen after the menu is gone.
        Runtime.Current.HoldTime(this, false);
    }

    /// <summary>
    /// The Sound setter writes the settings file itself, so Apply only has to pass the new value
    /// on. Without settings the button does nothing.
    /// </summary>
    public void ToggleSound() { if (Settings == null) return; Settings.Sound = !Settings.Sound; Apply(); }
    public void ToggleTicks() { if (Settings == null) return; Settings.Ticks = !Settings.Ticks; Apply(); }

    public void VolumeDown() => StepVolume(-1);
    public void VolumeUp() => StepVolume(+1);
    public void TicksVolumeDown() => StepTicksVolume(-1);
    public void TicksVolumeUp() => StepTicksVolume(+1);

    /// <summary>
    /// A press moves the setting by one VolumeStep in the direction of dir, which is -1 or +1.
    /// </summary>
    void StepVolume(int dir)
    {
        if (Settings == null) return;
        Settings.EffectsVolume += dir * GameSettings.VolumeStep;
        Apply();
    }

    void StepTicksVolume(int dir)
    {
        if (Settings == null) return;
        Settings.TicksVolume += dir * GameSettings.VolumeStep;
        Apply();
    }

    public void ToggleFullscreen()
    {
        var w = Runtime.Current.Window;
        if (w == null) return;
        w.ToggleFullscreen();
        // Reads the state back from the window instead of assuming that the switch took effect.
        SyncFullscreen();
        Refresh();
    }

    // The window may change by itself (F11): the setting and the caption follow it.
    bool shownFullscreen;
    void SyncFullscreen()
    {
        var w = Runtime.Current.Window;
        if (w == null) return;
        bool full = w.IsFullscreen;
        // The comparison matters because the setter saves the file on every assignment; without it
        // the file would be written each frame.
        if (Settings != null && Settings.Fullscreen != full) Settings.Fullscreen = full;
        // Refresh records the state it has shown, so this fires once per change.
        if (full != shownFullscreen) Refresh();
    }

    public void AskReset() => ConfirmPanel?.SetActive(true);
    public void CancelReset() => ConfirmPanel?.SetActive(false);

    /// <summary>Wipes the saved progress and starts a fresh game at level 1 at once (settings stay).</summary>
    public void ConfirmReset()
    {
        // Comes first so that the hold is released and both panels are hidden before the new game
        // begins.
        Resume();
        if (GC) GC.NewGame();
        else
        {
            // With no game controller there is no game to restart, so the wiped store is only
            // saved.
            Progress.DeleteAll();
            Progress.Save();
        }
    }

    public void Quit()
    {
        Progress.Save();
        // Only raises a request, so progress is saved before it.
        Runtime.Current.QuitRequested = true;
    }

    /// <summary>
    /// Sends every setting, not just the changed one, which lets Start and all the buttons share
    /// it. Missing audio or an unset delegate is skipped, and the captions are refreshed even
    /// without settings.
    /// </summary>
    void Apply()
    {
        var rt = Runtime.Current;
        if (Settings != null)
        {
            if (rt.Audio != null)
            {
                rt.Audio.Muted = !Settings.Sound;
                rt.Audio.Volume = GameSettings.Gain(Settings.EffectsVolume);
            }
            ApplyTicks?.Invoke(Settings.Ticks);
            ApplyTicksVolume?.Invoke(GameSettings.Gain(Settings.TicksVolume));
        }
        Refresh();
    }

    void Refresh()
    {
        // Without settings the captions fall back to "on" and 100%.
        bool sound = Settings?.Sound ?? true, ticks = Settings?.Ticks ?? true;
        bool full = Runtime.Current.Window?.IsFullscreen ?? false;
        shownFullscreen = full;
        if (SoundCaption) SoundCaption.Text = sound ? "Sound: on" : "Sound: off";
        if (TicksCaption) TicksCaption.Text = ticks ? "Ticks: on" : "Ticks: off";
        if (VolumeCaption) VolumeCaption.Text = PercentText(Settings?.EffectsVolume ?? 100);
        if (TicksVolumeCaption) TicksVolumeCaption.Text = PercentText(Settings?.TicksVolume ?? 100);
        if (FullscreenCaption) FullscreenCaption.Text = full ? "Fullscreen: on" : "Fullscreen: off";
    }

    /// <summary>Builds the menu as a hidden full-screen overlay; returns its behaviour.</summary>
    public static PauseMenu Create(Scene s, GameController gc, GameSettings settings, Action<bool> applyTicks)
    {
        var root = Ui.Stretch(s, "PauseMenu", null);
        root.SortOrder = UiLayers.Menu;
        // The behaviour sits on the root while only the child panel is hidden, so Update can still
        // read Esc when the menu is closed. ApplyTicksVolume is not set here and stays null until
        // the caller assigns it.
        var menu = root.SceneObject.AddComponent<PauseMenu>();
        menu.GC = gc; menu.Settings = settings; menu.ApplyTicks = applyTicks;

        var shade = Ui.Stretch(s, "PausePanel", root.Transform);
        shade.RaycastTarget = true;
        shade.SceneObject.AddComponent<UIImage>().Color = new Color(0.02f, 0.03f, 0.06f, 0.6f);
        shade.SceneObject.GetComponent<UIImage>().Roundness = 0;
        menu.Panel = shade.SceneObject;

        var card = Ui.Panel(s, "PauseCard", shade.Transform, Ui.Center, new Vector2(460, 560), Vector2.Zero, Palette.UiPanel, 0.12f);
        Ui.Text(s, "PauseTitle", card.Transform, Ui.Top, new Vector2(420, 70), new Vector2(0, -50), "Paused", 48, Palette.Gold);
        // Rows go down from the card's centre by 68: 150, 82, 14, -54, -122, -190. The last button
        // ends at -217, inside the card's lower edge at -280; another row needs a taller card.
        float y = 150, step = 68;
        var size = new Vector2(360, 54);
        Ui.Button(s, "ResumeButton", card.Transform, Ui.Center, size, new Vector2(0, y), "Resume", menu.Resume, Palette.UiAccent);
        y -= step;
        menu.SoundCaption = Caption(Ui.Button(s, "SoundButton", card.Transform, Ui.Center, SwitchSize, new Vector2(SwitchX, y), "Sound: on", menu.ToggleSound, Palette.Metal));
        menu.VolumeCaption = VolumeRow(s, "Volume", card.Transform, y, menu.VolumeDown, menu.VolumeUp);
        y -= step;
        menu.TicksCaption = Caption(Ui.Button(s, "TicksButton", card.Transform, Ui.Center, SwitchSize, new Vector2(SwitchX, y), "Ticks: on", menu.ToggleTicks, Palette.Metal));
        menu.TicksVolumeCaption = VolumeRow(s, "TicksVolume", card.Transform, y, menu.TicksVolumeDown, menu.TicksVolumeUp);
        y -= step;
        menu.FullscreenCaption = Caption(Ui.Button(s, "FullscreenButton", card.Transform, Ui.Center, size, new Vector2(0, y), "Fullscreen: off", menu.ToggleFullscreen, Palette.Metal));
        y -= step;
        Ui.Button(s, "ResetButton", card.Transform, Ui.Center, size, new Vector2(0, y), "Reset progress", menu.AskReset, Palette.Danger);
        y -= step;
        Ui.Button(s, "QuitButton", card.Transform, Ui.Center, size, new Vector2(0, y), "Quit", menu.Quit, Palette.StoneDark);

        // The confirmation is modal: a full-screen blocker over the menu (nothing behind it takes a
        // click) holding an opaque card.
        var confirmBlocker = Ui.Stretch(s, "ResetConfirm", shade.Transform);
        confirmBlocker.RaycastTarget = true;
        var blockerShade = confirmBlocker.SceneObject.AddComponent<UIImage>();
        blockerShade.Color = new Color(0f, 0f, 0f, 0.5f); blockerShade.Roundness = 0;
        var confirm = Ui.Panel(s, "ResetCard", confirmBlocker.Transform, Ui.Center, new Vector2(560, 260), Vector2.Zero, new Color(0.12f, 0.05f, 0.06f, 1f), 0.12f);
        Ui.Text(s, "ResetQuestion", confirm.Transform, Ui.Center, new Vector2(520, 110), new Vector2(0, 50), "Erase all progress?\nA new game starts at level 1.", 28, Color.White);
        Ui.Button(s, "ResetYes", confirm.Transform, Ui.Center, new Vector2(220, 56), new Vector2(-125, -70), "Erase", menu.ConfirmReset, Palette.Danger);
        Ui.Button(s, "ResetNo", confirm.Transform, Ui.Center, new Vector2(220, 56), new Vector2(125, -70), "Keep", menu.CancelReset, Palette.Metal);
        // Keeps the blocker, not the card, so hiding it also removes the shade that catches
        // clicks. As a child of the pause panel it disappears with the menu too.
        menu.ConfirmPanel = confirmBlocker.SceneObject;
        return menu;
    }

    /// <summary>
    /// Relies on the label being the button's first child.
    /// </summary>
    static UIText Caption(UIButton b) => b.SceneObject.GetChild(0).GetComponent<UIText>();

    // A switch row: the on/off switch on the left, "−", the volume and "+" on the right, as wide as the other buttons and more.
    static readonly Vector2 SwitchSize = new Vector2(196, 54);
    /// <summary>
    /// Centres along x. The switch covers -200 to -4, minus 4 to 60, the value 60 to 138 and plus
    /// 138 to 194, so changing one width means moving its neighbours.
    /// </summary>
    const float SwitchX = -102, StepButton = 56, MinusX = 32, ValueX = 99, PlusX = 166;

    static UIText VolumeRow(Scene s, string name, Transform card, float y, Action down, Action up)
    {
        var stepSize = new Vector2(StepButton, 54);
        Ui.Button(s, name + "Down", card, Ui.Center, stepSize, new Vector2(MinusX, y), "\u2212", down, Palette.Metal, 34);
        var value = Ui.Text(s, name + "Value", card, Ui.Center, new Vector2(78, 54), new Vector2(ValueX, y), "100%", 26, Palette.UiText);
        Ui.Button(s, name + "Up", card, Ui.Center, stepSize, new Vector2(PlusX, y), "+", up, Palette.Metal, 34);
        return value;
    }

    /// <summary>
    /// Made once, so Refresh builds no percentage strings. There is one entry per step including 0;
    /// a step of 10 would give 11, "0%" to "100%".
    /// </summary>
    static readonly string[] percentTexts = MakePercentTexts();
    static string[] MakePercentTexts()
    {
        var t = new string[100 / GameSettings.VolumeStep + 1];
        for (int i = 0; i < t.Length; i++) t[i] = (i * GameSettings.VolumeStep).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return t;
    }

    /// <summary>
    /// The step number is the index, so with a step of 10 a volume of 70 picks entry 7.
    /// StepVolume's result has to lie within 0 to 100, or the lookup throws.
    /// </summary>
    static string PercentText(int percent) => percentTexts[GameSettings.StepVolume(percent) / GameSettings.VolumeStep];
}
