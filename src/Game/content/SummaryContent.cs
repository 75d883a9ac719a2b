using System.Numerics;
using Brickhold.Engine;

namespace Brickhold.Game.Content;

/// <summary>
/// The level summary: an opaque box just under the level-cleared notice, beside it in the HUD rather
/// than inside it, so it stays up after the notice goes (and takes its place). A title naming the
/// cleared level, then two lines.
/// </summary>
public static class SummaryContent
{
    const float TitleSize = 34f, LineSize = 30f;
    const float Width = 820f, Height = 150f, Gap = 10f;
    static readonly Color Outline = new Color(0f, 0f, 0f, 0.75f);

    /// <summary>Builds the summary under <paramref name="notice"/> (a screen-UI object) and hands it to the game controller.</summary>
    public static LevelSummary Create(Scene s, SceneObject notice, GameController gc)
    {
        var holder = s.Create("LevelSummary");
        var summary = holder.AddComponent<LevelSummary>();
        var at = notice ? notice.GetComponent<RectTransform>() : null;
        if (at)
        {
            float below = at.SizeDelta.Y / 2f + Gap + Height / 2f;
            var box = Ui.Panel(s, "Summary", notice.Transform.Parent, at.AnchorMin, new Vector2(Width, Height),
                at.AnchoredPosition - new Vector2(0f, below), Palette.UiPanel.WithAlpha(1f), 0.3f);
            box.GetComponent<RectTransform>().RaycastTarget = false;
            summary.Title = Ui.Text(s, "Title", box.Transform, new Vector2(0.5f, 1f), new Vector2(Width - 20f, 42f), new Vector2(0f, -28f), "", TitleSize, Palette.Gold);
            summary.Title.Outline = Outline;
            summary.Lines = new UIText[2];
            for (int i = 0; i < summary.Lines.Length; i++)
            {
                var t = Ui.Text(s, "Line" + i, box.Transform, new Vector2(0.5f, 1f), new Vector2(Width - 20f, 40f), new Vector2(0f, -74f - 40f * i), "", LineSize,
                    i == 0 ? Palette.UiText : Palette.Gold);
                t.Outline = Outline;
                summary.Lines[i] = t;
            }
            summary.Panel = box.SceneObject;
            summary.Notice = notice;
            summary.Below = box.GetComponent<RectTransform>().AnchoredPosition;
            summary.Raised = at.AnchoredPosition;
            box.SceneObject.SetActive(false);
        }
        summary.GC = gc;
        if (gc) gc.Summary = summary;
        return summary;
    }
}
