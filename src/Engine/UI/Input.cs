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

public enum Key
{
    None, W, A, S, D, Up, Down, Left, Right, Escape, F11, Space, Enter, M, P, R,
}

/// <summary>
/// Input for one frame. Hosts push raw pointer samples and key states here; the UI system turns
/// pointer samples into down / drag / up events on UI elements.
/// </summary>
public sealed class InputState
{
    public struct PointerSample { public int Id; public PointerPhase Phase; public Vector2 Position; }

    internal readonly List<PointerSample> pending = new List<PointerSample>();
    readonly HashSet<Key> held = new HashSet<Key>();
    readonly HashSet<Key> pressed = new HashSet<Key>();
    public Vector2 PointerPosition;
    public bool PointerHeld;

    public void PointerDown(Vector2 pos, int id = 0) { pending.Add(new PointerSample { Id = id, Phase = PointerPhase.Down, Position = pos }); PointerPosition = pos; PointerHeld = true; }
    public void PointerMove(Vector2 pos, int id = 0) { pending.Add(new PointerSample { Id = id, Phase = PointerPhase.Move, Position = pos }); PointerPosition = pos; }
    public void PointerUp(Vector2 pos, int id = 0) { pending.Add(new PointerSample { Id = id, Phase = PointerPhase.Up, Position = pos }); PointerPosition = pos; PointerHeld = false; }

    public void SetKey(Key k, bool down)
    {
        if (down) { if (held.Add(k)) pressed.Add(k); }
        else held.Remove(k);
    }

    public bool IsKeyHeld(Key k) => held.Contains(k);
    /// <summary>True in the frame the key went down.</summary>
    public bool WasKeyPressed(Key k) => pressed.Contains(k);
    public bool AnyKeyHeld => held.Count > 0;

    internal void EndFrame() { pressed.Clear(); }
}

public static class Input
{
    static InputState S => Runtime.Current.Input;
    public static bool GetKey(Key k) => S.IsKeyHeld(k);
    public static bool GetKeyDown(Key k) => S.WasKeyPressed(k);
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
}
