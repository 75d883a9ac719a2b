using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;

namespace Brickhold.Engine;

/// <summary>
/// Draws a scene with Raylib: lit primitives from the first active camera, blob shadows,
/// particles, 3D labels, then the screen UI. Needs an open window. Steady-state drawing allocates
/// nothing: lists are reused, meshes are generated once, text buffers are cached.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    /// <summary>Height of the ground the blob shadows lie on.</summary>
    public float GroundHeight;
    /// <summary>Fog density per world unit (exp² falloff towards the camera's background colour).</summary>
    public float FogDensity = 0.012f;
    public float ShadowOpacity = 0.32f;

    static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    readonly Mesh[] meshes = new Mesh[6];
    readonly Dictionary<int, Mesh> capsules = new Dictionary<int, Mesh>();
    Mesh disc;
    Shader shader;
    RlMaterial material;
    int locLightDir, locLightColor, locAmbient, locViewPos, locFogColor, locFogDensity;
    readonly RaylibText text = new RaylibText();
    public readonly RaylibPainter Painter;

    readonly List<Camera> cameras = new List<Camera>();
    readonly List<DirectionalLight> lights = new List<DirectionalLight>();
    readonly List<MeshRenderer> renderers = new List<MeshRenderer>();
    readonly List<Label3D> labels = new List<Label3D>();

    Matrix4x4 viewProjection;
    Vector3 eye, camRight, camUp;
    float camNear, camFov;
    int screenW, screenH;

    public RaylibRenderer()
    {
        Painter = new RaylibPainter(text);
        shader = Rl.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!Rl.IsShaderValid(shader)) throw new InvalidOperationException("the scene shader did not compile");
        locLightDir = Rl.GetShaderLocation(shader, "lightDir");
        locLightColor = Rl.GetShaderLocation(shader, "lightColor");
        locAmbient = Rl.GetShaderLocation(shader, "ambientColor");
        locViewPos = Rl.GetShaderLocation(shader, "viewPos");
        locFogColor = Rl.GetShaderLocation(shader, "fogColor");
        locFogDensity = Rl.GetShaderLocation(shader, "fogDensity");
        // The library feeds per-instance matrices to the attribute at its model-matrix location.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(shader, "instanceTransform");
        material = Rl.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor((byte)255, (byte)255, (byte)255, (byte)255);

        meshes[(int)PrimitiveShape.Cube] = Rl.GenMeshCube(1, 1, 1);
        // Modest tessellation: under a software rasteriser vertex work is paid on the main thread.
        meshes[(int)PrimitiveShape.Sphere] = Rl.GenMeshSphere(0.5f, 8, 12);
        MeshBuilder.Cylinder(14, out var p, out var n, out var ix);
        meshes[(int)PrimitiveShape.Cylinder] = Upload(p, n, ix);
        MeshBuilder.Cone(14, out p, out n, out ix);
        meshes[(int)PrimitiveShape.Cone] = Upload(p, n, ix);
        meshes[(int)PrimitiveShape.Plane] = Rl.GenMeshPlane(1, 1, 1, 1);
        disc = Rl.GenMeshPoly(18, 0.5f);
        CreateBatches();
    }

    public void Draw(Scene scene, int width, int height)
    {
        screenW = width; screenH = height;
        Camera cam = null;
        if (scene != null)
        {
            cameras.Clear();
            scene.FindComponents(cameras);
            if (cameras.Count > 0) cam = cameras[0];
        }
        Rl.ClearBackground(RaylibColors.From(cam != null ? cam.Background : Color.Hex(0x9fd3f0)));
        if (cam != null)
        {
            Begin3D(cam);
            SetFrameUniforms(scene, cam);
            DrawMeshes(scene);
            DrawShadows();
            DrawTranslucent();
            DrawParticles(scene);
            End3D();
            DrawLabels(scene);
        }
        scene?.UI.Draw(Painter);
    }

    // ---- camera ----

    void Begin3D(Camera cam)
    {
        var t = cam.Transform;
        eye = t.Position;
        var forward = t.Forward;
        camRight = t.Right;
        camUp = t.Up;
        camNear = cam.Near;
        camFov = cam.FieldOfView;
        var view = ViewMath.View(eye, forward, camUp);
        var proj = ViewMath.Perspective(cam.FieldOfView, screenH > 0 ? (float)screenW / screenH : 1f, cam.Near, cam.Far);
        viewProjection = view * proj;

        // Same sequence as the library's own 3D mode, with our matrices. The float overload takes
        // OpenGL's column-major array, which is exactly System.Numerics' row-vector memory layout.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        // The view mirrors X (see ViewMath.View), which turns outward faces clockwise on screen.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    const int CullFront = 0, CullBack = 1;

    void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableDepthMask();
        Rl.EndMode3D();
    }

    void SetFrameUniforms(Scene scene, Camera cam)
    {
        lights.Clear();
        scene.FindComponents(lights);
        Vector3 dir = DefaultLightDirection, color = new Vector3(0.95f), ambient = new Vector3(0.45f, 0.5f, 0.6f);
        if (lights.Count > 0)
        {
            var l = lights[0];
            var f = l.Transform.Forward;
            if (f.LengthSquared() > 1e-8f) dir = Vector3.Normalize(f);
            color = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            ambient = new Vector3(l.Ambient.R, l.Ambient.G, l.Ambient.B);
        }
        var fog = new Vector3(cam.Background.R, cam.Background.G, cam.Background.B);
        float density = FogDensity;
        SetVec3(locLightDir, dir);
        SetVec3(locLightColor, color);
        SetVec3(locAmbient, ambient);
        SetVec3(locViewPos, eye);
        SetVec3(locFogColor, fog);
        Rl.SetShaderValue(shader, locFogDensity, &density, ShaderUniformDataType.Float);
    }

    void SetVec3(int loc, Vector3 v) => Rl.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);

    // ---- meshes ----

    /// <summary>One mesh and the instances of it to draw this frame (library-layout matrices).</summary>
    sealed class Batch
    {
        public Mesh Mesh;
        public Matrix4x4[] Items = new Matrix4x4[32];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = m;
        }
    }

    readonly List<Batch> opaque = new List<Batch>(), translucent = new List<Batch>();
    readonly Batch[] shapeOpaque = new Batch[6], shapeTranslucent = new Batch[6];
    readonly Dictionary<int, Batch> capsuleOpaque = new Dictionary<int, Batch>(), capsuleTranslucent = new Dictionary<int, Batch>();
    Batch shadows;

    Batch NewBatch(Mesh mesh, List<Batch> into)
    {
        var b = new Batch { Mesh = mesh };
        into.Add(b);
        return b;
    }

    void CreateBatches()
    {
        for (int i = 0; i < 6; i++)
        {
            if (i == (int)PrimitiveShape.Capsule) continue;
            shapeOpaque[i] = NewBatch(meshes[i], opaque);
            shapeTranslucent[i] = NewBatch(meshes[i], translucent);
        }
        shadows = new Batch { Mesh = disc };
    }

    void DrawMeshes(Scene scene)
    {
        for (int i = 0; i < opaque.Count; i++) opaque[i].Count = 0;
        for (int i = 0; i < translucent.Count; i++) translucent[i].Count = 0;
        shadows.Count = 0;
        renderers.Clear();
        scene.FindComponents(renderers);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Enabled) Collect(r);
        }
        DrawBatches(opaque);
    }

    void DrawTranslucent()
    {
        Rlgl.DisableDepthMask();
        DrawBatches(translucent);
        Rlgl.EnableDepthMask();
    }

    void DrawBatches(List<Batch> batches)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0) continue;
            fixed (Matrix4x4* items = b.Items) Rl.DrawMeshInstanced(b.Mesh, material, items, b.Count);
        }
    }

    static Color BaseColor(MeshRenderer r)
    {
        var m = r.SharedMaterial;
        var c = m != null ? m.Color : new Color(0.75f, 0.75f, 0.75f);
        if (r.Tint.A > 0)
        {
            float a = c.A;
            c = Color.Lerp(c, r.Tint, Math.Clamp(r.Tint.A, 0f, 1f));
            c.A = a;
        }
        return c;
    }

    static float Unit(float v) => v <= 0f ? 0f : v >= 1f ? 1f : v;

    /// <summary>Writes colour and surface into the matrix's spare column (see the vertex shader), then transposes to the library's layout.</summary>
    static Matrix4x4 Pack(Matrix4x4 m, Color c, float emission, float gloss, bool unlit)
    {
        float a = MathF.Round(Unit(c.A) * 255f), g = MathF.Round(Unit(gloss) * 63f), e = MathF.Round(Unit(emission) * 63f);
        m.M14 = Unit(c.R); m.M24 = Unit(c.G); m.M34 = Unit(c.B);
        m.M44 = a + 256f * (g + 64f * (e + 64f * (unlit ? 1f : 0f)));
        return Matrix4x4.Transpose(m);
    }

    void Collect(MeshRenderer r)
    {
        var mat = r.SharedMaterial;
        var color = BaseColor(r);
        bool see = color.A < 0.995f;
        var world = r.Transform.WorldMatrix;
        var placed = Matrix4x4.CreateScale(r.Size) * Matrix4x4.CreateTranslation(r.Offset) * world;
        var shape = (uint)r.Shape < 6u ? r.Shape : PrimitiveShape.Cube;
        Batch batch;
        Matrix4x4 model;
        switch (shape)
        {
            case PrimitiveShape.Capsule:
                batch = CapsuleBatch(r, see, out float h);
                model = Matrix4x4.CreateScale(1f, 1f / h, 1f) * placed;
                break;
            default:
                model = placed;
                batch = see ? shapeTranslucent[(int)shape] : shapeOpaque[(int)shape];
                break;
        }
        batch.Add(Pack(model, color, mat != null ? mat.Emission : 0f, mat != null ? mat.Gloss : 0.2f, mat != null && mat.Unlit));
        if (r.CastShadow && shape != PrimitiveShape.Plane) CollectShadow(placed);
    }

    // Capsules keep round caps under stretching: one mesh per height-to-width ratio (in tenths).
    Batch CapsuleBatch(MeshRenderer r, bool see, out float height)
    {
        var s = r.Size * r.Transform.LossyScale;
        float w = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        float ratio = w > 1e-6f ? MathF.Abs(s.Y) / w : 1f;
        int key = (int)MathF.Round(Math.Clamp(ratio, 1f, 8f) * 10f);
        height = key / 10f;
        var map = see ? capsuleTranslucent : capsuleOpaque;
        if (map.TryGetValue(key, out var batch)) return batch;
        if (!capsules.TryGetValue(key, out var mesh))
        {
            mesh = Capsule(height);
            capsules[key] = mesh;
        }
        batch = NewBatch(mesh, see ? translucent : opaque);
        map[key] = batch;
        return batch;
    }

    static Mesh Capsule(float height)
    {
        MeshBuilder.Capsule(height, 12, 4, out var pos, out var nrm, out var idx);
        return Upload(pos, nrm, idx);
    }

    static Mesh Upload(float[] pos, float[] nrm, ushort[] idx)
    {
        var mesh = new Mesh { VertexCount = pos.Length / 3, TriangleCount = idx.Length / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        pos.AsSpan().CopyTo(mesh.VerticesAs<float>());
        nrm.AsSpan().CopyTo(mesh.NormalsAs<float>());
        mesh.TexCoordsAs<float>().Clear();
        idx.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }

    // ---- blob shadows ----

    void CollectShadow(in Matrix4x4 m)
    {
        if (ShadowOpacity <= 0) return;
        // Row-vector matrix: rows 1..3 are the unit shape's axes in the world, row 4 its centre.
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var center = m.Translation;
        float height = MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y);
        float above = center.Y - height / 2 - GroundHeight;
        if (above < -0.05f || above > 12f) return;
        if (above < 0) above = 0;
        // Flat things lying on the ground (pads, decals) cast nothing worth a blob.
        if (above < 0.05f && height < 0.15f) return;
        // The blob follows the footprint: the box's extents along its longest ground axis and across it.
        var pa = new Vector2(ax.X, ax.Z);
        var pb = new Vector2(ay.X, ay.Z);
        var pc = new Vector2(az.X, az.Z);
        var longest = pa.LengthSquared() >= pb.LengthSquared() ? pa : pb;
        if (pc.LengthSquared() > longest.LengthSquared()) longest = pc;
        if (longest.LengthSquared() < 1e-8f) return;
        var u = Vector2.Normalize(longest);
        var v = new Vector2(-u.Y, u.X);
        float lenU = MathF.Abs(Vector2.Dot(pa, u)) + MathF.Abs(Vector2.Dot(pb, u)) + MathF.Abs(Vector2.Dot(pc, u));
        float lenV = MathF.Abs(Vector2.Dot(pa, v)) + MathF.Abs(Vector2.Dot(pb, v)) + MathF.Abs(Vector2.Dot(pc, v));
        float k = 1.15f / (1f + 0.25f * above);
        lenU *= k; lenV *= k;
        if (lenU < 0.05f) return;
        float alpha = ShadowOpacity * (1f - above / 12f);
        var t = new Matrix4x4(
            u.X * lenU, 0, u.Y * lenU, 0,
            0, 1, 0, 0,
            v.X * lenV, 0, v.Y * lenV, 0,
            center.X, GroundHeight + 0.02f, center.Z, 1);
        shadows.Add(Pack(t, new Color(0, 0, 0, alpha), 0, 0, true));
    }

    void DrawShadows()
    {
        if (shadows.Count == 0) return;
        // All blobs lie in one plane. Writing depth and passing only strictly nearer fragments
        // lets the first blob at a pixel win, so overlapping blobs do not darken each other.
        bool exclusive = RaylibPlatform.SetDepthLess(true);
        if (!exclusive) Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        fixed (Matrix4x4* items = shadows.Items) Rl.DrawMeshInstanced(shadows.Mesh, material, items, shadows.Count);
        Rlgl.EnableBackfaceCulling();
        if (exclusive) RaylibPlatform.SetDepthLess(false);
        Rlgl.EnableDepthMask();
    }

    // ---- particles ----

    const int DiscSides = 6;
    static readonly float[] discCos = new float[DiscSides + 1], discSin = new float[DiscSides + 1];

    static RaylibRenderer()
    {
        for (int i = 0; i <= DiscSides; i++)
        {
            float a = i * 2f * MathF.PI / DiscSides;
            discCos[i] = MathF.Cos(a);
            discSin[i] = MathF.Sin(a);
        }
    }

    void DrawParticles(Scene scene)
    {
        var fx = scene.Effects;
        int n = fx.ParticleCount;
        if (n <= 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            var p = fx.GetParticle(i);
            if (p.Color.A <= 0 || p.Size <= 0) continue;
            Rlgl.CheckRenderBatchLimit(DiscSides * 3);
            var c = RaylibColors.From(p.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            float rad = p.Size * 0.5f;
            var rx = camRight * rad;
            var uy = camUp * rad;
            for (int k = 0; k < DiscSides; k++)
            {
                var a = p.Position + rx * discCos[k] + uy * discSin[k];
                var b = p.Position + rx * discCos[k + 1] + uy * discSin[k + 1];
                Rlgl.Vertex3f(p.Position.X, p.Position.Y, p.Position.Z);
                Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.Vertex3f(b.X, b.Y, b.Z);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // ---- labels ----

    void DrawLabels(Scene scene)
    {
        labels.Clear();
        scene.FindComponents(labels);
        if (labels.Count == 0) return;
        float focal = ViewMath.FocalPixels(camFov, screenH);
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (!l.Enabled || string.IsNullOrEmpty(l.Text)) continue;
            if (!ViewMath.WorldToScreen(l.Transform.Position, viewProjection, screenW, screenH, out var at, out float depth)) continue;
            if (depth < camNear) continue;
            float px = l.Size * focal / depth;
            if (px < 6f) continue;
            if (px > 160f) px = 160f;
            var size = text.Measure(l.Text, px);
            text.Draw(l.Text, at - size / 2, px, l.Color, l.Outline);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++) if (meshes[i].VboId != null) Rl.UnloadMesh(meshes[i]);
        foreach (var m in capsules.Values) Rl.UnloadMesh(m);
        capsules.Clear();
        Rl.UnloadMesh(disc);
        Rl.UnloadMaterial(material); // also unloads the shader
        text.Dispose();
    }
}
