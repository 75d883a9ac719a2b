using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;

namespace Brickhold.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The collider's shape for its next time in the world: the one it last left with when it was
    /// built from the same sizes (a pooled clone coming back), else a new one. A shape taken again
    /// still draws an id, so every shape built later is numbered as it would have been.
    /// </summary>
    static RigidBodyShape ShapeFor(ColliderEntry e, Vector3 scale)
    {
        var spare = e.SpareShape;
        e.SpareShape = null;
        var c = e.Collider;
        if (spare != null && c.IsTrigger && spare.RigidBody == null && spare.GetType() == e.SpareType
            && e.SpareCenter == c.Center && e.SpareDims == Dims(c) && e.SpareScale == scale && SameKind(spare, c))
        {
            World.RequestId();
            e.BuiltCenter = e.SpareCenter; e.BuiltDims = e.SpareDims; e.BuiltScale = e.SpareScale;
            return spare;
        }
        return BuildShape(e, scale);
    }

    static bool SameKind(RigidBodyShape s, Collider c)
    {
        var k = ((IColliderShape)s).Kind;
        return c switch
        {
            BoxCollider => k == Primitive.Box,
            SphereCollider => k == Primitive.Sphere,
            CapsuleCollider => k == Primitive.Capsule,
            _ => false,
        };
    }

    /// <summary>Keeps the shape a collider leaves the world with, for <see cref="ShapeFor"/>.</summary>
    static void KeepSpare(ColliderEntry e)
    {
        e.SpareShape = e.Shape;
        e.SpareType = e.Shape.GetType();
        e.SpareCenter = e.BuiltCenter; e.SpareDims = e.BuiltDims; e.SpareScale = e.BuiltScale;
    }
}
