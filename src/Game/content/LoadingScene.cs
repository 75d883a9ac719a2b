/*
 * Lays out the boot screen in one pass of Build: a camera, an object carrying the Loader, and a UI
 * root that parents the bricks, title, bar and caption. Nothing here runs per frame; anything that
 * moves later is left to the Loader and LoadingBar components attached on the way. The camera and
 * the full-screen backdrop share one colour, Sky.
 */
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Flow;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Content;

/// <summary>The boot scene (build index 0): the game's name, a moving bar, and the loader.</summary>
public static class LoadingScene
{
    public const int BuildIndex = 0;
    public const string Name = "Loading";

    static readonly Color Sky = Color.Hex(0x1d2b3a);

    public static void Build(Scene s)
    {
        var cam = s.Create("Camera");
        cam.Transform.LocalPosition = new Vector3(0f, 5f, -10f);
        cam.AddComponent<Camera>().Background = Sky;

        s.Create("Loader").AddComponent<Loader>();

        var root = s.Create("LoadingUI");
        var rr = root.AddComponent<RectTransform>();
        rr.AnchorMin = Vector2.Zero; rr.AnchorMax = Vector2.One; rr.SizeDelta = Vector2.Zero;
        var bg = root.AddComponent<UIImage>();
        bg.Color = Sky; bg.Roundness = 0f;

        // A little brick wall above the name, in the game's brick colours.
        for (int row = 0; row < 3; row++)
        {
            // The middle row has four bricks, the others five, and each row is centred on x = 0.
            // Five bricks sit at -124 to 124, four at -93 to 93, so the joints shift by half the
            // 62 pitch as in real brickwork. Pitches of 62 and 34 leave a gap of 6 both ways.
            int n = row == 1 ? 4 : 5;
            for (int i = 0; i < n; i++)
            {
                float x = (i - (n - 1) / 2f) * 62f;
                var b = Widgets.Rect(s, "Brick", root.Transform, Widgets.Center, new Vector2(56f, 28f), new Vector2(x, 150f + row * 34f)).SceneObject;
                var img = b.AddComponent<UIImage>();
                img.Color = (row + i) % 2 == 0 ? Palette.Brick : Palette.BrickDark;
                img.Roundness = 0.2f;
            }
        }

        var title = Widgets.Rect(s, "Title", root.Transform, Widgets.Center, new Vector2(900f, 140f), new Vector2(0f, 40f)).SceneObject;
        var t = title.AddComponent<UIText>();
        t.Text = "Brickhold"; t.FontSize = 120f; t.Color = Palette.Gold; t.Outline = new Color(0f, 0f, 0f, 0.8f);

        var track = Widgets.Rect(s, "Track", root.Transform, Widgets.Center, new Vector2(520f, 26f), new Vector2(0f, -120f)).SceneObject;
        var ti = track.AddComponent<UIImage>();
        ti.Color = new Color(1f, 1f, 1f, 0.15f); ti.Roundness = 1f;
        // Same size as the track and centred on it, so progress shows through the image's Fill,
        // which starts at 0, not through the width.
        var fill = Widgets.Rect(s, "Fill", track.Transform, Widgets.Center, new Vector2(520f, 26f), Vector2.Zero).SceneObject;
        var fi = fill.AddComponent<UIImage>();
        fi.Color = Palette.UiAccent; fi.Roundness = 1f; fi.Fill = 0f;
        track.AddComponent<LoadingBar>().Bar = fi;

        var caption = Widgets.Rect(s, "Caption", root.Transform, Widgets.Center, new Vector2(520f, 40f), new Vector2(0f, -170f)).SceneObject;
        var c = caption.AddComponent<UIText>();
        c.Text = "Loading..."; c.FontSize = 30f; c.Color = Palette.UiText;
    }
}
