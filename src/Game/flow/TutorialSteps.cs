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
