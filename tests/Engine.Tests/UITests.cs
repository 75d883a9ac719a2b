/*
 * Exercises the UI system through a headless host: layout, hit testing, pointer delivery, buttons,
 * sliders and text drawing. Each test builds a small scene in LoadScene, then queues pointer
 * events and runs a frame, or calls UI.Draw directly. TouchArea writes down the pointer messages
 * it gets, and RecordingPainter turns draw calls into strings, so the results are compared as
 * plain text in the order they came. Pointer calls on the host only take effect during the next
 * Frame, so the checks on their outcome come after it.
 */
using System.Linq;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Xunit;

namespace Brickhold.Engine.Tests;

/// <summary>
/// Two y directions meet in the expected numbers. Anchors, pivots and AnchoredPosition count
/// upwards from the bottom, while screen pixels, pointer positions and PixelRect count downwards
/// from the top. Canvas units become pixels through one scale, 1 at 1280×720 and 1.5 at 1920×1080,
/// which also multiplies font sizes.
/// </summary>
public class UITests
{
    // ---- fixtures ----

    sealed class TouchArea : Behaviour
    {
        /// <summary>
        /// Text is made while the handler runs, so each entry keeps the values of its own moment
        /// even though the event object changes afterwards.
        /// </summary>
        public readonly List<string> Events = new List<string>();
        /// <summary>
        /// Holds the event references themselves, which lets a test check whether the same object
        /// is handed out each time.
        /// </summary>
        public readonly List<PointerEvent> Seen = new List<PointerEvent>();
        /// <summary>
        /// The global pointer position as seen from inside the down handler, to compare with the
        /// position the input system reports once the frame is over.
        /// </summary>
        public Vector2 InputAtDown;
        public override bool HandlesPointer => true;
        public override void OnPointerDown(PointerEvent e) { Record("down", e); InputAtDown = Input.PointerPosition; }
        public override void OnDrag(PointerEvent e) => Record("drag", e);
        public override void OnPointerUp(PointerEvent e) => Record("up", e);
        void Record(string kind, PointerEvent e)
        {
            // Target is written by name, which shows the object the press was given to; that can
            // be an ancestor of the element under the pointer.
            Events.Add($"{kind} {e.Position.X},{e.Position.Y} d{e.Delta.X},{e.Delta.Y} {e.Target?.Name}");
            Seen.Add(e);
        }
    }

    /// <summary>
    /// Stands in for a real renderer with fixed text metrics, so expected positions can be worked
    /// out by hand. Roundness, text alignment, outline, text colour and alpha are not written into
    /// the strings, so the expected strings do not depend on them.
    /// </summary>
    sealed class RecordingPainter : IUIPainter
    {
        public readonly List<string> Calls = new List<string>();
        /// <summary>
        /// Counts the calls to MeasureText, so that a test can tell a kept measurement from a new
        /// one.
        /// </summary>
        public int Measures;
        public void Rect(PixelRect r, Color c, float roundness) => Calls.Add($"rect {r.X},{r.Y},{r.W},{r.H} {Hex(c)}");
        public void Circle(Vector2 center, float radius, Color c) => Calls.Add($"circle {center.X},{center.Y} r{radius} {Hex(c)}");
        public void Text(string text, Vector2 p, float size, Color c, TextAlign align, Color outline) => Calls.Add($"text '{text}' {p.X},{p.Y} s{size}");
        // 0.5 × size per character of the longest line wide, one size high and 1.2 × size more a line.
        public Vector2 MeasureText(string text, float size)
        {
            Measures++;
            // At size 30, "AB\nABCD" measures 4 × 30 × 0.5 = 60 wide and 30 + 1 × 36 = 66 high;
            // the alignment test rests on these numbers.
            var lines = text.Split('\n');
            return new Vector2(lines.Max(l => l.Length) * size * 0.5f, size + (lines.Length - 1) * size * 1.2f);
        }
        /// <summary>
        /// The cast cuts off the fraction, so 0.5 is added first to round to the nearest step: 0.8
        /// × 255 = 204 gives "cc". Channels are expected within 0 to 1, since a larger one would
        /// print more than two digits.
        /// </summary>
        static string Hex(Color c) => $"#{(int)(c.R * 255 + 0.5f):x2}{(int)(c.G * 255 + 0.5f):x2}{(int)(c.B * 255 + 0.5f):x2}";
    }

    /// <summary>
    /// A null parent makes a canvas root. The size goes into SizeDelta, so it is the real size only
    /// where both anchors coincide; with stretched anchors it is added to the span between them,
    /// and -40 with a centred pivot leaves 20 units free on each side.
    /// </summary>
    static RectTransform Rect(Scene s, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 pos, bool raycast = false)
    {
        var o = s.Create(name, parent);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = anchorMin; r.AnchorMax = anchorMax; r.Pivot = pivot; r.SizeDelta = size; r.AnchoredPosition = pos; r.RaycastTarget = raycast;
        return r;
    }

    /// <summary>
    /// Covers the whole screen but takes no hits itself, so a press on an empty spot finds nothing.
    /// </summary>
    static RectTransform Screen(Scene s) => Rect(s, "Canvas", null, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// The default size gives a canvas scale of 1, so canvas units and pixels are the same number
    /// in tests that pass no size. The screen size is set before the caller loads a scene, and the
    /// caller disposes the host.
    /// </summary>
    static HeadlessHost Host(int w = 1280, int h = 720)
    {
        var host = new HeadlessHost(seed: 1);
        host.Runtime.ScreenWidth = w;
        host.Runtime.ScreenHeight = h;
        return host;
    }

    /// <summary>
    /// Compares side by side to three decimals, since scaled positions are floats and need not come
    /// out exact.
    /// </summary>
    static void AssertRect(PixelRect expected, PixelRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.W, actual.W, 3);
        Assert.Equal(expected.H, actual.H, 3);
    }

    // ---- layout ----

    public static IEnumerable<object[]> LayoutCases()
    {
        // screen, corner (top-right, 200×100, 10 in), stretched panel (20 in), child at the panel's bottom-left + 10 (50×50)
        yield return new object[] { 1280, 720, new PixelRect(1070, 10, 200, 100), new PixelRect(20, 20, 1240, 680), new PixelRect(30, 640, 50, 50) };
        // Scale 1.5. The corner's left edge is 1920 - 15 - 300 = 1605. The child's bottom is 15 px
        // above the panel's bottom at 1050, so its top is 1050 - 15 - 75 = 960.
        yield return new object[] { 1920, 1080, new PixelRect(1605, 15, 300, 150), new PixelRect(30, 30, 1860, 1020), new PixelRect(45, 960, 75, 75) };
        // Narrow screen: scale 0.5 by width, the canvas is 1280×1440 units and the anchors follow the edges.
        yield return new object[] { 640, 720, new PixelRect(535, 5, 100, 50), new PixelRect(10, 10, 620, 700), new PixelRect(15, 680, 25, 25) };
    }

    [Theory, MemberData(nameof(LayoutCases))]
    public void Layout_AnchoredAndStretchedRects_FollowScreen(int w, int h, PixelRect corner, PixelRect panel, PixelRect child)
    {
        using var host = Host(w, h);
        RectTransform c = null, p = null, k = null;
        host.LoadScene(s =>
        {
            var canvas = Screen(s);
            c = Rect(s, "Corner", canvas.Transform, Vector2.One, Vector2.One, Vector2.One, new Vector2(200, 100), new Vector2(-10, -10));
            p = Rect(s, "Panel", canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-40, -40), Vector2.Zero);
            k = Rect(s, "Child", p.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(50, 50), new Vector2(10, 10));
        });
        host.Frame();
        AssertRect(corner, c.ScreenRect);
        AssertRect(panel, p.ScreenRect);
        AssertRect(child, k.ScreenRect);
        // The smaller ratio decides, so the canvas fits in both directions: 640×720 gives min(0.5,
        // 1) = 0.5.
        Assert.Equal(System.MathF.Min(w / 1280f, h / 720f), UISystem.CanvasScale, 5);
    }

    /// <summary>
    /// The rect sits under a parent scaled by 2 on a canvas scaled by 1.5, with its pivot off
    /// centre, so a conversion that drops any one of these factors gives wrong numbers.
    /// </summary>
    [Fact]
    public void ScreenPointToLocal_RoundTripsThroughScaledParentAndOffPivot()
    {
        using var host = Host(1920, 1080);
        RectTransform r = null;
        host.LoadScene(s =>
        {
            var parent = Rect(s, "Parent", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(400, 400), new Vector2(100, -50));
            parent.Transform.LocalScale = new Vector3(2, 2, 1);
            r = Rect(s, "Stick", parent.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.25f, 0.75f), new Vector2(200, 100), new Vector2(30, 20));
        });
        var rect = r.ScreenRect;
        // Bottom-left corner of the rect on screen is local (-size × pivot).
        Assert.True(r.ScreenPointToLocal(new Vector2(rect.X, rect.Y + rect.H), out var bl));
        // 200 × 0.25 = 50 to the left of the pivot and 100 × 0.75 = 75 below it. Local units leave
        // out both the parent's scale and the canvas scale.
        Assert.Equal(-50f, bl.X, 3);
        Assert.Equal(-75f, bl.Y, 3);
        // Points far outside convert too, and back.
        foreach (var local in new[] { Vector2.Zero, new Vector2(123, -45), new Vector2(-900, 700) })
        {
            var screen = r.LocalToScreenPoint(local);
            Assert.True(r.ScreenPointToLocal(screen, out var back));
            // Two decimals here rather than three, as the trip there and back multiplies and
            // divides float coordinates as large as 900.
            Assert.Equal(local.X, back.X, 2);
            Assert.Equal(local.Y, back.Y, 2);
        }
        // Placing the pivot by screen position moves it exactly there.
        r.ScreenPosition = new Vector2(700, 300);
        // Compared without tolerance: the position read back has to be exactly the one that was
        // set.
        Assert.Equal(new Vector2(700, 300), r.ScreenPosition);
        Assert.True(r.ScreenPointToLocal(new Vector2(700, 300), out var atPivot));
        Assert.True(atPivot.Length() < 1e-3f);
    }

    // ---- hit order ----

    [Theory]
    // hide top, top has a handler, point, who gets the down
    [InlineData(false, true, 150, 150, "Top")]
    [InlineData(false, false, 150, 150, "")]        // a top element without handler still blocks
    [InlineData(true, true, 150, 150, "Bottom")]    // a hidden element neither receives nor blocks
    [InlineData(false, true, 60, 60, "Bottom")]     // outside the top, inside the bottom
    [InlineData(false, true, 900, 600, "")]         // empty space
    public void PointerDown_GoesToTopmostHit(bool hideTop, bool topHandles, float x, float y, string expected)
    {
        using var host = Host();
        TouchArea bottom = null, top = null;
        host.LoadScene(s =>
        {
            var canvas = Screen(s);
            // Top-left anchored squares: bottom covers 50..250, top covers 100..300 (pixels at 1280×720).
            var b = Rect(s, "Bottom", canvas.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(200, 200), new Vector2(50, -50), raycast: true);
            bottom = b.SceneObject.AddComponent<TouchArea>();
            var t = Rect(s, "Top", canvas.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(200, 200), new Vector2(100, -100), raycast: true);
            if (topHandles) top = t.SceneObject.AddComponent<TouchArea>();
            if (hideTop) t.SceneObject.SetActive(false);
        });
        // Down and up are both queued before the single frame, so one Frame has to deliver the two
        // in order.
        host.PointerDown(new Vector2(x, y));
        host.PointerUp(new Vector2(x, y));
        host.Frame();
        // When the top has no handler, top stays null and the expected result is empty: the press
        // climbs from Top to the canvas, and Bottom, being a sibling, is not on that path.
        string got = bottom.Events.Count > 0 ? "Bottom" : top != null && top.Events.Count > 0 ? "Top" : "";
        Assert.Equal(expected, got);
        Assert.False(bottom.Events.Count > 0 && top != null && top.Events.Count > 0);
        // The frame must use up the whole queue, also when nobody took the press.
        Assert.Empty(host.Runtime.Input.pending);
    }

    /// <summary>
    /// Only the knob takes hits, while the handler sits on its parent. The knob covers 590..690 by
    /// 310..410, so the press at the centre hits it and climbs to Area, which is then the event's
    /// target.
    /// </summary>
    [Fact]
    public void PointerDown_OnChildImage_PressesNearestHandlingAncestor()
    {
        using var host = Host();
        TouchArea area = null;
        host.LoadScene(s =>
        {
            var a = Rect(s, "Area", null, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            area = a.SceneObject.AddComponent<TouchArea>();
            Rect(s, "Knob", a.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 100), Vector2.Zero, raycast: true);
        });
        Assert.True(host.Scene.UI.IsPointerOverUI(new Vector2(640, 360)));
        Assert.False(host.Scene.UI.IsPointerOverUI(new Vector2(10, 10)));   // the area itself takes no hits
        host.PointerDown(new Vector2(640, 360));
        host.Frame();
        Assert.Equal(new[] { "down 640,360 d0,0 Area" }, area.Events);
    }

    // ---- down / drag / up ----

    [Fact]
    public void TouchArea_GetsDownDragUp_WithDeltas_EvenOutsideItsRect()
    {
        using var host = Host();
        TouchArea area = null;
        host.LoadScene(s =>
        {
            var canvas = Screen(s);
            // Anchors from 0 to 0.5 across and 0 to 1 upwards make it the left half of the screen,
            // x from 0 to 640.
            var a = Rect(s, "Touch", canvas.Transform, Vector2.Zero, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero, raycast: true);
            area = a.SceneObject.AddComponent<TouchArea>();
        });
        // Down and a drag in one frame: the handler reads the down's own position from the input system.
        host.PointerDown(new Vector2(100, 200));
        host.PointerMove(new Vector2(110, 190));
        host.Frame();
        // The move to 110,190 was already queued when the down was handled, so this holds only if
        // the input position advances event by event and not once for the whole frame.
        Assert.Equal(new Vector2(100, 200), area.InputAtDown);
        Assert.Equal(new Vector2(110, 190), Input.PointerPosition);
        host.PointerMove(new Vector2(110, 190));  // no motion: no drag
        host.PointerMove(new Vector2(900, 100));  // past the area's right edge
        host.Frame();
        host.PointerUp(new Vector2(950, 120));
        host.Frame();
        host.PointerMove(new Vector2(10, 10));    // not pressed: nothing
        host.Frame();
        // Each delta counts from the last event delivered, not from the down: 900 - 110 = 790 and
        // 950 - 900 = 50. Once pressed, the area keeps getting events beyond x = 640, until the
        // up.
        Assert.Equal(new[]
        {
            "down 100,200 d0,0 Touch",
            "drag 110,190 d10,-10 Touch",
            "drag 900,100 d790,-90 Touch",
            "up 950,120 d50,20 Touch",
        }, area.Events);
        // One event object is reused for the whole press. A handler that wants to keep a position
        // or delta has to copy it, because the object will hold later values.
        Assert.All(area.Seen, e => Assert.Same(area.Seen[0], e));
    }

    // ---- buttons ----

    [Theory]
    [InlineData(true, 640, 360, 1)]
    [InlineData(true, 20, 20, 0)]     // released outside
    [InlineData(false, 640, 360, 0)]  // not interactable
    public void Button_ClicksOnlyWhenReleasedInsideAndInteractable(bool interactable, float upX, float upY, int clicks)
    {
        using var host = Host();
        UIButton button = null;
        int n = 0;
        host.LoadScene(s =>
        {
            // Covers 540..740 by 320..400. RaycastTarget is left false, so the test relies on
            // UIButton taking hits without it.
            var r = Rect(s, "Buy", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 80), Vector2.Zero);
            button = r.SceneObject.AddComponent<UIButton>();
            button.Interactable = interactable;
            button.OnClick = () => n++;
        });
        host.PointerDown(new Vector2(640, 360));
        host.Frame();
        // The frame between down and up makes the pressed state visible; a button that is not
        // interactable must not enter it at all.
        Assert.Equal(interactable, button.IsPressed);
        host.PointerMove(new Vector2(upX, upY));
        host.PointerUp(new Vector2(upX, upY));
        host.Frame();
        Assert.Equal(clicks, n);
        // The pressed state ends with the release wherever that happens, also when it does not
        // count as a click.
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// A click needs the press to begin on the button. This one begins on empty space, so moving
    /// over the button and letting go there must do nothing.
    /// </summary>
    [Fact]
    public void Button_DownElsewhereThenUpInside_DoesNotClick()
    {
        using var host = Host();
        int n = 0;
        host.LoadScene(s =>
        {
            var r = Rect(s, "Buy", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 80), Vector2.Zero);
            r.SceneObject.AddComponent<UIButton>().OnClick = () => n++;
        });
        host.PointerDown(new Vector2(20, 20));
        host.PointerMove(new Vector2(640, 360));
        host.PointerUp(new Vector2(640, 360));
        host.Frame();
        Assert.Equal(0, n);
    }

    // ---- drawing ----

    [Theory]
    [InlineData(0, 10, 5, 100)]
    [InlineData(10, 20, 12.5f, 50)]
    [InlineData(0, 1, 2, 200)]     // clamped full
    [InlineData(0, 1, -1, 0)]      // clamped empty: no fill drawn
    [InlineData(5, 5, 5, 0)]       // empty range
    public void Slider_FillWidthFollowsValue(float min, float max, float value, float fillWidth)
    {
        using var host = Host();
        host.LoadScene(s =>
        {
            // Anchored at the bottom left, 100 up and 20 high, so its top edge is at 720 - 100 -
            // 20 = 600 px.
            var r = Rect(s, "Bar", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 20), new Vector2(100, 100));
            var sl = r.SceneObject.AddComponent<UISlider>();
            sl.MinValue = min; sl.MaxValue = max; sl.Value = value;
            sl.Background = Color.Black; sl.FillColor = Color.White;
        });
        var p = new RecordingPainter();
        host.Scene.UI.Draw(p);
        var expected = new List<string> { "rect 100,600,200,20 #000000" };
        // The fill is 200 × (value - min) / (max - min), held within 0 to 200: for 12.5 in 10..20
        // that is 200 × 0.25 = 50. An empty range counts as 0, and a fill without width makes no
        // draw call.
        if (fillWidth > 0) expected.Add($"rect 100,600,{fillWidth},20 #ffffff");
        Assert.Equal(expected, p.Calls);
    }

    [Theory]
    [InlineData(TextAlign.Center, "text 'AB' 945,507 s30", "text 'ABCD' 930,543 s30")]
    [InlineData(TextAlign.Right, "text 'AB' 1230,507 s30", "text 'ABCD' 1200,543 s30")]
    [InlineData(TextAlign.Left, "text 'AB\nABCD' 660,507 s30", null)]
    public void Draw_AlignsEachLineOfAMultiLineText_OnItsOwn(TextAlign align, string first, string second)
    {
        using var host = Host(1920, 1080);
        host.LoadScene(s =>
        {
            var t = Rect(s, "Label", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(400, 200), Vector2.Zero);
            var label = t.SceneObject.AddComponent<UIText>();
            label.Text = "AB\nABCD";
            label.FontSize = 20;
            label.Align = align;
        });
        var p = new RecordingPainter();
        host.Scene.UI.Draw(p);
        // Box 600×300 px centred; the block is 30 + 36 px high; lines 15 and 60 px wide.
        Assert.Equal(second == null ? new[] { first } : new[] { first, second }, p.Calls);
    }

    [Fact]
    public void Draw_ParentsFirst_SkipsHidden_AlignsTextAndMeasuresOnlyOnChange()
    {
        using var host = Host(1920, 1080);
        UIText label = null;
        host.LoadScene(s =>
        {
            var panel = Rect(s, "Panel", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(400, 200), Vector2.Zero);
            panel.SceneObject.AddComponent<UIImage>().Color = Color.Black;
            var hidden = Rect(s, "Hidden", panel.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(10, 10), Vector2.Zero);
            hidden.SceneObject.AddComponent<UIImage>();
            hidden.SceneObject.SetActive(false);
            // Not square on purpose of the check: 40×20 units are 60×30 px, and the circle's
            // radius is half the shorter side, 15.
            var dot = Rect(s, "Dot", panel.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(40, 20), Vector2.Zero);
            var img = dot.SceneObject.AddComponent<UIImage>();
            img.Circle = true;
            var t = Rect(s, "Label", panel.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            label = t.SceneObject.AddComponent<UIText>();
            label.Text = "WAVE 2";
            label.FontSize = 20;
            label.Align = TextAlign.Right;
        });
        var p = new RecordingPainter();
        host.Scene.UI.Draw(p);
        // Panel 600×300 px centred; text 30 px high, 6 × 15 px wide, right-aligned and centred vertically.
        Assert.Equal(new[]
        {
            "rect 660,390,600,300 #000000",
            "circle 960,540 r15 #ffffff",
            "text 'WAVE 2' 1170,525 s30",
        }, p.Calls);
        // Another frame and draw with nothing changed must reuse the first measurement. The new
        // text has the same length, so it is the change of text, not of size, that calls for the
        // second one.
        host.Frame();
        host.Scene.UI.Draw(p);
        Assert.Equal(1, p.Measures);
        label.Text = "WAVE 3";
        host.Scene.UI.Draw(p);
        Assert.Equal(2, p.Measures);
    }

    // Reading scale, text in a 200×40 box at 1280×720 (the painter: 0.5 × size per character) → drawn size.
    [Theory]
    [InlineData(1.0f, "OK", 20f, 20f)]
    [InlineData(1.5f, "OK", 20f, 30f)]        // room to grow: the whole scale
    [InlineData(1.5f, "OK", 30f, 40f)]        // as tall as the box, no taller
    [InlineData(1.5f, "TWENTY CHARACTERS...", 20f, 20f)]  // already fills the width: stays
    [InlineData(1.5f, "SIXTEEN LETTERS.", 20f, 25f)]      // grows until it fills the width
    [InlineData(1.5f, "TWENTY FIVE CHARACTERS...", 20f, 20f)] // wider than the box already: never shrunk
    [InlineData(0.75f, "OK", 20f, 15f)]
    public void TextScale_EnlargesTextOnlyAsFarAsItsBoxHoldsIt_NeverBelowItsOwnSize(float scale, string text, float fontSize, float drawn)
    {
        using var host = Host();
        // The wanted size is FontSize × TextScale, cut to what the box holds: 30 × 1.5 = 45 stops
        // at the height of 40, and 16 characters, 8 × size wide, fill 200 at size 25. The cut
        // never goes below the text's own size, so 25 characters stay at 20 although they are 250
        // wide.
        host.Runtime.TextScale = scale;
        host.LoadScene(s =>
        {
            var r = Rect(s, "Caption", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 40), Vector2.Zero);
            var t = r.SceneObject.AddComponent<UIText>();
            t.Text = text; t.FontSize = fontSize;
        });
        var p = new RecordingPainter();
        host.Scene.UI.Draw(p);
        Assert.EndsWith($" s{drawn}", Assert.Single(p.Calls));
    }

    // Shrink to fit, in the same 200×40 box: a line too wide is drawn smaller, never below half its size.
    [Theory]
    [InlineData(1.0f, "TWENTY FIVE CHARACTERS...", 20f, 16f)]
    [InlineData(1.5f, "TWENTY FIVE CHARACTERS...", 20f, 16f)]
    [InlineData(1.0f, "FIFTY CHARACTERS, FAR TOO MANY FOR THIS SMALL BOX.", 20f, 10f)]
    [InlineData(1.0f, "OK", 20f, 20f)]
    public void ShrinkToFit_DrawsATooWideLineSmaller_DownToHalfItsSize(float scale, string text, float fontSize, float drawn)
    {
        using var host = Host();
        // 25 characters are 12.5 × size wide, so they fit 200 at size 16, whatever the reading
        // scale. 50 characters would need size 8, but the floor is half the font size, 10, and the
        // line still overruns its box.
        host.Runtime.TextScale = scale;
        host.LoadScene(s =>
        {
            var r = Rect(s, "Caption", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 40), Vector2.Zero);
            var t = r.SceneObject.AddComponent<UIText>();
            t.Text = text; t.FontSize = fontSize; t.ShrinkToFit = true;
        });
        var p = new RecordingPainter();
        host.Scene.UI.Draw(p);
        Assert.EndsWith($" s{drawn}", Assert.Single(p.Calls));
    }

    /// <summary>
    /// At scale 1.5 each text wants size 30, but "SIXTEEN LETTERS." fits only at 25. The group
    /// brings "OK" down to 25 with it, while "ALONE", outside the group, keeps 30.
    /// </summary>
    [Fact]
    public void SizeGroup_DrawsItsShownTexts_AtTheSmallestSizeAnyFits()
    {
        using var host = Host();
        host.Runtime.TextScale = 1.5f;
        UIText wide = null;
        host.LoadScene(s =>
        {
            var group = new UITextGroup();
            foreach (var (name, text, y) in new[] { ("Short", "OK", 0f), ("Wide", "SIXTEEN LETTERS.", 50f), ("Own", "ALONE", 100f) })
            {
                var r = Rect(s, name, null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 40), new Vector2(0, y));
                var t = r.SceneObject.AddComponent<UIText>();
                t.Text = text; t.FontSize = 20f;
                if (name != "Own") t.SizeGroup = group;
                if (name == "Wide") wide = t;
            }
        });
        var p = new RecordingPainter();
        host.Scene.UI.Draw(p);
        // Cuts each call down to its size and sorts, so the check does not depend on the order in
        // which the three roots are drawn.
        Assert.Equal(new[] { "s25", "s25", "s30" }, p.Calls.Select(c => c[(c.LastIndexOf(' ') + 1)..]).OrderBy(c => c));
        wide.SceneObject.SetActive(false);          // only the texts shown count
        p.Calls.Clear();
        host.Scene.UI.Draw(p);
        // With the wide text hidden, the limit of 25 is gone and "OK" grows back to 30, so the
        // group's size has to be worked out again when a member is hidden.
        Assert.All(p.Calls, c => Assert.EndsWith(" s30", c));
    }

    [Fact]
    public void Button_DrawsDarkerWhilePressed_AndGreyWhenDisabled()
    {
        using var host = Host();
        UIButton b = null;
        host.LoadScene(s =>
        {
            var r = Rect(s, "Buy", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 100), Vector2.Zero);
            b = r.SceneObject.AddComponent<UIButton>();
            b.Color = Color.White; b.DisabledColor = Color.Black;
        });
        // A new painter for each look, so that the first call is the button's own rectangle in its
        // present state.
        string Drawn() { var p = new RecordingPainter(); host.Scene.UI.Draw(p); return p.Calls[0]; }
        Assert.EndsWith("#ffffff", Drawn());
        host.PointerDown(new Vector2(640, 360));
        host.Frame();
        // "cc" is 204 of 255: white darkened to 0.8 while the button is held.
        Assert.EndsWith("#cccccc", Drawn());
        // No up was sent, so the pointer is still down here; the disabled colour has to win over
        // the pressed shade.
        b.Interactable = false;
        Assert.EndsWith("#000000", Drawn());
    }
}
