using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Brickhold.Game.Enemies;
using Brickhold.Game.Feedback;
using Brickhold.Game.Flow;
using Brickhold.Game.Settings;

namespace Brickhold.Game.Ui;

/// <summary>
/// Keeps every threat in sight. A wall's count label turns to an alarm look while enemies strike
/// it; a wall whose label is off screen (or would be cut by the screen's edge) gets an edge marker
/// pointing at it with its count instead; a blow that knocks out a wall's last brick raises a
/// short "WALL BREACHED" banner and a sound, once per breach; enemies inside the yard that are out
/// of view get edge markers too, those close together on the edge counted in one. Markers slide
/// along the edge clear of the HUD's read-outs, of an open station menu and of one another.
/// Wall labels never shrink below a readable size, however far the camera is zoomed out.
/// </summary>
public class ThreatMarkers : Behaviour
{
    public const string BannerText = "WALL BREACHED";
    /// <summary>How long after a blow a wall still shows the alarm look.</summary>
    public const float AlarmSeconds = 1.2f;
    public const float BannerSeconds = 2.5f;
    /// <summary>Smallest height of a wall label on screen, in canvas units (720 high).</summary>
    public const float MinLabelUnits = 20f;
    /// <summary>Canvas units kept between a marker and the screen's edge, the HUD and other markers.</summary>
    public const float Margin = 8f;
    public static readonly Vector2 WallMarkerSize = new Vector2(132f, 52f);
    public static readonly Vector2 EnemyMarkerSize = new Vector2(54f, 54f);
    public const int EnemyMarkerCount = 6;
    /// <summary>Enemies south of this line (a little inside the wall line) are in the yard.</summary>
    public const float YardEdge = Battlefield.WallZ - 1f;

    public Camera Camera;
    public GameController GC;
    public WallController[] Walls;
    /// <summary>The HUD canvas: its shown read-outs are kept clear.</summary>
    public Transform HudRoot;
    public SceneObject Banner;
    public Marker[] WallMarkers;
    public Marker[] EnemyMarkers;
    /// <summary>With reduced effects on, a struck wall's alarm look holds steady instead of blinking.</summary>
    public GameSettings Settings;

    /// <summary>One edge marker: its rectangle, its text and the dot on the side facing its target.</summary>
    public sealed class Marker
    {
        public RectTransform Rect;
        public UIImage Plate;
        public UIText Text;
        public RectTransform Pointer;
        internal int Count;
        internal Vector2 Target;
    }

    static readonly Color AlarmText = Color.Hex(0xffd2d2);
    static readonly Color AlarmPlate = new Color(0.62f, 0.06f, 0.1f, 0.92f);
    static readonly Color AlarmPlateDim = new Color(0.38f, 0.04f, 0.07f, 0.92f);
    static readonly Color CalmPlate = new Color(0.08f, 0.1f, 0.14f, 0.86f);
    static readonly string[] CountTexts = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "9+" };

    readonly List<PixelRect> keepOut = new List<PixelRect>(24);
    readonly List<SceneObject> enemies = new List<SceneObject>(64);
    int[] seenBreaches;
    float reading = 1f;
    PixelRect[] labelRects;
    float[] baseSize;
    Color[] baseColor, baseBacking;
    double bannerUntil = -1;
    int bannerCount;

    /// <summary>How many times the banner has gone up.</summary>
    public int BannersRaised => bannerCount;
    public bool BannerShown => Banner && Banner.ActiveSelf;

    public override void Start()
    {
        int n = Walls?.Length ?? 0;
        seenBreaches = new int[n];
        labelRects = new PixelRect[n];
        baseSize = new float[n];
        baseColor = new Color[n];
        baseBacking = new Color[n];
        for (int i = 0; i < n; i++)
        {
            seenBreaches[i] = Walls[i] ? Walls[i].Breaches : 0;
            baseSize[i] = -1f;
        }
        if (Banner) Banner.SetActive(false);
        HideAll(WallMarkers);
        HideAll(EnemyMarkers);
    }

    /// <summary>Whether wall <paramref name="i"/> is being struck now.</summary>
    public bool Alarmed(int i)
    {
        var w = Walls != null && i >= 0 && i < Walls.Length ? Walls[i] : null;
        return w && w.LastStruckAt >= 0f && Time.time - w.LastStruckAt < AlarmSeconds;
    }

    public override void LateUpdate()
    {
        CheckBreaches();
        bool play = GC && !GC.Defeated && Camera;
        if (!play)
        {
            HideAll(WallMarkers);
            HideAll(EnemyMarkers);
            return;
        }
        var rt = Runtime.Current;
        float w = rt.ScreenWidth, h = rt.ScreenHeight;
        if (!(w > 0 && h > 0)) return;
        float scale = RectTransform.CanvasScale;
        // Larger reading text gets larger plates, so a count never spills out of its marker.
        reading = rt.TextScale > 1f ? rt.TextScale : 1f;
        // The window's own projection: on a narrow screen the view widens (see Camera.KeepWidthAspect).
        float fov = Camera.FieldOfViewFor(w / h);
        var vp = Camera.ViewProjection(w / h);
        float focal = ViewMath.FocalPixels(fov, h);
        GatherKeepOut(w, h);
        var screen = new PixelRect(0, 0, w, h);

        int walls = Walls?.Length ?? 0;
        for (int i = 0; i < walls; i++)
        {
            var m = WallMarkers != null && i < WallMarkers.Length ? WallMarkers[i] : null;
            var wall = Walls[i];
            var label = wall ? wall.CountLabel : null;
            if (!wall || !label || !wall.IsOpen)
            {
                Hide(m);
                continue;
            }
            bool alarm = Alarmed(i);
            bool pulse = Pulse();
            Style(i, label, alarm, pulse);

            var at = label.Transform.Position;
            bool front = ViewMath.WorldToScreen(at, vp, w, h, out var p, out float depth) && depth > Camera.Near;
            if (front)
            {
                // Never smaller than readable: far out, the label grows with the distance.
                float minPx = MinLabelUnits * scale;
                float px = baseSize[i] * focal / depth;
                label.Size = px < minPx ? minPx * depth / focal : baseSize[i];
                px = LabelPlacement.LabelPixels(label.Size, rt.TextScale, focal, depth, h, false);
                var half = new Vector2(EstimateWidth(label.Text, px) / 2f + px * 0.33f, px * 0.66f);
                var rect = new PixelRect(p.X - half.X, p.Y - half.Y, 2 * half.X, 2 * half.Y);
                // Whole on screen and not under a read-out of the HUD, or it becomes a marker.
                if (rect.X >= 0 && rect.X + rect.W <= w && rect.Y >= 0 && rect.Y + rect.H <= h && !Blocked(rect))
                {
                    label.Enabled = true;
                    labelRects[i] = rect;
                    Hide(m);
                    continue;
                }
            }
            label.Enabled = false;
            ToMarker(i, m, Toward(p, front, w, h), alarm, pulse, screen, scale);
        }

        PlaceEnemies(vp, w, h, screen, scale);

        // A label that a marker placed after it now covers goes to the edge too.
        for (int i = 0; i < walls; i++)
        {
            var label = Walls[i] ? Walls[i].CountLabel : null;
            if (!label || !label.Enabled || !Walls[i].IsOpen || !Blocked(labelRects[i])) continue;
            label.Enabled = false;
            var r = labelRects[i];
            var m = WallMarkers != null && i < WallMarkers.Length ? WallMarkers[i] : null;
            ToMarker(i, m, Toward(new Vector2(r.X + r.W / 2, r.Y + r.H / 2), true, w, h), Alarmed(i), Pulse(), screen, scale);
        }
    }

    void ToMarker(int i, Marker m, Vector2 far, bool alarm, bool pulse, PixelRect screen, float scale)
    {
        if (m == null) return;
        m.Text.Text = Walls[i].CountLabel.Text;
        m.Text.Color = alarm ? AlarmText : Palette.UiText;
        m.Plate.Color = alarm ? (pulse ? AlarmPlate : AlarmPlateDim) : CalmPlate;
        Place(m, far, WallMarkerSize * (reading * scale), screen, scale);
    }

    // The alarm blinks three times a second; with reduced effects it holds its bright look.
    bool Pulse() => Settings != null && Settings.ReducedEffects || ((int)(Time.time * 6f) & 1) == 0;

    void CheckBreaches()
    {
        int n = Walls?.Length ?? 0;
        for (int i = 0; i < n; i++)
        {
            var wall = Walls[i];
            if (!wall) continue;
            int b = wall.Breaches;
            if (b == seenBreaches[i]) continue;
            seenBreaches[i] = b;
            if (GC && GC.Defeated) continue;
            bannerUntil = Time.TimeD + BannerSeconds;
            bannerCount++;
            if (Banner) Banner.SetActive(true);
            Sounds.Play(Sounds.Breach);
        }
        // Down once its time is up (the one it raised), or at once when the builder falls.
        if (bannerUntil >= 0 && (Time.TimeD >= bannerUntil || GC && GC.Defeated))
        {
            if (Banner) Banner.SetActive(false);
            bannerUntil = -1;
        }
        // Under the pause menu or an advert it waits, hidden; game time stands still, so it keeps the time it had left.
        if (Banner && bannerUntil >= 0 && Banner.ActiveSelf == Runtime.Current.IsTimeHeld) Banner.SetActive(!Banner.ActiveSelf);
    }

    void Style(int i, Label3D label, bool alarm, bool pulse)
    {
        if (baseSize[i] < 0f)
        {
            baseSize[i] = label.Size;
            baseColor[i] = label.Color;
            baseBacking[i] = label.Backing;
        }
        label.Color = alarm ? AlarmText : baseColor[i];
        label.Backing = alarm ? (pulse ? AlarmPlate : AlarmPlateDim) : baseBacking[i];
    }

    void PlaceEnemies(in Matrix4x4 vp, float w, float h, PixelRect screen, float scale)
    {
        if (EnemyMarkers == null) return;
        for (int i = 0; i < EnemyMarkers.Length; i++) EnemyMarkers[i].Count = 0;
        enemies.Clear();
        var scene = SceneObject.Scene;
        scene?.FindAllWithTag(Tags.Enemy, enemies);
        var size = EnemyMarkerSize * (reading * scale);
        float join = size.X * 1.5f;
        int used = 0;
        for (int e = 0; e < enemies.Count; e++)
        {
            var o = enemies[e];
            // Most of a crowd is still out on the field: the cheap test first.
            var at = o.Transform.Position;
            if (at.Z > YardEdge) continue;
            var ec = o.GetComponent<EnemyController>();
            if (!ec || ec.IsDead) continue;
            bool front = ViewMath.WorldToScreen(at, vp, w, h, out var p, out float depth) && depth > Camera.Near;
            if (front && p.X >= 0 && p.X <= w && p.Y >= 0 && p.Y <= h) continue;
            var edge = Toward(p, front, w, h);
            int k = 0;
            for (; k < used; k++)
                if (Vector2.Distance(EnemyMarkers[k].Target, edge) < join) break;
            if (k < used) { EnemyMarkers[k].Count++; continue; }
            if (used == EnemyMarkers.Length) { EnemyMarkers[used - 1].Count++; continue; }
            var m = EnemyMarkers[used++];
            m.Count = 1;
            m.Target = edge;
        }
        for (int i = 0; i < EnemyMarkers.Length; i++)
        {
            var m = EnemyMarkers[i];
            if (i >= used) { Hide(m); continue; }
            m.Text.Text = CountTexts[Math.Min(m.Count, CountTexts.Length - 1)];
            Place(m, m.Target, size, screen, scale);
        }
    }

    /// <summary>
    /// A point far along the direction from the screen's centre to the target, which may lie
    /// behind the camera (its projection is then mirrored, and it is taken to lie below the view).
    /// </summary>
    static Vector2 Toward(Vector2 p, bool front, float w, float h)
    {
        var c = new Vector2(w / 2f, h / 2f);
        var d = front ? p - c : c - p;
        if (!front) d.Y = MathF.Abs(d.Y) + h;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0, h);
        return c + Vector2.Normalize(d) * (w + h) * 4f;
    }

    /// <summary>
    /// Puts a marker on the screen's edge where the line from the centre to <paramref name="far"/>
    /// leaves it, then slides it along the edge (round the corners if need be) to the nearest
    /// place clear of the HUD and of the markers placed before it; hidden when none is free.
    /// </summary>
    void Place(Marker m, Vector2 far, Vector2 size, PixelRect screen, float scale)
    {
        float margin = Margin * scale;
        var lo = new Vector2(screen.X + margin + size.X / 2, screen.Y + margin + size.Y / 2);
        var hi = new Vector2(screen.X + screen.W - margin - size.X / 2, screen.Y + screen.H - margin - size.Y / 2);
        if (hi.X < lo.X || hi.Y < lo.Y) { Hide(m); return; }
        var c = (lo + hi) / 2;
        var d = far - c;
        // Scale the direction onto the inner rectangle's border.
        float tx = MathF.Abs(d.X) > 1e-6f ? (hi.X - c.X) / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? (hi.Y - c.Y) / MathF.Abs(d.Y) : float.MaxValue;
        var edge = c + d * MathF.Min(tx, ty);
        float iw = hi.X - lo.X, ih = hi.Y - lo.Y, perimeter = 2 * (iw + ih);
        float at = PerimeterOf(edge, lo, hi);
        float step = MathF.Min(size.X, size.Y) * 0.5f + margin;
        int tries = perimeter > 0 ? (int)(perimeter / step) + 1 : 1;

        Vector2 spot = default;
        bool found = false;
        for (int k = 0; k < tries && !found; k++)
        {
            float off = (k + 1) / 2 * step * (k % 2 == 0 ? 1 : -1);
            var s = PointOnPerimeter(at + off, lo, hi);
            var r = new PixelRect(s.X - size.X / 2 - margin, s.Y - size.Y / 2 - margin, size.X + 2 * margin, size.Y + 2 * margin);
            if (Blocked(r)) continue;
            spot = s;
            found = true;
        }
        if (!found) { Hide(m); return; }
        if (!m.Rect.SceneObject.ActiveSelf) m.Rect.SceneObject.SetActive(true);
        var units = size / scale;
        if (m.Rect.SizeDelta != units) m.Rect.SizeDelta = units;
        m.Rect.ScreenPosition = spot;
        keepOut.Add(new PixelRect(spot.X - size.X / 2, spot.Y - size.Y / 2, size.X, size.Y));
        if (m.Pointer != null)
        {
            // The dot sits on the marker's rim, on the side facing the target (canvas y is up).
            var dir = far - spot;
            dir = dir.LengthSquared() > 1e-6f ? Vector2.Normalize(dir) : new Vector2(0, -1);
            var half = size / (2f * scale);
            float k2 = MathF.Min(half.X / MathF.Max(MathF.Abs(dir.X), 1e-6f), half.Y / MathF.Max(MathF.Abs(dir.Y), 1e-6f));
            m.Pointer.AnchoredPosition = new Vector2(dir.X, -dir.Y) * k2;
        }
    }

    // The border of [lo, hi] walked clockwise on screen from the top left corner: top, right, bottom, left.
    static float PerimeterOf(Vector2 p, Vector2 lo, Vector2 hi)
    {
        float iw = hi.X - lo.X, ih = hi.Y - lo.Y;
        float dt = MathF.Abs(p.Y - lo.Y), dr = MathF.Abs(p.X - hi.X), db = MathF.Abs(p.Y - hi.Y), dl = MathF.Abs(p.X - lo.X);
        float min = MathF.Min(MathF.Min(dt, dr), MathF.Min(db, dl));
        if (min == dt) return Math.Clamp(p.X - lo.X, 0, iw);
        if (min == dr) return iw + Math.Clamp(p.Y - lo.Y, 0, ih);
        if (min == db) return iw + ih + Math.Clamp(hi.X - p.X, 0, iw);
        return 2 * iw + ih + Math.Clamp(hi.Y - p.Y, 0, ih);
    }

    static Vector2 PointOnPerimeter(float t, Vector2 lo, Vector2 hi)
    {
        float iw = hi.X - lo.X, ih = hi.Y - lo.Y, per = 2 * (iw + ih);
        if (per <= 0) return lo;
        t %= per;
        if (t < 0) t += per;
        if (t <= iw) return new Vector2(lo.X + t, lo.Y);
        t -= iw;
        if (t <= ih) return new Vector2(hi.X, lo.Y + t);
        t -= ih;
        if (t <= iw) return new Vector2(hi.X - t, hi.Y);
        t -= iw;
        return new Vector2(lo.X, hi.Y - t);
    }

    bool Blocked(PixelRect r)
    {
        for (int i = 0; i < keepOut.Count; i++)
        {
            var k = keepOut[i];
            if (r.X < k.X + k.W && k.X < r.X + r.W && r.Y < k.Y + k.H && k.Y < r.Y + r.H) return true;
        }
        return false;
    }

    /// <summary>The HUD's shown read-outs (not its full-screen layers) and an open station menu.</summary>
    void GatherKeepOut(float w, float h)
    {
        keepOut.Clear();
        if (HudRoot)
        {
            for (int i = 0; i < HudRoot.ChildCount; i++)
            {
                var c = HudRoot.GetChild(i);
                if (!c.SceneObject.ActiveSelf) continue;
                var r = c.SceneObject.GetComponent<RectTransform>();
                if (r == null || r.AnchorMin != r.AnchorMax) continue;
                // With its own parts: a bar's caption hangs below the bar.
                var box = r.ScreenRect;
                for (int j = 0; j < c.ChildCount; j++)
                {
                    var part = c.GetChild(j);
                    var pr = part.SceneObject.ActiveSelf ? part.SceneObject.GetComponent<RectTransform>() : null;
                    if (pr != null && pr.AnchorMin == pr.AnchorMax) box = Union(box, pr.ScreenRect);
                }
                keepOut.Add(box);
            }
        }
        if (GC)
        {
            AddMenu(GC.ActiveStation ? GC.ActiveStation.Menu : null);
        }
    }

    static PixelRect Union(PixelRect a, PixelRect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.X + a.W, b.X + b.W), y1 = MathF.Max(a.Y + a.H, b.Y + b.H);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    void AddMenu(SceneObject menu)
    {
        if (!menu || !menu.ActiveInHierarchy) return;
        var r = menu.GetComponent<RectTransform>();
        if (r != null) keepOut.Add(r.ScreenRect);
    }

    /// <summary>A generous width for a label's text: the game's bold font runs about 0.6 of its height per character.</summary>
    static float EstimateWidth(string text, float px) => (text?.Length ?? 0) * px * 0.6f;

    static void Hide(Marker m)
    {
        if (m != null && m.Rect.SceneObject.ActiveSelf) m.Rect.SceneObject.SetActive(false);
    }

    static void HideAll(Marker[] ms)
    {
        if (ms == null) return;
        for (int i = 0; i < ms.Length; i++) Hide(ms[i]);
    }

    // --- building ---

    /// <summary>
    /// Builds the markers on a canvas of their own on the HUD's layer, and the banner under the
    /// money with the notices; wires the walls, the camera and the HUD to keep clear of.
    /// </summary>
    public static ThreatMarkers Create(Scene s, GameController gc, Camera camera, WallController[] walls, SceneObject hudRoot)
    {
        var canvas = s.Create("ThreatMarkers");
        var cr = canvas.AddComponent<RectTransform>();
        cr.AnchorMin = Vector2.Zero; cr.AnchorMax = Vector2.One; cr.SizeDelta = Vector2.Zero;
        cr.SortOrder = UiLayers.Hud;
        var tm = canvas.AddComponent<ThreatMarkers>();
        tm.GC = gc; tm.Camera = camera; tm.Walls = walls; tm.HudRoot = hudRoot ? hudRoot.Transform : null;

        tm.WallMarkers = new Marker[walls?.Length ?? 0];
        for (int i = 0; i < tm.WallMarkers.Length; i++)
            tm.WallMarkers[i] = MakeMarker(s, canvas.Transform, "WallMarker_" + (i + 1), WallMarkerSize, 28f, false);
        tm.EnemyMarkers = new Marker[EnemyMarkerCount];
        for (int i = 0; i < EnemyMarkerCount; i++)
            tm.EnemyMarkers[i] = MakeMarker(s, canvas.Transform, "EnemyMarker_" + (i + 1), EnemyMarkerSize, 30f, true);

        if (hudRoot)
        {
            var banner = Widgets.Rect(s, "BreachBanner", hudRoot.Transform, Widgets.Top, HudContent.NoticeSizeOnCanvas, new Vector2(0f, -HudContent.NoticeTop), new Vector2(0.5f, 1f));
            banner.SceneObject.With<UIImage>(i => { i.Color = new Color(0.45f, 0.04f, 0.08f, 1f); i.Roundness = 0.5f; });
            var t = Widgets.Text(s, "Text", banner.Transform, Widgets.Center, HudContent.NoticeSizeOnCanvas, Vector2.Zero, BannerText, 50f, Palette.UiText);
            t.Outline = new Color(0f, 0f, 0f, 0.75f);
            banner.SceneObject.SetActive(false);
            tm.Banner = banner.SceneObject;
        }
        return tm;
    }

    static Marker MakeMarker(Scene s, Transform parent, string name, Vector2 size, float textSize, bool enemy)
    {
        var r = Widgets.Rect(s, name, parent, Vector2.Zero, size, Vector2.Zero);
        var plate = r.SceneObject.AddComponent<UIImage>();
        plate.Color = enemy ? AlarmPlate : CalmPlate;
        plate.Roundness = 0.5f;
        plate.Circle = enemy;
        var dot = Widgets.Rect(s, "Pointer", r.Transform, Widgets.Center, new Vector2(16f, 16f), Vector2.Zero);
        dot.SceneObject.With<UIImage>(i => { i.Color = enemy ? Palette.UiText : Palette.Gold; i.Circle = true; });
        var text = Widgets.Text(s, "Text", r.Transform, Widgets.Center, size, Vector2.Zero, "", textSize, Palette.UiText);
        text.Outline = new Color(0f, 0f, 0f, 0.8f);
        r.SceneObject.SetActive(false);
        return new Marker { Rect = r, Plate = plate, Text = text, Pointer = dot };
    }
}
