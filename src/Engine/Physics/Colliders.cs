using System.Numerics;

namespace Brickhold.Engine;

/// <summary>A collision volume. Triggers report contacts but never push; solid colliders block movers and bodies.</summary>
public abstract class Collider : Component
{
    public Vector3 Center;
    public bool IsTrigger;
    public bool Enabled = true;
    /// <summary>Set by the physics bridge while the collider is in the physics world.</summary>
    internal object proxy;

    public Rigidbody AttachedRigidbody => GetComponentInParent<Rigidbody>();

    internal override void OnActivated() => owner.scene?.Physics.Register(this);
    internal override void OnDeactivated() => owner.scene?.Physics.Unregister(this);
    internal override void OnRemoved() => owner.scene?.Physics.Unregister(this);
    // Used again from a pool: it enters the world as a new collider would, last in the registration order.
    internal override void ResetForReuse() { if (proxy is ColliderEntry e) e.Reused = true; }
}

public sealed class BoxCollider : Collider { public Vector3 Size = Vector3.One; }
public sealed class SphereCollider : Collider { public float Radius = 0.5f; }
/// <summary>Capsule along the local Y axis; Height is the full height including both caps.</summary>
public sealed class CapsuleCollider : Collider { public float Radius = 0.5f; public float Height = 2f; }

[System.Flags]
public enum Freeze
{
    None = 0,
    PositionX = 1, PositionY = 2, PositionZ = 4,
    RotationX = 8, RotationY = 16, RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}

/// <summary>A simulated body on the same object as its colliders.</summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public bool IsKinematic;
    public bool UseGravity = true;
    public Freeze Constraints;
    public float Drag;
    public float AngularDrag = 0.05f;
    internal object body;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => owner?.scene?.Physics.GetVelocity(this) ?? Vector3.Zero;
        set => owner?.scene?.Physics.SetVelocity(this, value);
    }

    public Vector3 AngularVelocity
    {
        get => owner?.scene?.Physics.GetAngularVelocity(this) ?? Vector3.Zero;
        set => owner?.scene?.Physics.SetAngularVelocity(this, value);
    }

    /// <summary>An ordinary force, applied once during the next physics step.</summary>
    public void AddForce(Vector3 force) => owner?.scene?.Physics.AddForce(this, force);
    public void AddTorque(Vector3 torque) => owner?.scene?.Physics.AddTorque(this, torque);

    internal override void OnActivated() => owner.scene?.Physics.Register(this);
    internal override void OnDeactivated() => owner.scene?.Physics.Unregister(this);
    internal override void OnRemoved() => owner.scene?.Physics.Unregister(this);
}

/// <summary>Moves its object by a delta, sliding along solid colliders. Disabled, it moves nothing.</summary>
public sealed class CharacterMover : Component
{
    public bool Enabled = true;
    public float Radius = 0.5f;
    public float Height = 2f;
    public Vector3 Center = new Vector3(0, 1, 0);
    /// <summary>Layers the mover collides with.</summary>
    public int LayerMask = ~0;

    public void Move(Vector3 delta)
    {
        if (!Enabled || owner?.scene == null) return;
        owner.scene.Physics.MoveCharacter(this, delta);
    }
}

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public SceneObject SceneObject => Collider?.SceneObject;
    public Transform Transform => Collider?.Transform;
    public string Tag => Collider?.SceneObject?.Tag;
}

public static class Physics
{
    /// <summary>Casts an unlimited ray against solid colliders whose object's layer is in the mask; the first hit wins.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, int layerMask = ~0)
    {
        var s = Scene.Current;
        if (s == null) { hit = default; return false; }
        return s.Physics.Raycast(origin, direction, out hit, layerMask);
    }

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RaycastHit, int)"/>, only hits nearer than <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        var s = Scene.Current;
        if (s == null) { hit = default; return false; }
        return s.Physics.Raycast(origin, direction, maxDistance, out hit, layerMask);
    }

    /// <summary>Colliders on layers <paramref name="a"/> and <paramref name="b"/> stop meeting (or meet again) in the current scene: no contacts, no trigger messages.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => Scene.Current?.Physics.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => Scene.Current?.Physics.GetIgnoreLayerCollision(a, b) ?? false;

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RaycastHit, int)"/>; with <paramref name="hitTriggers"/> triggers count too.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, int layerMask, bool hitTriggers)
    {
        var s = Scene.Current;
        if (s == null) { hit = default; return false; }
        return s.Physics.Raycast(origin, direction, out hit, layerMask, hitTriggers);
    }
}
