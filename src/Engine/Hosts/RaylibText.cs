using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Brickhold.Engine;

/// <summary>
/// Text drawing over the library's built-in font. The binding's string overloads marshal a new
/// native buffer on every call, so each distinct string is encoded once and its buffer kept.
/// </summary>
internal sealed unsafe class RaylibText : IDisposable
{
    // Beyond this many distinct strings the cache is dropped and rebuilt: a counter that changes
    // every frame must not grow it without bound.
    const int MaxEntries = 4096;
    readonly Dictionary<string, IntPtr> buffers = new Dictionary<string, IntPtr>(StringComparer.Ordinal);
    RlFont font;
    bool fontReady;

    RlFont Font
    {
        get
        {
            if (!fontReady) { font = Rl.GetFontDefault(); fontReady = true; }
            return font;
        }
    }

    public sbyte* Native(string text)
    {
        if (buffers.TryGetValue(text, out var p)) return (sbyte*)p;
        if (buffers.Count >= MaxEntries) Clear();
        int n = Encoding.UTF8.GetByteCount(text);
        p = Marshal.AllocHGlobal(n + 1);
        var span = new Span<byte>((void*)p, n + 1);
        Encoding.UTF8.GetBytes(text, span);
        span[n] = 0;
        buffers[text] = p;
        return (sbyte*)p;
    }

    // Diagonals first: with only four of them the outline still closes round most strokes.
    static readonly Vector2[] OutlineDirections =
    {
        new Vector2(-1, -1), new Vector2(1, -1), new Vector2(-1, 1), new Vector2(1, 1),
        new Vector2(-1, 0), new Vector2(1, 0), new Vector2(0, -1), new Vector2(0, 1),
    };

    public static float Spacing(float sizePx) => MathF.Max(1f, sizePx / 10f);

    public Vector2 Measure(string text, float sizePx)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        return Rl.MeasureTextEx(Font, Native(text), sizePx, Spacing(sizePx));
    }

    /// <summary>Draws text with its top-left corner at <paramref name="topLeft"/>, ringed by an outline when its alpha is above 0.</summary>
    public void Draw(string text, Vector2 topLeft, float sizePx, Color color, Color outline)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0) return;
        var s = Native(text);
        var f = Font;
        float spacing = Spacing(sizePx);
        topLeft = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        if (outline.A > 0)
        {
            // One font pixel (the built-in font is 10 px high) all round keeps the outline on the glyph grid.
            float o = MathF.Max(1f, MathF.Round(sizePx / 10f));
            var oc = RaylibColors.From(outline);
            int dirs = sizePx >= 20f ? 8 : 4;
            for (int i = 0; i < dirs; i++)
                Rl.DrawTextEx(f, s, topLeft + OutlineDirections[i] * o, sizePx, spacing, oc);
        }
        Rl.DrawTextEx(f, s, topLeft, sizePx, spacing, RaylibColors.From(color));
    }

    void Clear()
    {
        foreach (var p in buffers.Values) Marshal.FreeHGlobal(p);
        buffers.Clear();
    }

    public void Dispose() => Clear();
}

internal static class RaylibColors
{
    public static RlColor From(Color c) => new RlColor(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    static byte Byte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);
}

/// <summary>The UI painter over Raylib: rounded rectangles, circles and outlined text.</summary>
internal sealed class RaylibPainter : IUIPainter
{
    readonly RaylibText text;
    public RaylibPainter(RaylibText text) { this.text = text; }

    public void Rect(PixelRect r, Color color, float roundness)
    {
        if (color.A <= 0 || r.W <= 0 || r.H <= 0) return;
        var rec = new Raylib_cs.Rectangle(r.X, r.Y, r.W, r.H);
        if (roundness <= 0.001f) Rl.DrawRectangleRec(rec, RaylibColors.From(color));
        else Rl.DrawRectangleRounded(rec, Math.Clamp(roundness, 0f, 1f), 8, RaylibColors.From(color));
    }

    public void Circle(Vector2 center, float radius, Color color)
    {
        if (color.A <= 0 || radius <= 0) return;
        Rl.DrawCircleV(center, radius, RaylibColors.From(color));
    }

    /// <summary>Position is the top edge of the text and, by alignment, its left edge, centre or right edge.</summary>
    public void Text(string s, Vector2 position, float sizePx, Color color, TextAlign align, Color outline)
    {
        if (string.IsNullOrEmpty(s) || !(sizePx > 0)) return;
        if (align != TextAlign.Left)
        {
            float w = text.Measure(s, sizePx).X;
            position.X -= align == TextAlign.Center ? w / 2 : w;
        }
        text.Draw(s, position, sizePx, color, outline);
    }

    public Vector2 MeasureText(string s, float sizePx) => text.Measure(s, sizePx);
}
