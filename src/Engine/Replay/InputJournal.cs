using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;

namespace Brickhold.Engine;

/// <summary>What one change to the input (or the window around the game) was.</summary>
public enum InputEventKind : byte
{
    KeyDown = 1, KeyUp, KeyWentDown,
    PointerDown, PointerMove, PointerUp,
    Hover, HoverOff,
    PadConnected, PadStick, PadDown, PadUp, PadRelease,
    ReleaseAll,
    /// <summary>The application paused or resumed (focus lost or back, minimised): Code 1 paused.</summary>
    Pause,
    /// <summary>The screen size the game lays its UI out for: Code width, Code2 height.</summary>
    Screen,
}

/// <summary>One change to the input, as a host or a script made it: a key code or pointer id, a position.</summary>
public readonly struct InputEvent
{
    public readonly InputEventKind Kind;
    public readonly int Code, Code2;
    public readonly Vector2 Position;

    public InputEvent(InputEventKind kind, int code, int code2, Vector2 position) { Kind = kind; Code = code; Code2 = code2; Position = position; }
    public static InputEvent Of(InputEventKind kind, int code) => new InputEvent(kind, code, 0, default);
    public static InputEvent At(InputEventKind kind, int code, Vector2 position) => new InputEvent(kind, code, 0, position);

    /// <summary>Makes the same change again, through the same calls a host would make.</summary>
    public void ApplyTo(Runtime rt)
    {
        var input = rt.Input;
        switch (Kind)
        {
            case InputEventKind.KeyDown: input.SetKey((Key)Code, true); break;
            case InputEventKind.KeyUp: input.SetKey((Key)Code, false); break;
            case InputEventKind.KeyWentDown: input.KeyWentDown((Key)Code); break;
            case InputEventKind.PointerDown: input.PointerDown(Position, Code); break;
            case InputEventKind.PointerMove: input.PointerMove(Position, Code); break;
            case InputEventKind.PointerUp: input.PointerUp(Position, Code); break;
            case InputEventKind.Hover: input.Hover(Position); break;
            case InputEventKind.HoverOff: input.HasHover = false; break;
            case InputEventKind.PadConnected: input.Pad.Connected = Code != 0; break;
            case InputEventKind.PadStick: input.Pad.LeftStick = Position; break;
            case InputEventKind.PadDown: input.Pad.SetButton((PadButton)Code, true); break;
            case InputEventKind.PadUp: input.Pad.SetButton((PadButton)Code, false); break;
            case InputEventKind.PadRelease: input.Pad.Release(); break;
            case InputEventKind.ReleaseAll: input.ReleaseAll(); break;
            case InputEventKind.Pause: rt.SetPaused(Code != 0); break;
            case InputEventKind.Screen: rt.ScreenWidth = Code; rt.ScreenHeight = Code2; break;
        }
    }

    /// <summary>No screen is larger than this on a side; a recorded size beyond it is damage.</summary>
    public const int MaxScreen = 16384;

    static bool HasPosition(InputEventKind k) => k is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp
        or InputEventKind.Hover or InputEventKind.PadStick;

    /// <summary>Kind (with the frame phase in the top bits), then the code as a variable-length number, then positions bit for bit.</summary>
    public void Write(BinaryWriter w, FramePhase phase)
    {
        w.Write((byte)((int)Kind | ((int)phase << 5)));
        w.Write7BitEncodedInt(Code);
        if (Kind == InputEventKind.Screen) w.Write7BitEncodedInt(Code2);
        if (HasPosition(Kind)) { w.Write(Position.X); w.Write(Position.Y); }
    }

    /// <summary>Reads one event; throws <see cref="InvalidDataException"/> for a kind or phase that does not exist.</summary>
    public static InputEvent Read(BinaryReader r, out FramePhase phase)
    {
        int b = r.ReadByte();
        var kind = (InputEventKind)(b & 31);
        phase = (FramePhase)(b >> 5);
        if (kind < InputEventKind.KeyDown || kind > InputEventKind.Screen || phase > FramePhase.End)
            throw new InvalidDataException($"an input record of unknown kind {b & 31} (phase {b >> 5})");
        int code = r.Read7BitEncodedInt(), code2 = 0;
        if (kind == InputEventKind.Screen)
        {
            code2 = r.Read7BitEncodedInt();
            if (code < 1 || code2 < 1 || code > MaxScreen || code2 > MaxScreen) throw new InvalidDataException($"a screen size of {code}x{code2}");
        }
        var pos = HasPosition(kind) ? new Vector2(r.ReadSingle(), r.ReadSingle()) : default;
        return new InputEvent(kind, code, code2, pos);
    }
}

/// <summary>Takes every change made to a runtime's input as it happens (see <see cref="InputState.Journal"/>).</summary>
public interface IInputJournal
{
    void Record(in InputEvent e);
}

/// <summary>
/// Where in a frame the loop is, for input made while it runs: hosts change the input between
/// frames; a script playing inside the game (the bot, in the Update pass) changes it mid-frame, and a
/// replay has to make each change at the same point again.
/// </summary>
public enum FramePhase : byte
{
    /// <summary>Outside the loop: what hosts do before a frame.</summary>
    Between,
    /// <summary>From the frame's start through its physics steps and the UI's input pass.</summary>
    Start,
    /// <summary>The Update pass.</summary>
    Update,
    /// <summary>After Update: routines, animation, LateUpdate, commit.</summary>
    AfterUpdate,
    /// <summary>After the frame's input was cleared: a scene load, the store's flush.</summary>
    End,
}

/// <summary>Told by <see cref="GameLoop"/> as a frame passes from one phase to the next (recording or replaying a session).</summary>
public interface IFrameJournal
{
    void EnterPhase(FramePhase phase, float dt);
}
