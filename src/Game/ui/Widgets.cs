using System;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Flow;

namespace Brickhold.Game.Ui;

/// <summary>Screen-UI authoring helpers on the 1280×720 reference canvas (y up, anchors 0..1).</summary>
public static class Widgets
{
    public static RectTransform Rect(Scene s, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 pos, Vector2? pivot = null)
    {
        var o = s.Create(name, parent);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = pos;
        return r;
    }

    /// <summary>A rectangle that stretches over its whole parent.</summary>
    public static RectTransform Stretch(Scene s, string name, Transform parent)
    {
        var o = s.Create(name, parent);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        return r;
    }

    public static UIImage Panel(Scene s, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 pos, Color color, float roundness = 0.25f)
    {
        var r = Rect(s, name, parent, anchor, size, pos);
        var img = AddImage(r.SceneObject, color, roundness);
        r.RaycastTarget = true;
        return img;
    }

    public static UIText Text(Scene s, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 pos, string text, float fontSize, Color color, TextAlign align = TextAlign.Center)
        => AddText(Rect(s, name, parent, anchor, size, pos).SceneObject, text, fontSize, color, align);

    /// <summary>Paints a rectangle already placed; unlike <see cref="Panel"/> it lets clicks through.</summary>
    public static UIImage AddImage(SceneObject o, Color color, float roundness)
    {
        var img = o.AddComponent<UIImage>();
        img.Color = color; img.Roundness = roundness;
        return img;
    }

    /// <summary>Writes text into a rectangle already placed; the outline stays the text's default unless given.</summary>
    public static UIText AddText(SceneObject o, string text, float fontSize, Color color, TextAlign align = TextAlign.Center, Color? outline = null)
    {
        var t = o.AddComponent<UIText>();
        t.Text = text; t.FontSize = fontSize; t.Color = color; t.Align = align;
        if (outline.HasValue) t.Outline = outline.Value;
        return t;
    }

    public static UIButton Button(Scene s, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 pos, string caption, Action onClick, Color? color = null, float fontSize = 30)
    {
        var r = Rect(s, name, parent, anchor, size, pos);
        r.RaycastTarget = true;
        var b = r.SceneObject.AddComponent<UIButton>();
        b.OnClick = onClick;
        if (color.HasValue) b.Color = color.Value;
        b.Roundness = 0.45f;
        Text(s, name + "Caption", r.Transform, new Vector2(0.5f, 0.5f), size, Vector2.Zero, caption, fontSize, Color.White);
        return b;
    }

    /// <summary>
    /// Greys a button out (or back in): it takes no press, and its caption dims too, so it does not
    /// read like a grey button that works.
    /// </summary>
    public static void SetEnabled(UIButton b, bool enabled)
    {
        if (!b) return;
        b.Interactable = enabled;
        var caption = Caption(b);
        if (caption) caption.Color = enabled ? Color.White : GreyedCaption;
    }

    static readonly Color GreyedCaption = Color.Hex(0xc8c8c8);

    /// <summary>A button's caption: the text <see cref="Button"/> puts in its first child (null if it has none).</summary>
    public static UIText Caption(UIButton b) => b && b.SceneObject.ChildCount > 0 ? b.SceneObject.GetChild(0).GetComponent<UIText>() : null;

    /// <summary>
    /// Rows down a card: each <see cref="Next"/> gives the current row's y (canvas units, y up) and
    /// moves one step lower; <see cref="Skip"/> leaves an extra gap.
    /// </summary>
    public struct Stack
    {
        public float Y;
        readonly float step;

        public Stack(float first, float step) { Y = first; this.step = step; }

        public float Next()
        {
            float y = Y;
            Y -= step;
            return y;
        }

        public void Skip(float gap) => Y -= gap;
    }

    public static readonly Vector2 Center = new Vector2(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new Vector2(0, 1);
    public static readonly Vector2 TopRight = new Vector2(1, 1);
    public static readonly Vector2 Top = new Vector2(0.5f, 1);
    public static readonly Vector2 Bottom = new Vector2(0.5f, 0);
}
