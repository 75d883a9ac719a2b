/*
 * Tests how keys, mouse clicks and a gamepad drive the character, the menus and the buying at
 * stations, and how key bindings are stored and read back. The walking tests load a player into a
 * HeadlessHost and set the pad's state directly. The menu, rebinding and hint tests boot a game
 * through BootedGame, the bot plays in AutoplayGame, and the station test builds a DefenseField.
 * The usual path is to set an input, run frames or steps, then read the state, because a changed
 * input shows its effect once a frame has run. Tests that need files work in a temporary directory
 * and delete it in a finally block.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Flow;
using Brickhold.Game.Settings;
using Brickhold.Game.Ui;
using Brickhold.Tests;
using Xunit;
using static Brickhold.Game.Tests.PlayerFixtures;

namespace Brickhold.Game.Tests;

/// <summary>
/// Holds no instance state: a test builds its own game and disposes of it, so the tests do not
/// depend on their order. The static Entries table is shared but only read.
/// </summary>
public class ControlsTests
{
    // ---- walking by gamepad ----

    // Stick (raw) and D-pad → deflection and the share of Speed walked per step.
    [Theory]
    [InlineData(0f, 1f, false, 0f, 1f, 1f)]          // full tilt: a full drag's pace
    [InlineData(0f, 0.6f, false, 0f, 0.5f, 0.5f)]    // half of the travel past the dead zone: half pace
    [InlineData(-0.6f, 0f, false, -0.5f, 0f, 0.5f)]
    [InlineData(0.1f, 0.1f, false, 0f, 0f, 0f)]      // inside the dead zone: standing
    [InlineData(0f, 0f, true, 1f, 0f, 1f)]           // D-pad right: full pace
    [InlineData(0f, -0.6f, true, 1f, 0f, 1f)]        // the D-pad wins over the stick
    public void PadStick_WalksByItsTilt_DPadAtFullPace(float sx, float sy, bool dpadRight, float ix, float iy, float pace)
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host);
        var start = rig.PlayerObject.Transform.Position;
        host.Pad.Connected = true;
        host.Pad.LeftStick = new Vector2(sx, sy);
        host.Pad.SetButton(PadButton.DPadRight, dpadRight);
        // The frame turns the pad's state into a deflection. The rows fit a dead zone of 0.2 with
        // the rest of the travel stretched to 0..1: a tilt of 0.6 gives (0.6 - 0.2) / (1 - 0.2) =
        // 0.5, while (0.1, 0.1) has a length of about 0.14 and counts as no tilt.
        host.Frame();
        bool walks = pace > 0;
        Assert.Equal(walks, rig.PC.Steering);
        Assert.Equal(ix, rig.PC.Deflection.X, 4);
        Assert.Equal(iy, rig.PC.Deflection.Y, 4);

        // Facing settled first (a turn takes steps), then one step walks Speed × pace.
        host.Steps(60);
        // Measured from here and not from start, because the 60 steps above have already moved a
        // walking character.
        var before = rig.PlayerObject.Transform.Position;
        host.Steps(1);
        var walked = rig.PlayerObject.Transform.Position - before;
        // Speed is a distance per step, so the length of one step's move compares with it
        // directly. Height is left out by taking X and Z alone.
        Assert.Equal(rig.PC.Speed * pace, new Vector2(walked.X, walked.Z).Length(), 4);
        // A standing character must not have drifted at all in the 61 steps, so the positions are
        // compared exactly.
        if (!walks) Assert.Equal(start, rig.PlayerObject.Transform.Position);

        // Letting go releases the joystick like lifting the finger.
        host.Pad.LeftStick = Vector2.Zero;
        host.Pad.SetButton(PadButton.DPadRight, false);
        // The release is noticed by the next frame; without it Steering would still hold the
        // earlier state.
        host.Frame();
        Assert.False(rig.PC.Steering);
        Assert.Equal(Vector2.Zero, rig.PC.Deflection);
    }

    [Fact]
    public void PadUnplugged_StopsTheWalk()
    {
        using var host = new HeadlessHost(seed: 1);
        var rig = Load(host);
        host.Pad.Connected = true;
        host.Pad.LeftStick = new Vector2(0, 1);
        host.Frame();
        Assert.True(rig.PC.Steering);
        // The stick stays pushed to (0, 1), so the stop has to come from the lost connection and
        // not from a centred stick.
        host.Pad.Connected = false;
        host.Frame();
        Assert.False(rig.PC.Steering);
    }

    // ---- the pause menu by keys and by pad ----

    // Each entry of the pause menu and the way there from Resume: by keys (D Down, R Right, U Up,
    // T Tab) and by pad (D, R, U the D-pad; S the stick pushed down, X pushed right).
    static readonly (string Entry, string Keys, string Pad)[] Entries =
    {
        ("ResumeButton", "", ""),
        ("SoundButton", "D", "S"),
        ("VolumeDown", "DR", "DX"),
        ("VolumeUp", "DRR", "SRR"),
        ("TicksButton", "DD", "DS"),
        ("TicksVolumeDown", "DDR", "SSX"),
        ("TicksVolumeUp", "TTTTTT", "DDRR"),
        ("FullscreenButton", "DDD", "SDS"),
        ("ControlsButton", "DDDD", "DDDD"),
        ("OptionsButton", "DDDDD", "SSSSS"),
        ("ResetButton", "DDDDDD", "SSSSSS"),
        ("ClearRecordsButton", "UR", "UR"),
        ("QuitButton", "U", "U"),
    };

    /// <summary>
    /// Walks the Entries table in one running game, once by keys and once by pad: open the menu,
    /// follow the route from Resume, press, check the effect, close again. As the game is not
    /// restarted between entries, settings changed by one entry carry over to the next.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PauseMenu_EveryEntry_ReachedAndPressed(bool pad)
    {
        using var g = new BootedGame();
        var window = new FlagWindow();
        // Set before the fullscreen entry is pressed, because its check reads the state of this
        // window as well as the stored setting.
        g.App.Runtime.Window = window;
        var settings = g.App.GameSettings;
        g.Pad.Connected = pad;
        g.App.Records.Killed();                          // a record, so that "Clear records" is live
        void Open() { if (pad) g.Press(PadButton.Start); else g.Tap(Key.Escape); }
        // Pushes for one frame and centres for one frame, so that a route such as "SSS" makes
        // three separate pushes instead of one long hold.
        void Stick(float x, float y) { g.Pad.LeftStick = new Vector2(x, y); g.Frame(); g.Pad.LeftStick = Vector2.Zero; g.Frame(); }
        // Plays one letter of a route. D, U, R and L follow the device under test; T is always the
        // Tab key and S and X are always the stick, so T belongs in the Keys column and S and X in
        // the Pad column.
        void Move(char m)
        {
            switch (m)
            {
                case 'D': if (pad) g.Press(PadButton.DPadDown); else g.Tap(Key.Down); break;
                case 'U': if (pad) g.Press(PadButton.DPadUp); else g.Tap(Key.Up); break;
                case 'R': if (pad) g.Press(PadButton.DPadRight); else g.Tap(Key.Right); break;
                case 'L': if (pad) g.Press(PadButton.DPadLeft); else g.Tap(Key.Left); break;
                case 'T': g.Tap(Key.Tab); break;
                case 'S': Stick(0, -1); break;
                case 'X': Stick(1, 0); break;
            }
        }
        void Select() { if (pad) g.Press(PadButton.A); else g.Tap(Key.Enter); }
        void Back() { if (pad) g.Press(PadButton.B); else g.Tap(Key.Escape); }

        // The check for each entry, run after the press. A new row in Entries needs a check here
        // under the same name, or the lookup throws.
        var effects = new Dictionary<string, Func<bool>>
        {
            ["ResumeButton"] = () => !g.Menu.IsOpen && !g.App.Runtime.IsTimeHeld,
            ["SoundButton"] = () => !settings.Sound,
            ["VolumeDown"] = () => settings.EffectsVolume == 100 - GameSettings.VolumeStep,
            ["VolumeUp"] = () => settings.EffectsVolume == 100,
            ["TicksButton"] = () => !settings.Ticks,
            ["TicksVolumeDown"] = () => settings.TicksVolume == 100 - GameSettings.VolumeStep,
            ["TicksVolumeUp"] = () => settings.TicksVolume == 100,
            ["FullscreenButton"] = () => window.IsFullscreen && settings.Fullscreen,
            ["ControlsButton"] = () => g.Menu.ControlsOpen && g.Focused == "Bind_WalkUp",
            ["OptionsButton"] = () => g.Menu.Pages.OptionsOpen && g.Focused == "TextSmaller",
            ["ResetButton"] = () => g.Menu.ConfirmPanel.ActiveSelf && g.Focused == "ResetNo",
            ["QuitButton"] = () => g.App.Runtime.QuitRequested,
            ["ClearRecordsButton"] = () => ClearRecordsAsked(g) && g.Focused == "ClearRecordsNo",
        };
        // The order of the rows matters. VolumeDown lowers the effects volume by one step from 100
        // and VolumeUp, next in line, brings it back to 100; the ticks volume works the same way.
        // Swapped, both checks would see other numbers.
        foreach (var (entry, keys, padPath) in Entries)
        {
            if (!g.Menu.IsOpen) Open();
            Assert.True(g.Menu.IsOpen && g.App.Runtime.IsTimeHeld);
            // Opening puts the focus back on Resume whatever was pressed last, which is what lets
            // the routes be counted from there. For example "UR" goes up from Resume, round to
            // Quit, then right to Clear records.
            Assert.Equal("ResumeButton", g.Focused);
            foreach (var m in pad ? padPath : keys) Move(m);
            Assert.Equal(entry, g.Focused);
            Select();
            Assert.True(effects[entry](), $"{entry} did not take effect");
            // Pages and dialogs close with Back and hand the focus back to the menu.
            if (g.Menu.ControlsOpen || g.Menu.ConfirmPanel.ActiveSelf || g.Menu.Pages.OptionsOpen || ClearRecordsAsked(g))
            {
                Back();
                Assert.True(g.Menu.IsOpen && !g.Menu.ControlsOpen && !g.Menu.ConfirmPanel.ActiveSelf && !g.Menu.Pages.OptionsOpen && !ClearRecordsAsked(g));
                Assert.Equal(entry, g.Focused);
            }
            // Resume has closed the menu by itself; after the other entries it is closed here, so
            // that the next round opens it anew with the focus on Resume.
            if (g.Menu.IsOpen) { Back(); Assert.False(g.Menu.IsOpen); }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoseMenu_TakesTheFocus_AndRestartsOnEnterOrPadA(bool pad)
    {
        using var g = new BootedGame();
        // The defeat does not show its menu at once, so frames are run until it appears. The limit
        // of 600 makes a menu that never comes fail the assertion instead of hanging the test.
        g.World.Player.PC.LoseVoid();
        var lose = g.World.Hud.LoseMenu;
        for (int i = 0; i < 600 && !lose.ActiveInHierarchy; i++) g.Frame();
        Assert.True(lose.ActiveInHierarchy);
        Assert.Equal("RestartButton", g.Focused);
        // The pad is connected after the menu has taken the focus, so the A button has to work
        // without a new focus being set by the test.
        g.Pad.Connected = pad;
        if (pad) g.Press(PadButton.A); else g.Tap(Key.Enter);
        // The restart is recognised by the lifted UIBlock.
        Assert.False(g.World.Player.PC.UIBlock);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoseMenu_IsModal_ThePauseKeyOrPadStartOpenNoPauseMenuOverIt_TillTheRestart(bool pad)
    {
        using var g = new BootedGame();
        g.World.Player.PC.LoseVoid();
        var lose = g.World.Hud.LoseMenu;
        for (int i = 0; i < 600 && !lose.ActiveInHierarchy; i++) g.Frame();
        g.Pad.Connected = pad;
        // Pressed twice, since a press that opened or toggled something unseen could show itself
        // on the second one.
        for (int i = 0; i < 2; i++)
        {
            if (pad) g.Press(PadButton.Start); else g.Tap(Key.Escape);
            Assert.False(g.Menu.IsOpen);
            Assert.True(lose.ActiveInHierarchy);
            Assert.Equal("RestartButton", g.Focused);
            // The pause menu holds time while open, so running time is a further sign that it did
            // not open behind the defeat.
            Assert.False(g.App.Runtime.IsTimeHeld);
        }
        g.Tap(Key.Enter);
        Assert.False(lose.ActiveInHierarchy);
        // The same press that was ignored above opens the menu after the restart, which shows that
        // the lose menu was what held it back.
        if (pad) g.Press(PadButton.Start); else g.Tap(Key.Escape);
        Assert.True(g.Menu.IsOpen);
    }

    [Fact]
    public void SubFrameTaps_OfThePauseKey_EachCount()
    {
        using var g = new BootedGame();
        for (int i = 0; i < 6; i++)
        {
            g.Tap(Key.Escape);
            // Starting closed, the taps with even i open the menu and those with odd i close it.
            // After six it is closed again, so the tap below opens it for the click.
            Assert.Equal(i % 2 == 0, g.Menu.IsOpen);
        }
        // A click that went down and up between two frames presses Resume.
        g.Tap(Key.Escape);
        var resume = g.App.Runtime.Scene.Find("ResumeButton").GetComponent<RectTransform>();
        g.Input.Click(resume.ScreenRect.Center);
        g.Frame();
        Assert.False(g.Menu.IsOpen);
    }

    // ---- rebinding ----

    [Fact]
    public void ReboundWalkKey_Walks_TheOldOneDoesNot_ConflictsAreRefused()
    {
        using var g = new BootedGame();
        var keys = g.App.GameSettings.Keys;
        g.Tap(Key.Escape);
        g.Menu.OpenControls();
        g.Frame();
        Assert.Equal("Bind_WalkUp", g.Focused);

        // A key another action has is refused with a message; a fixed key likewise; the binding stays.
        foreach (var (taken, message) in new[] { (Key.S, "S is already used for Walk down."), (Key.Up, "Up is fixed") })
        {
            g.Tap(Key.Enter);
            // Enter on a focused binding starts waiting for a key; Capturing names the action that
            // waits and is null once a key has been accepted, refused or cancelled.
            Assert.Equal(GameAction.WalkUp, g.Menu.Capturing);
            g.Tap(taken);
            Assert.Null(g.Menu.Capturing);
            Assert.StartsWith(message, g.Menu.ControlsMessage.Text);
            Assert.Equal(Key.W, keys[GameAction.WalkUp]);
        }

        // Esc or a click while a key is awaited cancels and leaves the page open.
        g.Tap(Key.Enter);
        // While a key is awaited, Esc ends the waiting and nothing else. It neither becomes the
        // binding nor closes the page.
        g.Tap(Key.Escape);
        Assert.Null(g.Menu.Capturing);
        Assert.True(g.Menu.ControlsOpen);
        g.Tap(Key.Enter);
        g.Input.Click(g.Menu.CapturePanel.GetComponent<RectTransform>().ScreenRect.Center);
        g.Frame();
        Assert.Null(g.Menu.Capturing);
        Assert.True(g.Menu.ControlsOpen);

        g.Tap(Key.Enter);
        g.Tap(Key.I);
        Assert.Equal(Key.I, keys[GameAction.WalkUp]);
        Assert.Equal("Walk up:  I  (or Up)", g.Menu.BindingCaptions[0].Text);
        // Two presses are needed: the first leaves the controls page for the menu, the second
        // closes the menu.
        g.Tap(Key.Escape);
        g.Tap(Key.Escape);
        Assert.False(g.Menu.IsOpen);
        // The hint takes its letters from the bindings, so WASD turns into IASD once walking up is
        // on I.
        Assert.StartsWith("IASD / arrows", g.World.Hint.Caption.Text);

        var start = g.PlayerAt;
        // Holding the old key for 30 frames must leave the position exactly as it was. The new key
        // then gets the same 30 frames and has to carry the character more than 1 along Z.
        g.Input.SetKey(Key.W, true);
        g.Frames(30);
        g.Input.SetKey(Key.W, false);
        g.Frame();
        Assert.Equal(start, g.PlayerAt);
        g.Input.SetKey(Key.I, true);
        g.Frames(30);
        g.Input.SetKey(Key.I, false);
        Assert.True(g.PlayerAt.Z > start.Z + 1f, "the rebound key did not walk the character up");

        // Back to the defaults: W walks again.
        g.Tap(Key.Escape);
        g.Menu.OpenControls();
        g.Menu.ResetBindings();
        // IsDefault judges the whole set, and the caption shows that the open page was redrawn
        // along with it.
        Assert.True(keys.IsDefault);
        Assert.Equal("Walk up:  W  (or Up)", g.Menu.BindingCaptions[0].Text);
    }

    /// <summary>
    /// A panel that Find does not return counts as "not asked", so this can be called before the
    /// question has ever been shown.
    /// </summary>
    static bool ClearRecordsAsked(BootedGame g) => g.Menu.Panel.Find("ClearRecordsConfirm") is { } c && c.ActiveSelf;

    [Fact]
    public void ReboundPauseAndBuyKeys_OpenTheMenu_AndPressTheFocus()
    {
        using var g = new BootedGame();
        var keys = g.App.GameSettings.Keys;
        // Binds directly on the key set and not through the controls page, so the menus do not
        // hear of the change until the page is opened below.
        Assert.True(keys.TryBind(GameAction.Pause, Key.P, out _));
        Assert.True(keys.TryBind(GameAction.Buy, Key.G, out _));
        g.Menu.OpenControls();      // applies the new buy key to the menus
        g.Menu.Resume();
        g.Frame();

        // Esc was the default pause key and must do nothing from play once P has taken its place.
        g.Tap(Key.Escape);
        Assert.False(g.Menu.IsOpen);
        g.Tap(Key.P);
        Assert.True(g.Menu.IsOpen);
        g.Tap(Key.G);               // the focused Resume
        Assert.False(g.Menu.IsOpen);
    }

    [Fact]
    public void Bot_WalksByTheBoundKeys()
    {
        using var g = new AutoplayGame(seed: 1);
        var keys = g.App.GameSettings.Keys;
        var bound = new[] { (GameAction.WalkUp, Key.I), (GameAction.WalkLeft, Key.J), (GameAction.WalkDown, Key.K), (GameAction.WalkRight, Key.L) };
        // Bound before the bot starts to play. The new keys share none with W, A, S and D, so a
        // held key counts for one of the two flags and not for both.
        foreach (var (a, k) in bound) Assert.True(keys.TryBind(a, k, out _));
        g.UntilWatched();
        var input = g.App.Runtime.Input;
        var start = g.App.World.Player.PlayerObject.Transform.Position;
        bool usedBound = false, usedOld = false;
        for (int i = 0; i < 600; i++)
        {
            g.Session.Frame();
            // The held keys are read from the input itself, which shows that the bot walks by
            // pressing keys. The flags gather over 600 frames, so a single press of an old key is
            // enough to fail the test.
            foreach (var (_, k) in bound) usedBound |= input.IsKeyHeld(k);
            foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D }) usedOld |= input.IsKeyHeld(k);
        }
        Assert.True(usedBound && !usedOld);
        Assert.True(Vector3.Distance(start, g.App.World.Player.PlayerObject.Transform.Position) > 2f, "the bot did not walk");
    }

    public static IEnumerable<object[]> StoredKeys()
    {
        // settings.json contents (key.* entries) → the walk-up key read back, and whether the set was used.
        yield return new object[] { new Dictionary<string, string> { ["key.walkUp"] = "I", ["key.pause"] = "P" }, Key.I, true };
        // Nothing stored is not an error: the defaults apply and no warning is expected.
        yield return new object[] { new Dictionary<string, string>(), Key.W, true };
        // Walking down keeps its default S because the file does not mention it, so the clash is
        // between a stored key and a default one.
        yield return new object[] { new Dictionary<string, string> { ["key.walkUp"] = "S" }, Key.W, false };        // two actions on S
        yield return new object[] { new Dictionary<string, string> { ["key.walkUp"] = "I", ["key.buy"] = "Banana" }, Key.W, false };
        yield return new object[] { new Dictionary<string, string> { ["key.walkUp"] = "Up" }, Key.W, false };       // a fixed key
        yield return new object[] { new Dictionary<string, string> { ["key.walkUp"] = "265" }, Key.W, false };      // a code, not a name
        // One exact name is a key: a list would merge its keys ("Escape, W" into LeftSuper, "A, W" into W).
        yield return new object[] { new Dictionary<string, string> { ["key.walkUp"] = "Escape, W" }, Key.W, false };
        yield return new object[] { new Dictionary<string, string> { ["key.walkUp"] = "A, W" }, Key.W, false };
        // The name must match exactly. Enum.TryParse would trim the blank and accept this as I.
        yield return new object[] { new Dictionary<string, string> { ["key.walkUp"] = "I " }, Key.W, false };
    }

    [Theory, MemberData(nameof(StoredKeys))]
    public void Bindings_RoundTripThroughSettings_AndABadSetFallsBackWhole(Dictionary<string, string> stored, Key walkUp, bool used)
    {
        var dir = ReportJson.TempDir("keys");
        try
        {
            var path = Path.Combine(dir, DataPaths.SettingsFileName);
            // Saved and disposed of before the settings are read, so that the values come from the
            // disk.
            using (var file = new SettingsFile(path))
            {
                foreach (var kv in stored) file.SetString(kv.Key, kv.Value);
                file.Save();
            }
            var log = new LogSink { Console = false };
            // GameSettings is not handed a log, so the runtime that holds this one is created
            // first. Its warnings then tell whether the stored set was refused.
            using var rt = new Runtime(1, new MemoryProgressStore(), log);
            var settings = new GameSettings(new SettingsFile(path));
            Assert.Equal(walkUp, settings.Keys[GameAction.WalkUp]);
            Assert.Equal(used, log.Warnings == 0);

            // A change is written at once and read back by the next start.
            Assert.True(settings.Keys.TryBind(GameAction.Buy, Key.G, out _));
            // No save is called between the binding and this second read. In the rows that fell
            // back, the new file must also be a good set, with W for walking up and G for buying.
            var again = new GameSettings(new SettingsFile(path));
            Assert.Equal(Key.G, again.Keys[GameAction.Buy]);
            Assert.Equal(walkUp, again.Keys[GameAction.WalkUp]);
        }
        finally { Directory.Delete(dir, true); }
    }

    // ---- stations ----

    [Theory]
    [InlineData(Key.Enter, null)]
    [InlineData(Key.E, null)]
    [InlineData(Key.None, PadButton.A)]
    public void Station_BuysOnEnterEOrPadA_OnlyWhenTheBalanceCovers(Key key, PadButton? button)
    {
        using var f = new DefenseField(fx =>
        {
            var menu = DefenseContent.Menu(fx.Scene, "Menu", "FACTORY", fx.GC.Factory_Upgrade, turret: false);
            menu.Root.SetActive(true);
            // Starts greyed, so that the first press can prove that a short balance blocks the
            // purchase.
            menu.BuyButton.Interactable = false;
        });
        var buy = f.Scene.Find("BuyButton").GetComponent<UIButton>();
        int bought = 0;
        // Counts the presses in place of a real purchase, so no upgrade or money is involved.
        buy.OnClick = () => bought++;
        // Hands the default keys to the menu navigation, which is how it learns that E buys as
        // well as Enter.
        new KeyBindings().ApplyTo(f.Host.Input.Navigation);
        f.Host.Pad.Connected = true;
        void Press()
        {
            // A row names either a pad button or a key; the pad row passes Key.None, which is not
            // used.
            if (button.HasValue) f.Host.Pad.TapButton(button.Value);
            else f.Host.Tap(key);
            f.Host.Frame();
        }
        Press();
        Assert.Equal(0, bought);     // greyed: the balance is short
        buy.Interactable = true;
        Press();
        Assert.Equal(1, bought);
        // The arrows keep walking beside the offer: they are not taken for the menu.
        f.Host.Tap(Key.Up);
        f.Host.Frame();
        Assert.Equal(1, bought);
    }

    [Fact]
    public void LostFocus_ComesBackToThePauseMenu_ButNotOverTheDefeat()
    {
        using var g = new BootedGame();
        var rt = g.App.Runtime;
        // Losing the focus opens the pause menu at once, without a frame. Getting it back does not
        // close the menu, so the game waits for the player.
        rt.SetPaused(true);                             // the window lost the focus
        Assert.True(g.Menu.IsOpen);
        rt.SetPaused(false);
        g.Frames(5);
        Assert.True(g.Menu.IsOpen && rt.IsTimeHeld);
        g.Tap(Key.Escape);
        Assert.False(g.Menu.IsOpen);

        // Ten hits bring on the defeat; its menu follows some frames later.
        for (int i = 0; i < 10; i++) g.World.Player.PC.MinusHp();
        for (int i = 0; i < 600 && !g.World.Hud.LoseMenu.ActiveSelf; i++) g.Frame();
        Assert.True(g.World.Hud.LoseMenu.ActiveSelf);
        rt.SetPaused(true);
        rt.SetPaused(false);
        g.Frame();
        Assert.False(g.Menu.IsOpen);
    }

    // ---- the first-start hint ----

    [Fact]
    public void WalkHint_ShowsAtFirstStart_GoesOnceWalked_AndStaysGoneNextStart()
    {
        var dir = ReportJson.TempDir("hint");
        try
        {
            // Both games use the same directory, and the first is disposed of before the second
            // starts, so what it stored is there to be read.
            using (var g = new BootedGame(dir))
            {
                Assert.True(g.World.Hint.Shown);
                Assert.Equal("WASD / arrows or a gamepad to walk \u00b7 Esc for the menu", g.World.Hint.Caption.Text);
                // Opening the menu is not walking; the bar is put away while the menu is open.
                Assert.True(g.World.Hint.Panel.ActiveInHierarchy);
                g.Tap(Key.Escape);
                Assert.False(g.World.Hint.Panel.ActiveInHierarchy);
                g.Tap(Key.Escape);
                // Two different things are checked. An active SceneObject means the hint is still
                // due, while Panel says whether it can be seen just now. The menu and the defeat
                // hide the panel and leave the object active; walking turns the object off.
                Assert.True(g.World.Hint.SceneObject.ActiveSelf);
                Assert.True(g.World.Hint.Panel.ActiveInHierarchy);
                // Nor is it shown over the defeat, where its keys do nothing.
                for (int i = 0; i < 10; i++) g.World.Player.PC.MinusHp();
                g.Frame();
                Assert.False(g.World.Hint.Panel.ActiveInHierarchy);
                g.World.GC.RestartVoid();
                g.Frame();
                Assert.True(g.World.Hint.Panel.ActiveInHierarchy);
                g.Input.SetKey(Key.D, true);
                g.Frames(40);
                g.Input.SetKey(Key.D, false);
                Assert.False(g.World.Hint.SceneObject.ActiveSelf);
            }
            using (var g = new BootedGame(dir))
                Assert.False(g.World.Hint.SceneObject.ActiveSelf);
        }
        finally { Directory.Delete(dir, true); }
    }

    // A save past the campaign on a first start: the endless notice shares the hint's place at the
    // bottom, so it waits until the character has walked and the hint has gone.
    [Fact]
    public void FirstTimeNotice_WaitsForTheWalkHint_ThenShows()
    {
        var dir = ReportJson.TempDir("hint-notice");
        try
        {
            // Written before the boot, since the game reads its progress at the start. The
            // directory holds no other file, so the walk hint is still due.
            File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"Lvl\": 18}");
            // Disposed of at the end of the try block, before the directory is deleted.
            using var g = new BootedGame(dir);
            var notices = g.World.GC.SceneObject.Scene.FindComponent<FirstTimeNotices>();
            // Gives the notice time to appear by mistake, so its absence below means that it is
            // waiting.
            g.Frames(30);
            Assert.True(g.World.Hint.Panel.ActiveInHierarchy);
            Assert.False(notices.Banner.ActiveInHierarchy);
            g.Input.SetKey(Key.D, true);
            g.Frames(40);
            g.Input.SetKey(Key.D, false);
            g.Frame();
            Assert.False(g.World.Hint.SceneObject.ActiveSelf);
            Assert.True(notices.Banner.ActiveInHierarchy);
            Assert.Equal(FirstTimeNotices.EndlessText, notices.Showing);

            // Paused, it hides and its time stands still: it is back, whole, after a long pause.
            g.Menu.Open();
            // Twice the notice's showing time at 60 frames a second. If the time ran on during the
            // pause, the notice would be over before the menu closes.
            g.Frames(60 * (int)FirstTimeNotices.ShowSeconds * 2);
            Assert.False(notices.Banner.ActiveInHierarchy);
            g.Menu.Resume();
            g.Frame();
            Assert.True(notices.Banner.ActiveInHierarchy);
            Assert.Equal(FirstTimeNotices.EndlessText, notices.Showing);
            // One full showing time after the pause is enough to end it, so the pause has delayed
            // the notice but not kept it for good.
            g.Frames(60 * (int)FirstTimeNotices.ShowSeconds);
            Assert.False(notices.Banner.ActiveInHierarchy);
        }
        finally { Directory.Delete(dir, true); }
    }
}
