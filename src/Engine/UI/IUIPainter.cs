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
public interface IUIPainter
{
    void Rect(PixelRect r, Color color, float roundness);
    void Circle(Vector2 center, float radius, Color color);
    void Text(string text, Vector2 position, float sizePx, Color color, TextAlign align, Color outline);
    Vector2 MeasureText(string text, float sizePx);
}
