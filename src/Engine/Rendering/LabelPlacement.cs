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
    /// give way to them; then those held on screen (the tutorial's captions); then in list order. The labels of one object (a pad's name and its price: labels
    /// whose parent is the other's parent or grandparent) are stacked so they do not cover each other and
    /// placed as one block: moved up or down together, or not shown at all, so a HUD box never comes
    /// between them. A label with <see cref="Label3D.ClearBelow"/> keeps the others off what stands under it.
    /// </summary>
    public void Arrange(List<Label3D> labels, List<Placed> placed, List<PixelRect> ui, in Matrix4x4 viewProjection, float focal, float near,
        float screenWidth, float screenHeight, float textScale, Func<string, float, Vector2> measure)
    {
        Begin(ui, screenHeight, screenWidth);
        placed.Clear();
        group.Clear();
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            var p = default(Placed);
            if (Project(l, viewProjection, focal, near, screenWidth, screenHeight, textScale, measure, out var at, out float px, out var size))
            {
                var box = Box(at, px, size, l.Backing.A > 0);
                p = new Placed { At = at, Px = px, Size = size, Wanted = box, Box = box, Projected = true };
            }
            placed.Add(p);
            // Each label joins the group of the first label of its object.
            int g = i;
            if (p.Projected)
                for (int j = 0; j < i; j++)
                    if (placed[j].Projected && labels[j].OnTop == l.OnTop && labels[j].KeepOnScreen == l.KeepOnScreen && SameObject(l.Transform, labels[j].Transform)) { g = group[j]; break; }
            group.Add(g);
        }
        // Those on top first, then the ones held on screen (guidance the player is to follow), then the rest.
        for (int pass = 0; pass < 3; pass++)
            for (int i = 0; i < labels.Count; i++)
            {
                var l = labels[i];
                int rank = l.OnTop ? 0 : l.KeepOnScreen ? 1 : 2;
                if (rank != pass || group[i] != i || !placed[i].Projected) continue;
                PlaceGroup(labels, placed, i, viewProjection, screenWidth, screenHeight);
            }
    }

    /// <summary>Where one world label goes this frame: the centre of its text, its text height and text size, or not shown.</summary>
    public struct Placed
    {
        public bool Shown; public Vector2 At; public float Px; public Vector2 Size;
        internal PixelRect Wanted, Box;
        internal bool Projected;
    }

    readonly List<int> group = new List<int>(64);
    readonly List<int> members = new List<int>(4);

    // Labels of one object: one's parent is the other's parent or grandparent (a pad's caption and the
    // price in a row under the pad; a pillar's price and the name hung from it).
    static bool SameObject(Transform a, Transform b)
    {
        var pa = a.Parent; var pb = b.Parent;
        if (pa == null || pb == null) return false;
        return pa == pb || pb.Parent == pa || pa.Parent == pb;
    }

    // Places the group led by label <paramref name="lead"/>: its labels stacked top to bottom in the order
    // they want, none over another, and the stack moved as one to the nearest free place.
    void PlaceGroup(List<Label3D> labels, List<Placed> placed, int lead, in Matrix4x4 viewProjection, float screenWidth, float screenHeight)
    {
        members.Clear();
        for (int i = lead; i < labels.Count; i++)
        {
            if (group[i] != lead || !placed[i].Projected) continue;
            // In the order of their wanted middles, top first.
            int at = members.Count;
            float mid = placed[i].Wanted.Y + placed[i].Wanted.H / 2;
            while (at > 0 && placed[members[at - 1]].Wanted.Y + placed[members[at - 1]].Wanted.H / 2 > mid) at--;
            members.Insert(at, i);
        }
        // Stack: a label that would cover one above it goes just under it.
        float wy0 = float.MaxValue, wy1 = float.MinValue;
        for (int k = 0; k < members.Count; k++)
        {
            var p = placed[members[k]];
            wy0 = MathF.Min(wy0, p.Wanted.Y); wy1 = MathF.Max(wy1, p.Wanted.Y + p.Wanted.H);
            // Each is held inside the sides on its own (a name wider than its price moves in alone).
            var r = p.Wanted;
            float middle = r.X + r.W / 2, reach = EdgeReach * r.H;
            if (screenWidth > 0f && r.W < screenWidth && middle > -reach && middle < screenWidth + reach)
                r = new PixelRect(Math.Clamp(r.X, 0f, screenWidth - r.W), r.Y, r.W, r.H);
            for (int m = 0; m < k; m++)
            {
                var above = placed[members[m]].Box;
                if (Overlaps(r, above)) r = new PixelRect(r.X, above.Y + above.H + Gap, r.W, r.H);
            }
            p.Box = r;
            placed[members[k]] = p;
        }
        // The stack keeps the middle the labels wanted; its extent is what is placed.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (int k in members)
        {
            var r = placed[k].Box;
            x0 = MathF.Min(x0, r.X); y0 = MathF.Min(y0, r.Y); x1 = MathF.Max(x1, r.X + r.W); y1 = MathF.Max(y1, r.Y + r.H);
        }
        float centre = ((wy0 + wy1) - (y0 + y1)) / 2;
        var block = new PixelRect(x0, y0 + centre, x1 - x0, y1 - y0);
        var held = block;
        if (!HeldWhole(ref held) || !Place(held, out var got)) return;
        taken.RemoveAt(taken.Count - 1);
        var shift = new Vector2(got.X - block.X, got.Y - block.Y + centre);
        foreach (int k in members)
        {
            var p = placed[k];
            p.Box = new PixelRect(p.Box.X + shift.X, p.Box.Y + shift.Y, p.Box.W, p.Box.H);
            p.At = new Vector2(p.At.X + p.Box.X - p.Wanted.X, p.At.Y + p.Box.Y - p.Wanted.Y);
            p.Shown = true;
            placed[k] = p;
            taken.Add(p.Box);
            var l = labels[k];
            // What stands under the label (the character under its pack count) is kept clear too.
            if (l.ClearBelow > 0f && ViewMath.WorldToScreen(l.Transform.Position - new Vector3(0, l.ClearBelow, 0), viewProjection, screenWidth, screenHeight, out var foot, out _)
                && foot.Y > p.Box.Y + p.Box.H)
                taken.Add(new PixelRect(p.Box.X, p.Box.Y + p.Box.H, p.Box.W, foot.Y - p.Box.Y - p.Box.H));
        }
    }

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
        // A pill a little larger than the text: a third of its height on the sides, a sixth above and below;
        // without one, the outline's rim (a fourteenth of the height all round).
        float padX = backing ? px * 0.33f : px / 14f, padY = backing ? px * 0.16f : px / 14f;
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
