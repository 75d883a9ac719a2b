/*
 * Holds a colour as four floats in a value type, with mixing and exact comparison; no channel is
 * clamped to its range.
 */
using System;

namespace Brickhold.Engine;

/// <summary>An sRGB colour with alpha, 0..1 per channel.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;
    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }
    /// <summary>
    /// Reads 0xRRGGBB and ignores higher bits: 0xFF8000 gives R 1, G 128/255 (about 0.502) and B 0.
    /// </summary>
    public static Color Hex(uint rgb, float a = 1f) => new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);
    /// <summary>
    /// Since t is not clamped, 1.5 overshoots: a channel going from 0 to 1 becomes 1.5.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public Color WithAlpha(float a) => new Color(R, G, B, a);
    public static readonly Color White = new Color(1, 1, 1), Black = new Color(0, 0, 0), Clear = new Color(0, 0, 0, 0);
    public static readonly Color Red = new Color(1, 0.2f, 0.2f), Green = new Color(0.3f, 0.85f, 0.3f), Yellow = new Color(1, 0.85f, 0.2f);
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
}
