using System.Numerics;
using Brickhold.Engine;

namespace Brickhold.Game.Content;

/// <summary>The level summary: a box of two lines under the level-cleared notice, shown with it after a cleared level.</summary>
public static class SummaryContent
{
    const float LineSize = 30f;
    static readonly Color Outline = new Color(0f, 0f, 0f, 0.75f);

    /// <summary>Builds the summary under <paramref name="notice"/> (a screen-UI object) and hands it to the game controller.</summary>
    public static LevelSummary Create(Scene s, SceneObject notice, GameController gc)
    {
        var holder = s.Create("LevelSummary");
        var summary = holder.AddComponent<LevelSummary>();
        if (notice)
        {
            var box = Ui.Panel(s, "Summary", notice.Transform, new Vector2(0.5f, 0f), new Vector2(820f, 104f), new Vector2(0f, -62f),
                Palette.UiPanel.WithAlpha(0.92f), 0.3f);
            box.GetComponent<RectTransform>().RaycastTarget = false;
            summary.Lines = new UIText[2];
            for (int i = 0; i < summary.Lines.Length; i++)
            {
                var t = Ui.Text(s, "Line" + i, box.Transform, new Vector2(0.5f, 1f), new Vector2(800f, 40f), new Vector2(0f, -30f - 42f * i), "", LineSize,
                    i == 0 ? Palette.UiText : Palette.Gold);
                t.Outline = Outline;
                summary.Lines[i] = t;
            }
            summary.Panel = box.SceneObject;
            box.SceneObject.SetActive(false);
        }
        if (gc) gc.Summary = summary;
        return summary;
    }
}
