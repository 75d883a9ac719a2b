using System;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Brickhold.Engine;

/// <summary>A unit mesh's geometry kept on the CPU: x, y, z per vertex, and triangles by index.</summary>
public sealed class MeshGeometry
{
    public readonly float[] Positions, Normals;
    public readonly ushort[] Indices;
    /// <summary>Per triangle, its plane in the mesh's own space (unit normal facing the way its vertex normals do, and offset).</summary>
    public readonly Vector4[] FacePlanes;
    /// <summary>The positions and normals again, one vector per vertex.</summary>
    public readonly Vector3[] Corners, CornerNormals;
    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;

    public MeshGeometry(float[] positions, float[] normals, ushort[] indices)
    {
        Positions = positions ?? throw new ArgumentNullException(nameof(positions));
        Normals = normals ?? throw new ArgumentNullException(nameof(normals));
        Indices = indices ?? throw new ArgumentNullException(nameof(indices));
        if (positions.Length % 3 != 0 || normals.Length != positions.Length) throw new ArgumentException("positions and normals must be x, y, z per vertex, as many of each");
        int n = VertexCount;
        for (int i = 0; i < indices.Length; i++)
            if (indices[i] >= n) throw new ArgumentException($"index {indices[i]} past the {n} vertices");
        Corners = new Vector3[n];
        CornerNormals = new Vector3[n];
        for (int v = 0; v < n; v++) { Corners[v] = At(positions, v); CornerNormals[v] = At(normals, v); }
        FacePlanes = new Vector4[indices.Length / 3];
        for (int f = 0; f < FacePlanes.Length; f++)
        {
            int a = indices[f * 3], b = indices[f * 3 + 1], c = indices[f * 3 + 2];
            Vector3 pa = At(positions, a), pb = At(positions, b), pc = At(positions, c);
            var fn = Vector3.Cross(pb - pa, pc - pa);
            // Oriented by the vertex normals, which face out on every mesh drawn with back faces culled.
            if (Vector3.Dot(fn, At(normals, a) + At(normals, b) + At(normals, c)) < 0) fn = -fn;
            float len = fn.Length();
            // A degenerate triangle gets a plane every eye is on, so it is never culled here.
            FacePlanes[f] = len > 1e-12f ? new Vector4(fn / len, Vector3.Dot(fn / len, pa)) : Vector4.Zero;
        }
    }

    static Vector3 At(float[] xyz, int i) => new Vector3(xyz[i * 3], xyz[i * 3 + 1], xyz[i * 3 + 2]);
}

/// <summary>One vertex of merged geometry, already in the world: as the instanced shader would place and light it.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct MergedVertex
{
    public Vector3 Position;
    /// <summary>Not normalised (the fragment shader does that), exactly as the instanced vertex shader passes it on.</summary>
    public Vector3 Normal;
    public Vector3 Color;
    /// <summary>Alpha (0..255), gloss (0..63), emission (0..63) and unlit (0 or 1), one byte each from the low one up.</summary>
    public uint Surface;

    public const int Size = 40;
    public const int PositionOffset = 0, NormalOffset = 12, ColorOffset = 24, SurfaceOffset = 36;
}

/// <summary>
/// Gathers instances of small meshes into one list of world-space vertices and 16-bit indices, so
/// a software rasteriser draws a whole batch as one mesh: it pays its set-up once per draw instead
/// of once per instance. Instances come in the instanced shader's packed form (see
/// <see cref="Shaders.LitVertex"/>): the model matrix transposed, with colour and surface in what
/// was its last column. The result looks the same as drawing them instanced.
/// </summary>
public sealed class MeshMerger
{
    public readonly MergedVertex[] Vertices;
    public readonly ushort[] Indices;
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    // Per source vertex of the instance being added: the instance's number in the high half and
    // where the vertex went in the low half; another instance's number means not written yet.
    long[] remap = new long[64];
    long instance;

    public MeshMerger(int vertexCapacity, int indexCapacity)
    {
        if (vertexCapacity < 1 || vertexCapacity > ushort.MaxValue + 1) throw new ArgumentOutOfRangeException(nameof(vertexCapacity), "16-bit indices reach 65,536 vertices");
        if (indexCapacity < 3) throw new ArgumentOutOfRangeException(nameof(indexCapacity));
        Vertices = new MergedVertex[vertexCapacity];
        Indices = new ushort[indexCapacity];
    }

    public void Clear() { VertexCount = 0; IndexCount = 0; }

    /// <summary>Whether a mesh this size would never fit, even into an empty merger.</summary>
    public bool TooLarge(MeshGeometry g) => g.VertexCount > Vertices.Length || g.Indices.Length > Indices.Length;

    /// <summary>Distance (in the mesh's own units) an eye may be behind a face's plane before the face counts as turned away.</summary>
    public const float CullMargin = 1e-4f;

    /// <summary>
    /// Adds one instance of <paramref name="g"/> placed by <paramref name="packed"/>; false (and
    /// nothing added) when it might not fit in what is left: draw what is here, clear and add again.
    /// With <paramref name="eye"/>, the faces turned away from it are left out, as the rasteriser's
    /// back-face culling would drop them, and so are the vertices only they use.
    /// </summary>
    public bool TryAdd(MeshGeometry g, in Matrix4x4 packed, Vector3? eye = null)
    {
        int nv = g.VertexCount, ni = g.Indices.Length;
        if (VertexCount + nv > Vertices.Length || IndexCount + ni > Indices.Length) return false;
        Unpack(packed, out var model, out var color, out uint surface);
        if (eye is Vector3 e && EyeInMesh(model, e, out var local, out bool mirrored))
        {
            AddCulled(g, model, color, surface, local, mirrored);
            return true;
        }
        Axes(model, out var ax, out var ay, out var az, out var at, out var inv);
        var pos = g.Positions;
        var nrm = g.Normals;
        var outV = Vertices.AsSpan(VertexCount, nv);
        for (int i = 0, k = 0; i < nv; i++, k += 3)
        {
            ref var v = ref outV[i];
            v.Position = ax * pos[k] + ay * pos[k + 1] + az * pos[k + 2] + at;
            v.Normal = ax * (nrm[k] * inv.X) + ay * (nrm[k + 1] * inv.Y) + az * (nrm[k + 2] * inv.Z);
            v.Color = color;
            v.Surface = surface;
        }
        var src = g.Indices;
        var outI = Indices.AsSpan(IndexCount, ni);
        int b = VertexCount;
        for (int i = 0; i < ni; i++) outI[i] = (ushort)(src[i] + b);
        VertexCount += nv;
        IndexCount += ni;
        return true;
    }

    /// <summary>
    /// The eye in the mesh's own space, and whether the matrix mirrors (which turns the winding
    /// over, and with it which faces the rasteriser culls). False for a matrix that flattens.
    /// </summary>
    static bool EyeInMesh(in Matrix4x4 model, Vector3 eye, out Vector3 local, out bool mirrored)
    {
        var ax = new Vector3(model.M11, model.M12, model.M13);
        var ay = new Vector3(model.M21, model.M22, model.M23);
        var az = new Vector3(model.M31, model.M32, model.M33);
        float det = Vector3.Dot(Vector3.Cross(ax, ay), az);
        mirrored = det < 0f;
        local = default;
        if (!(MathF.Abs(det) > 1e-12f) || !float.IsFinite(det)) return false;
        float xx = ax.LengthSquared(), yy = ay.LengthSquared(), zz = az.LengthSquared();
        var rel = eye - new Vector3(model.M41, model.M42, model.M43);
        // Scale-then-rotate (the usual case): the axes are at right angles, so the inverse is the
        // transpose with each axis divided by its squared length. Sheared matrices take the full inverse.
        const float Square = 1e-8f;
        float xy = Vector3.Dot(ax, ay), yz = Vector3.Dot(ay, az), xz = Vector3.Dot(ax, az);
        if (xy * xy <= Square * xx * yy && yz * yz <= Square * yy * zz && xz * xz <= Square * xx * zz)
        {
            local = new Vector3(Vector3.Dot(rel, ax) / xx, Vector3.Dot(rel, ay) / yy, Vector3.Dot(rel, az) / zz);
            return true;
        }
        if (!Matrix4x4.Invert(model, out var inverse)) return false;
        local = Vector3.Transform(eye, inverse);
        return true;
    }

    void AddCulled(MeshGeometry g, in Matrix4x4 model, Vector3 color, uint surface, Vector3 eyeLocal, bool mirrored)
    {
        int nv = g.VertexCount;
        if (remap.Length < nv) remap = new long[nv];
        long mark = ++instance << 32;
        Axes(model, out var ax, out var ay, out var az, out var at, out var inv);
        ReadOnlySpan<Vector3> pos = g.Corners, nrm = g.CornerNormals;
        ReadOnlySpan<ushort> src = g.Indices;
        ReadOnlySpan<Vector4> planes = g.FacePlanes;
        var seen = remap.AsSpan(0, nv);
        var outV = Vertices.AsSpan();
        var outI = Indices.AsSpan();
        int vc = VertexCount, ic = IndexCount;
        var eye = new Vector4(eyeLocal, -1f);
        float side = mirrored ? -1f : 1f;
        for (int f = 0; f < planes.Length; f++)
        {
            // The eye's height over the face's plane, its sign turned over by a mirroring matrix.
            if (side * Vector4.Dot(planes[f], eye) < -CullMargin) continue;
            for (int c = 0, k = f * 3; c < 3; c++, k++)
            {
                int v = src[k];
                long r = seen[v];
                if ((r & ~0xFFFFFFFFL) != mark)
                {
                    r = mark | (uint)vc;
                    seen[v] = r;
                    Vector3 p = pos[v], n = nrm[v] * inv;
                    ref var o = ref outV[vc++];
                    o.Position = ax * p.X + ay * p.Y + az * p.Z + at;
                    o.Normal = ax * n.X + ay * n.Y + az * n.Z;
                    o.Color = color;
                    o.Surface = surface;
                }
                outI[ic++] = (ushort)r;
            }
        }
        VertexCount = vc;
        IndexCount = ic;
    }

    /// <summary>
    /// The model matrix's local axes and origin, and for normals the instanced shader's
    /// inverse-transpose of a scale-then-rotate matrix: each axis divided by its squared scale.
    /// </summary>
    static void Axes(in Matrix4x4 model, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 at, out Vector3 inv)
    {
        ax = new Vector3(model.M11, model.M12, model.M13);
        ay = new Vector3(model.M21, model.M22, model.M23);
        az = new Vector3(model.M31, model.M32, model.M33);
        at = new Vector3(model.M41, model.M42, model.M43);
        inv = new Vector3(1f / MathF.Max(ax.LengthSquared(), 1e-8f), 1f / MathF.Max(ay.LengthSquared(), 1e-8f), 1f / MathF.Max(az.LengthSquared(), 1e-8f));
    }

    static float Unit(float v) => v <= 0f ? 0f : v >= 1f ? 1f : v;

    /// <summary>
    /// An instance in the instanced shader's packed form: colour and surface written into the
    /// model matrix's spare column (see the vertex shader), then transposed to the GPU library's layout.
    /// </summary>
    public static Matrix4x4 Pack(Matrix4x4 m, Color c, float emission, float gloss, bool unlit)
    {
        float a = MathF.Round(Unit(c.A) * 255f), g = MathF.Round(Unit(gloss) * 63f), e = MathF.Round(Unit(emission) * 63f);
        m.M14 = Unit(c.R); m.M24 = Unit(c.G); m.M34 = Unit(c.B);
        m.M44 = a + 256f * (g + 64f * (e + 64f * (unlit ? 1f : 0f)));
        return Matrix4x4.Transpose(m);
    }

    /// <summary>The model matrix, colour and surface code of an instance in the instanced shader's packed form.</summary>
    public static void Unpack(in Matrix4x4 packed, out Matrix4x4 model, out Vector3 color, out uint surface)
    {
        model = Matrix4x4.Transpose(packed);
        color = new Vector3(model.M14, model.M24, model.M34);
        // Alpha + 256 * (gloss + 64 * (emission + 64 * unlit)), as whole numbers in a float.
        uint code = (uint)MathF.Max(0f, MathF.Round(model.M44));
        uint alpha = code & 255u; code >>= 8;
        uint gloss = code & 63u; code >>= 6;
        uint emission = code & 63u; code >>= 6;
        uint unlit = code != 0 ? 1u : 0u;
        surface = alpha | gloss << 8 | emission << 16 | unlit << 24;
        model.M14 = 0; model.M24 = 0; model.M34 = 0; model.M44 = 1;
    }
}
