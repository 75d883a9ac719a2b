using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Flow;

namespace Brickhold.Game.Ui;

/// <summary>
/// The level summary: an opaque box as wide as the level-cleared notice, just under it while it
/// shows and then in its place. It sits beside the notice in the HUD rather than inside it, so it
/// stays up after the notice goes. A title naming the cleared level, then two lines.
/// </summary>
public static class SummaryContent
{
    const float TitleSize = 30f, LineSize = 26f;
    const float Height = 128f, Gap = 8f;
    // Under the notice, the box reaches into the top-left corner of a station menu on the right of
    // the narrowest canvas (1280 units wide); this much to the left clears it.
    static readonly Vector2 StationShift = new Vector2(-110f, 0f);
    static readonly Color Outline = new Color(0f, 0f, 0f, 0.75f);

    /// <summary>Builds the summary under <paramref name="notice"/> (a screen-UI object) and hands it to the game controller.</summary>
    public static LevelSummary Create(Scene s, SceneObject notice, GameController gc)
    {
        var holder = s.Create("LevelSummary");
        var summary = holder.AddComponent<LevelSummary>();
        var at = notice ? notice.GetComponent<RectTransform>() : null;
        if (at)
        {
            float width = at.SizeDelta.X, py = at.Pivot.Y, noticeHeight = at.SizeDelta.Y;
            // Same anchor and pivot as the notice: top edge under its bottom edge, or on its top edge.
            var below = at.AnchoredPosition - new Vector2(0f, py * noticeHeight + Gap + (1f - py) * Height);
            var raised = at.AnchoredPosition + new Vector2(0f, (1f - py) * (noticeHeight - Height));
            var box = Widgets.Panel(s, "Summary", notice.Transform.Parent, at.AnchorMin, new Vector2(width, Height), below,
                Palette.UiPanel.WithAlpha(1f), 0.3f);
            var rect = box.GetComponent<RectTransform>();
            rect.Pivot = at.Pivot;
            rect.RaycastTarget = false;
            summary.Title = Widgets.Text(s, "Title", box.Transform, new Vector2(0.5f, 1f), new Vector2(width - 16f, 36f), new Vector2(0f, -24f), "", TitleSize, Palette.Gold);
            summary.Title.Outline = Outline;
            // A title with tries and a new best, or a line with the endless kinds, can be wider than the box.
            summary.Title.ShrinkToFit = true;
            summary.Lines = new UIText[2];
            var rows = new Widgets.Stack(-64f, 34f);
            for (int i = 0; i < summary.Lines.Length; i++)
            {
                var t = Widgets.Text(s, "Line" + i, box.Transform, new Vector2(0.5f, 1f), new Vector2(width - 16f, 34f), new Vector2(0f, rows.Next()), "", LineSize,
                    i == 0 ? Palette.UiText : Palette.Gold);
                t.Outline = Outline;
                t.ShrinkToFit = true;
                summary.Lines[i] = t;
            }
            summary.Panel = box.SceneObject;
            summary.Notice = notice;
            summary.Below = below;
            summary.Raised = raised;
            summary.StationShift = StationShift;
            box.SceneObject.SetActive(false);
        }
        summary.GC = gc;
        if (gc) gc.Summary = summary;
        return summary;
    }
}
