using System;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Defense;
using Brickhold.Game.Flow;
using Brickhold.Game.Settings;

namespace Brickhold.Game.Ui;

/// <summary>
/// The Esc menu: resume, sound and its volume, ticks and their volume, fullscreen, the Controls
/// page (key list, gamepad buttons, rebinding), the Options and Last level pages
/// (<see cref="OptionsPage"/>), reset progress (with a confirmation) and quit.
/// While it is open the game stands still (time scale 0) and the progress store is flushed. The
/// pause key (Esc by default) or the pad's Start opens and closes it; keys and pad move through it
/// like any focus scope. The fullscreen caption and setting follow the window however it was
/// switched (F11 included).
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public SceneObject Panel;
    public SceneObject ConfirmPanel;
    public SceneObject Card;
    public UIButton ControlsButton;
    public SceneObject ControlsPanel;
    /// <summary>The "press a key" prompt shown over the Controls page while a key is being bound.</summary>
    public SceneObject CapturePanel;
    public UIText SoundCaption, TicksCaption, FullscreenCaption;
    public UIText VolumeCaption, TicksVolumeCaption;
    /// <summary>One caption per <see cref="KeyBindings.Actions"/> entry, on the Controls page.</summary>
    public UIText[] BindingCaptions;
    public UIText ControlsMessage, CapturePrompt;
    public GameController GC;
    public GameSettings Settings;
    /// <summary>The Options and Last level pages.</summary>
    public OptionsPage Pages;
    /// <summary>Turns the haptic ticks on or off (the desktop haptics facade).</summary>
    public Action<bool> ApplyTicks;
    /// <summary>Sets the loudness of the ticks (0..1).</summary>
    public Action<float> ApplyTicksVolume;

    public bool IsOpen => Panel && Panel.ActiveSelf;
    public bool ControlsOpen => ControlsPanel && ControlsPanel.ActiveInHierarchy;
    /// <summary>The action waiting for its new key, while the prompt is up.</summary>
    public GameAction? Capturing => capturing;

    const string ControlsHelp = "Select a row, then press the new key.";
    GameAction? capturing;
    // What the pause menu hides while it is up and gives back on resume: an open station menu (the
    // records would cover it) and the notices and level summary its card would cut in two.
    UpgradeStation covered;
    readonly SceneObject[] hidden = new SceneObject[4];
    KeyBindings keys;

    KeyBindings Keys => keys ??= Settings?.Keys ?? new KeyBindings();

    public override void Start()
    {
        Apply();
        Panel?.SetActive(false);
        ConfirmPanel?.SetActive(false);
        ControlsPanel?.SetActive(false);
        CapturePanel?.SetActive(false);
        Keys.ApplyTo(Runtime.Current.Input.Navigation);
    }

    public override void Update()
    {
        SyncFullscreen();
        // The menus' submit keys follow the buy key, however it was changed.
        Keys.ApplyTo(Runtime.Current.Input.Navigation);
        if (capturing.HasValue) { ReadCapture(); return; }
        var pad = Input.Pad;
        bool start = pad.Connected && pad.WasPressed(PadButton.Start);
        if (!start && !Keys.Pressed(GameAction.Pause)) return;
        if (IsOpen) Resume(); else Open();
    }

    // A window that loses the focus or is minimised comes back to this menu, not straight into play.
    public override void OnApplicationPause(bool paused)
    {
        if (paused && !IsOpen) Open();
    }

    /// <summary>Back (Esc, pad B) in the menu: closes the confirmation or the Controls page, else resumes.</summary>
    public void Back()
    {
        if (ConfirmPanel && ConfirmPanel.ActiveSelf) { CancelReset(); return; }
        if (ControlsOpen) { CloseControls(); return; }
        if (Pages && Pages.Back()) return;
        Resume();
    }

    /// <summary>The lose menu is modal: the pause menu does not open over it.</summary>
    bool LoseMenuUp => GC && GC.LoseMenu && GC.LoseMenu.ActiveInHierarchy;

    public void Open()
    {
        if (!Panel || LoseMenuUp) return;
        Panel.SetActive(true);
        ConfirmPanel?.SetActive(false);
        CloseControls();
        if (Pages) Pages.Close();
        HideCovered();
        Runtime.Current.HoldTime(this, true);
        Progress.Save();
        Refresh();
    }

    public void Resume()
    {
        CloseControls();
        if (Pages) Pages.Close();
        Panel?.SetActive(false);
        ConfirmPanel?.SetActive(false);
        RestoreCovered();
        Runtime.Current.HoldTime(this, false);
    }

    void HideCovered()
    {
        if (!GC) return;
        var station = GC.ActiveStation;
        if (station && station.Menu && station.Menu.ActiveSelf)
        {
            station.Menu.SetActive(false);
            covered = station;
        }
        Hide(0, GC.LevelClearText);
        Hide(1, GC.ReplayText);
        Hide(2, GC.EnemyComingText_Object);
        Hide(3, GC.Summary ? GC.Summary.Panel : null);
    }

    void Hide(int slot, SceneObject o)
    {
        if (!o || !o.ActiveSelf) return;
        o.SetActive(false);
        hidden[slot] = o;
    }

    // Back in play the station menu comes back if the character is still on its pad.
    void RestoreCovered()
    {
        if (covered && covered.MenuOpen && covered.Menu && !(GC && GC.Defeated)) covered.Menu.SetActive(true);
        covered = null;
        for (int i = 0; i < hidden.Length; i++)
        {
            if (hidden[i]) hidden[i].SetActive(true);
            hidden[i] = null;
        }
    }

    // ---- Controls page and rebinding ----

    public void OpenControls()
    {
        if (!ControlsPanel) return;
        ConfirmPanel?.SetActive(false);
        Card?.SetActive(false);
        ControlsPanel.SetActive(true);
        if (ControlsMessage) { ControlsMessage.Text = ControlsHelp; ControlsMessage.Color = Palette.UiText; }
        RefreshBindings();
    }

    public void CloseControls()
    {
        capturing = null;
        CapturePanel?.SetActive(false);
        bool wasOpen = ControlsOpen;
        ControlsPanel?.SetActive(false);
        Card?.SetActive(true);
        // Back from the page, the menu's focus is where the player left it.
        if (wasOpen && Card && ControlsButton) Card.GetComponent<UIFocusScope>()?.Focus(ControlsButton);
    }

    /// <summary>Waits for the next key press, which becomes the action's key (pad B or a click cancels, and Esc except for the pause key).</summary>
    public void BeginRebind(GameAction a)
    {
        capturing = a;
        if (CapturePrompt) CapturePrompt.Text = $"Press a key for {KeyBindings.Label(a)}\n" + (a == GameAction.Pause ? "(pad B or a click cancels)" : "(Esc, pad B or a click cancels)");
        CapturePanel?.SetActive(true);
    }

    public void ResetBindings()
    {
        Keys.ResetToDefaults();
        Keys.ApplyTo(Runtime.Current.Input.Navigation);
        RefreshBindings();
        Message("Keys set back to their defaults.", false);
    }

    void ReadCapture()
    {
        var input = Runtime.Current.Input;
        var a = capturing.Value;
        if (input.Pad.Connected && input.Pad.WasPressed(PadButton.B)) { input.Pad.Consume(PadButton.B); CancelRebind(); return; }
        var k = input.FirstPressedKey();
        if (k == Key.None) return;
        input.ConsumeKey(k);
        if (k == Key.Escape && a != GameAction.Pause) { CancelRebind(); return; }
        EndCapture();
        if (Keys.TryBind(a, k, out var refusal))
        {
            Keys.ApplyTo(input.Navigation);
            RefreshBindings();
            Message($"{KeyBindings.Label(a)}: {KeyNames.Display(k)}", false);
        }
        else Message(refusal, true);
    }

    public void CancelRebind()
    {
        EndCapture();
        Message(ControlsHelp, false);
    }

    void EndCapture()
    {
        capturing = null;
        CapturePanel?.SetActive(false);
    }

    void Message(string text, bool refused)
    {
        if (!ControlsMessage) return;
        ControlsMessage.Text = text;
        ControlsMessage.Color = refused ? Palette.Danger : Palette.UiText;
    }

    void RefreshBindings()
    {
        if (BindingCaptions == null) return;
        var acts = KeyBindings.Actions;
        for (int i = 0; i < acts.Length && i < BindingCaptions.Length; i++)
        {
            if (!BindingCaptions[i]) continue;
            var fixedKey = KeyBindings.Fixed(acts[i]);
            var text = $"{KeyBindings.Label(acts[i])}:  {KeyNames.Display(Keys[acts[i]])}";
            BindingCaptions[i].Text = fixedKey == Key.None ? text : $"{text}  (or {KeyNames.Display(fixedKey)})";
        }
    }

    public void ToggleSound() { if (Settings == null) return; Settings.Sound = !Settings.Sound; Apply(); }
    public void ToggleTicks() { if (Settings == null) return; Settings.Ticks = !Settings.Ticks; Apply(); }

    public void VolumeDown() => StepVolume(-1);
    public void VolumeUp() => StepVolume(+1);
    public void TicksVolumeDown() => StepTicksVolume(-1);
    public void TicksVolumeUp() => StepTicksVolume(+1);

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
        if (Settings != null && Settings.Fullscreen != full) Settings.Fullscreen = full;
        if (full != shownFullscreen) Refresh();
    }

    public void AskReset() => ConfirmPanel?.SetActive(true);
    public void CancelReset() => ConfirmPanel?.SetActive(false);

    /// <summary>Wipes the saved progress and starts a fresh game at level 1 at once (settings stay).</summary>
    public void ConfirmReset()
    {
        Resume();
        if (GC) GC.NewGame();
        else
        {
            Progress.DeleteAll();
            Progress.Save();
        }
    }

    public void Quit()
    {
        Progress.Save();
        Runtime.Current.QuitRequested = true;
    }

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
        var root = Widgets.Stretch(s, "PauseMenu", null);
        root.SortOrder = UiLayers.Menu;
        var menu = root.SceneObject.AddComponent<PauseMenu>();
        menu.GC = gc; menu.Settings = settings; menu.ApplyTicks = applyTicks;

        var shade = Widgets.Stretch(s, "PausePanel", root.Transform);
        shade.RaycastTarget = true;
        shade.SceneObject.AddComponent<UIImage>().Color = new Color(0.02f, 0.03f, 0.06f, 0.6f);
        shade.SceneObject.GetComponent<UIImage>().Roundness = 0;
        menu.Panel = shade.SceneObject;

        // Opaque, and hung from the top of the screen just under the money panel: the canvas is
        // never less than 1280×720 units, so the card fits whatever the window's shape.
        var card = Widgets.Rect(s, "PauseCard", shade.Transform, Widgets.Top, CardSize, new Vector2(0, -CardTop), new Vector2(0.5f, 1f));
        card.RaycastTarget = true;
        var cardImage = card.SceneObject.AddComponent<UIImage>();
        cardImage.Color = Palette.UiCard; cardImage.Roundness = 0.12f;
        menu.Card = card.SceneObject;
        var cardScope = card.SceneObject.AddComponent<UIFocusScope>();
        cardScope.OnBack = menu.Back;
        Widgets.Text(s, "PauseTitle", card.Transform, Widgets.Top, new Vector2(420, 60), new Vector2(0, -42), "Paused", 44, Palette.Gold);
        var rows = new Widgets.Stack(CardSize.Y / 2 - 104, RowStep);
        var size = new Vector2(360, RowHeight);
        Widgets.Button(s, "ResumeButton", card.Transform, Widgets.Center, size, new Vector2(0, rows.Next()), "Resume", menu.Resume, Palette.UiAccent);
        float y = rows.Next();
        menu.SoundCaption = Widgets.Caption(Widgets.Button(s, "SoundButton", card.Transform, Widgets.Center, SwitchSize, new Vector2(SwitchX, y), "Sound: on", menu.ToggleSound, Palette.Metal));
        menu.VolumeCaption = VolumeRow(s, "Volume", card.Transform, y, menu.VolumeDown, menu.VolumeUp);
        y = rows.Next();
        menu.TicksCaption = Widgets.Caption(Widgets.Button(s, "TicksButton", card.Transform, Widgets.Center, SwitchSize, new Vector2(SwitchX, y), "Ticks: on", menu.ToggleTicks, Palette.Metal));
        menu.TicksVolumeCaption = VolumeRow(s, "TicksVolume", card.Transform, y, menu.TicksVolumeDown, menu.TicksVolumeUp);
        menu.FullscreenCaption = Widgets.Caption(Widgets.Button(s, "FullscreenButton", card.Transform, Widgets.Center, size, new Vector2(0, rows.Next()), "Fullscreen: off", menu.ToggleFullscreen, Palette.Metal));
        menu.ControlsButton = Widgets.Button(s, "ControlsButton", card.Transform, Widgets.Center, size, new Vector2(0, rows.Next()), "Controls", menu.OpenControls, Palette.Metal);
        menu.Pages = OptionsPage.AddTo(s, menu, card.Transform, shade.Transform, rows.Next(), size.X);
        Widgets.Button(s, "ResetButton", card.Transform, Widgets.Center, size, new Vector2(0, rows.Next()), "Reset progress", menu.AskReset, Palette.Danger);
        Widgets.Button(s, "QuitButton", card.Transform, Widgets.Center, size, new Vector2(0, rows.Next()), "Quit", menu.Quit, Palette.StoneDark);

        // The confirmation is modal: a full-screen blocker over the menu (nothing behind it takes a
        // click) holding an opaque card.
        var confirmBlocker = Widgets.Stretch(s, "ResetConfirm", shade.Transform);
        confirmBlocker.RaycastTarget = true;
        var blockerShade = confirmBlocker.SceneObject.AddComponent<UIImage>();
        blockerShade.Color = new Color(0f, 0f, 0f, 0.5f); blockerShade.Roundness = 0;
        var confirm = Widgets.Panel(s, "ResetCard", confirmBlocker.Transform, Widgets.Center, new Vector2(560, 260), Vector2.Zero, new Color(0.12f, 0.05f, 0.06f, 1f), 0.12f);
        Widgets.Text(s, "ResetQuestion", confirm.Transform, Widgets.Center, new Vector2(520, 110), new Vector2(0, 50), "Erase all progress?\nA new game starts at level 1.\nYour best records are kept.", 28, Color.White);
        Widgets.Button(s, "ResetYes", confirm.Transform, Widgets.Center, new Vector2(220, 56), new Vector2(-125, -70), "Erase", menu.ConfirmReset, Palette.Danger);
        var keep = Widgets.Button(s, "ResetNo", confirm.Transform, Widgets.Center, new Vector2(220, 56), new Vector2(125, -70), "Keep", menu.CancelReset, Palette.Metal);
        var confirmScope = confirm.SceneObject.AddComponent<UIFocusScope>();
        confirmScope.OnBack = menu.CancelReset;
        // The safe answer is the one a stray Enter presses.
        confirmScope.DefaultFocus = keep;
        menu.ConfirmPanel = confirmBlocker.SceneObject;

        BuildControlsPage(s, menu, shade.Transform);
        return menu;
    }

    /// <summary>The menu card: its size, and how far its top is under the top of the screen (the money panel ends at 92).</summary>
    public static readonly Vector2 CardSize = new Vector2(460, 596);
    public const float CardTop = 108;
    const float RowStep = 62, RowHeight = 50;

    static void BuildControlsPage(Scene s, PauseMenu menu, Transform parent)
    {
        // Taller than the card: from just under the top of the screen it covers the money panel whole,
        // and it is narrow enough to pass between the wave caption and the countdown.
        var page = Widgets.Rect(s, "ControlsPage", parent, Widgets.Top, new Vector2(616, 696), new Vector2(0, -8), new Vector2(0.5f, 1f));
        page.RaycastTarget = true;
        var pageImage = page.SceneObject.AddComponent<UIImage>();
        pageImage.Color = Palette.UiCard; pageImage.Roundness = 0.08f;
        var scope = page.SceneObject.AddComponent<UIFocusScope>();
        scope.OnBack = menu.CloseControls;
        Widgets.Text(s, "ControlsTitle", page.Transform, Widgets.Top, new Vector2(580, 60), new Vector2(0, -42), "Controls", 44, Palette.Gold);
        var acts = KeyBindings.Actions;
        menu.BindingCaptions = new UIText[acts.Length];
        var rows = new Widgets.Stack(236, 46);
        var rowSize = new Vector2(560, 44);
        for (int i = 0; i < acts.Length; i++)
        {
            var a = acts[i];
            var row = Widgets.Button(s, "Bind_" + a, page.Transform, Widgets.Center, rowSize, new Vector2(0, rows.Next()), KeyBindings.Label(a), () => menu.BeginRebind(a), Palette.Metal, 26);
            var caption = Widgets.Caption(row);
            caption.Align = TextAlign.Left;
            caption.GetComponent<RectTransform>().SizeDelta = new Vector2(rowSize.X - 40, rowSize.Y);
            menu.BindingCaptions[i] = caption;
        }
        menu.ControlsMessage = Widgets.Text(s, "ControlsMessage", page.Transform, Widgets.Center, new Vector2(590, 36), new Vector2(0, rows.Y - 4), ControlsHelp, 24, Palette.UiText);
        rows.Skip(44);
        Widgets.Text(s, "PadHelp", page.Transform, Widgets.Center, new Vector2(590, 64), new Vector2(0, rows.Y - 12),
            "Pad: stick or D-pad walks \u00b7 A selects, buys \u00b7 B back\nStart menu \u00b7 LB / RB zoom \u00b7 Y speed \u00b7 X wave now", 21, Palette.MetalLight);
        Widgets.Button(s, "ResetKeysButton", page.Transform, Widgets.Bottom, new Vector2(268, 56), new Vector2(-146, 52), "Reset to defaults", menu.ResetBindings, Palette.Danger, 26);
        Widgets.Button(s, "ControlsBackButton", page.Transform, Widgets.Bottom, new Vector2(268, 56), new Vector2(146, 52), "Back", menu.CloseControls, Palette.UiAccent, 26);
        menu.ControlsPanel = page.SceneObject;

        // While a key is awaited the prompt covers the page and lets every key through to the menu.
        var prompt = Widgets.Panel(s, "KeyPrompt", page.Transform, Widgets.Center, new Vector2(560, 200), Vector2.Zero, new Color(0.05f, 0.06f, 0.09f, 1f), 0.12f);
        prompt.SceneObject.AddComponent<UIFocusScope>().PassKeys = true;
        // A click on the prompt cancels; the button itself draws nothing over the panel.
        var cancel = prompt.SceneObject.AddComponent<UIButton>();
        cancel.Color = Color.Clear;
        cancel.OnClick = menu.CancelRebind;
        menu.CapturePrompt = Widgets.Text(s, "KeyPromptText", prompt.Transform, Widgets.Center, new Vector2(520, 150), Vector2.Zero, "", 30, Color.White);
        menu.CapturePanel = prompt.SceneObject;
    }


    // A switch row: the on/off switch on the left, "−", the volume and "+" on the right, as wide as the other buttons and more.
    static readonly Vector2 SwitchSize = new Vector2(196, RowHeight);
    const float SwitchX = -102, StepButton = 56, MinusX = 32, ValueX = 99, PlusX = 166;

    static UIText VolumeRow(Scene s, string name, Transform card, float y, Action down, Action up)
    {
        var stepSize = new Vector2(StepButton, RowHeight);
        Widgets.Button(s, name + "Down", card, Widgets.Center, stepSize, new Vector2(MinusX, y), "\u2212", down, Palette.Metal, 34);
        var value = Widgets.Text(s, name + "Value", card, Widgets.Center, new Vector2(78, RowHeight), new Vector2(ValueX, y), "100%", 26, Palette.UiText);
        Widgets.Button(s, name + "Up", card, Widgets.Center, stepSize, new Vector2(PlusX, y), "+", up, Palette.Metal, 34);
        return value;
    }

    static readonly string[] percentTexts = MakePercentTexts();
    static string[] MakePercentTexts()
    {
        var t = new string[100 / GameSettings.VolumeStep + 1];
        for (int i = 0; i < t.Length; i++) t[i] = (i * GameSettings.VolumeStep).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return t;
    }

    static string PercentText(int percent) => percentTexts[GameSettings.StepVolume(percent) / GameSettings.VolumeStep];
}
