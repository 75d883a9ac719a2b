using System;
using System.Collections;
using Brickhold.Engine;

namespace Brickhold.Game.Defense;

/// <summary>
/// When a station opens its menu: once the character has stood still on the pad for a moment. A
/// walk across a pad on the way elsewhere opens nothing; stopping on it opens the menu, which then
/// stays open while the character is on the pad, walking or not.
/// </summary>
static class StationStop
{
    /// <summary>How long the character stands on a pad before its menu opens.</summary>
    public const float StillSeconds = 0.25f;
    /// <summary>Below this ground speed (units a second) the character counts as standing.</summary>
    public const float StillSpeed = 0.8f;
    public const string Routine = "OpenWhenStillIE";

    /// <summary>Polls the body every frame and calls <paramref name="open"/> once it has stood still long enough.</summary>
    public static IEnumerator OpenWhenStill(Transform body, Action open)
    {
        var last = body.Position;
        float still = 0f;
        while (true)
        {
            yield return null;
            if (!body) yield break;
            var now = body.Position;
            float dx = now.X - last.X, dz = now.Z - last.Z;
            last = now;
            float dt = Time.deltaTime;
            float limit = StillSpeed * dt;
            if (dx * dx + dz * dz > limit * limit) still = 0f;
            else still += dt;
            if (still >= StillSeconds)
            {
                open();
                yield break;
            }
        }
    }
}
