using System;
using System.Numerics;

namespace Brickhold.Engine;

/// <summary>The bridge between scene colliders and Jitter2. (Stub: filled in by the physics work.)</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly Scene scene;
    public PhysicsWorld(Scene scene) { this.scene = scene; }
    internal void Register(Collider c) { }
    internal void Unregister(Collider c) { }
    internal void Register(Rigidbody b) { }
    internal void Unregister(Rigidbody b) { }
    internal Vector3 GetVelocity(Rigidbody b) => Vector3.Zero;
    internal void SetVelocity(Rigidbody b, Vector3 v) { }
    internal Vector3 GetAngularVelocity(Rigidbody b) => Vector3.Zero;
    internal void SetAngularVelocity(Rigidbody b, Vector3 v) { }
    internal void AddForce(Rigidbody b, Vector3 f) { }
    internal void AddTorque(Rigidbody b, Vector3 t) { }
    internal void MoveCharacter(CharacterMover m, Vector3 delta) { m.Transform.Position += delta; }
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, int layerMask) { hit = default; return false; }
    internal void Step(float dt) { }
    internal void DispatchTriggers() { }
    public void Dispose() { }
}
