using System;
using System.Collections.Generic;
using System.Numerics;

namespace Brickhold.Engine;

/// <summary>
/// Screen UI of one scene: layout, drawing, hit testing, pointer dispatch, hover, and the focus
/// that keys and the gamepad move through <see cref="UIFocusScope"/>s.
/// Layout walks every active canvas root (by layer, then in first-activation order) and its RectTransform
/// children (in child order) into a reused list; that list is the draw order, and hit tests run
/// it backwards so the topmost element wins. The loop calls <see cref="DispatchInput"/> once per
/// frame before Update; the window host calls <see cref="Draw"/> after the frame.
/// </summary>
public sealed class UISystem
{
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;

    /// <summary>One laid-out element of the current draw list.</summary>
    struct Entry
    {
        public RectTransform Rect;
        public PixelRect Pixels;
        /// <summary>Canvas units to pixels for this element, its own scale included (for text).</summary>
        public float TextScale;
        public UIImage Image;
        public UISlider Slider;
        public UIButton Button;
        public UIText Text;
        public UIFocusScope Scope;
        /// <summary>One past the last entry of this element's subtree.</summary>
        public int End;
    }

    /// <summary>A pointer held down on an element.</summary>
    sealed class Press
    {
        public int PointerId;
        public bool Active;
        public SceneObject Target;
        public UIButton Button;
        public Vector2 Last;
        public readonly PointerEvent Event = new PointerEvent();
    }

    readonly Scene scene;
    readonly List<RectTransform> registered = new List<RectTransform>();
    readonly List<Entry> entries = new List<Entry>();
    readonly List<Press> presses = new List<Press>(2);
    readonly List<Behaviour> handlerScratch = new List<Behaviour>(4);
    bool layoutStale = true;
    // Focus and hover: the scope that has the keys, its buttons in focus order, the button under the mouse.
    UIFocusScope activeScope;
    readonly List<UIButton> focusables = new List<UIButton>(8);
    UIButton hovered;
    Vector2 lastHover = new Vector2(float.NaN);
    bool hadHover;
    readonly List<PixelRect> focusRects = new List<PixelRect>(8);
    // The stick moves the focus one step per push past the threshold; it re-arms near the centre.
    int stickStepX, stickStepY;
    const float StickPushAt = 0.6f, StickRearm = 0.3f;
    // Buttons whose centres lie within this many pixels up or down count as one row.
    const float RowSlack = 4f;

    public UISystem(Scene scene) { this.scene = scene; }

    // ---- screen and canvas ----

    /// <summary>Canvas scale for a screen: min(W / 1280, H / 720).</summary>
    public static float ScaleFor(float width, float height) => MathF.Min(width / ReferenceWidth, height / ReferenceHeight);

    /// <summary>Canvas units to pixels for the current screen.</summary>
    public static float CanvasScale => ScreenScale(out _);

    internal static float ScreenScale(out float screenHeight)
    {
        var rt = Runtime.Current;
        float w = rt != null ? rt.ScreenWidth : ReferenceWidth;
        float h = rt != null ? rt.ScreenHeight : ReferenceHeight;
        screenHeight = h;
        return ScaleFor(w, h);
    }

    /// <summary>The whole screen in canvas units.</summary>
    internal static Vector2 CanvasSizeOf(float scale)
    {
        var rt = Runtime.Current;
        float w = rt != null ? rt.ScreenWidth : ReferenceWidth;
        float h = rt != null ? rt.ScreenHeight : ReferenceHeight;
        return scale > 0 ? new Vector2(w / scale, h / scale) : Vector2.Zero;
    }

    internal static PixelRect ToPixels(in UIFrame f, float scale, float screenHeight)
    {
        var a = f.Origin + f.Scale * f.Min;
        var b = f.Origin + f.Scale * (f.Min + f.Size);
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        return new PixelRect(lo.X * scale, screenHeight - hi.Y * scale, (hi.X - lo.X) * scale, (hi.Y - lo.Y) * scale);
    }

    // ---- registry (active RectTransforms, kept by layer, then in first-activation order) ----

    internal void Register(RectTransform r)
    {
        if (r.registeredIn == this) return;
        r.registeredIn?.Unregister(r);
        int i = registered.Count;
        while (i > 0 && DrawsAfter(registered[i - 1], r)) i--;
        registered.Insert(i, r);
        r.registeredIn = this;
    }

    static bool DrawsAfter(RectTransform a, RectTransform b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.order > b.order;

    internal void Unregister(RectTransform r)
    {
        if (r.registeredIn != this) return;
        registered.Remove(r);
        r.registeredIn = null;
    }

    // ---- layout ----

    /// <summary>Number of elements in the current draw list (after the last layout).</summary>
    public int ElementCount => entries.Count;

    /// <summary>Recomputes every active element's pixel rectangle into the draw list.</summary>
    public void Layout()
    {
        entries.Clear();
        float scale = ScreenScale(out float screenH);
        var screen = UIFrame.Screen(CanvasSizeOf(scale));
        for (int i = 0; i < registered.Count; i++)
        {
            var r = registered[i];
            if (r.IsDestroyed || r.ParentRect != null) continue;
            Walk(r, screen, scale, screenH);
        }
        layoutStale = false;
    }

    void Walk(RectTransform r, in UIFrame parent, float scale, float screenH)
    {
        r.Place(parent, out var f);
        var o = r.SceneObject;
        int index = entries.Count;
        entries.Add(new Entry
        {
            Rect = r,
            Pixels = ToPixels(f, scale, screenH),
            TextScale = scale * MathF.Abs(f.Scale.Y),
            Image = o.GetComponent<UIImage>(),
            Slider = o.GetComponent<UISlider>(),
            Button = o.GetComponent<UIButton>(),
            Text = o.GetComponent<UIText>(),
            Scope = o.GetComponent<UIFocusScope>(),
        });
        int n = o.ChildCount;
        for (int c = 0; c < n; c++)
        {
            var child = o.GetChild(c);
            if (!child.activeSelf || child.destroyed) continue;
            var cr = child.GetComponent<RectTransform>();
            // A child without a RectTransform starts new canvases below it; those are roots of their own.
            if (cr != null) Walk(cr, f, scale, screenH);
        }
        var done = entries[index];
        done.End = entries.Count;
        entries[index] = done;
    }

    /// <summary>
    /// Adds the pixel rectangle of every element the last layout drew something for (an image, a
    /// button, a bar or a text): what world labels must keep clear of. One drawing over more than
    /// <paramref name="maxScreenShare"/> of the screen is left out; an image that large is a modal
    /// layer's shade, left out with everything under it (the card it holds), so labels stay where
    /// they are, dimmed under it, rather than being pushed aside for the card.
    /// </summary>
    public void DrawnRects(List<PixelRect> into, float maxScreenShare = 0.5f)
    {
        var rt = Runtime.Current;
        float screen = rt != null ? (float)rt.ScreenWidth * rt.ScreenHeight : ReferenceWidth * ReferenceHeight;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            bool draws = e.Image != null && e.Image.Color.A > 0 && (e.Image.Circle || e.Image.Fill > 0)
                || e.Button != null && e.Button.Color.A > 0
                || e.Slider != null
                || e.Text != null && !string.IsNullOrEmpty(e.Text.Text) && e.Text.Color.A > 0;
            if (!draws) continue;
            var px = e.Pixels;
            if (px.W <= 0 || px.H <= 0) continue;
            if (px.W * px.H > maxScreenShare * screen)
            {
                if (e.Image != null) i = e.End - 1;
                continue;
            }
            into.Add(px);
        }
    }

    // ---- drawing ----

    /// <summary>Lays out and draws every active element, parents before children, in child order.</summary>
    public void Draw(IUIPainter painter)
    {
        if (painter == null) return;
        Layout();
        ResolveFocus();
        var focus = activeScope?.focused;
        FitGroups(painter);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var px = e.Pixels;
            if (e.Button != null)
            {
                var b = e.Button;
                if (b == focus)
                {
                    // The focus ring: a bright rim a few pixels outside the button.
                    float rim = MathF.Max(3f, 4f * e.TextScale);
                    painter.Rect(new PixelRect(px.X - rim, px.Y - rim, px.W + 2 * rim, px.H + 2 * rim), FocusRing, b.Roundness);
                }
                var c = !b.Interactable ? b.DisabledColor : b.IsPressed ? Darker(b.Color) : b == hovered ? Lighter(b.Color) : b.Color;
                if (c.A > 0) painter.Rect(px, c, b.Roundness);
            }
            if (e.Image != null) DrawImage(painter, e.Image, px);
            if (e.Slider != null)
            {
                var s = e.Slider;
                if (s.Background.A > 0) painter.Rect(px, s.Background, s.Roundness);
                float t = s.Normalized;
                if (t > 0 && s.FillColor.A > 0) painter.Rect(new PixelRect(px.X, px.Y, px.W * t, px.H), s.FillColor, s.Roundness);
            }
            if (e.Text != null) DrawText(painter, e.Text, px, e.TextScale);
        }
    }

    static Color Darker(Color c) => new Color(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f, c.A);
    static Color Lighter(Color c) => new Color(c.R + (1 - c.R) * 0.3f, c.G + (1 - c.G) * 0.3f, c.B + (1 - c.B) * 0.3f, c.A);
    static readonly Color FocusRing = new Color(1f, 0.93f, 0.55f, 1f);

    static void DrawImage(IUIPainter painter, UIImage img, PixelRect px)
    {
        if (img.Color.A <= 0) return;
        if (img.Circle)
        {
            painter.Circle(px.Center, MathF.Min(px.W, px.H) / 2, img.Color);
            return;
        }
        float fill = img.Fill >= 1 ? 1 : img.Fill > 0 ? img.Fill : 0;
        if (fill <= 0) return;
        painter.Rect(new PixelRect(px.X, px.Y, px.W * fill, px.H), img.Color, img.Roundness);
    }

    static float ReadingScale => Runtime.Current is Runtime rt && rt.TextScale > 0 ? rt.TextScale : 1f;

    const float MinShrink = 0.5f;

    // Texts of a size group are fitted before anything is drawn, so each is drawn at the group's smallest size.
    void FitGroups(IUIPainter painter)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Text?.SizeGroup is UITextGroup g) g.size = float.MaxValue;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Text?.SizeGroup is UITextGroup g && Fit(painter, e.Text, e.Pixels, e.TextScale) && e.Text.fittedSize < g.size) g.size = e.Text.fittedSize;
        }
    }

    static void DrawText(IUIPainter painter, UIText t, PixelRect px, float textScale)
    {
        if (!Fit(painter, t, px, textScale)) return;
        var s = t.Text;
        float size = t.fittedSize;
        var m = t.measured;
        if (t.SizeGroup is UITextGroup g && g.size < size)
        {
            if (!ReferenceEquals(s, t.groupText) || g.size != t.groupSize)
            {
                t.groupMeasured = painter.MeasureText(s, g.size);
                t.groupText = s;
                t.groupSize = g.size;
            }
            size = g.size;
            m = t.groupMeasured;
        }
        float h = m.Y > 0 ? m.Y : size;
        float x = t.Align switch
        {
            TextAlign.Left => px.X,
            TextAlign.Right => px.X + px.W - m.X,
            _ => px.X + (px.W - m.X) / 2,
        };
        float y = px.Y + (px.H - h) / 2;
        if (t.Align != TextAlign.Left && s.IndexOf('\n') >= 0)
        {
            DrawLines(painter, t, s, px, y, size, h);
            return;
        }
        // The position is already aligned, so it is passed as the left edge.
        painter.Text(s, new Vector2(x, y), size, t.Color, TextAlign.Left, t.Outline);
    }

    // Each line of a centred (or right-aligned) text is aligned on its own, one line per painter
    // call; the lines are split and measured once per text and size.
    static void DrawLines(IUIPainter painter, UIText t, string s, PixelRect px, float y, float size, float height)
    {
        if (!ReferenceEquals(s, t.linesText) || size != t.linesSize || painter != t.linesBy)
        {
            var lines = s.Split('\n');
            var widths = new float[lines.Length];
            float lineHeight = 0f;
            for (int i = 0; i < lines.Length; i++)
            {
                var m = painter.MeasureText(lines[i], size);
                widths[i] = m.X;
                if (m.Y > lineHeight) lineHeight = m.Y;
            }
            if (!(lineHeight > 0)) lineHeight = size;
            // The block's measured height sets the step (never closer than a line's height), so the lines fill what was fitted into the box.
            t.lineStep = lines.Length > 1 ? MathF.Max(lineHeight, (height - lineHeight) / (lines.Length - 1)) : 0f;
            t.lines = lines;
            t.lineWidths = widths;
            t.linesText = s;
            t.linesSize = size;
            t.linesBy = painter;
        }
        for (int i = 0; i < t.lines.Length; i++)
        {
            float w = t.lineWidths[i];
            float x = t.Align == TextAlign.Right ? px.X + px.W - w : px.X + (px.W - w) / 2;
            painter.Text(t.lines[i], new Vector2(x, y + t.lineStep * i), size, t.Color, TextAlign.Left, t.Outline);
        }
    }

    /// <summary>Works out the size a text is drawn at in its box (kept until text, size or box change); false when nothing is drawn.</summary>
    static bool Fit(IUIPainter painter, UIText t, PixelRect px, float textScale)
    {
        var s = t.Text;
        if (string.IsNullOrEmpty(s) || t.Color.A <= 0) return false;
        float own = t.FontSize * textScale;
        float asked = own * ReadingScale;
        if (!(asked > 0)) return false;
        var box = new Vector2(px.W, px.H);
        if (!ReferenceEquals(s, t.measuredText) || asked != t.measuredSize || painter != t.measuredBy || box != t.measuredBox)
        {
            t.measured = painter.MeasureText(s, asked);
            t.fittedSize = asked;
            // Enlarged text stays inside its box: it grows only as far as the box holds it.
            if (asked > own && (t.measured.X > box.X || t.measured.Y > box.Y) && t.measured.X > 0 && t.measured.Y > 0)
            {
                float fit = MathF.Min(box.X / t.measured.X, box.Y / t.measured.Y);
                t.fittedSize = MathF.Max(own, asked * fit);
                t.measured = painter.MeasureText(s, t.fittedSize);
            }
            if (t.ShrinkToFit && t.measured.X > box.X && t.measured.X > 0)
            {
                t.fittedSize = MathF.Max(own * MinShrink, t.fittedSize * box.X / t.measured.X);
                t.measured = painter.MeasureText(s, t.fittedSize);
            }
            t.measuredText = s;
            t.measuredSize = asked;
            t.measuredBy = painter;
            t.measuredBox = box;
        }
        return true;
    }

    // ---- hit testing ----

    /// <summary>True when the screen point lies over an active element that takes pointer hits.</summary>
    public bool IsPointerOverUI(Vector2 screen)
    {
        Layout();
        return HitIndex(screen) >= 0;
    }

    /// <summary>The topmost element that takes pointer hits at the point, or null.</summary>
    public RectTransform HitTest(Vector2 screen)
    {
        Layout();
        int i = HitIndex(screen);
        return i >= 0 ? entries[i].Rect : null;
    }

    int HitIndex(Vector2 p)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if ((e.Rect.RaycastTarget || e.Button != null) && e.Pixels.Contains(p) && !e.Rect.IsDestroyed) return i;
        }
        return -1;
    }

    /// <summary>The nearest object at or above the hit that handles pointer events or is a button.</summary>
    static SceneObject PressTarget(SceneObject hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            if (o.GetComponent<UIButton>() != null) return o;
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && !b.removed && b.Enabled && b.HandlesPointer) return o;
        }
        return null;
    }

    // ---- focus, hover and navigation ----

    /// <summary>The scope that has the keys now (null when no scope is shown).</summary>
    public UIFocusScope ActiveScope { get { Layout(); ResolveFocus(); return activeScope; } }

    /// <summary>The focused button of the active scope, or null.</summary>
    public UIButton FocusedButton => ActiveScope?.focused;

    /// <summary>The button under the mouse (as of the last frame's input), or null.</summary>
    public UIButton HoveredButton => hovered && hovered.SceneObject.ActiveInHierarchy ? hovered : null;

    /// <summary>
    /// Finds the active scope (the last modal one in draw order, else the last other one), lists its
    /// focusable buttons and keeps its focus on one of them: the default when it has just come up.
    /// </summary>
    void ResolveFocus()
    {
        UIFocusScope best = null;
        int bestIndex = -1;
        for (int i = 0; i < entries.Count; i++)
        {
            var sc = entries[i].Scope;
            if (sc == null) continue;
            if (best == null || sc.Modal || !best.Modal) { best = sc; bestIndex = i; }
        }
        // A scope covered by a dialog keeps its focus for when the dialog goes; one hidden starts afresh.
        activeScope = best;
        focusables.Clear();
        focusRects.Clear();
        if (best == null) return;
        int end = entries[bestIndex].End;
        for (int i = bestIndex + 1; i < end; i++)
        {
            var e = entries[i];
            // A scope inside this one keeps its own buttons.
            if (e.Scope != null) { i = e.End - 1; continue; }
            var b = e.Button;
            if (b != null && b.Focusable && b.OnClick != null) { focusables.Add(b); focusRects.Add(e.Pixels); }
        }
        bool fresh = !best.wasActive;
        best.wasActive = true;
        var first = focusables.Count > 0 ? focusables[0] : null;
        // Just come up: a focus set beforehand wins, then the default, then the first button.
        if (fresh && !(best.pinned && focusables.Contains(best.focused)))
            best.focused = best.DefaultFocus != null && focusables.Contains(best.DefaultFocus) ? best.DefaultFocus : first;
        else if (!focusables.Contains(best.focused)) best.focused = first;
        best.pinned = false;
    }

    void UpdateHover(InputState input)
    {
        if (!input.HasHover)
        {
            hovered = null;
            hadHover = false;
            return;
        }
        bool moved = !hadHover || input.HoverPosition != lastHover;
        hadHover = true;
        lastHover = input.HoverPosition;
        if (!moved && hovered == null) return;
        Layout();
        int hit = HitIndex(input.HoverPosition);
        var target = hit >= 0 ? PressTarget(entries[hit].Rect.SceneObject) : null;
        hovered = target != null ? target.GetComponent<UIButton>() : null;
        // Pointing at a button of the active menu moves the focus there, so one item is lit, not two.
        if (moved && hovered != null)
        {
            ResolveFocus();
            if (activeScope != null && focusables.Contains(hovered)) activeScope.focused = hovered;
        }
    }

    /// <summary>Keys and pad on the active scope: move the focus, press the focused button, go back.</summary>
    void Navigate(InputState input)
    {
        var nav = input.Navigation;
        var pad = input.Pad;
        bool on = pad.Connected;
        int stickX = StickPush(on ? pad.LeftStick.X : 0f, ref stickStepX);
        int stickY = StickPush(on ? -pad.LeftStick.Y : 0f, ref stickStepY);

        // Cheap test first: most frames have no navigation input at all.
        bool any = stickX != 0 || stickY != 0
            || input.WasAnyPressed(nav.Up, false) || input.WasAnyPressed(nav.Down, false)
            || input.WasAnyPressed(nav.Left, false) || input.WasAnyPressed(nav.Right, false)
            || input.WasAnyPressed(nav.Next, false)
            || input.WasAnyPressed(nav.Submit, false) || input.WasAnyPressed(nav.Back, false)
            || pad.WasPressed(PadButton.DPadUp) || pad.WasPressed(PadButton.DPadDown)
            || pad.WasPressed(PadButton.DPadLeft) || pad.WasPressed(PadButton.DPadRight)
            || pad.WasPressed(PadButton.A) || pad.WasPressed(PadButton.B);
        if (!any) return;
        Layout();
        ResolveFocus();
        var scope = activeScope;
        if (scope == null || scope.PassKeys) return;

        bool submit = input.WasAnyPressed(nav.Submit, true) | ConsumePad(pad, PadButton.A);
        bool back = false;
        int order = 0, dx = 0, dy = 0;
        if (scope.Modal)
        {
            if (input.WasAnyPressed(nav.Next, true))
                order = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift) ? -1 : 1;
            if (input.WasAnyPressed(nav.Up, true) | ConsumePad(pad, PadButton.DPadUp) || stickY < 0) dy = -1;
            if (input.WasAnyPressed(nav.Down, true) | ConsumePad(pad, PadButton.DPadDown) || stickY > 0) dy = 1;
            if (input.WasAnyPressed(nav.Left, true) | ConsumePad(pad, PadButton.DPadLeft) || stickX < 0) dx = -1;
            if (input.WasAnyPressed(nav.Right, true) | ConsumePad(pad, PadButton.DPadRight) || stickX > 0) dx = 1;
            if (scope.OnBack != null && (input.WasAnyPressed(nav.Back, true) | ConsumePad(pad, PadButton.B))) back = true;
        }

        int n = focusables.Count;
        if (n > 0 && (order != 0 || dx != 0 || dy != 0))
        {
            int at = focusables.IndexOf(scope.focused);
            if (at < 0) at = 0;
            else if (order != 0) at = (at + order + n) % n;
            else if (dy != 0) at = Vertical(at, dy);
            else at = Horizontal(at, dx);
            scope.focused = focusables[at];
        }
        if (submit)
        {
            var b = scope.focused;
            if (b && b.SceneObject.ActiveInHierarchy && b.Interactable)
            {
                try { b.Click(); }
                catch (Exception ex) { Log.Exception(ex, $"button press on {b.SceneObject.Name}"); }
            }
        }
        else if (back)
        {
            try { scope.OnBack(); }
            catch (Exception ex) { Log.Exception(ex, $"back on {scope.SceneObject.Name}"); }
        }
        layoutStale = true;
    }

    // One step per push past the threshold; a push the other way steps at once; near the centre re-arms.
    static int StickPush(float v, ref int latched)
    {
        int push = v > StickPushAt ? 1 : v < -StickPushAt ? -1 : 0;
        if (push != 0 && push != latched) { latched = push; return push; }
        if (MathF.Abs(v) < StickRearm) latched = 0;
        return 0;
    }

    /// <summary>
    /// A button in the nearest row above (dy −1) or below (+1); past the last row the focus wraps
    /// to the far row.
    /// </summary>
    int Vertical(int from, int dy)
    {
        int best = NearestRow(from, dy, wrap: false);
        if (best < 0) best = NearestRow(from, dy, wrap: true);
        return best >= 0 ? best : from;
    }

    // Ahead: the row least far beyond the focus; wrapping: the row farthest the other way. Within
    // that row, the button sharing the most width with the focused one, else the closest across.
    int NearestRow(int from, int dy, bool wrap)
    {
        var fr = focusRects[from];
        var f = fr.Center;
        float nearest = float.MaxValue;
        for (int i = 0; i < focusRects.Count; i++)
        {
            if (i == from) continue;
            float y = focusRects[i].Center.Y;
            float ahead = (y - f.Y) * dy;
            if (!wrap && ahead <= RowSlack) continue;
            float row = wrap ? y * dy : ahead;
            if (row < nearest) nearest = row;
        }
        if (nearest == float.MaxValue) return -1;
        int best = -1;
        float bestShared = -1, bestAcross = float.MaxValue;
        for (int i = 0; i < focusRects.Count; i++)
        {
            if (i == from) continue;
            var r = focusRects[i];
            var c = r.Center;
            float ahead = (c.Y - f.Y) * dy;
            if (!wrap && ahead <= RowSlack) continue;
            if ((wrap ? c.Y * dy : ahead) > nearest + RowSlack) continue;
            float shared = MathF.Max(0, MathF.Min(fr.X + fr.W, r.X + r.W) - MathF.Max(fr.X, r.X));
            float across = MathF.Abs(c.X - f.X);
            if (shared > bestShared || (shared == bestShared && across < bestAcross)) { best = i; bestShared = shared; bestAcross = across; }
        }
        return best;
    }

    /// <summary>The nearest button in the same row to the left (dx −1) or right (+1); at a row's end, the previous or next in order.</summary>
    int Horizontal(int from, int dx)
    {
        var fr = focusRects[from];
        var f = fr.Center;
        int best = -1;
        float bestGap = float.MaxValue;
        for (int i = 0; i < focusRects.Count; i++)
        {
            if (i == from) continue;
            var r = focusRects[i];
            var c = r.Center;
            if (MathF.Abs(c.Y - f.Y) > (fr.H + r.H) / 4) continue;
            float gap = (c.X - f.X) * dx;
            if (gap > 0 && gap < bestGap) { best = i; bestGap = gap; }
        }
        int n = focusables.Count;
        return best >= 0 ? best : (from + dx + n) % n;
    }

    static bool ConsumePad(GamepadState pad, PadButton b)
    {
        if (!pad.WasPressed(b)) return false;
        pad.Consume(b);
        return true;
    }

    // ---- pointer dispatch ----

    /// <summary>
    /// Turns the frame's pointer samples into down / drag / up events (draining the queue), then
    /// finds the button under the mouse, then applies the keys and the pad to the focus.
    /// </summary>
    internal void DispatchInput(InputState input)
    {
        DispatchPointers(input);
        UpdateHover(input);
        Navigate(input);
    }

    void DispatchPointers(InputState input)
    {
        var pending = input.pending;
        if (pending.Count == 0) return;
        layoutStale = true;
        bool held = input.PointerHeld;
        var last = input.PointerPosition;
        try
        {
            // Handlers may push more samples; they are taken in the same pass.
            for (int i = 0; i < pending.Count; i++)
            {
                var s = pending[i];
                // Handlers that read the input system see the sample being delivered.
                input.PointerPosition = s.Position;
                input.PointerHeld = s.Phase != PointerPhase.Up;
                switch (s.Phase)
                {
                    case PointerPhase.Down: Down(s.Id, s.Position); break;
                    case PointerPhase.Move: Move(s.Id, s.Position); break;
                    case PointerPhase.Up: Up(s.Id, s.Position); break;
                }
            }
        }
        finally
        {
            pending.Clear();
            input.PointerPosition = last;
            input.PointerHeld = held;
        }
    }

    Press Find(int id)
    {
        for (int i = 0; i < presses.Count; i++)
            if (presses[i].Active && presses[i].PointerId == id) return presses[i];
        return null;
    }

    void Down(int id, Vector2 pos)
    {
        // A down without the up of an earlier press on the same pointer ends that press first.
        if (Find(id) != null) Up(id, pos);
        if (layoutStale) Layout();
        int hit = HitIndex(pos);
        if (hit < 0) return;
        var target = PressTarget(entries[hit].Rect.SceneObject);
        if (target == null) return;

        Press p = null;
        for (int i = 0; i < presses.Count; i++) if (!presses[i].Active) { p = presses[i]; break; }
        if (p == null) { p = new Press(); presses.Add(p); }
        p.Active = true;
        p.PointerId = id;
        p.Target = target;
        p.Last = pos;
        p.Button = target.GetComponent<UIButton>();
        if (p.Button != null && p.Button.Interactable) p.Button.pressCount++;
        else p.Button = null;
        Deliver(p, pos, PointerPhase.Down);
    }

    void Move(int id, Vector2 pos)
    {
        var p = Find(id);
        if (p == null || pos == p.Last) return;
        Deliver(p, pos, PointerPhase.Move);
    }

    void Up(int id, Vector2 pos)
    {
        var p = Find(id);
        if (p == null) return;
        p.Active = false;
        Deliver(p, pos, PointerPhase.Up);
        var b = p.Button;
        if (b != null)
        {
            b.pressCount--;
            if (b && b.SceneObject.ActiveInHierarchy && b.Interactable)
            {
                var r = b.GetComponent<RectTransform>();
                if (r != null && r.ScreenRect.Contains(pos))
                {
                    try { b.Click(); }
                    catch (Exception ex) { Log.Exception(ex, $"button click on {b.SceneObject.Name}"); }
                }
            }
        }
        p.Target = null;
        p.Button = null;
        p.Event.Target = null;
    }

    void Deliver(Press p, Vector2 pos, PointerPhase phase)
    {
        var e = p.Event;
        e.PointerId = p.PointerId;
        e.Delta = phase == PointerPhase.Down ? Vector2.Zero : pos - p.Last;
        e.Position = pos;
        e.Target = p.Target;
        p.Last = pos;
        layoutStale = true;
        var target = p.Target;
        if (!target || !target.ActiveInHierarchy) return;

        // Copy first: a handler may add or remove components of its own object.
        handlerScratch.Clear();
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.HandlesPointer) handlerScratch.Add(b);
        for (int i = 0; i < handlerScratch.Count; i++)
        {
            var b = handlerScratch[i];
            if (!b.ActiveAndEnabled || !b.started) continue;
            try
            {
                switch (phase)
                {
                    case PointerPhase.Down: b.OnPointerDown(e); break;
                    case PointerPhase.Move: b.OnDrag(e); break;
                    default: b.OnPointerUp(e); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{b.GetType().Name}.{(phase == PointerPhase.Down ? "OnPointerDown" : phase == PointerPhase.Move ? "OnDrag" : "OnPointerUp")} on {target.Name}");
            }
        }
        handlerScratch.Clear();
    }
}
