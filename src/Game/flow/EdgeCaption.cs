using System;
using System.Numerics;
using Brickhold.Engine;

namespace Brickhold.Game.Flow;

/// <summary>
/// On a tutorial caption held on screen: while what it names lies off a side of the view, the caption
/// is held at that side of the screen at the height its point has on screen, which for anything on
/// the wall line is over the walls and their edge markers. There it hangs low, a little ahead of the
/// character, on the side of what it names, so it still points the way and leaves the wall line free;
/// back in view it returns to its own place (<see cref="Rest"/>).
/// </summary>
public sealed class EdgeCaption : Behaviour
{
    /// <summary>What the caption names; the caption's parent when not set.</summary>
    public Transform Anchor;
    public Camera Camera;
    public Transform Character;
    /// <summary>The caption's own place, local to its parent, while what it names is in view.</summary>
    public Vector3 Rest;

    /// <summary>How far ahead of the character (north) and how high the caption hangs while what it names is off a side.</summary>
    public const float AheadOfCharacter = 3f, HangHeight = 0.3f;
    /// <summary>Share of the screen's width at each side where what it names counts as off the side: the caption, wider than it, would be slid in.</summary>
    public const float SideMargin = 0.15f;

    public override void LateUpdate()
    {
        var anchor = Anchor ?? Transform.Parent;
        var rt = Runtime.Current;
        if (anchor == null || !Camera || Character == null || rt == null) return;
        float w = rt.ScreenWidth, h = rt.ScreenHeight;
        if (!(w > 0 && h > 0)) return;
        var vp = Camera.ViewProjection(w / h);
        var at = anchor.Position;
        bool offSide = ViewMath.WorldToScreen(at, vp, w, h, out var p, out float depth) && depth > Camera.Near
            && (p.X < SideMargin * w || p.X > (1f - SideMargin) * w);
        if (!offSide) { Transform.LocalPosition = Rest; return; }
        Transform.Position = new Vector3(at.X, HangHeight, MathF.Min(at.Z, Character.Position.Z + AheadOfCharacter));
    }
}
