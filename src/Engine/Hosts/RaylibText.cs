using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using TextureFilter = Raylib_cs.TextureFilter;

namespace Brickhold.Engine;

/// <summary>
/// Text drawing with a TrueType font when the machine has a sound one (see <see cref="FontCandidates"/>
/// and <see cref="FindCheckedFont"/>),
/// otherwise the library's built-in pixel font. The binding's string overloads marshal a new
/// native buffer on every call, so each distinct string is encoded once and its buffer kept.
/// Measuring and drawing go through the same font, size and spacing, so laid-out text fits.
/// </summary>
internal sealed unsafe class RaylibText : IDisposable
{
    // Beyond this many distinct strings the cache is dropped and rebuilt: a counter that changes
    // every frame must not grow it without bound.
    const int MaxEntries = 4096;
    /// <summary>Glyph height the TrueType atlas is rasterised at; smaller sizes are filtered down through mipmaps.</summary>
    public const int BaseSize = 72;
    /// <summary>Environment variable naming a font file to use before the usual places.</summary>
    public const string FontVariable = "BRICKHOLD_FONT";

    /// <summary>Bold sans-serif fonts in their usual places on Linux, macOS and Windows, in order of preference.</summary>
    public static readonly string[] FontCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    };

    readonly Dictionary<string, IntPtr> buffers = new Dictionary<string, IntPtr>(StringComparer.Ordinal);
    RlFont font;
    bool fontReady, trueType;

    /// <summary>The font file in use, or null for the built-in font (known after the first measure or draw).</summary>
    public string FontPath { get; private set; }

    /// <summary>
    /// The first font that passes <see cref="FontCheck"/>: the override (when set), then the
    /// candidates that exist. An override that fails, or a candidate that exists and fails, gives
    /// one warning each; null when none passes and the built-in font must do.
    /// </summary>
    public static byte[] FindCheckedFont(string overridePath, IReadOnlyList<string> candidates, IReadOnlyList<int> codepoints, Action<string> warn, out string path)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            var bytes = FontCheck.Read(overridePath, codepoints, out var why);
            if (bytes != null) { path = overridePath; return bytes; }
            warn($"font {overridePath} (from {FontVariable}) is not usable: {why}; using the other fonts");
        }
        for (int i = 0; i < candidates.Count; i++)
        {
            if (FileProbe.Kind(candidates[i], out _, out _) == FileKind.Missing) continue;
            var bytes = FontCheck.Read(candidates[i], codepoints, out var why);
            if (bytes != null) { path = candidates[i]; return bytes; }
            warn($"font {candidates[i]} is not usable: {why}");
        }
        path = null;
        return null;
    }

    RlFont Font
    {
        get
        {
            if (!fontReady) Load();
            return font;
        }
    }

    void Load()
    {
        fontReady = true;
        font = Rl.GetFontDefault();
        var cps = TextGlyphs.Codepoints();
        // Only a file that passed the check reaches the native loader, and from memory: the check
        // and the load see the same bytes.
        var bytes = FindCheckedFont(Environment.GetEnvironmentVariable(FontVariable), FontCandidates, cps, Log.Warn, out var path);
        if (bytes == null) return;
        RlFont loaded;
        fixed (int* cp = cps)
        fixed (byte* data = bytes)
            loaded = Rl.LoadFontFromMemory(Native(".ttf"), data, bytes.Length, BaseSize, cp, cps.Length);
        // A file that is not a font (or one without these glyphs) leaves the built-in font in place.
        if (!Rl.IsFontValid(loaded) || loaded.GlyphCount <= 0 || loaded.Texture.Id == 0)
        {
            if (loaded.Texture.Id != 0) Rl.UnloadFont(loaded);
            return;
        }
        // HUD text is drawn at a third to a half of the atlas size: trilinear filtering over
        // mipmaps keeps small text smooth instead of shimmering.
        Rl.GenTextureMipmaps(ref loaded.Texture);
        Rl.SetTextureFilter(loaded.Texture, loaded.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        font = loaded;
        trueType = true;
        FontPath = path;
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
    static readonly float Diagonal = MathF.Sqrt(0.5f);

    /// <summary>Extra space between letters: the pixel font needs a font pixel; a TrueType font carries its own.</summary>
    float Spacing(float sizePx) => trueType ? sizePx * 0.01f : MathF.Max(1f, sizePx / 10f);

    public Vector2 Measure(string text, float sizePx)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var f = Font;
        return Rl.MeasureTextEx(f, Native(text), sizePx, Spacing(sizePx));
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
            var oc = RaylibColors.From(outline);
            if (trueType)
            {
                // About a fourteenth of the size all round: a soft, even rim on smooth glyphs.
                float o = MathF.Max(1f, sizePx / 14f);
                int dirs = sizePx >= 16f ? 8 : 4;
                for (int i = 0; i < dirs; i++)
                {
                    var d = OutlineDirections[i];
                    if (i < 4) d *= Diagonal;
                    Rl.DrawTextEx(f, s, topLeft + d * o, sizePx, spacing, oc);
                }
            }
            else
            {
                // One font pixel (the built-in font is 10 px high) all round keeps the outline on the glyph grid.
                float o = MathF.Max(1f, MathF.Round(sizePx / 10f));
                int dirs = sizePx >= 20f ? 8 : 4;
                for (int i = 0; i < dirs; i++)
                    Rl.DrawTextEx(f, s, topLeft + OutlineDirections[i] * o, sizePx, spacing, oc);
            }
        }
        Rl.DrawTextEx(f, s, topLeft, sizePx, spacing, RaylibColors.From(color));
    }

    void Clear()
    {
        foreach (var p in buffers.Values) Marshal.FreeHGlobal(p);
        buffers.Clear();
    }

    public void Dispose()
    {
        Clear();
        if (trueType) Rl.UnloadFont(font);
        trueType = false;
        fontReady = false;
    }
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
