using System;
using System.Collections.Generic;
using System.Numerics;

namespace Brickhold.Engine;

public enum PointerPhase { Down, Move, Up }

/// <summary>A pointer event in screen pixels (origin top-left, y down).</summary>
public sealed class PointerEvent
{
    public int PointerId;
    public Vector2 Position;
    public Vector2 Delta;
    /// <summary>The UI element that received the press.</summary>
    public SceneObject Target;
}

/// <summary>
/// Keyboard keys by physical position. The values are the window library's (GLFW's) key codes,
/// which name the key at that place on a US layout whatever the active layout: <see cref="W"/> is
/// the key above S, labelled Z on AZERTY, so default bindings keep their shape on every layout.
/// Names shown to the player come from <see cref="KeyNames"/>.
/// </summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter, Tab, Backspace, Insert, Delete, Right, Left, Down, Up, PageUp, PageDown, Home, End,
    CapsLock = 280, ScrollLock, NumLock, PrintScreen, Pause,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0 = 320, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd, KeypadEnter, KeypadEqual,
    LeftShift = 340, LeftControl, LeftAlt, LeftSuper, RightShift, RightControl, RightAlt, RightSuper, Menu,
}

/// <summary>Every key the input layer knows, and short names for them.</summary>
public static class KeyNames
{
    /// <summary>All keys except <see cref="Key.None"/>, in code order.</summary>
    public static readonly Key[] All = Build();
    static readonly bool[] known = Known();

    static Key[] Build()
    {
        var values = Enum.GetValues<Key>();
        var list = new List<Key>(values.Length);
        foreach (var k in values) if (k != Key.None) list.Add(k);
        return list.ToArray();
    }

    static bool[] Known()
    {
        var k = new bool[(int)Key.Menu + 1];
        foreach (var key in All) k[(int)key] = true;
        return k;
    }

    /// <summary>Whether the code is one of <see cref="All"/> (the host reads only those, so only those are ever let go).</summary>
    public static bool IsKnown(Key k) => (uint)k < (uint)known.Length && known[(int)k];

    /// <summary>The key's name as a player reads it ("W", "Up", "Esc", "Left Shift").</summary>
    public static string Display(Key k) => k switch
    {
        Key.None => "-",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (k - Key.D0))).ToString(),
        >= Key.A and <= Key.Z => ((char)('A' + (k - Key.A))).ToString(),
        >= Key.F1 and <= Key.F12 => "F" + (k - Key.F1 + 1),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (k - Key.Keypad0),
        Key.Escape => "Esc",
        Key.Apostrophe => "'", Key.Comma => ",", Key.Minus => "-", Key.Period => ".", Key.Slash => "/",
        Key.Semicolon => ";", Key.Equal => "=", Key.LeftBracket => "[", Key.Backslash => "\\",
        Key.RightBracket => "]", Key.Grave => "`",
        Key.LeftShift => "Left Shift", Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl", Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt", Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up", Key.PageDown => "Page Down",
        _ => k.ToString(),
    };

    /// <summary>Parses a name written by <see cref="Enum.ToString()"/>; false for anything else (numbers included).</summary>
    public static bool TryParse(string s, out Key k)
    {
        k = Key.None;
        if (string.IsNullOrEmpty(s) || !char.IsLetter(s[0])) return false;
        return Enum.TryParse(s, false, out k) && k != Key.None && Enum.IsDefined(k);
    }
}

/// <summary>Gamepad buttons in the common (Xbox) layout: A is the lower face button, B the right one.</summary>
public enum PadButton { A, B, X, Y, Start, Back, DPadUp, DPadDown, DPadLeft, DPadRight, LeftShoulder, RightShoulder }

/// <summary>
/// The first connected gamepad, as the host reads it each frame (or a test scripts it). The left
/// stick is raw, each axis -1..1 with y up; <see cref="Stick"/> applies the dead zone.
/// </summary>
public sealed class GamepadState
{
    /// <summary>Stick deflections below this length count as rest; above, travel is rescaled to start from 0.</summary>
    public const float DeadZone = 0.2f;

    bool connected;
    Vector2 leftStick;
    /// <summary>Where changes go to be recorded (null: not recording); set by <see cref="InputState.Journal"/>.</summary>
    internal IInputJournal Journal;

    public bool Connected
    {
        get => connected;
        set { if (connected != value) { connected = value; Journal?.Record(InputEvent.Of(InputEventKind.PadConnected, value ? 1 : 0)); } }
    }

    public Vector2 LeftStick
    {
        get => leftStick;
        set { if (leftStick != value) { leftStick = value; Journal?.Record(InputEvent.At(InputEventKind.PadStick, 0, value)); } }
    }

    const int Count = (int)PadButton.RightShoulder + 1;
    readonly bool[] held = new bool[Count];
    readonly bool[] pressed = new bool[Count];

    public void SetButton(PadButton b, bool down)
    {
        int i = (int)b;
        if ((uint)i >= Count) return;
        if (down == held[i]) return;
        Journal?.Record(InputEvent.Of(down ? InputEventKind.PadDown : InputEventKind.PadUp, i));
        if (down && !held[i]) pressed[i] = true;
        held[i] = down;
    }

    /// <summary>A press and release that both happened since the last frame: counts as one press.</summary>
    public void TapButton(PadButton b) { SetButton(b, true); SetButton(b, false); }

    public bool IsHeld(PadButton b) => (uint)b < Count && held[(int)b];
    /// <summary>True in the frame the button went down (unless something took the press).</summary>
    public bool WasPressed(PadButton b) => (uint)b < Count && pressed[(int)b];
    /// <summary>Takes this frame's press, so later readers do not act on it twice.</summary>
    public void Consume(PadButton b) { if ((uint)b < Count) pressed[(int)b] = false; }

    /// <summary>The left stick after the dead zone: zero at rest, length 0..1 rising from the zone's edge.</summary>
    public Vector2 Stick
    {
        get
        {
            var v = LeftStick;
            float len = v.Length();
            if (!(len > DeadZone)) return Vector2.Zero;
            float t = MathF.Min(1f, (len - DeadZone) / (1f - DeadZone));
            return v / len * t;
        }
    }

    /// <summary>Lets go of everything (pad unplugged, window lost focus).</summary>
    public void Release()
    {
        Journal?.Record(InputEvent.Of(InputEventKind.PadRelease, 0));
        var journal = Journal;
        Journal = null;
        Array.Clear(held);
        LeftStick = Vector2.Zero;
        Journal = journal;
    }

    internal void EndFrame() => Array.Clear(pressed);
}

/// <summary>Keys the screen UI reads to move the focus and press the focused button; the game may change them.</summary>
public sealed class NavigationKeys
{
    /// <summary>To the nearest button in that direction on screen (wrapping round).</summary>
    public Key[] Up = { Key.Up };
    public Key[] Down = { Key.Down };
    public Key[] Left = { Key.Left };
    public Key[] Right = { Key.Right };
    /// <summary>Through the buttons in their order (with Shift held: backwards).</summary>
    public Key[] Next = { Key.Tab };
    public Key[] Submit = { Key.Enter, Key.KeypadEnter, Key.Space };
    public Key[] Back = { Key.Escape };
}

/// <summary>
/// Input for one frame. Hosts push raw pointer samples, key edges and the gamepad here; the UI
/// system turns pointer samples into down / drag / up events on UI elements. Edges are queued
/// between frames: a key or button pressed and released since the last frame still reads as
/// pressed in the next one, and a pointer's down and up both reach the UI.
/// </summary>
public sealed class InputState
{
    public struct PointerSample { public int Id; public PointerPhase Phase; public Vector2 Position; }

    internal readonly List<PointerSample> pending = new List<PointerSample>();
    const int KeySlots = (int)Key.Menu + 1;
    readonly bool[] held = new bool[KeySlots];
    readonly bool[] pressed = new bool[KeySlots];
    readonly List<Key> pressedThisFrame = new List<Key>(8);
    int heldCount;
    public Vector2 PointerPosition;
    public bool PointerHeld;
    /// <summary>Where the mouse hovers (pixels), while <see cref="HasHover"/>; buttons under it light up.</summary>
    public Vector2 HoverPosition;
    bool hasHover;
    public bool HasHover
    {
        get => hasHover;
        set { if (hasHover && !value) Journal?.Record(InputEvent.Of(InputEventKind.HoverOff, 0)); hasHover = value; }
    }
    public readonly GamepadState Pad = new GamepadState();
    public readonly NavigationKeys Navigation = new NavigationKeys();

    IInputJournal journal;
    /// <summary>Receives every change a host or a script makes, as it is made (a session being recorded); null by default.</summary>
    public IInputJournal Journal
    {
        get => journal;
        set { journal = value; Pad.Journal = value; }
    }

    public void PointerDown(Vector2 pos, int id = 0) { journal?.Record(InputEvent.At(InputEventKind.PointerDown, id, pos)); pending.Add(new PointerSample { Id = id, Phase = PointerPhase.Down, Position = pos }); PointerPosition = pos; PointerHeld = true; }
    public void PointerMove(Vector2 pos, int id = 0) { journal?.Record(InputEvent.At(InputEventKind.PointerMove, id, pos)); pending.Add(new PointerSample { Id = id, Phase = PointerPhase.Move, Position = pos }); PointerPosition = pos; }
    public void PointerUp(Vector2 pos, int id = 0) { journal?.Record(InputEvent.At(InputEventKind.PointerUp, id, pos)); pending.Add(new PointerSample { Id = id, Phase = PointerPhase.Up, Position = pos }); PointerPosition = pos; PointerHeld = false; }

    /// <summary>A whole click at one point, as one frame's pointer samples.</summary>
    public void Click(Vector2 pos, int id = 0) { PointerDown(pos, id); PointerUp(pos, id); }

    public void Hover(Vector2 pos)
    {
        if (!hasHover || HoverPosition != pos) journal?.Record(InputEvent.At(InputEventKind.Hover, 0, pos));
        HoverPosition = pos; hasHover = true;
    }

    /// <summary>Mouse-wheel travel since the last frame, in notches (positive: away from the user).</summary>
    public float Wheel;

    /// <summary>Adds wheel travel; it reads in the next frame and is then cleared.</summary>
    public void Scroll(float notches) => Wheel += notches;

    public void SetKey(Key k, bool down)
    {
        if (!KeyNames.IsKnown(k)) return;
        int i = (int)k;
        if (down != held[i]) journal?.Record(InputEvent.Of(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, i));
        SetKeyCore(i, down);
    }

    void SetKeyCore(int i, bool down)
    {
        var k = (Key)i;
        if (down)
        {
            if (held[i]) return;
            held[i] = true;
            heldCount++;
            if (!pressed[i]) { pressed[i] = true; pressedThisFrame.Add(k); }
        }
        else if (held[i])
        {
            held[i] = false;
            heldCount--;
        }
    }

    /// <summary>A press and release that both happened since the last frame: counts as one press.</summary>
    public void TapKey(Key k) { SetKey(k, true); SetKey(k, false); }

    /// <summary>
    /// A press the host saw go down since the last frame, whatever it thinks is held: a key let go
    /// and pressed again between two frames reads as held all along, but the new press counts.
    /// </summary>
    public void KeyWentDown(Key k)
    {
        if (!KeyNames.IsKnown(k)) return;
        int i = (int)k;
        journal?.Record(InputEvent.Of(InputEventKind.KeyWentDown, i));
        SetKeyCore(i, true);
        if (!pressed[i]) { pressed[i] = true; pressedThisFrame.Add(k); }
    }

    public bool IsKeyHeld(Key k) => (uint)k < KeySlots && held[(int)k];
    /// <summary>
    /// Held now, or pressed this frame and not taken: a tap shorter than a frame reads as held for
    /// that one frame (for keys that act while held, such as walking), unless a menu took it.
    /// </summary>
    public bool HeldThisFrame(Key k) => (uint)k < KeySlots && (held[(int)k] || pressed[(int)k]);
    /// <summary>True in the frame the key went down (unless something took the press).</summary>
    public bool WasKeyPressed(Key k) => (uint)k < KeySlots && pressed[(int)k];
    public bool AnyKeyHeld => heldCount > 0;

    /// <summary>Takes this frame's press of the key, so later readers do not act on it twice.</summary>
    public void ConsumeKey(Key k) { if ((uint)k < KeySlots) pressed[(int)k] = false; }

    /// <summary>True when one of the keys was pressed this frame; with <paramref name="consume"/> that press is taken.</summary>
    public bool WasAnyPressed(Key[] keys, bool consume)
    {
        if (keys == null) return false;
        for (int i = 0; i < keys.Length; i++)
            if (WasKeyPressed(keys[i])) { if (consume) ConsumeKey(keys[i]); return true; }
        return false;
    }

    /// <summary>The first key pressed this frame and not taken, or <see cref="Key.None"/>.</summary>
    public Key FirstPressedKey()
    {
        for (int i = 0; i < pressedThisFrame.Count; i++)
            if (pressed[(int)pressedThisFrame[i]]) return pressedThisFrame[i];
        return Key.None;
    }

    /// <summary>Lets go of every key and pad button (focus lost): nothing stays stuck down.</summary>
    public void ReleaseAll()
    {
        journal?.Record(InputEvent.Of(InputEventKind.ReleaseAll, 0));
        for (int i = 0; i < KeySlots; i++) held[i] = false;
        heldCount = 0;
        Pad.Journal = null;
        Pad.Release();
        Pad.Journal = journal;
    }

    internal void EndFrame()
    {
        for (int i = 0; i < pressedThisFrame.Count; i++) pressed[(int)pressedThisFrame[i]] = false;
        pressedThisFrame.Clear();
        Wheel = 0f;
        Pad.EndFrame();
    }
}

public static class Input
{
    static InputState S => Runtime.Current.Input;
    public static bool GetKey(Key k) => S.IsKeyHeld(k);
    /// <summary>Held now or tapped since the last frame (see <see cref="InputState.HeldThisFrame"/>).</summary>
    public static bool GetKeyThisFrame(Key k) => S.HeldThisFrame(k);
    public static bool GetKeyDown(Key k) => S.WasKeyPressed(k);
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    /// <summary>Wheel notches this frame (positive: away from the user).</summary>
    public static float Wheel => S.Wheel;
    public static GamepadState Pad => S.Pad;
}
