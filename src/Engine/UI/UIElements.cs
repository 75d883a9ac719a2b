using System;
using System.Numerics;
using System.Threading;

namespace Brickhold.Engine;

/// <summary>
/// A screen rectangle, laid out against its parent rectangle in the common anchor model. All
/// settings are in canvas units, y up. A rectangle whose parent object has no RectTransform is a
/// canvas root: it is laid out against the whole screen, which measures (W, H) / scale canvas
/// units with scale = min(W / 1280, H / 720), so anchors follow the real screen edges while sizes
/// keep their proportion to the reference resolution.
/// The Transform's LocalScale (x, y) scales the rectangle and its children about its pivot; the
/// Transform's position and rotation play no part in screen layout.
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
    /// <summary>
    /// Layer of a canvas root: higher layers draw over lower ones and take pointer hits first;
    /// within a layer, roots draw in first-activation order. Read when the root is shown; ignored
    /// below a root.
    /// </summary>
    public int SortOrder;

    static long nextOrder;
    // First-activation order: canvas roots draw in this order, so re-showing a panel keeps its place.
    internal long order = -1;
    internal UISystem registeredIn;

    /// <summary>The rectangle on screen in pixels (origin top-left, y down), from the current settings.</summary>
    public PixelRect ScreenRect
    {
        get
        {
            var sc = UISystem.ScreenScale(out var screenH);
            Resolve(UISystem.CanvasSizeOf(sc), out var f);
            return UISystem.ToPixels(f, sc, screenH);
        }
    }

    /// <summary>The rectangle's size in its own canvas units (SizeDelta plus the stretch between its anchors).</summary>
    public Vector2 Size
    {
        get
        {
            var sc = UISystem.ScreenScale(out _);
            Resolve(UISystem.CanvasSizeOf(sc), out var f);
            return f.Size;
        }
    }

    /// <summary>Canvas units to pixels for the current screen.</summary>
    public static float CanvasScale => UISystem.CanvasScale;

    /// <summary>
    /// Converts a screen point (pixels, origin top-left, y down) to a point local to this rectangle:
    /// origin at its pivot, canvas units, y up. Points outside the rectangle convert too; false only
    /// when the rectangle is gone or scaled to nothing.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (IsDestroyed) return false;
        var sc = UISystem.ScreenScale(out var screenH);
        if (sc <= 0) return false;
        Resolve(UISystem.CanvasSizeOf(sc), out var f);
        if (f.Scale.X == 0 || f.Scale.Y == 0) return false;
        var canvas = new Vector2(screen.X / sc, (screenH - screen.Y) / sc);
        local = (canvas - f.Origin) / f.Scale;
        return true;
    }

    /// <summary>The screen point (pixels, origin top-left) of a point local to this rectangle; the inverse of <see cref="ScreenPointToLocal"/>.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        var sc = UISystem.ScreenScale(out var screenH);
        Resolve(UISystem.CanvasSizeOf(sc), out var f);
        var canvas = f.Origin + f.Scale * local;
        return new Vector2(canvas.X * sc, screenH - canvas.Y * sc);
    }

    /// <summary>
    /// The pivot's position on screen in pixels (origin top-left, y down). Setting it changes
    /// <see cref="AnchoredPosition"/> so the pivot lands on that point.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get => LocalToScreenPoint(Vector2.Zero);
        set
        {
            var sc = UISystem.ScreenScale(out var screenH);
            if (sc <= 0) return;
            var canvasSize = UISystem.CanvasSizeOf(sc);
            var parent = ParentRect;
            UIFrame pf;
            if (parent != null) parent.Resolve(canvasSize, out pf);
            else pf = UIFrame.Screen(canvasSize);
            if (pf.Scale.X == 0 || pf.Scale.Y == 0) return;
            var target = new Vector2(value.X / sc, (screenH - value.Y) / sc);
            AnchoredPosition = (target - pf.Origin) / pf.Scale - AnchorReference(pf);
        }
    }

    /// <summary>The RectTransform of the parent object, or null for a canvas root.</summary>
    internal RectTransform ParentRect
    {
        get
        {
            var p = owner?.Transform.Parent;
            return p == null ? null : p.owner.GetComponent<RectTransform>();
        }
    }

    internal void Resolve(Vector2 canvasSize, out UIFrame frame)
    {
        var parent = ParentRect;
        UIFrame pf;
        if (parent != null) parent.Resolve(canvasSize, out pf);
        else pf = UIFrame.Screen(canvasSize);
        Place(pf, out frame);
    }

    // The point the pivot sits on when AnchoredPosition is zero, in the parent's local units.
    Vector2 AnchorReference(in UIFrame parent)
    {
        var lo = parent.Min + AnchorMin * parent.Size;
        var hi = parent.Min + AnchorMax * parent.Size;
        return lo + (hi - lo) * Pivot;
    }

    /// <summary>Lays this rectangle out inside its parent's frame.</summary>
    internal void Place(in UIFrame parent, out UIFrame frame)
    {
        var size = (AnchorMax - AnchorMin) * parent.Size + SizeDelta;
        var pivotInParent = AnchorReference(parent) + AnchoredPosition;
        var ls = owner != null ? owner.Transform.LocalScale : Vector3.One;
        frame.Origin = parent.Origin + parent.Scale * pivotInParent;
        frame.Scale = parent.Scale * new Vector2(ls.X, ls.Y);
        frame.Size = size;
        frame.Min = -size * Pivot;
    }

    internal override void OnActivated()
    {
        var ui = owner?.scene?.UI;
        if (ui == null) return;
        if (order < 0) order = Interlocked.Increment(ref nextOrder);
        ui.Register(this);
    }

    internal override void OnDeactivated() => registeredIn?.Unregister(this);
    internal override void OnRemoved() => registeredIn?.Unregister(this);
}

/// <summary>A laid-out rectangle: its pivot and accumulated scale in screen canvas units (y up), and its local extent.</summary>
internal struct UIFrame
{
    public Vector2 Origin;
    public Vector2 Scale;
    /// <summary>Lower-left corner relative to the pivot, in local units.</summary>
    public Vector2 Min;
    public Vector2 Size;

    public static UIFrame Screen(Vector2 canvasSize) => new UIFrame { Origin = Vector2.Zero, Scale = Vector2.One, Min = Vector2.Zero, Size = canvasSize };
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line of text, aligned inside its rectangle and centred vertically.</summary>
public sealed class UIText : Component
{
    public string Text = "";
    /// <summary>Font size in canvas units.</summary>
    public float FontSize = 32;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public Color Outline = new Color(0, 0, 0, 0.6f);
    /// <summary>Text wider than its box is drawn smaller until it fits (down to half its size), instead of spilling out.</summary>
    public bool ShrinkToFit;
    /// <summary>Texts sharing a group are drawn at one size, the smallest any of those shown fits at (rows of one card grow alike).</summary>
    public UITextGroup SizeGroup;

    // Last measurement, reused while text and size stay the same.
    internal string measuredText;
    internal float measuredSize;
    internal IUIPainter measuredBy;
    internal Vector2 measured;
    internal float fittedSize;
    internal Vector2 measuredBox;
    internal string groupText;
    internal float groupSize;
    internal Vector2 groupMeasured;
    // A centred or right-aligned text with line breaks: its lines, their widths and the step between them.
    internal string linesText;
    internal float linesSize;
    internal IUIPainter linesBy;
    internal string[] lines;
    internal float[] lineWidths;
    internal float lineStep;
}

/// <summary>A set of texts drawn at one size (see <see cref="UIText.SizeGroup"/>).</summary>
public sealed class UITextGroup
{
    internal float size = float.MaxValue;
}

/// <summary>A filled rounded rectangle or circle.</summary>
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

/// <summary>A horizontal bar filled from the left by (Value − MinValue) / (MaxValue − MinValue).</summary>
public sealed class UISlider : Component
{
    public float MinValue = 0;
    public float MaxValue = 1;
    public float Value;
    public Color Background = new Color(0, 0, 0, 0.5f);
    public Color FillColor = Color.Green;
    public float Roundness = 0.5f;

    /// <summary>The filled share, 0..1 (0 for an empty or inverted range).</summary>
    public float Normalized
    {
        get
        {
            float range = MaxValue - MinValue;
            if (!(range > 0)) return 0;
            float t = (Value - MinValue) / range;
            return t < 0 ? 0 : t > 1 ? 1 : (t >= 0 ? t : 0);
        }
    }
}

/// <summary>A pressable rounded rectangle; a press released inside it calls <see cref="OnClick"/>.</summary>
public sealed class UIButton : Component
{
    public bool Interactable = true;
    /// <summary>The operation the button calls when clicked.</summary>
    public Action OnClick;
    public Color Color = Color.Hex(0x3aa655);
    public Color DisabledColor = Color.Hex(0x888888);
    public float Roundness = 0.3f;

    /// <summary>Whether keys and the pad can move the focus here (a button with nothing to do is skipped anyway).</summary>
    public bool Focusable = true;

    // Pointers currently held down on this button (drawn darker meanwhile).
    internal int pressCount;

    public bool IsPressed => pressCount > 0;

    public void Click() { if (Interactable) OnClick?.Invoke(); }
}

/// <summary>
/// A menu or dialog whose buttons the keys and the pad walk through. The topmost active modal
/// scope takes Up/Down/Left/Right/Tab, the submit keys and Back; when no modal scope is shown, the
/// topmost other scope (an offer beside the field, where the arrows walk) takes only the submit
/// keys. Focus order is the buttons' draw order inside the scope.
/// </summary>
public sealed class UIFocusScope : Component
{
    /// <summary>Menus and dialogs are modal; an offer shown while the game goes on is not.</summary>
    public bool Modal = true;
    /// <summary>Back (Esc, pad B) while this scope has the focus; null lets the key through.</summary>
    public Action OnBack;
    /// <summary>Takes no keys at all, so a behaviour can read every press (a "press a key" prompt).</summary>
    public bool PassKeys;
    /// <summary>The button focused when the scope comes up (null: its first one).</summary>
    public UIButton DefaultFocus;

    internal UIButton focused;
    internal bool wasActive, pinned;

    /// <summary>The focused button while this scope is the active one.</summary>
    public UIButton Focused => focused;

    /// <summary>Moves the focus to a button of this scope; set before the scope comes up, it wins over the default.</summary>
    public void Focus(UIButton b) { focused = b; pinned = b != null; }

    // Shown again later, the scope starts from its default focus.
    internal override void OnDeactivated() => wasActive = false;
}
