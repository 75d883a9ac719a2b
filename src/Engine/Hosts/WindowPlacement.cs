using System;

namespace Brickhold.Engine;

/// <summary>A rectangle on the desktop in screen pixels (x right, y down).</summary>
public readonly struct DesktopRect
{
    public readonly int X, Y, Width, Height;
    public DesktopRect(int x, int y, int width, int height) { X = x; Y = y; Width = width; Height = height; }
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;
    public override string ToString() => $"{Width}x{Height} at {X},{Y}";
}

/// <summary>
/// Where the window sits when it is not fullscreen (its drawable area), and whether it is
/// fullscreen. <see cref="HasPosition"/> is false when only a size is known (first start): the
/// window is then centred on the primary monitor.
/// </summary>
public struct WindowPlacement
{
    public int X, Y, Width, Height;
    public bool HasPosition;
    public bool Fullscreen;
    /// <summary>
    /// A size nobody chose (no --size, none kept): on a monitor too small for it the window takes the
    /// monitor's shape; on one large enough, it grows to <see cref="DefaultShare"/> of it when that is larger.
    /// </summary>
    public bool DefaultSize;

    public static WindowPlacement Sized(int width, int height, bool fullscreen = false) =>
        new WindowPlacement { Width = width, Height = height, Fullscreen = fullscreen };

    public static WindowPlacement At(int x, int y, int width, int height, bool fullscreen = false) =>
        new WindowPlacement { X = x, Y = y, Width = width, Height = height, HasPosition = true, Fullscreen = fullscreen };

    public override string ToString() =>
        (HasPosition ? $"{Width}x{Height} at {X},{Y}" : $"{Width}x{Height}") + (Fullscreen ? ", fullscreen" : "");

    /// <summary>Smallest window the host opens.</summary>
    public const int MinWidth = 320, MinHeight = 240;
    /// <summary>Largest window (an 8K screen): well inside what GL and the X server take.</summary>
    public const int MaxWidth = 7680, MaxHeight = 4320;
    /// <summary>Share of a monitor a window that did not fit is shrunk to (room for a title bar and a task bar).</summary>
    public const float ShrinkShare = 0.9f;
    /// <summary>Share of a large monitor the default window grows to (see <see cref="DefaultSize"/>).</summary>
    public const float DefaultShare = 2f / 3f;

    /// <summary>
    /// The windowed rectangle to open with on these monitors (the first is the primary one):
    /// a size that does not fit its monitor is shrunk to <see cref="ShrinkShare"/> of it, keeping
    /// its shape; a kept position stays on the monitor that holds the window's centre (else the one
    /// it overlaps most), moved just enough for the whole window to be on it; a window on no
    /// monitor at all (one unplugged since) and a first start are centred on the primary one.
    /// </summary>
    public static DesktopRect Fit(WindowPlacement wanted, ReadOnlySpan<DesktopRect> monitors)
    {
        int w = Math.Clamp(wanted.Width, MinWidth, MaxWidth), h = Math.Clamp(wanted.Height, MinHeight, MaxHeight);
        if (monitors.Length == 0) return new DesktopRect(wanted.HasPosition ? wanted.X : 0, wanted.HasPosition ? wanted.Y : 0, w, h);

        int m = 0;
        bool keepPlace = false;
        if (wanted.HasPosition)
        {
            int cx = wanted.X + w / 2, cy = wanted.Y + h / 2;
            int best = -1;
            long bestArea = 0;
            for (int i = 0; i < monitors.Length; i++)
            {
                if (monitors[i].Width <= 0 || monitors[i].Height <= 0) continue;
                if (monitors[i].Contains(cx, cy)) { best = i; break; }
                long area = Overlap(monitors[i], new DesktopRect(wanted.X, wanted.Y, w, h));
                if (area > bestArea) { bestArea = area; best = i; }
            }
            if (best >= 0) { m = best; keepPlace = true; }
        }
        var mon = monitors[m];
        if (mon.Width <= 0 || mon.Height <= 0) return new DesktopRect(wanted.HasPosition ? wanted.X : 0, wanted.HasPosition ? wanted.Y : 0, w, h);

        if (wanted.DefaultSize && !wanted.HasPosition && (w > mon.Width || h > mon.Height))
        {
            // Shrunk in its own shape it would sit in a band of black on a 4:3 screen: it takes the
            // monitor's shape instead (no squarer than 4:3, which the view widens for).
            w = Math.Max(Math.Min(MinWidth, mon.Width), (int)(mon.Width * ShrinkShare));
            h = Math.Max(Math.Min(MinHeight, mon.Height), Math.Min((int)(mon.Height * ShrinkShare), w * 3 / 4));
        }
        else if (wanted.DefaultSize && !wanted.HasPosition)
        {
            // On a large monitor the default grows to a share of it, in its shape, so that it is not a
            // small box in the middle of a 1440p screen.
            int gw = (int)(mon.Width * DefaultShare), gh = Math.Min((int)(mon.Height * DefaultShare), gw * 3 / 4);
            if (gw >= w && gh >= h) { w = Math.Min(gw, MaxWidth); h = Math.Min(gh, MaxHeight); }
        }
        else if (w > mon.Width || h > mon.Height)
        {
            float k = MathF.Min(mon.Width * ShrinkShare / w, mon.Height * ShrinkShare / h);
            w = Math.Max(Math.Min(MinWidth, mon.Width), (int)(w * k));
            h = Math.Max(Math.Min(MinHeight, mon.Height), (int)(h * k));
        }
        int x, y;
        if (keepPlace)
        {
            x = Math.Clamp(wanted.X, mon.X, Math.Max(mon.X, mon.Right - w));
            y = Math.Clamp(wanted.Y, mon.Y, Math.Max(mon.Y, mon.Bottom - h));
        }
        else
        {
            x = mon.X + (mon.Width - w) / 2;
            y = mon.Y + (mon.Height - h) / 2;
        }
        return new DesktopRect(x, y, w, h);
    }

    static long Overlap(DesktopRect a, DesktopRect b)
    {
        long w = Math.Min(a.Right, b.Right) - Math.Max(a.X, b.X);
        long h = Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
