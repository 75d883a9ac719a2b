using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Xunit;

namespace Brickhold.Engine.Tests;

/// <summary>Queued input edges, the gamepad state, and keyboard / pad / mouse focus on UI scopes.</summary>
public class InputFocusTests
{
    // ---- fixtures ----

    /// <summary>Records, in Update, which keys and pad buttons behaviours still see as pressed.</summary>
    sealed class PressReader : Behaviour
    {
        public readonly List<string> Seen = new List<string>();
        public Key[] Keys = Array.Empty<Key>();
        public override void Update()
        {
            foreach (var k in Keys) if (Input.GetKeyDown(k)) Seen.Add(k.ToString());
            foreach (var b in Enum.GetValues<PadButton>()) if (Input.Pad.WasPressed(b)) Seen.Add("pad " + b);
        }
    }

    /// <summary>A menu of three stacked buttons (modal unless told) and an optional offer beside it.</summary>
    sealed class Menu
    {
        public UIFocusScope Scope;
        public UIButton[] Buttons;
        public readonly List<string> Log = new List<string>();
        public PressReader Reader;
    }

    static Menu Build(HeadlessHost host, bool modal = true, bool withOffer = false)
    {
        var m = new Menu();
        host.LoadScene(s =>
        {
            m.Reader = s.Create("Reader").AddComponent<PressReader>();
            if (withOffer) Panel(s, "Offer", new Vector2(1000, 360), modal: false, m, "buy");
            var (scope, buttons) = Panel(s, "Menu", new Vector2(640, 360), modal, m, "a", "b", "c");
            m.Scope = scope;
            m.Buttons = buttons;
            scope.OnBack = () => m.Log.Add("back");
        });
        return m;
    }

    static (UIFocusScope, UIButton[]) Panel(Scene s, string name, Vector2 centre, bool modal, Menu m, params string[] names)
    {
        var panel = s.Create(name).AddComponent<RectTransform>();
        panel.AnchorMin = panel.AnchorMax = Vector2.Zero;
        panel.SizeDelta = new Vector2(240, 240);
        panel.AnchoredPosition = new Vector2(centre.X, 720 - centre.Y);
        var scope = panel.SceneObject.AddComponent<UIFocusScope>();
        scope.Modal = modal;
        var buttons = new UIButton[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var r = s.Create(names[i], panel.Transform).AddComponent<RectTransform>();
            r.SizeDelta = new Vector2(200, 60);
            r.AnchoredPosition = new Vector2(0, 70 - 70 * i);
            var b = r.SceneObject.AddComponent<UIButton>();
            var label = names[i];
            b.OnClick = () => m.Log.Add(label);
            buttons[i] = b;
        }
        return (scope, buttons);
    }

    static string Focused(HeadlessHost host) => host.Scene.UI.FocusedButton?.SceneObject.Name;

    // ---- queued edges ----

    [Fact]
    public void TapsShorterThanAFrame_CountAsOnePress_InTheNextFrame()
    {
        using var host = new HeadlessHost();
        var m = Build(host);
        m.Reader.Keys = new[] { Key.P };
        host.Tap(Key.P);
        host.Pad.Connected = true;
        host.Pad.TapButton(PadButton.Y);
        host.Frame();
        Assert.Equal(new[] { "P", "pad Y" }, m.Reader.Seen);
        Assert.False(host.Input.IsKeyHeld(Key.P));
        Assert.False(host.Pad.IsHeld(PadButton.Y));

        // The press is one frame's; the next frame sees nothing.
        host.Frame();
        Assert.Equal(2, m.Reader.Seen.Count);

        // Held, let go and pressed again between two frames: still held, and pressed anew.
        host.Key(Key.P, true);
        host.Frame();
        host.Frame();
        host.Input.KeyWentDown(Key.P);
        host.Frame();
        Assert.Equal(new[] { "P", "pad Y", "P", "P" }, m.Reader.Seen);
        Assert.True(host.Input.IsKeyHeld(Key.P));

        // A tap reads as held for its one frame, unless a reader took its press; then it is gone.
        host.Key(Key.P, false);
        host.Frame();
        host.Tap(Key.Q);
        Assert.False(host.Input.IsKeyHeld(Key.Q));
        Assert.True(host.Input.HeldThisFrame(Key.Q));
        host.Frame();
        Assert.False(host.Input.HeldThisFrame(Key.Q));
        host.Tap(Key.Q);
        host.Input.ConsumeKey(Key.Q);
        Assert.False(host.Input.HeldThisFrame(Key.Q));
        host.Frame();

        // A click whose down and up both came before the frame presses the button once.
        host.Click(new Vector2(640, 290));
        host.Frame();
        Assert.Equal(new[] { "a" }, m.Log);
    }

    // Frames of (raw clicks read, the library's own press or release edge, button held) → clicks added.
    [Theory]
    [InlineData("1--,0--", "0,1")]             // both edges inside one poll: the library saw nothing, one click added a frame later
    [InlineData("1E-,0E-", "0,0")]             // read while the library saw the press and release itself
    [InlineData("0E+,1E-,0--", "0,0,0")]       // an ordinary click: press in one frame, release in the next
    [InlineData("1--,0E+,0E-", "0,0,0")]       // read before the library's poll took them: it sees them itself
    [InlineData("1--,0-+", "0,0")]             // held down again already: not added under a press
    [InlineData("2--,0--,1--,0--", "0,1,0,1")] // a double click inside one poll counts once
    public void LostClicks_AreAdded_OnlyWhereTheLibrarySawNoEdgeOfItsOwn(string frames, string expected)
    {
        var filter = new LostClicks();
        var got = new List<string>();
        foreach (var f in frames.Split(','))
            got.Add(filter.Frame(f[0] - '0', f[1] == 'E', f[2] == '+').ToString());
        Assert.Equal(expected, string.Join(",", got));
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0.15, 0, 0, 0)]            // inside the dead zone
    [InlineData(0.6, 0, 0.5, 0)]           // (0.6 − 0.2) / 0.8
    [InlineData(0, -1, 0, -1)]             // full tilt
    [InlineData(0.8, 0.8, 0.70711, 0.70711)] // past the rim: capped at length 1
    public void Stick_AppliesTheDeadZone_AndRescalesTheRest(float x, float y, float ex, float ey)
    {
        var pad = new GamepadState { LeftStick = new Vector2(x, y) };
        Assert.Equal(ex, pad.Stick.X, 4);
        Assert.Equal(ey, pad.Stick.Y, 4);
    }

    [Theory]
    [InlineData("W", true, Key.W)]
    [InlineData("Escape", true, Key.Escape)]
    [InlineData("87", false, Key.None)]     // a number is not a key name, though it is W's code
    [InlineData("None", false, Key.None)]
    [InlineData("w", false, Key.None)]
    [InlineData("", false, Key.None)]
    public void KeyNames_ParseOnlyWrittenNames(string text, bool ok, Key expected)
    {
        Assert.Equal(ok, KeyNames.TryParse(text, out var k));
        if (ok) Assert.Equal(expected, k);
    }

    // ---- focus ----

    public static IEnumerable<object[]> MoveCases()
    {
        var down = (Action<HeadlessHost>)(h => h.Tap(Key.Down));
        var up = (Action<HeadlessHost>)(h => h.Tap(Key.Up));
        var tab = (Action<HeadlessHost>)(h => h.Tap(Key.Tab));
        var shiftTab = (Action<HeadlessHost>)(h => { h.Key(Key.LeftShift, true); h.Tap(Key.Tab); });
        var right = (Action<HeadlessHost>)(h => h.Tap(Key.Right));
        var dpadDown = (Action<HeadlessHost>)(h => { h.Pad.Connected = true; h.Pad.TapButton(PadButton.DPadDown); });
        var dpadUp = (Action<HeadlessHost>)(h => { h.Pad.Connected = true; h.Pad.TapButton(PadButton.DPadUp); });
        var stickDown = (Action<HeadlessHost>)(h => { h.Pad.Connected = true; h.Pad.LeftStick = new Vector2(0, -0.9f); });
        yield return new object[] { "down", down, 1, "b" };
        yield return new object[] { "down twice", down, 2, "c" };
        yield return new object[] { "down wraps", down, 3, "a" };
        yield return new object[] { "up wraps", up, 1, "c" };
        yield return new object[] { "tab", tab, 2, "c" };
        yield return new object[] { "shift tab", shiftTab, 1, "c" };
        yield return new object[] { "right", right, 1, "b" };
        yield return new object[] { "d-pad down", dpadDown, 2, "c" };
        yield return new object[] { "d-pad up", dpadUp, 1, "c" };
        // A held stick steps once per push, not once per frame.
        yield return new object[] { "stick held", stickDown, 5, "b" };
    }

    [Theory, MemberData(nameof(MoveCases))]
    public void KeysAndPad_MoveTheFocus_ThroughTheModalScope(string name, Action<HeadlessHost> press, int times, string expected)
    {
        using var host = new HeadlessHost();
        Build(host);
        Assert.Equal("a", Focused(host));
        for (int i = 0; i < times; i++) { press(host); host.Frame(); }
        Assert.True(expected == Focused(host), $"{name}: focus on {Focused(host)}, expected {expected}");
    }

    // A grid: one wide button, a row of three, a row of two (names → screen centres).
    static readonly (string Name, float X, float Y)[] Grid =
    {
        ("wide", 640, 250), ("left", 560, 330), ("mid", 640, 330), ("right", 720, 330), ("yes", 590, 410), ("no", 700, 410),
    };

    [Theory]
    [InlineData("D", "mid")]           // the nearest row, the button closest across
    [InlineData("DD", "yes")]
    [InlineData("DDD", "wide")]        // past the last row: round to the first
    [InlineData("U", "yes")]           // and the other way
    [InlineData("DR", "right")]
    [InlineData("DRR", "yes")]         // the end of a row goes on in order
    [InlineData("DL", "left")]
    [InlineData("R", "left")]          // alone in its row: the next in order
    [InlineData("T", "left")]          // Tab: in order
    [InlineData("DDRU", "right")]      // from "no" up: closest across in the row above
    public void Arrows_MoveByPlaceOnScreen_TabByOrder(string moves, string expected)
    {
        using var host = new HeadlessHost();
        host.LoadScene(s =>
        {
            var panel = s.Create("Grid").AddComponent<RectTransform>();
            panel.AnchorMin = Vector2.Zero; panel.AnchorMax = Vector2.One; panel.SizeDelta = Vector2.Zero;
            panel.SceneObject.AddComponent<UIFocusScope>();
            foreach (var (name, x, y) in Grid)
            {
                var r = s.Create(name, panel.Transform).AddComponent<RectTransform>();
                r.AnchorMin = r.AnchorMax = Vector2.Zero;
                r.SizeDelta = new Vector2(70, 50);
                r.AnchoredPosition = new Vector2(x, 720 - y);
                r.SceneObject.AddComponent<UIButton>().OnClick = () => { };
            }
        });
        foreach (var m in moves)
        {
            host.Tap(m switch { 'D' => Key.Down, 'U' => Key.Up, 'L' => Key.Left, 'R' => Key.Right, _ => Key.Tab });
            host.Frame();
        }
        Assert.Equal(expected, Focused(host));
    }

    [Fact]
    public void StickPushes_StepAgain_AfterReturningNearTheCentre()
    {
        using var host = new HeadlessHost();
        Build(host);
        host.Pad.Connected = true;
        foreach (var y in new[] { -0.9f, -0.5f, -0.9f, -0.1f, -0.9f, 0.9f })
        {
            host.Pad.LeftStick = new Vector2(0, y);
            host.Frame();
        }
        // −0.5 stays latched (no second step), −0.1 re-arms; then down again and up: a → b → c → b.
        Assert.Equal("b", Focused(host));
    }

    public static IEnumerable<object[]> PressCases()
    {
        yield return new object[] { "enter", (Action<HeadlessHost>)(h => h.Tap(Key.Enter)), "b" };
        yield return new object[] { "space", (Action<HeadlessHost>)(h => h.Tap(Key.Space)), "b" };
        yield return new object[] { "pad A", (Action<HeadlessHost>)(h => { h.Pad.Connected = true; h.Pad.TapButton(PadButton.A); }), "b" };
        yield return new object[] { "esc", (Action<HeadlessHost>)(h => h.Tap(Key.Escape)), "back" };
        yield return new object[] { "pad B", (Action<HeadlessHost>)(h => { h.Pad.Connected = true; h.Pad.TapButton(PadButton.B); }), "back" };
    }

    [Theory, MemberData(nameof(PressCases))]
    public void SubmitAndBack_ActOnTheFocus_AndTakeThePress(string name, Action<HeadlessHost> press, string expected)
    {
        using var host = new HeadlessHost();
        var m = Build(host);
        m.Reader.Keys = new[] { Key.Enter, Key.Space, Key.Escape };
        host.Tap(Key.Down);
        host.Frame();
        press(host);
        host.Frame();
        Assert.True(m.Log.Count == 1 && m.Log[0] == expected, $"{name}: {string.Join(",", m.Log)}");
        // The scope took the press: behaviours later in the frame do not act on it again.
        Assert.Empty(m.Reader.Seen);
    }

    [Fact]
    public void DisabledFocus_IsNotPressed_AndGameKeysPassANonModalScope()
    {
        using var host = new HeadlessHost();
        var m = Build(host, modal: false);
        m.Reader.Keys = new[] { Key.Down, Key.Escape, Key.Enter };
        m.Buttons[0].Interactable = false;
        host.Tap(Key.Enter);
        host.Frame();
        Assert.Empty(m.Log);

        // A non-modal scope leaves the arrows and Esc to the game and keeps its focus.
        m.Buttons[0].Interactable = true;
        host.Tap(Key.Down);
        host.Tap(Key.Escape);
        host.Frame();
        Assert.Equal(new[] { "Down", "Escape" }, m.Reader.Seen);
        Assert.Equal("a", Focused(host));
        host.Tap(Key.Enter);
        host.Frame();
        Assert.Equal(new[] { "a" }, m.Log);
    }

    [Fact]
    public void ModalScope_WinsOverAnOffer_DrawnLater_AndComesBackToItsDefault()
    {
        using var host = new HeadlessHost();
        var m = Build(host, withOffer: true);
        Assert.Same(m.Scope, host.Scene.UI.ActiveScope);
        host.Tap(Key.Down);
        host.Frame();
        Assert.Equal("b", Focused(host));

        m.Scope.DefaultFocus = m.Buttons[2];
        m.Scope.SceneObject.SetActive(false);
        host.Frame();
        Assert.Equal("buy", Focused(host));
        m.Scope.SceneObject.SetActive(true);
        host.Frame();
        Assert.Equal("c", Focused(host));
    }

    [Fact]
    public void Hover_LightsTheButton_AndMovesTheFocusThere()
    {
        using var host = new HeadlessHost();
        var m = Build(host);
        var painter = new Painter();
        host.Input.Hover(new Vector2(640, 430));
        host.Frame();
        Assert.Same(m.Buttons[2], host.Scene.UI.HoveredButton);
        Assert.Equal("c", Focused(host));

        host.Scene.UI.Draw(painter);
        // The focused, hovered button: a rim behind it, then its own face lighter than its colour.
        var c = m.Buttons[2].Color;
        int face = painter.Colors.FindLastIndex(x => x.R > c.R && x.G > c.G && x.B > c.B && Math.Abs(x.A - c.A) < 1e-4f);
        Assert.True(face > 0, "hovered face not drawn lighter");
        Assert.Equal(new Color(1f, 0.93f, 0.55f, 1f), painter.Colors[face - 1]);

        // Moving the focus by key leaves the hover where the mouse is.
        host.Tap(Key.Up);
        host.Frame();
        Assert.Equal("b", Focused(host));
        Assert.Same(m.Buttons[2], host.Scene.UI.HoveredButton);
        host.Input.HasHover = false;
        host.Frame();
        Assert.Null(host.Scene.UI.HoveredButton);
    }

    sealed class Painter : IUIPainter
    {
        public readonly List<Color> Colors = new List<Color>();
        public void Rect(PixelRect r, Color color, float roundness) => Colors.Add(color);
        public void Circle(Vector2 center, float radius, Color color) { }
        public void Text(string text, Vector2 position, float sizePx, Color color, TextAlign align, Color outline) { }
        public Vector2 MeasureText(string text, float sizePx) => new Vector2(text.Length * sizePx / 2, sizePx);
    }
}
