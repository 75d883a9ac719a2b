using Brickhold.Engine;
using Xunit;

namespace Brickhold.Engine.Tests;

public class WindowPlacementTests
{
    // A 1920×1080 primary monitor and a 1280×1024 one to its right.
    static readonly DesktopRect[] TwoMonitors = { new DesktopRect(0, 0, 1920, 1080), new DesktopRect(1920, 0, 1280, 1024) };

    // Wanted (x, y or none, size) → the rectangle the window opens at.
    [Theory]
    [InlineData(true, 100, 80, 900, 500, 100, 80, 900, 500)]          // on the primary: kept
    [InlineData(true, 2000, 100, 800, 600, 2000, 100, 800, 600)]      // on the second monitor: kept there
    [InlineData(true, 1500, 400, 800, 500, 1120, 400, 800, 500)]      // over the primary's right edge: pulled in
    [InlineData(true, 1700, 900, 900, 500, 1920, 524, 900, 500)]      // centre on neither: onto the one it overlaps most
    [InlineData(true, 5000, 3000, 800, 600, 560, 240, 800, 600)]      // on a monitor gone since: centred on the primary
    [InlineData(false, 0, 0, 1280, 720, 320, 180, 1280, 720)]         // first start: centred
    [InlineData(false, 0, 0, 1920, 1080, 0, 0, 1920, 1080)]           // exactly the monitor: fits
    [InlineData(false, 0, 0, 2560, 1440, 96, 54, 1728, 972)]          // too big: 90 % of the monitor, same shape
    [InlineData(true, 2000, 50, 1600, 1200, 2000, 50, 1152, 864)]     // too big for its monitor: shrunk there, place kept
    [InlineData(true, 10, 10, 100, 50, 10, 10, 320, 240)]             // below the smallest window
    public void Fit_KeepsWhatIsVisible_MovesOrShrinksTheRest(bool hasPosition, int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var wanted = hasPosition ? WindowPlacement.At(x, y, w, h) : WindowPlacement.Sized(w, h);
        var fit = WindowPlacement.Fit(wanted, TwoMonitors);
        Assert.Equal((ex, ey, ew, eh), (fit.X, fit.Y, fit.Width, fit.Height));
    }

    // The size nobody chose, 1280×720, on a primary monitor of this size → the window: one that holds it
    // keeps it, or grows to two thirds of a large one; a smaller one gets a window of its own shape (no
    // squarer than 4:3), not a 16:9 band.
    [Theory]
    [InlineData(2560, 1440, 427, 240, 1706, 960)]
    [InlineData(3840, 2160, 640, 360, 2560, 1440)]
    [InlineData(1920, 1080, 320, 180, 1280, 720)]
    [InlineData(1600, 1200, 160, 240, 1280, 720)]          // two thirds of it is narrower: kept
    [InlineData(1366, 768, 43, 24, 1280, 720)]
    [InlineData(800, 600, 40, 30, 720, 540)]
    [InlineData(1024, 768, 51, 39, 921, 690)]
    [InlineData(1080, 1920, 54, 595, 972, 729)]             // a portrait monitor: 4:3 across its width
    public void Fit_TheDefaultSize_TakesTheShapeOfAMonitorTooSmallForIt(int mw, int mh, int ex, int ey, int ew, int eh)
    {
        var wanted = WindowPlacement.Sized(1280, 720);
        wanted.DefaultSize = true;
        var fit = WindowPlacement.Fit(wanted, new[] { new DesktopRect(0, 0, mw, mh) });
        Assert.Equal((ex, ey, ew, eh), (fit.X, fit.Y, fit.Width, fit.Height));
        // A size someone chose keeps its shape on the same monitor.
        var chosen = WindowPlacement.Fit(WindowPlacement.Sized(1280, 720), new[] { new DesktopRect(0, 0, mw, mh) });
        Assert.Equal(1280f / 720f, (float)chosen.Width / chosen.Height, 1);
    }

    [Fact]
    public void Fit_WithoutMonitorInformation_KeepsTheWish()
    {
        var fit = WindowPlacement.Fit(WindowPlacement.At(-40, 30, 800, 600), System.ReadOnlySpan<DesktopRect>.Empty);
        Assert.Equal((-40, 30, 800, 600), (fit.X, fit.Y, fit.Width, fit.Height));
    }
}
