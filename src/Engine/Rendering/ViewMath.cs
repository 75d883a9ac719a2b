using System;
using System.Numerics;

namespace Brickhold.Engine;

/// <summary>
/// Camera matrices in System.Numerics row-vector form (v * M), as the window host hands them to
/// the GPU, plus the matching world-to-screen projection used for labels and tests.
/// </summary>
public static class ViewMath
{
    /// <summary>
    /// The view matrix for an eye looking along <paramref name="forward"/>.
    /// Our world is left-handed (+X right, +Y up, +Z forward); OpenGL is right-handed. This is the
    /// one place the two meet: a right-handed look-at (camera looks down its −Z) with the X axis
    /// mirrored, so world +X lands on screen-right and what lies ahead along +Z recedes into the
    /// screen. The mirror flips triangle winding on screen, so the host culls front faces instead
    /// of back faces when it draws with this matrix.
    /// </summary>
    public static Matrix4x4 View(Vector3 eye, Vector3 forward, Vector3 up)
    {
        var f = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        // Our right for this forward and up (left-handed: right = up × forward).
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitZ, f).LengthSquared() > 1e-12f ? Vector3.Cross(Vector3.UnitZ, f) : Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Right-handed view space: x = our right, y = up, z = −forward (so visible points have z < 0).
        // Mirroring X of a right-handed look-at is the same as taking our own right directly.
        return new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(r, eye), -Vector3.Dot(u, eye), Vector3.Dot(f, eye), 1);
    }

    /// <summary>OpenGL perspective (clip depth −1..1) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        if (near <= 0) near = 0.01f;
        if (far <= near) far = near + 1f;
        if (!(aspect > 0)) aspect = 1f;
        float fov = Math.Clamp(fovYDegrees, 1f, 179f) * (MathF.PI / 180f);
        float cot = 1f / MathF.Tan(fov / 2f);
        float a = (far + near) / (near - far);
        float b = 2f * far * near / (near - far);
        return new Matrix4x4(
            cot / aspect, 0, 0, 0,
            0, cot, 0, 0,
            0, 0, a, -1,
            0, 0, b, 0);
    }

    /// <summary>
    /// Projects a world point to screen pixels (origin top-left, y down) through a view × projection
    /// matrix; false when the point is behind the eye (at or behind the near plane's eye side).
    /// <paramref name="depth"/> is the distance in front of the eye along its forward axis.
    /// </summary>
    public static bool WorldToScreen(Vector3 world, in Matrix4x4 viewProjection, float screenWidth, float screenHeight, out Vector2 screen, out float depth)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        depth = c.W;
        if (c.W <= 1e-5f) { screen = default; return false; }
        float nx = c.X / c.W, ny = c.Y / c.W;
        screen = new Vector2((nx * 0.5f + 0.5f) * screenWidth, (0.5f - ny * 0.5f) * screenHeight);
        return true;
    }

    /// <summary>
    /// The six planes (left, right, bottom, top, near, far) of a view × projection matrix's view
    /// volume as (normal, distance) with unit normals pointing inwards: a point p is inside a plane
    /// when dot(normal, p) + distance ≥ 0.
    /// </summary>
    public static void FrustumPlanes(in Matrix4x4 m, Vector4[] planes)
    {
        if (planes == null || planes.Length < 6) throw new ArgumentException("room for six planes is needed", nameof(planes));
        // Row-vector convention: clip = (p, 1) · M, so clip.x is p against the first column, and so on.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = cw + cx; planes[1] = cw - cx;
        planes[2] = cw + cy; planes[3] = cw - cy;
        planes[4] = cw + cz; planes[5] = cw - cz;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            planes[i] = len > 1e-12f ? p / len : p;
        }
    }

    /// <summary>False when a sphere lies wholly outside one of the planes from <see cref="FrustumPlanes"/>.</summary>
    public static bool SphereInFrustum(Vector4[] planes, Vector3 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>Pixels per world unit at one unit of depth: the screen height over the view's height at that depth.</summary>
    public static float FocalPixels(float fovYDegrees, float screenHeight)
    {
        float fov = Math.Clamp(fovYDegrees, 1f, 179f) * (MathF.PI / 180f);
        return screenHeight * 0.5f / MathF.Tan(fov / 2f);
    }
}
