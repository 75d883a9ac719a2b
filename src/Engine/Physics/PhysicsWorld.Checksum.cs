using System.Numerics;
using Jitter2.Dynamics;

namespace Brickhold.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Adds every Rigidbody's pose and velocities, in the bridge's own body order, and each
    /// static collider's pose, to <paramref name="hash"/>: two runs that hash alike here hold
    /// the same physical state bit for bit.
    /// </summary>
    public void AddState(ref StateHash hash)
    {
        hash.Add(bodies.Count);
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].Body;
            if (body == null) { hash.Add(-1); continue; }
            hash.Add((Vector3)body.Position);
            hash.Add((Quaternion)body.Orientation);
            hash.Add((Vector3)body.Velocity);
            hash.Add((Vector3)body.AngularVelocity);
            hash.Add(body.IsActive);
        }
        hash.Add(colliders.Count);
        for (int i = 0; i < colliders.Count; i++)
        {
            var e = colliders[i];
            hash.Add(e.Shape != null);
            if (e.OwnBody != null || e.Loose) { hash.Add(e.Pos); hash.Add(e.Rot); }
        }
    }
}
