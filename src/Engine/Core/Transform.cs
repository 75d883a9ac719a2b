using System;
using System.Collections.Generic;
using System.Numerics;

namespace Brickhold.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// World axes: +X right, +Y up, +Z forward. Euler angles are degrees applied Z, then X, then Y,
/// so yaw 90 turns forward (+Z) to +X and pitch 45 tilts forward downwards.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    /// <summary>
    /// Colliders in the physics world at or under this transform (kept by the bridge as they come
    /// and go, and moved with the subtree by <see cref="SetParent"/>). While there are any, a change
    /// is reported once per physics step, so the bridge syncs only colliders whose chain moved.
    /// </summary>
    internal int CollidersBelow;
    /// <summary>This transform already waits in its physics world's list of moved transforms.</summary>
    internal bool MoveReported;
    /// <summary>The bridge's entries of this object's own colliders in the world (a list through their entries), and how many.</summary>
    internal ColliderEntry OwnColliders;
    // Only compared with CollidersBelow, which is never less than the true count: a wrapped value can never match.
    internal ushort OwnColliderCount;

    /// <summary>This transform's own local pose or its parent changed (not its ancestors').</summary>
    void Changed()
    {
        if (CollidersBelow > 0 && !MoveReported) owner?.scene?.Physics.ReportMoved(this);
    }

    /// <summary>Adds <paramref name="n"/> to the collider count of every transform from this one up to the root.</summary>
    internal void CountColliders(int n)
    {
        for (var t = this; t != null; t = t.parent) t.CollidersBelow += n;
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (localPosition != value) { localPosition = value; Changed(); } }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { if (localRotation != value) { localRotation = value; Changed(); } }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (localScale != value) { localScale = value; Changed(); } }
    }

    internal Transform parent;
    internal readonly List<Transform> children = new List<Transform>();

    public Transform Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Vector3 Position
    {
        get => parent == null ? LocalPosition : parent.TransformPoint(LocalPosition);
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent == null ? LocalRotation : Quaternion.Normalize(parent.Rotation * LocalRotation);
        set => LocalRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    /// <summary>
    /// <c>Rotation = Interpolate(Rotation, to, factor)</c>, with the parent chain's rotation worked out
    /// once for both the read and the write (the same result, bit for bit).
    /// </summary>
    public void InterpolateRotation(Quaternion to, float factor)
    {
        if (parent == null) { LocalRotation = Interpolate(localRotation, to, factor); return; }
        var above = parent.Rotation;
        var next = Interpolate(Quaternion.Normalize(above * localRotation), to, factor);
        LocalRotation = Quaternion.Normalize(Quaternion.Inverse(above) * next);
    }

    public Vector3 LossyScale => parent == null ? LocalScale : parent.LossyScale * LocalScale;

    public Vector3 EulerAngles { get => Euler.FromQuaternion(Rotation); set => Rotation = Euler.ToQuaternion(value); }
    public Vector3 LocalEulerAngles { get => Euler.FromQuaternion(LocalRotation); set => LocalRotation = Euler.ToQuaternion(value); }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = LookRotation(value, Vector3.UnitY); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>A point in this transform's space to world space: scale, rotate, translate up the parent chain, as <see cref="WorldMatrix"/> draws it.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = LocalPosition + Vector3.Transform(local * LocalScale, LocalRotation);
        return parent == null ? p : parent.TransformPoint(p);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>The exact inverse of <see cref="TransformPoint"/> (a zero scale axis maps to 0).</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent == null ? world : parent.InverseTransformPoint(world);
        var v = Vector3.Transform(p - LocalPosition, Quaternion.Inverse(LocalRotation));
        var s = LocalScale;
        return new Vector3(Div(v.X, s.X), Div(v.Y, s.Y), Div(v.Z, s.Z));
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>World matrix (scale, rotate, translate) for drawing.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);
            return parent == null ? local : local * parent.WorldMatrix;
        }
    }

    public void SetParent(Transform newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"{Name}: cannot parent an object under its own child");
        Vector3 wp = Position; Quaternion wr = Rotation;
        bool wasActive = owner.ActiveInHierarchy;
        parent?.children.Remove(this);
        var oldScene = owner.scene;
        if (parent == null) oldScene?.RemoveRoot(owner);
        // The subtree's colliders now count under the new chain.
        int below = CollidersBelow;
        parent?.CountColliders(-below);
        parent = newParent;
        parent?.CountColliders(below);
        if (parent != null) parent.children.Add(this);
        else oldScene?.AddRoot(owner);
        Changed();
        if (keepWorld) { Position = wp; Rotation = wr; }
        var newScene = parent != null ? parent.owner.scene : oldScene;
        owner.AfterReparent(newScene, wasActive);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, up);
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitZ, f).LengthSquared() > 1e-12f ? Vector3.Cross(Vector3.UnitZ, f) : Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns are the rotated basis vectors right, up, forward.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDistance || len < 1e-9f) return target;
        return current + d / len * maxDistance;
    }

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 1f - 1e-7f ? 0f : MathF.Acos(dot) * 2f * (180f / MathF.PI);
    }

    /// <summary>Turns from <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>"Interpolate rotation by factor": normalised lerp, the factor clamped to [0, 1].</summary>
    public static Quaternion Interpolate(Quaternion from, Quaternion to, float factor) =>
        Quaternion.Normalize(Quaternion.Lerp(from, to, Math.Clamp(factor, 0f, 1f)));

    /// <summary>Angle in degrees between two vectors.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < 1e-15f) return 0f;
        float c = Math.Clamp(Vector3.Dot(a, b) / den, -1f, 1f);
        return MathF.Acos(c) * (180f / MathF.PI);
    }
}

/// <summary>Euler angles in degrees, applied Z, then X, then Y (yaw last).</summary>
public static class Euler
{
    const float Deg = MathF.PI / 180f;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg, degrees.X * Deg, degrees.Z * Deg);

    public static Quaternion ToQuaternion(float x, float y, float z) => ToQuaternion(new Vector3(x, y, z));

    /// <summary>Decomposes into angles in [0, 360), the inverse of <see cref="ToQuaternion(Vector3)"/>.</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector convention: m.M32 is the Y component of the rotated +Z with a minus sign... derive from vectors instead.
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float yaw, roll;
        if (MathF.Abs(f.Y) < 0.99999f)
        {
            yaw = MathF.Atan2(f.X, f.Z);
            roll = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            // Gimbal lock: put everything into yaw.
            roll = 0f;
            yaw = MathF.Atan2(-r.Z, r.X);
        }
        return new Vector3(Wrap(pitch / Deg), Wrap(yaw / Deg), Wrap(roll / Deg));
    }

    static float Wrap(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        if (a >= 359.9995f) a = 0f;
        return a;
    }
}
