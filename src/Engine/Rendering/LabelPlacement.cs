using System;
using System.Numerics;

namespace Brickhold.Engine;

/// <summary>Where and how large the window host draws a 3D label: shared with tests that check what a player can read.</summary>
public static class LabelPlacement
{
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
        return new Vector2(Clamp(at.X, size.X / 2 + EdgeMargin, screenWidth - size.X / 2 - EdgeMargin, screenWidth),
            Clamp(at.Y, size.Y / 2 + EdgeMargin, screenHeight - size.Y / 2 - EdgeMargin, screenHeight));
    }

    static float Clamp(float v, float lo, float hi, float screen) => lo > hi ? screen / 2 : Math.Clamp(v, lo, hi);
}
