using System;
using System.IO;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Tests;
using Xunit;
using Xunit.Abstractions;
using Rl = Raylib_cs.Raylib;

namespace Brickhold.Engine.Tests;

public class WindowHostTests
{
    readonly ITestOutputHelper output;
    public WindowHostTests(ITestOutputHelper output) { this.output = output; }

    const int W = 1280, H = 720;

    /// <summary>
    /// The view comes first and the projection second because System.Numerics multiplies row
    /// vectors from the left; swapped, points would land in the wrong place. The near and far
    /// distances of 0.3 and 400 also decide the expected results of the frustum cases.
    /// </summary>
    static Matrix4x4 ViewProjection(Transform cam, float fov = 50f)
        => ViewMath.View(cam.Position, cam.Forward, cam.Up) * ViewMath.Perspective(fov, (float)W / H, 0.3f, 400f);

    static Transform CameraAt(Vector3 position, Vector3 euler)
    {
        // The object is created outside any scene, since only the transform's position and axes
        // are needed.
        var t = new SceneObject("Camera").Transform;
        t.Position = position;
        t.EulerAngles = euler;
        return t;
    }

    // A camera behind the character looking along +Z: +X is screen-right, +Y and "further along +Z
    // on the ground" are screen-up.
    [Theory]
    [InlineData(3f, 0f, 5f, +1, 0)]
    [InlineData(-3f, 0f, 5f, -1, 0)]
    [InlineData(0f, 2f, 5f, 0, -1)]
    [InlineData(0f, -2f, 5f, 0, +1)]
    [InlineData(0f, 0f, 5f, 0, 0)]
    public void WorldToScreen_MapsWorldAxesToScreen_ForCameraLookingAlongZ(float x, float y, float z, int right, int down)
    {
        var cam = CameraAt(new Vector3(0, 0, -10), Vector3.Zero);
        Assert.True(ViewMath.WorldToScreen(new Vector3(x, y, z), ViewProjection(cam), W, H, out var p, out float depth));
        // Depth runs along the camera's forward axis, not along the line to the point, so it is 5
        // - (-10) = 15 for the points off to the side as well.
        Assert.Equal(15f, depth, 3);
        Assert.Equal(right, Sign(p.X - W / 2f));
        Assert.Equal(down, Sign(p.Y - H / 2f));
    }

    [Fact]
    public void WorldToScreen_FartherGroundIsHigher_AndBehindIsRejected_ForTiltedCamera()
    {
        var cam = CameraAt(new Vector3(0, 8, -8), new Vector3(45, 0, 0));
        var vp = ViewProjection(cam);
        Assert.True(ViewMath.WorldToScreen(new Vector3(0, 0, 0), vp, W, H, out var near, out _));
        Assert.True(ViewMath.WorldToScreen(new Vector3(0, 0, 6), vp, W, H, out var far, out _));
        Assert.True(far.Y < near.Y);
        Assert.Equal(W / 2f, near.X, 2);
        // Seen from the camera this point lies at (0, 4, -6), and the camera looks along about (0,
        // -0.71, 0.71). The dot product is about -7.1, so the point is behind the eye and must be
        // rejected, not mirrored onto the screen.
        Assert.False(ViewMath.WorldToScreen(new Vector3(0, 12, -14), vp, W, H, out _, out _));
    }

    // Whatever the orientation, the camera's own Right and Up land on screen-right and screen-up.
    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(30f, -60f, 0f)]
    [InlineData(60f, 135f, 20f)]
    public void WorldToScreen_FollowsTransformRightAndUp(float pitch, float yaw, float roll)
    {
        var cam = CameraAt(new Vector3(4, 3, -2), new Vector3(pitch, yaw, roll));
        var vp = ViewProjection(cam);
        var ahead = cam.Position + cam.Forward * 10f;
        Assert.True(ViewMath.WorldToScreen(ahead, vp, W, H, out var c, out float depth));
        Assert.Equal(10f, depth, 3);
        Assert.Equal(W / 2f, c.X, 1);
        Assert.Equal(H / 2f, c.Y, 1);
        Assert.True(ViewMath.WorldToScreen(ahead + cam.Right * 2f, vp, W, H, out var r, out _));
        Assert.True(ViewMath.WorldToScreen(ahead + cam.Up * 2f, vp, W, H, out var u, out _));
        // Two units at depth 10 span about 154 px (360 / tan 25° ≈ 772, times 0.2), so 50 px
        // leaves room. The limit of 1 px across is the strict part: it fails if roll or yaw is
        // applied in the wrong direction.
        Assert.True(r.X > c.X + 50 && MathF.Abs(r.Y - c.Y) < 1f);
        Assert.True(u.Y < c.Y - 50 && MathF.Abs(u.X - c.X) < 1f);
    }

    [Fact]
    public void Perspective_FieldOfViewIsVertical()
    {
        var cam = CameraAt(Vector3.Zero, Vector3.Zero);
        // Half of the 50° view is 25°. At depth 10 a height of 10 × tan 25° ≈ 4.66 should just
        // touch the top edge, y = 0; were the angle horizontal, the point would lie above the
        // screen.
        float half = MathF.Tan(25f * MathF.PI / 180f);
        Assert.True(ViewMath.WorldToScreen(new Vector3(0, 10 * half, 10), ViewProjection(cam, 50f), W, H, out var top, out _));
        Assert.Equal(0f, top.Y, 2);
        Assert.Equal(H * 0.5f, ViewMath.FocalPixels(50f, H) * half, 2);
    }

    // Screen aspect → the horizontal half-angle matches 16:9's where the screen is narrower; wider screens keep the vertical angle.
    [Theory]
    [InlineData(800f / 600f)]
    [InlineData(1f)]
    [InlineData(16f / 9f)]
    [InlineData(21f / 9f)]
    public void KeepWidthAspect_NarrowScreensSeeAsWideAs169_WiderOnesKeepTheAngle(float aspect)
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.KeepWidthAspect = 16f / 9f;
        static float HalfWidth(float fovY, float a) => MathF.Tan(fovY * MathF.PI / 360f) * a;
        float fov = cam.FieldOfViewFor(aspect);
        if (aspect < 16f / 9f) Assert.Equal(HalfWidth(50f, 16f / 9f), HalfWidth(fov, aspect), 4);
        else Assert.Equal(50f, fov);
        cam.KeepWidthAspect = 0f;
        Assert.Equal(50f, cam.FieldOfViewFor(aspect));
    }

    // The host culls front faces because the mirrored view turns outward faces clockwise on screen.
    [Fact]
    public void View_TurnsOutwardFacesClockwiseInGlWindowCoordinates()
    {
        var cam = CameraAt(new Vector3(0, 0, -5), Vector3.Zero);
        var vp = ViewProjection(cam);
        // The cube face towards the camera (normal −Z), wound counter-clockwise seen from outside.
        var a = new Vector3(0.5f, -0.5f, -0.5f);
        var b = new Vector3(-0.5f, -0.5f, -0.5f);
        var c = new Vector3(-0.5f, 0.5f, -0.5f);
        // Confirms the test's own data first: a, b, c must wind counter-clockwise from outside, or
        // the sign checked at the end would mean nothing.
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), -Vector3.UnitZ) > 0);
        ViewMath.WorldToScreen(a, vp, W, H, out var pa, out _);
        ViewMath.WorldToScreen(b, vp, W, H, out var pb, out _);
        ViewMath.WorldToScreen(c, vp, W, H, out var pc, out _);
        // Screen y grows downwards; flip it to GL window coordinates before taking the winding.
        float area = (pb.X - pa.X) * (-(pc.Y - pa.Y)) - (-(pb.Y - pa.Y)) * (pc.X - pa.X);
        // The value is twice the signed area, positive for counter-clockwise. The face is 4.5
        // units ahead, so its sides are about 772 / 4.5 ≈ 172 px and the result is near -172 ×
        // 172.
        Assert.True(area < 0, "outward face should be clockwise on screen");
    }

    /// <summary>
    /// The height reaches only the capsule builder. The other shapes come out 1 high, so their rows
    /// must say 1 for the expected range of ±height / 2 to hold.
    /// </summary>
    public static TheoryData<string, float> BuiltShapes => new TheoryData<string, float>
    {
        { "capsule", 1f }, { "capsule", 2f }, { "capsule", 3.5f }, { "cylinder", 1f }, { "cone", 1f }, { "sphere", 1f },
    };

    static void Build(string shape, float height, out float[] pos, out float[] nrm, out ushort[] idx)
    {
        switch (shape)
        {
            case "capsule": MeshBuilder.Capsule(height, 16, 6, out pos, out nrm, out idx); break;
            case "cylinder": MeshBuilder.Cylinder(14, out pos, out nrm, out idx); break;
            case "sphere": MeshBuilder.Sphere(14, 8, out pos, out nrm, out idx); break;
            // The cone is the fallback, so a new shape needs its own case here, or its rows will
            // test a cone.
            default: MeshBuilder.Cone(14, out pos, out nrm, out idx); break;
        }
    }

    // All three are convex around the origin, so "wound outwards" and "normal outwards" can be
    // checked against the direction from the origin. Inward winding would be culled away on screen.
    [Theory]
    [MemberData(nameof(BuiltShapes))]
    public void BuiltMeshes_AreCentredUnitWide_AndWoundOutwards(string shape, float height)
    {
        Build(shape, height, out var pos, out var nrm, out var idx);
        Vector3 P(int i) => new Vector3(pos[i * 3], pos[i * 3 + 1], pos[i * 3 + 2]);
        float minY = float.MaxValue, maxY = float.MinValue, maxR = 0;
        for (int v = 0; v < pos.Length / 3; v++)
        {
            var p = P(v);
            var n = new Vector3(nrm[v * 3], nrm[v * 3 + 1], nrm[v * 3 + 2]);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            maxR = MathF.Max(maxR, MathF.Sqrt(p.X * p.X + p.Z * p.Z));
            Assert.Equal(1f, n.Length(), 3);
            Assert.True(Vector3.Dot(n, p) > 0, $"{shape}: normal {v} points inwards");
        }
        Assert.Equal(-height / 2, minY, 4);
        Assert.Equal(height / 2, maxY, 4);
        Assert.Equal(0.5f, maxR, 4);
        int outward = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = P(idx[t]), b = P(idx[t + 1]), c = P(idx[t + 2]);
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-12f) continue; // degenerate at a pole
            Assert.True(Vector3.Dot(cross, (a + b + c) / 3) > 0, $"{shape}: triangle {t / 3} faces inwards");
            outward++;
        }
        // Without this floor a mesh with no triangles, or only degenerate ones, would pass the
        // loop above untested.
        Assert.True(outward >= 2 * 14, $"{shape}: only {outward} triangles");
    }

    // The camera sits at z = −10 looking along +Z with a 50° vertical view; at 20 units ahead the
    // view is about ±9.3 high and ±16.6 wide (16:9). Culling a visible sphere would make a part vanish.
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]       // straight ahead
    [InlineData(0f, 0f, -12f, 0.5f, false)]     // behind the eye
    [InlineData(0f, 0f, -9.9f, 0.5f, true)]     // straddling the near plane
    [InlineData(-30f, 0f, 10f, 1f, false)]      // far off to the left
    [InlineData(17.5f, 0f, 10f, 1.5f, true)]    // centre just outside the right edge, rim inside
    [InlineData(0f, 12f, 10f, 1f, false)]       // above the top edge
    [InlineData(0f, 0f, 395f, 1f, false)]       // beyond the far plane
    public void SphereInFrustum_KeepsWhatReachesIntoTheView(float x, float y, float z, float radius, bool inside)
    {
        var cam = CameraAt(new Vector3(0, 0, -10), Vector3.Zero);
        // The caller supplies room for the six planes, and FrustumPlanes fills it.
        var planes = new Vector4[6];
        ViewMath.FrustumPlanes(ViewProjection(cam), planes);
        // The sphere at x = 17.5 has its centre 0.9 beyond the edge at 16.6, about 0.7 from the
        // slanted side plane, so a radius of 1.5 reaches in. The one at z = -9.9 is 0.2 short of
        // the near plane, within its radius of 0.5. At z = 395 the depth is 405, 5 past the far
        // plane, and a radius of 1 does not reach back.
        Assert.Equal(inside, ViewMath.SphereInFrustum(planes, new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Capsule_CapsStayRound()
    {
        // The total height of 3 includes both caps of radius 0.5, which leaves an axis segment
        // from -1 to 1. Caps stretched along with the height would no longer keep the distance of
        // 0.5.
        MeshBuilder.Capsule(3f, 16, 6, out var pos, out _, out _);
        for (int v = 0; v < pos.Length / 3; v++)
        {
            var p = new Vector3(pos[v * 3], pos[v * 3 + 1], pos[v * 3 + 2]);
            // Every surface point lies 0.5 from the axis segment between the cap centres.
            var axis = new Vector3(0, Math.Clamp(p.Y, -1f, 1f), 0);
            Assert.Equal(0.5f, Vector3.Distance(p, axis), 3);
        }
    }

    [Fact]
    public void Timings_MedianAndNearestRankPercentile()
    {
        var times = new double[100];
        for (int i = 0; i < 100; i++) times[i] = 100 - i; // 100 .. 1, unsorted on purpose
        var t = WindowHost.Timings(times, 100);
        // With an even count the median is the mean of the middle pair, (50 + 51) / 2. Nearest
        // rank takes the value at position ceil(0.99 × 100) = 99 of the sorted times, with no
        // interpolation.
        Assert.Equal(50.5, t.MedianMs, 6);
        Assert.Equal(99, t.P99Ms, 6);
        // The second argument says how many entries count, so the trailing 0 must be ignored; with
        // it the median would be 1.5. The rank is ceil(0.99 × 3) = 3, the largest value.
        var few = WindowHost.Timings(new double[] { 3, 1, 2, 0 }, 3);
        Assert.Equal(2, few.MedianMs, 6);
        Assert.Equal(3, few.P99Ms, 6);
    }

    /// <summary>
    /// Offsets below half a pixel count as zero, so rounding noise on a centred point does not turn
    /// into +1 or -1.
    /// </summary>
    static int Sign(float v) => MathF.Abs(v) < 0.5f ? 0 : Math.Sign(v);

    // ---- the one real window of this test assembly ----

    [WindowFact]
    public void Window_RendersSceneAndUi_AndSavesScreenshot()
    {

        var path = Path.Combine(Path.GetTempPath(), $"brickhold-smoke-{Environment.ProcessId}.png");
        using var headless = new HeadlessHost(seed: 1);
        RectTransform title = null;
        headless.LoadScene(s =>
        {
            var cam = s.Create("Camera");
            cam.Transform.Position = new Vector3(0, 9, -9);
            cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
            cam.AddComponent<Camera>().Background = Color.Hex(0x9fd3f0);
            var sun = s.Create("Sun");
            sun.Transform.EulerAngles = new Vector3(50, 30, 0);
            sun.AddComponent<DirectionalLight>();
            var ground = s.Create("Ground");
            var g = ground.AddComponent<MeshRenderer>();
            g.Shape = PrimitiveShape.Plane;
            g.Size = new Vector3(80, 1, 80);
            g.SharedMaterial = new Material("Grass", Color.Hex(0x4c9a3b)) { Gloss = 0 };
            Box(s, "Red", new Vector3(0, 0.5f, 0), Color.Hex(0xd83a2e));
            Box(s, "Blue", new Vector3(4, 0.5f, 0), Color.Hex(0x2e5ad8));
            var canvas = s.Create("Canvas");
            var cr = canvas.AddComponent<RectTransform>();
            cr.AnchorMin = Vector2.Zero; cr.AnchorMax = Vector2.One; cr.SizeDelta = Vector2.Zero;
            var label = s.Create("Title", canvas.Transform);
            title = label.AddComponent<RectTransform>();
            title.AnchorMin = title.AnchorMax = new Vector2(0.5f, 1f);
            title.Pivot = new Vector2(0.5f, 1f);
            title.SizeDelta = new Vector2(640, 120);
            title.AnchoredPosition = new Vector2(0, -20);
            var text = label.AddComponent<UIText>();
            text.Text = "BRICKHOLD";
            text.FontSize = 90;
            text.Color = Color.White;
        });

        using (var audio = new RaylibAudio())
        {
            // No device under a virtual display: must stay silent without errors.
            audio.Register("tick", new short[4410]);
            audio.Play("tick", 0.5f, 1.2f);
            output.WriteLine($"audio available: {audio.Available}");
        }

        var timings = default(FrameTimings);
        PixelRect textRect;
        using (var window = new WindowHost(headless.Runtime, headless.Loop, "Brickhold smoke test", W, H))
        {
            // Other test assemblies may open windows on the same display at the same time.
            window.PauseWhenUnfocused = false;
            while (headless.Clock.FrameTime < 1.0) Assert.True(window.Frame());
            timings = window.BenchFrames(30);
            output.WriteLine($"renderer: {window.Renderer ?? "unknown"}, antialiased: {window.Antialiased}");
            Assert.True(window.Screenshot(path));
            textRect = title.ScreenRect;
        }
        output.WriteLine(timings.ToString());
        Assert.True(File.Exists(path));

        var img = Rl.LoadImage(path);
        try
        {
            Assert.Equal(W, img.Width);
            Assert.Equal(H, img.Height);
            var groundSample = Rl.GetImageColor(img, 60, H - 30);
            int distinct = 0, prev = -1;
            for (int y = 0; y < H; y += 40)
                for (int x = 0; x < W; x += 40)
                {
                    var c = Rl.GetImageColor(img, x, y);
                    int key = (c.R << 16) | (c.G << 8) | c.B;
                    if (key != prev) { distinct++; prev = key; }
                }
            Assert.True(distinct > 8, "the screenshot is (nearly) one flat colour");

            // The red cube sits at the centre of the view; the blue one at +X must be on the right.
            var centre = Rl.GetImageColor(img, W / 2, H / 2 + 20);
            Assert.True(centre.R > centre.G + 40 && centre.R > centre.B + 40, $"no red cube at the centre: {centre.R},{centre.G},{centre.B}");
            // The faces towards the camera are sunlit; culled the wrong way round, only the dark far side would show.
            Assert.True(centre.R > 140, $"the red cube shows its unlit far side (face culling reversed?): {centre.R}");
            long blueX = 0, blueN = 0;
            for (int y = 0; y < H; y += 4)
                for (int x = 0; x < W; x += 4)
                {
                    var c = Rl.GetImageColor(img, x, y);
                    if (c.B > c.R + 60 && c.B > c.G + 40) { blueX += x; blueN++; }
                }
            Assert.True(blueN > 20, "the blue cube is missing");
            Assert.True(blueX / blueN > W / 2 + 100, "the +X cube is not on the right of the screen");

            // The title's rectangle differs from the ground behind it in a good share of its pixels.
            int differing = 0, total = 0;
            for (int y = (int)textRect.Y; y < (int)(textRect.Y + textRect.H); y += 2)
                for (int x = (int)textRect.X; x < (int)(textRect.X + textRect.W); x += 2)
                {
                    var c = Rl.GetImageColor(img, x, y);
                    total++;
                    if (Math.Abs(c.R - groundSample.R) + Math.Abs(c.G - groundSample.G) + Math.Abs(c.B - groundSample.B) > 150) differing++;
                }
            Assert.True(total > 0 && differing > total / 20, $"the UI text region looks like the ground ({differing}/{total})");
        }
        finally
        {
            Rl.UnloadImage(img);
            File.Delete(path);
        }
    }

    static void Box(Scene s, string name, Vector3 at, Color color)
    {
        var o = s.Create(name);
        o.Transform.Position = at;
        // Shape and Size stay at the renderer's defaults. The callers place boxes at y = 0.5, so a
        // cube one unit high rests on the ground at y = 0.
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, color);
    }

    // the label's centre, its size, where it is drawn on a 1280x720 screen
    [Theory]
    [InlineData(640, 360, 200, 40, 640, 360)]       // inside: unmoved
    [InlineData(20, 360, 200, 40, 108, 360)]        // past the left edge: whole, 8 px in
    [InlineData(1400, -50, 200, 40, 1172, 28)]      // off the top right corner
    [InlineData(640, 700, 2000, 40, 640, 692)]      // wider than the screen: centred across it
    public void KeepInside_SlidesALabelWholeOntoTheScreen_ByTheLeastMove(float x, float y, float w, float h, float wantX, float wantY)
    {
        var at = LabelPlacement.KeepInside(new Vector2(x, y), new Vector2(w, h), 1280, 720);
        Assert.Equal(wantX, at.X, 3);
        Assert.Equal(wantY, at.Y, 3);
    }
}
