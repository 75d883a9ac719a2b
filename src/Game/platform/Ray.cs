using System.Numerics;
using Brickhold.Game.Flow;

namespace Brickhold.Game;

/// <summary>A ray kept by the aiming components: origin and direction of their last cast.</summary>
public struct Ray
{
    public Vector3 Origin;
    public Vector3 Direction;

    public Ray(Vector3 origin, Vector3 direction) { Origin = origin; Direction = direction; }
}
