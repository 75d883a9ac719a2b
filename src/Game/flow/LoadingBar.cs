using System;
using Brickhold.Engine;

namespace Brickhold.Game.Flow;

/// <summary>The loading scene's indicator: a bar that fills and starts over while the game waits.</summary>
public class LoadingBar : Behaviour
{
    public UIImage Bar;
    /// <summary>Seconds per sweep.</summary>
    public float Period = 1.2f;

    public override void Update()
    {
        if (!Bar || !(Period > 0)) return;
        float t = Time.time / Period;
        t -= MathF.Floor(t);
        // Ease out: quick start, soft arrival at the right end.
        Bar.Fill = 1f - (1f - t) * (1f - t);
    }
}
