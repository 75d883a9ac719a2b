using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Xunit;

namespace Brickhold.Engine.Tests;

public class MeshMergerTests
{
    static MeshGeometry Sphere()
    {
        MeshBuilder.Sphere(12, 8, out var p, out var n, out var i);
        return new MeshGeometry(p, n, i);
    }

    static Vector3 At(float[] xyz, int i) => new Vector3(xyz[i * 3], xyz[i * 3 + 1], xyz[i * 3 + 2]);

    // Scale (non-uniform, optionally mirrored), then a rotation, then a move: as the scene builds them.
    static Matrix4x4 Model(Vector3 scale, float yaw = 0.7f, float pitch = -0.4f)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(yaw, pitch, 0.2f) * Matrix4x4.CreateTranslation(3, 1, -2);

    // The packed instance comes back as it went in: world positions, the instanced shader's
    // normals (axis divided by its squared scale), colour and the surface bytes.
    [Theory]
    [InlineData(0.2f, 0.6f, 0.9f, 1f, 0f, 0.2f, false)]
    [InlineData(1f, 0f, 0.5f, 0.5f, 1f, 1f, false)]
    [InlineData(0f, 0f, 0f, 0f, 0.33f, 0f, true)]
    public void Merged_Vertices_AreTheInstancedShadersWorldVertices(float r, float g, float b, float a, float emission, float gloss, bool unlit)
    {
        var geo = Sphere();
        var model = Model(new Vector3(0.5f, 2f, 1.25f));
        var merger = new MeshMerger(1024, 4096);
        Assert.True(merger.TryAdd(geo, MeshMerger.Pack(model, new Color(r, g, b, a), emission, gloss, unlit)));
        Assert.Equal(geo.VertexCount, merger.VertexCount);
        Assert.Equal(geo.Indices.Length, merger.IndexCount);
        uint surface = (uint)MathF.Round(a * 255f) | (uint)MathF.Round(gloss * 63f) << 8 | (uint)MathF.Round(emission * 63f) << 16 | (unlit ? 1u << 24 : 0u);
        var s2 = new Vector3(0.25f, 4f, 1.5625f);
        for (int v = 0; v < geo.VertexCount; v++)
        {
            var m = merger.Vertices[v];
            var want = Vector3.Transform(At(geo.Positions, v), model);
            Assert.True(Vector3.Distance(want, m.Position) < 1e-5f, $"vertex {v}: {m.Position} vs {want}");
            var normal = Vector3.TransformNormal(At(geo.Normals, v) / s2, model);
            Assert.True(Vector3.Distance(normal, m.Normal) < 1e-5f, $"normal {v}: {m.Normal} vs {normal}");
            Assert.Equal(new Vector3(r, g, b), m.Color);
            Assert.Equal(surface, m.Surface);
        }
        Assert.Equal(geo.Indices, merger.Indices.AsSpan(0, merger.IndexCount).ToArray());
    }

    [Fact]
    public void Merger_OffsetsLaterInstances_AndRefusesWhatDoesNotFit()
    {
        var geo = Sphere();
        var merger = new MeshMerger(geo.VertexCount * 2, geo.Indices.Length * 2);
        var packed = MeshMerger.Pack(Matrix4x4.Identity, Color.White, 0, 0, false);
        Assert.True(merger.TryAdd(geo, packed));
        Assert.True(merger.TryAdd(geo, packed));
        for (int i = 0; i < geo.Indices.Length; i++) Assert.Equal(geo.Indices[i] + geo.VertexCount, merger.Indices[geo.Indices.Length + i]);
        Assert.False(merger.TryAdd(geo, packed));
        Assert.Equal(geo.VertexCount * 2, merger.VertexCount);
        merger.Clear();
        Assert.True(merger.TryAdd(geo, packed));
        Assert.True(merger.TooLarge(new MeshGeometry(new float[3 * (geo.VertexCount * 2 + 1)], new float[3 * (geo.VertexCount * 2 + 1)], Array.Empty<ushort>())));
    }

    // With an eye, exactly the triangles back-face culling would keep are merged: those whose
    // winding, placed in the world, faces the eye as an outward face does (a mirrored instance
    // shows its inside). Triangles seen almost edge-on may go either way.
    [Theory]
    [InlineData(1f, 0f, 0f, 20f, false)]
    [InlineData(1f, -3f, 8f, 5f, false)]
    [InlineData(-1f, 0f, 0f, 20f, false)]
    [InlineData(-1f, 6f, -2f, 1.4f, false)]
    [InlineData(1f, 4f, 3f, -6f, true)]
    [InlineData(-1f, -5f, 1f, 7f, true)]
    public void Culled_Merge_KeepsTheTrianglesFacingTheEye(float mirror, float ex, float ey, float ez, bool sheared)
    {
        var geo = Sphere();
        var model = Model(new Vector3(0.6f * mirror, 1.5f, 0.9f));
        // A turned part under a parent scaled unevenly: its axes are no longer at right angles.
        if (sheared) model = Matrix4x4.CreateFromYawPitchRoll(0.5f, 0.3f, 0f) * model * Matrix4x4.CreateScale(1f, 2.5f, 0.7f);
        var eye = new Vector3(ex, ey, ez);
        var merger = new MeshMerger(1024, 4096);
        Assert.True(merger.TryAdd(geo, MeshMerger.Pack(model, Color.White, 0, 0, false), eye));

        var kept = new HashSet<(int, int, int)>();
        for (int i = 0; i < merger.IndexCount; i += 3)
            kept.Add((Key(merger.Vertices[merger.Indices[i]].Position), Key(merger.Vertices[merger.Indices[i + 1]].Position), Key(merger.Vertices[merger.Indices[i + 2]].Position)));
        int front = 0;
        for (int t = 0; t < geo.TriangleCount; t++)
        {
            int a = geo.Indices[t * 3], b = geo.Indices[t * 3 + 1], c = geo.Indices[t * 3 + 2];
            // The mesh's winding convention, from its own normals.
            float outward = Vector3.Dot(Vector3.Cross(At(geo.Positions, b) - At(geo.Positions, a), At(geo.Positions, c) - At(geo.Positions, a)),
                At(geo.Normals, a) + At(geo.Normals, b) + At(geo.Normals, c)) > 0 ? 1f : -1f;
            Vector3 wa = Vector3.Transform(At(geo.Positions, a), model), wb = Vector3.Transform(At(geo.Positions, b), model), wc = Vector3.Transform(At(geo.Positions, c), model);
            var n = Vector3.Cross(wb - wa, wc - wa);
            float facing = outward * Vector3.Dot(Vector3.Normalize(n), eye - wa);
            if (MathF.Abs(facing) < 1e-3f) continue;
            bool isKept = kept.Contains((Key(wa), Key(wb), Key(wc)));
            Assert.True(isKept == facing > 0, $"triangle {t}: facing {facing}, kept {isKept}");
            if (isKept) front++;
        }
        Assert.InRange(front, 1, geo.TriangleCount - 1);
        // Only vertices the kept triangles use are written.
        Assert.True(merger.VertexCount < geo.VertexCount);

        static int Key(Vector3 v) => HashCode.Combine(MathF.Round(v.X * 1000f), MathF.Round(v.Y * 1000f), MathF.Round(v.Z * 1000f));
    }

    // The merged fragment shader is the lit one with its inputs swapped; an edit of the lit one
    // that the swap no longer finds would leave it uncompilable (and the window drawing instanced).
    [Fact]
    public void MergedFragmentShader_IsTheLitOneOnPackedInputs()
    {
        Assert.DoesNotContain("flat in vec3 fragSurface", Shaders.MergedFragment);
        Assert.Contains("in vec4 fragPositionEmission;", Shaders.MergedFragment);
        Assert.Contains("vec3 fragSurface = vec3(", Shaders.MergedFragment);
        Assert.EndsWith(Shaders.LitFragment[Shaders.LitFragment.IndexOf("    vec3 base = ", StringComparison.Ordinal)..], Shaders.MergedFragment);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData(null, false)]
    public void SoftwareRenderers_AreKnownByName(string name, bool software) => Assert.Equal(software, RaylibPlatform.IsSoftwareRenderer(name));

    [Fact]
    public void Geometry_RejectsIndicesPastItsVertices()
        => Assert.Throws<ArgumentException>(() => new MeshGeometry(new float[9], new float[9], new ushort[] { 0, 1, 3 }));
}
