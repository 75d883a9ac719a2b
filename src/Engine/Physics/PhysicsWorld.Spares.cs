using System.Collections.Generic;
using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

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
    /// <summary>Islands a new world starts with in its pool, and the bodies each has room for.</summary>
    internal const int StartIslands = 320, IslandRoom = 89;

    static readonly FieldInfo islandPoolField = typeof(World).GetField("islandPool", BindingFlags.NonPublic | BindingFlags.Instance);
    static readonly FieldInfo islandBodiesField = typeof(Island).GetField("InternalBodies", BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>
    /// Every body gets an island from Jitter's pool, and an island's body set grows by doubling as
    /// islands merge. A grown set drops its old array still naming its bodies; once that array is
    /// old, every body it names (debris, enemies, long removed) and what they hold survives each
    /// young collection, until a full one. Islands that start with room enough never drop one, so a
    /// removed body dies young. Capacity does not change the order a set is walked in, so neither
    /// the solver nor the course changes. Past the pooled ones, Jitter makes islands as before; if
    /// the library's layout is not the expected one, the pool is left as it is.
    /// </summary>
    static void FillIslandPool(World w)
    {
        try
        {
            if (islandPoolField?.GetValue(w) is not Stack<Island> pool || islandBodiesField == null || pool.Count != 0) return;
            for (int i = 0; i < StartIslands; i++)
            {
                var island = new Island();
                if (islandBodiesField.GetValue(island) is not HashSet<RigidBody> set) return;
                set.EnsureCapacity(IslandRoom);
                pool.Push(island);
            }
        }
        catch (System.Exception) { }
    }

    /// <summary>Islands waiting in Jitter's pool with room for <see cref="IslandRoom"/> bodies (for tests).</summary>
    internal int RoomyPooledIslands()
    {
        if (world == null || islandPoolField?.GetValue(world) is not Stack<Island> pool) return 0;
        int n = 0;
        foreach (var island in pool)
            if (islandBodiesField?.GetValue(island) is HashSet<RigidBody> set && set.EnsureCapacity(0) >= IslandRoom) n++;
        return n;
    }
}
