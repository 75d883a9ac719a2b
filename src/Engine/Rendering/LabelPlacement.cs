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
        // Only a label whose middle is on the screen: one further out belongs to something out of view.
        float middle = wanted.X + wanted.W / 2;
        if (screenWidth > 0f && wanted.W < screenWidth && middle >= 0f && middle <= screenWidth)
            wanted = new PixelRect(Math.Clamp(wanted.X, 0f, screenWidth - wanted.W), wanted.Y, wanted.W, wanted.H);
        float middleY = wanted.Y + wanted.H / 2;
        if (wanted.H < screenHeight && middleY >= 0f && middleY <= screenHeight)
            wanted = new PixelRect(wanted.X, Math.Clamp(wanted.Y, 0f, screenHeight - wanted.H), wanted.W, wanted.H);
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
