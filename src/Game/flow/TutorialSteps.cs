using System;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Defense;

namespace Brickhold.Game.Flow;

/// <summary>
/// The later steps of the tutorial's guidance, on its root: the wall's arrow stays until the wall is
/// full or a pillar for sale stands (the first pick-up shows it); once a pillar for sale stands, an arrow names the turret pad of
/// a pillar without a turret, and while the character stands on that pad with its menu open, the
/// caption tells the keys that buy. Both go once the turret is bought.
/// </summary>
public sealed class TutorialSteps : Behaviour
{
    public const string PadText = "Stop on a pad to build a turret";
    public const string BuyText = "Press E, Enter or pad A to buy";

    public SceneObject WallArrow;
    public WallController Wall;
    public int WallPlaces;
    /// <summary>Built models of the pillars for sale; the pad step starts once one stands.</summary>
    public SceneObject[] PillarsForSale;
    public SceneObject PadArrow;
    public Label3D PadCaption;
    public Stolb_Upgrade_Controller Pad;
    /// <summary>The game camera and the character: with the pad out of view, the caption is hung on the character's row.</summary>
    public Camera Camera;
    public Transform Character;

    bool padDone;

    public override void Update()
    {
        // The wall's step ends with a full wall, or when a later step begins (a pillar for sale stands).
        if (WallArrow && WallArrow.ActiveSelf && (Wall && Wall.WallCount >= WallPlaces || AnyStands())) WallArrow.SetActive(false);
        if (padDone || !PadArrow) return;
        if (!Pad || Pad.Lvl > 0)
        {
            padDone = true;
            PadArrow.SetActive(false);
            return;
        }
        if (!PadArrow.ActiveSelf)
        {
            if (!AnyStands()) return;
            PadArrow.SetActive(true);
            HangCaptionBeforePad();
        }
        var text = Pad.MenuOpen ? BuyText : PadText;
        if (PadCaption && !ReferenceEquals(PadCaption.Text, text))
        {
            PadCaption.Text = text;
            // With the menu open on the right of the screen, the caption ends at the arrow instead of centring on it.
            var at = PadCaption.Transform.LocalPosition;
            at.X = Pad.MenuOpen ? -text.Length * TextWidthPerChar * PadCaption.Size / 2f : 0f;
            PadCaption.Transform.LocalPosition = at;
        }
    }

    /// <summary>Where the pad's caption hangs, from the pad: low on the yard's side of it, clear of the wall line and its counts.</summary>
    public static readonly Vector3 CaptionFromPad = new Vector3(0f, 0.3f, -1.7f);
    /// <summary>With the pad out of view, how far ahead of the character (north) the caption hangs, level with the pad.</summary>
    public const float CaptionAheadOfCharacter = 3f;
    /// <summary>Share of the screen's width at each side where the pad counts as out of view: its caption, wider than the pad, would be slid in.</summary>
    const float InViewMargin = 0.15f;

    // Out of view, the pad's caption is held at the screen's edge at the height its point has on screen:
    // hung before the pad, that is the wall line, over the walls' edge markers. On the character's row
    // it points the way from the edge and leaves the wall line free.
    public override void LateUpdate()
    {
        if (padDone || !PadArrow || !PadArrow.ActiveSelf || !PadCaption || !Pad || !Camera || Character == null) return;
        if (!ReferenceEquals(PadCaption.Transform.Parent, PadArrow.Transform)) return;
        var rt = Runtime.Current;
        float w = rt != null ? rt.ScreenWidth : 0f, h = rt != null ? rt.ScreenHeight : 0f;
        if (!(w > 0 && h > 0)) return;
        var ct = Camera.Transform;
        float fov = Camera.FieldOfViewFor(w / h);
        var vp = ViewMath.View(ct.Position, ct.Forward, ct.Up) * ViewMath.Perspective(fov, w / h, Camera.Near, Camera.Far);
        var pad = Pad.Transform.Position;
        bool inView = ViewMath.WorldToScreen(pad, vp, w, h, out var at, out float depth) && depth > Camera.Near
            && at.X >= InViewMargin * w && at.X <= (1f - InViewMargin) * w && at.Y >= 0 && at.Y <= h;
        var hang = pad + CaptionFromPad;
        if (!inView) hang.Z = MathF.Min(hang.Z, Character.Position.Z + CaptionAheadOfCharacter);
        PadCaption.Transform.Position = hang;
    }

    // Over the arrow, the caption would sit on the wall line, over the walls' counts; before the pad it
    // reads with the arrow and stays still while the arrow bobs.
    void HangCaptionBeforePad()
    {
        if (!PadCaption || !Pad || ReferenceEquals(PadCaption.Transform.Parent, PadArrow.Transform)) return;
        PadCaption.Transform.SetParent(PadArrow.Transform, keepWorld: false);
        PadCaption.Transform.Position = Pad.Transform.Position + CaptionFromPad;
    }

    /// <summary>A caption's width per character, in units of its size (a generous estimate for the game's font).</summary>
    const float TextWidthPerChar = 0.55f;

    bool AnyStands()
    {
        if (PillarsForSale == null) return false;
        for (int i = 0; i < PillarsForSale.Length; i++)
            if (PillarsForSale[i] && PillarsForSale[i].ActiveSelf) return true;
        return false;
    }
}
