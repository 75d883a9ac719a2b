using System.Numerics;

namespace Brickhold.Engine;

/// <summary>A screen rectangle in pixels (origin top-left, y down).</summary>
public struct PixelRect
{
    public float X, Y, W, H;
    public PixelRect(float x, float y, float w, float h) { X = x; Y = y; W = w; H = h; }
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public Vector2 Center => new Vector2(X + W / 2, Y + H / 2);
}

/// <summary>What the UI system needs from a renderer; the window host implements it with Raylib.</summary>
/// All coordinates are screen pixels, origin top-left, y down.
public interface IUIPainter
{
    /// <summary>A filled rectangle; roundness 0..1 as for rounded rectangles (0 square, 1 fully rounded short side).</summary>
    void Rect(PixelRect r, Color color, float roundness);
    void Circle(Vector2 center, float radius, Color color);
    /// <summary>
    /// One line of text with an outline. <paramref name="position"/>.Y is the top of the line; X is the
    /// left edge for <see cref="TextAlign.Left"/>, the centre for Center, the right edge for Right.
    /// The UI system aligns text itself (with <see cref="MeasureText"/>) and passes Left; a centred or
    /// right-aligned text with line breaks comes one line a call, each aligned on its own.
    /// </summary>
    void Text(string text, Vector2 position, float sizePx, Color color, TextAlign align, Color outline);
    /// <summary>Width and line height of the text at that size, in pixels.</summary>
    Vector2 MeasureText(string text, float sizePx);
}
