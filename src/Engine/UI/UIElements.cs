using System;
using System.Numerics;

namespace Brickhold.Engine;

/// <summary>
/// A screen rectangle, laid out against its parent rectangle (or the canvas). Coordinates are in
/// canvas units, y up as in the usual anchor convention; the canvas is scaled to the window.
/// (Stub API: filled in by the UI work.)
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new Vector2(0.5f, 0.5f);
    public Vector2 AnchorMax = new Vector2(0.5f, 0.5f);
    public Vector2 Pivot = new Vector2(0.5f, 0.5f);
    public Vector2 SizeDelta = new Vector2(100, 100);
    public Vector2 AnchoredPosition;
    /// <summary>Receives pointer hits (blocks what lies below).</summary>
    public bool RaycastTarget;

    /// <summary>Converts a screen point (pixels, origin top-left) to a point local to this rectangle (pivot origin, y up).</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local) { local = default; return false; }
    public Vector2 Size => SizeDelta;
}

public enum TextAlign { Left, Center, Right }

public sealed class UIText : Component
{
    public string Text = "";
    public float FontSize = 32;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public Color Outline = new Color(0, 0, 0, 0.6f);
}

public sealed class UIImage : Component
{
    public Color Color = Color.White;
    /// <summary>Corner roundness 0..1.</summary>
    public float Roundness = 0.3f;
    /// <summary>Draw as a circle instead of a rounded rectangle.</summary>
    public bool Circle;
    /// <summary>Portion filled from the left (0..1), for bars.</summary>
    public float Fill = 1f;
}

public sealed class UISlider : Component
{
    public float MinValue = 0;
    public float MaxValue = 1;
    public float Value;
    public Color Background = new Color(0, 0, 0, 0.5f);
    public Color FillColor = Color.Green;
}

public sealed class UIButton : Component
{
    public bool Interactable = true;
    /// <summary>The operation the button calls when clicked.</summary>
    public Action OnClick;
    public Color Color = Color.Hex(0x3aa655);
    public Color DisabledColor = Color.Hex(0x888888);
    public void Click() { if (Interactable) OnClick?.Invoke(); }
}
