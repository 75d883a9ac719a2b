using System;
using System.Collections.Generic;
using System.Numerics;

namespace Brickhold.Engine;

/// <summary>
/// Places world labels on screen so that none covers the screen UI or a label placed before it:
/// a label whose spot is taken moves up or down, as little as it can, to the nearest free place
/// on screen (just above or below what is in the way); one with no free place within reach (a few
/// of its own heights, so that it still reads as its object's) is not shown, as if under what covers it. Labels are placed in priority order (the host takes labels marked on top first), and
/// each placed label takes its place from those after it. Reused every frame without allocating.
/// Its static part sizes a label and holds one whole on screen; tests that check what a player can
/// read use it too.
/// </summary>
public sealed class LabelPlacement
{
    /// <summary>Pixels kept free between a moved label and what it moved away from.</summary>
    public const float Gap = 2f;
    /// <summary>How many places are tried before a label is given up for this frame.</summary>
    const int Tries = 24;
    /// <summary>The furthest a label moves, in its own heights.</summary>
    public const float Reach = 4f;

    readonly List<PixelRect> taken = new List<PixelRect>(64);
    readonly float[] candidates = new float[2 * Tries + 1];
    float screenHeight, screenWidth;

    /// <summary>
    /// Starts a frame: <paramref name="ui"/> holds the screen UI's drawn rectangles, which no label
    /// may cover. A label reaching past the top or bottom of the screen (its middle on it) is moved
    /// in far enough to be read whole; with a <paramref name="screenWidth"/>, past a side too.
    /// </summary>
    public void Begin(List<PixelRect> ui, float screenHeight, float screenWidth = 0f)
    {
        taken.Clear();
        if (ui != null) taken.AddRange(ui);
        this.screenHeight = screenHeight;
        this.screenWidth = screenWidth;
    }

    /// <summary>
    /// Finds the place for a label wanting <paramref name="wanted"/>: the same rectangle when it is
    /// free, else the free one nearest to it straight up or down. False when there is none within
    /// reach (the label is not drawn this frame); the place found is taken either way it is returned.
    /// </summary>
    public bool Place(PixelRect wanted, out PixelRect placed)
    {
        // A label reaching past an edge is read whole or not at all: one whose middle is on the screen,
        // or just off it (a pad at the edge keeps its price), is moved in; one further out would be
        // carried away from what it names, and is not shown while the edge cuts it. One wholly off
        // the screen belongs to something out of view.
        if (!HeldWhole(ref wanted)) { placed = wanted; return false; }
        // Best first by distance moved: the wanted place, then for each place found blocked the
        // spots just above and just below whatever blocks it.
        int count = 0, next = 0;
        candidates[count++] = wanted.Y;
        while (next < count && next < Tries)
        {
            int best = next;
            for (int i = next + 1; i < count; i++)
                if (MathF.Abs(candidates[i] - wanted.Y) < MathF.Abs(candidates[best] - wanted.Y)) best = i;
            (candidates[next], candidates[best]) = (candidates[best], candidates[next]);
            float y = candidates[next++];
            if (MathF.Abs(y - wanted.Y) > Reach * wanted.H) break;     // the rest lie further still
            var r = new PixelRect(wanted.X, y, wanted.W, wanted.H);
            int blocker = FirstOverlap(r);
            if (blocker < 0 && (y == wanted.Y || OnScreen(r)))
            {
                taken.Add(r);
                placed = r;
                return true;
            }
            if (blocker < 0 || count + 2 > candidates.Length) continue;
            var b = taken[blocker];
            Add(ref count, b.Y - Gap - wanted.H);
            Add(ref count, b.Y + b.H + Gap);
        }
        placed = wanted;
        return false;
    }

    /// <summary>
    /// Places this frame's world labels (<paramref name="placed"/> gets one entry per label, in the same
    /// order), clear of <paramref name="ui"/> and of each other: those marked on top first, so the others
    /// give way to them; then in list order. Labels of one object (parent, child or siblings: a pad's name
    /// and its price) that would cross each other to get clear move up or down as one block instead.
    /// </summary>
    public void Arrange(List<Label3D> labels, List<Placed> placed, List<PixelRect> ui, in Matrix4x4 viewProjection, float focal, float near,
        float screenWidth, float screenHeight, float textScale, Func<string, float, Vector2> measure)
    {
        Begin(ui, screenHeight, screenWidth);
        placed.Clear();
        for (int i = 0; i < labels.Count; i++) placed.Add(default);
        for (int pass = 1; pass >= 0; pass--)
            for (int i = 0; i < labels.Count; i++)
            {
                var l = labels[i];
                if (l.OnTop != (pass == 1)) continue;
                if (!Project(l, viewProjection, focal, near, screenWidth, screenHeight, textScale, measure, out var at, out float px, out var size)) continue;
                var box = Box(at, px, size, l.Backing.A > 0);
                int mark = taken.Count;
                bool shown = Place(box, out var r);
                // A label of an object whose place was taken and that moved past one of the object's
                // other labels (a name pushed under its own price), or found none: they move as one.
                // Not for one the screen's edge leaves out: that stays out.
                Partners(labels, placed, i);
                var held = box;
                if (partners.Count > 0 && HeldWhole(ref held) && (!shown || Crossed(box, r, placed)))
                {
                    if (shown) taken.RemoveAt(mark);
                    if (PlaceTogether(placed, held, out var moved)) { shown = true; r = moved; }
                    else if (shown) taken.Add(r);
                }
                if (!shown) continue;
                placed[i] = new Placed { Shown = true, At = at + new Vector2(r.X - box.X, r.Y - box.Y), Px = px, Size = size, Wanted = box, Box = r, Taken = taken.Count - 1 };
            }
    }

    /// <summary>Where one world label goes this frame: the centre of its text, its text height and text size, or not shown.</summary>
    public struct Placed
    {
        public bool Shown; public Vector2 At; public float Px; public Vector2 Size;
        internal PixelRect Wanted, Box;
        internal int Taken;
    }

    readonly List<int> partners = new List<int>(4);
    readonly List<PixelRect> kept = new List<PixelRect>(4);

    // The labels shown already that belong to the same object: its parent, its child, its siblings.
    void Partners(List<Label3D> labels, List<Placed> placed, int i)
    {
        partners.Clear();
        var t = labels[i].Transform;
        for (int j = 0; j < labels.Count; j++)
        {
            if (j == i || !placed[j].Shown || labels[j].OnTop != labels[i].OnTop) continue;
            var o = labels[j].Transform;
            if (o.Parent == t || t.Parent == o || (t.Parent != null && o.Parent == t.Parent)) partners.Add(j);
        }
    }

    // True when the label wanted to be on one side of a partner and was placed on the other.
    bool Crossed(in PixelRect wanted, in PixelRect got, List<Placed> placed)
    {
        foreach (int k in partners)
        {
            var p = placed[k];
            bool above = wanted.Y + wanted.H / 2 <= p.Wanted.Y + p.Wanted.H / 2;
            float mid = got.Y + got.H / 2, pmid = p.Box.Y + p.Box.H / 2;
            if (above ? mid > pmid : mid < pmid) return true;
        }
        return false;
    }

    // Places the label and its partners as one block where they wanted to be up and down (each at the
    // side-to-side place it has on the screen), moved up or down as one, and moves the partners with
    // it. False (the partners left where they were) when the block finds no room.
    bool PlaceTogether(List<Placed> placed, in PixelRect wanted, out PixelRect got)
    {
        float x0 = wanted.X, y0 = wanted.Y, x1 = wanted.X + wanted.W, y1 = wanted.Y + wanted.H;
        kept.Clear();
        foreach (int k in partners)
        {
            var p = placed[k];
            x0 = MathF.Min(x0, p.Box.X); y0 = MathF.Min(y0, p.Wanted.Y);
            x1 = MathF.Max(x1, p.Box.X + p.Box.W); y1 = MathF.Max(y1, p.Wanted.Y + p.Wanted.H);
            kept.Add(taken[p.Taken]);
            taken[p.Taken] = Nowhere;
        }
        var block = new PixelRect(x0, y0, x1 - x0, y1 - y0);
        if (!Place(block, out var r))
        {
            for (int n = 0; n < partners.Count; n++) taken[placed[partners[n]].Taken] = kept[n];
            got = wanted;
            return false;
        }
        // The block holds its place whole; the partners' own entries stay empty.
        var shift = new Vector2(r.X - block.X, r.Y - block.Y);
        foreach (int k in partners)
        {
            var p = placed[k];
            var now = new PixelRect(p.Box.X + shift.X, p.Wanted.Y + shift.Y, p.Box.W, p.Box.H);
            p.At += new Vector2(now.X - p.Box.X, now.Y - p.Box.Y);
            p.Box = now;
            p.Taken = taken.Count - 1;
            placed[k] = p;
        }
        got = new PixelRect(wanted.X + shift.X, wanted.Y + shift.Y, wanted.W, wanted.H);
        return true;
    }

    static readonly PixelRect Nowhere = new PixelRect(-1e9f, -1e9f, 0f, 0f);

    /// <summary>How far off the screen, in its own heights, a label's middle may be and still be moved in whole.</summary>
    public const float EdgeReach = 2f;

    // False when the label is cut by an edge and lies too far out to be moved in.
    bool HeldWhole(ref PixelRect r)
    {
        float reach = EdgeReach * r.H;
        if (screenWidth > 0f && r.W < screenWidth && r.X < screenWidth && r.X + r.W > 0f && (r.X < 0f || r.X + r.W > screenWidth))
        {
            float middle = r.X + r.W / 2;
            if (middle < -reach || middle > screenWidth + reach) return false;
            r = new PixelRect(Math.Clamp(r.X, 0f, screenWidth - r.W), r.Y, r.W, r.H);
        }
        if (r.H < screenHeight && r.Y < screenHeight && r.Y + r.H > 0f && (r.Y < 0f || r.Y + r.H > screenHeight))
        {
            float middle = r.Y + r.H / 2;
            if (middle < -reach || middle > screenHeight + reach) return false;
            r = new PixelRect(r.X, Math.Clamp(r.Y, 0f, screenHeight - r.H), r.W, r.H);
        }
        return true;
    }

    void Add(ref int count, float y)
    {
        for (int i = 0; i < count; i++) if (MathF.Abs(candidates[i] - y) < 0.5f) return;
        candidates[count++] = y;
    }

    bool OnScreen(in PixelRect r) => r.Y >= 0 && r.Y + r.H <= screenHeight;

    int FirstOverlap(in PixelRect r)
    {
        for (int i = 0; i < taken.Count; i++)
            if (Overlaps(r, taken[i])) return i;
        return -1;
    }

    /// <summary>True when the two rectangles share some area (touching edges do not count).</summary>
    public static bool Overlaps(in PixelRect a, in PixelRect b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>Smallest text height drawn; a smaller label is skipped.</summary>
    public const float MinPixels = 6f;
    /// <summary>Largest text height drawn, however near the label is.</summary>
    public const float MaxPixels = 160f;
    /// <summary>Gap kept between a label held on screen and the screen's edge.</summary>
    public const float EdgeMargin = 8f;

    /// <summary>Largest text height of a label held on screen, as a share of the screen's height: its point may be far off, near the eye.</summary>
    public const float MaxHeldShare = 0.06f;

    /// <summary>
    /// Text height in pixels of a label of world <paramref name="size"/> at <paramref name="depth"/>; 0 when
    /// too small to draw. A label held on screen (<paramref name="screenHeight"/> given) is capped lower.
    /// </summary>
    public static float Pixels(float size, float focal, float depth, float screenHeight = 0f)
    {
        if (!(depth > 0)) return 0f;
        float px = size * focal / depth;
        if (px < MinPixels) return 0f;
        float max = screenHeight > 0f ? MathF.Min(MaxPixels, MaxHeldShare * screenHeight) : MaxPixels;
        return px > max ? max : px;
    }

    /// <summary>Smallest text height a shown world label is drawn at: smaller, its words blur on a small window.</summary>
    public const float ReadablePixels = 15f;
    /// <summary>The same floor as a share of the screen's height, so a label keeps its share on a large screen.</summary>
    public const float ReadableShare = 0.022f;

    /// <summary>The least text height of a shown world label on a screen this high, at a reading scale of 1.</summary>
    public static float Readable(float screenHeight) => MathF.Max(ReadablePixels, ReadableShare * screenHeight);

    /// <summary>
    /// Text height in pixels a world label is drawn at: its size in the world at that depth, grown by the
    /// reading scale, and never under <see cref="Readable"/> (times that scale); 0 when it is too far to
    /// draw at all (see <see cref="Pixels"/>). A label held on screen keeps its lower cap.
    /// </summary>
    public static float LabelPixels(float size, float textScale, float focal, float depth, float screenHeight, bool held)
    {
        float scale = textScale > 0f ? textScale : 1f;
        float px = Pixels(size * scale, focal, depth, held ? screenHeight : 0f);
        if (px <= 0f) return 0f;
        float floor = Readable(screenHeight) * scale;
        float max = held ? MathF.Min(MaxPixels, MaxHeldShare * screenHeight) : MaxPixels;
        return MathF.Max(px, MathF.Min(floor, max));
    }

    /// <summary>
    /// Where a world label wants to go this frame, before it is placed among the others: the centre of its
    /// text on screen, its text height and its text's size (by <paramref name="measure"/>). False when it is
    /// not drawn (switched off, empty, behind the eye or too far).
    /// </summary>
    public static bool Project(Label3D l, in Matrix4x4 viewProjection, float focal, float near, float screenWidth, float screenHeight,
        float textScale, Func<string, float, Vector2> measure, out Vector2 at, out float px, out Vector2 size)
    {
        at = default; px = 0f; size = default;
        if (!l.Enabled || string.IsNullOrEmpty(l.Text)) return false;
        if (!ViewMath.WorldToScreen(l.Transform.Position, viewProjection, screenWidth, screenHeight, out at, out float depth)) return false;
        if (depth < near) return false;
        px = LabelPixels(l.Size, textScale, focal, depth, screenHeight, l.KeepOnScreen);
        if (px <= 0f) return false;
        size = measure(l.Text, px);
        if (l.KeepOnScreen) at = KeepInside(at, size + new Vector2(px * 0.66f, px * 0.32f), screenWidth, screenHeight);
        return true;
    }

    /// <summary>A label's extent on screen round its centre: its text, and the plate around it when it has one.</summary>
    public static PixelRect Box(Vector2 at, float px, Vector2 size, bool backing)
    {
        // A pill a little larger than the text: a third of its height on the sides, a sixth above and below.
        float padX = backing ? px * 0.33f : 0f, padY = backing ? px * 0.16f : 0f;
        return new PixelRect(at.X - size.X / 2 - padX, at.Y - size.Y / 2 - padY, size.X + 2 * padX, size.Y + 2 * padY);
    }

    /// <summary>
    /// The centre of a box of <paramref name="size"/> pixels centred at <paramref name="at"/>, moved the
    /// least distance that puts the whole box inside the screen with <see cref="EdgeMargin"/> to spare
    /// (centred on an axis the screen is too small for).
    /// </summary>
    public static Vector2 KeepInside(Vector2 at, Vector2 size, float screenWidth, float screenHeight)
    {
        return new Vector2(ClampAxis(at.X, size.X / 2 + EdgeMargin, screenWidth - size.X / 2 - EdgeMargin, screenWidth),
            ClampAxis(at.Y, size.Y / 2 + EdgeMargin, screenHeight - size.Y / 2 - EdgeMargin, screenHeight));
    }

    static float ClampAxis(float v, float lo, float hi, float screen) => lo > hi ? screen / 2 : Math.Clamp(v, lo, hi);
}
