using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;

namespace Brickhold.Engine;

/// <summary>
/// Draws a scene with Raylib: a sky gradient above the horizon, lit primitives from the first
/// active camera, soft blob shadows, particles, 3D labels, then the screen UI. Needs an open window. Steady-state drawing allocates
/// nothing: lists are reused, meshes are generated once, text buffers are cached.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    /// <summary>Height of the ground the blob shadows lie on.</summary>
    public float GroundHeight;
    /// <summary>Fog density per world unit (exp² falloff towards the camera's background colour).</summary>
    public float FogDensity = 0.014f;
    /// <summary>Distance from the eye where the fog begins.</summary>
    public float FogStart = 16f;
    /// <summary>Opacity at a blob shadow's centre; it fades smoothly to nothing at the rim.</summary>
    public float ShadowOpacity = 0.42f;
    /// <summary>The shadows' tint: a cool dark blue reads as shade on grass better than black.</summary>
    public Color ShadowColor = new Color(0.06f, 0.08f, 0.16f);

    static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    // Levels of detail: 0 full, 1 for mid-sized on screen, 2 for small. A software rasteriser
    // shades vertices and sets up triangles on the main thread, so far and tiny parts get fewer.
    const int Lods = 3;
    /// <summary>Projected radius in pixels from which level 0 and level 1 are used.</summary>
    const float Lod0Pixels = 40f, Lod1Pixels = 12f;
    /// <summary>
    /// Spheres smaller than this on screen (radius, pixels) get a coarser mesh still: a crowd's
    /// eyes and studs are hundreds of them, and at this size its outline is within half a pixel of the finer one's.
    /// </summary>
    const float SmallSpherePixels = 4f;
    const int SmallSphereSlices = 5, SmallSphereRings = 3;
    /// <summary>Parts smaller than this on screen (radius, pixels) are not drawn at all.</summary>
    const float TinyPixels = 0.4f;
    readonly Mesh[] meshes = new Mesh[6 * Lods];
    readonly Dictionary<int, Mesh> capsules = new Dictionary<int, Mesh>();
    readonly Mesh[] discs = new Mesh[Lods];
    Mesh smallSphere;
    // The CPU copy of every lit mesh, by vertex array, for merged drawing (empty when it is off).
    readonly Dictionary<uint, MeshGeometry> geometries = new Dictionary<uint, MeshGeometry>();
    Shader shader, shadowShader;
    RlMaterial material, shadowMaterial;
    int locLightDir, locLightColor, locAmbient, locViewPos, locFogColor, locFogDensity, locFogStart;
    int locShadowViewPos, locShadowFogDensity, locShadowFogStart, locShadowColor;
    readonly RaylibText text = new RaylibText();
    public readonly RaylibPainter Painter;

    readonly List<Camera> cameras = new List<Camera>();
    readonly List<DirectionalLight> lights = new List<DirectionalLight>();
    readonly List<MeshRenderer> renderers = new List<MeshRenderer>();
    readonly List<Label3D> labels = new List<Label3D>();
    readonly List<CapsuleCollider> bodies = new List<CapsuleCollider>();
    // Beside each renderer, the standing body it is part of (see ShadedByBody), or null.
    readonly List<Component> rendererBodies = new List<Component>();
    // Beside each renderer, its transform's world matrix, worked out once per object on the way down the tree.
    readonly List<Matrix4x4> rendererWorlds = new List<Matrix4x4>();
    readonly List<CharacterMover> movers = new List<CharacterMover>();
    Texture2D dot;

    Matrix4x4 view, proj, viewProjection;
    Vector3 eye, camForward, camRight, camUp;
    float camNear, camFar, camFov;
    int screenW, screenH;

    /// <param name="mergeInstances">
    /// Draw batches as geometry merged on the CPU instead of instanced (see <see cref="MeshMerger"/>):
    /// the same picture, for a software rasteriser, which sets up every instance of an instanced
    /// draw on its own at a cost several times that of its few vertices.
    /// </param>
    public RaylibRenderer(bool mergeInstances = false)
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
        locFogStart = Rl.GetShaderLocation(shader, "fogStart");
        // The library feeds per-instance matrices to the attribute at its model-matrix location.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(shader, "instanceTransform");
        material = Rl.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor((byte)255, (byte)255, (byte)255, (byte)255);

        shadowShader = Rl.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        if (!Rl.IsShaderValid(shadowShader))
        {
            Rl.UnloadMaterial(material);
            throw new InvalidOperationException("the shadow shader did not compile");
        }
        locShadowViewPos = Rl.GetShaderLocation(shadowShader, "viewPos");
        locShadowFogDensity = Rl.GetShaderLocation(shadowShader, "fogDensity");
        locShadowFogStart = Rl.GetShaderLocation(shadowShader, "fogStart");
        locShadowColor = Rl.GetShaderLocation(shadowShader, "shadowColor");
        shadowShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(shadowShader, "instanceTransform");
        shadowMaterial = Rl.LoadMaterialDefault();
        shadowMaterial.Shader = shadowShader;
        if (mergeInstances) LoadMerged();

        // Modest tessellation: under a software rasteriser vertex work is paid on the main thread.
        // Spheres are indexed, so shared vertices are shaded once (the library's own sphere repeats them per triangle).
        var cube = Rl.GenMeshCube(1, 1, 1);
        var plane = Rl.GenMeshPlane(1, 1, 1, 1);
        KeepGeometry(cube);
        KeepGeometry(plane);
        for (int lod = 0; lod < Lods; lod++)
        {
            meshes[Slot(PrimitiveShape.Cube, lod)] = cube;
            meshes[Slot(PrimitiveShape.Plane, lod)] = plane;
            MeshBuilder.Sphere(SphereSlices[lod], SphereRings[lod], out var p, out var n, out var ix);
            meshes[Slot(PrimitiveShape.Sphere, lod)] = Upload(p, n, ix);
            MeshBuilder.Cylinder(RoundSlices[lod], out p, out n, out ix);
            meshes[Slot(PrimitiveShape.Cylinder, lod)] = Upload(p, n, ix);
            MeshBuilder.Cone(RoundSlices[lod], out p, out n, out ix);
            meshes[Slot(PrimitiveShape.Cone, lod)] = Upload(p, n, ix);
            KeepGeometry(meshes[Slot(PrimitiveShape.Sphere, lod)]);
            KeepGeometry(meshes[Slot(PrimitiveShape.Cylinder, lod)]);
            KeepGeometry(meshes[Slot(PrimitiveShape.Cone, lod)]);
            MeshBuilder.Disc(DiscSides[lod], 0.012f, out p, out n, out var uv, out ix);
            discs[lod] = Upload(p, n, ix, uv);
        }
        MeshBuilder.Sphere(SmallSphereSlices, SmallSphereRings, out var sp, out var sn, out var si);
        smallSphere = Upload(sp, sn, si);
        KeepGeometry(smallSphere);
        dot = SoftDot(32);
        CreateBatches();
    }

    static readonly int[] SphereSlices = { 12, 9, 6 }, SphereRings = { 8, 6, 4 }, RoundSlices = { 14, 10, 7 };
    static readonly int[] CapsuleSlices = { 12, 9, 6 }, CapsuleRings = { 4, 3, 2 }, DiscSides = { 20, 14, 9 };

    static int Slot(PrimitiveShape shape, int lod) => (int)shape * Lods + lod;

    public void Draw(Scene scene, int width, int height)
    {
        screenW = width; screenH = height;
        chunksUsed = 0;
        Camera cam = null;
        if (scene != null)
        {
            Gather(scene);
            if (cameras.Count > 0) cam = cameras[0];
        }
        var background = cam != null ? cam.Background : Color.Hex(0x9fd3f0);
        Rl.ClearBackground(RaylibColors.From(background));
        if (cam != null)
        {
            Frame(cam);
            DrawSky(background);
            Begin3D();
            SetFrameUniforms(cam);
            DrawMeshes();
            DrawShadows();
            DrawTranslucent();
            DrawSilhouettes();
            DrawParticles(scene);
            End3D();
            DrawLabels(scene);
        }
        scene?.UI.Draw(Painter);
    }

    // ---- what there is to draw ----

    /// <summary>One walk over the shown objects, sorting out every component the frame draws from, in scene order.</summary>
    void Gather(Scene scene)
    {
        cameras.Clear(); lights.Clear(); renderers.Clear(); rendererBodies.Clear(); rendererWorlds.Clear(); labels.Clear(); bodies.Clear(); movers.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Gather(roots[i], null, Matrix4x4.Identity, false);
    }

    /// <param name="body">The nearest standing body (a solid capsule or a character mover) at or above <paramref name="o"/>, if any.</param>
    /// <param name="parentWorld">The parent's world matrix, when <paramref name="hasParent"/>: the product <see cref="Transform.WorldMatrix"/> makes, in its order.</param>
    void Gather(SceneObject o, Component body, in Matrix4x4 parentWorld, bool hasParent)
    {
        if (!o.activeSelf) return;
        var comps = o.components;
        var ch = o.Transform.children;
        bool worldNeeded = ch.Count > 0;
        for (int i = 0; i < comps.Count && !worldNeeded; i++) worldNeeded = comps[i] is MeshRenderer;
        Matrix4x4 world = default;
        if (worldNeeded)
        {
            var t = o.Transform;
            var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            world = hasParent ? local * parentWorld : local;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CapsuleCollider { IsTrigger: false } or CharacterMover) { body = comps[i]; break; }
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer r: renderers.Add(r); rendererBodies.Add(body); rendererWorlds.Add(world); break;
                case CapsuleCollider c: bodies.Add(c); break;
                case Label3D l: labels.Add(l); break;
                case CharacterMover m: movers.Add(m); break;
                case Camera c: cameras.Add(c); break;
                case DirectionalLight d: lights.Add(d); break;
            }
        }
        for (int i = 0; i < ch.Count; i++) Gather(ch[i].owner, body, world, true);
    }

    /// <summary>
    /// Whether a part under <paramref name="body"/> leaves its shadow to the body's contact shadow:
    /// a crowd's parts (a dozen blobs each, overlapping under the feet) read as one shadow anyway.
    /// A body that draws no contact shadow (its capsule switched off) leaves its parts their own.
    /// </summary>
    static bool ShadedByBody(Component body) => body switch
    {
        CapsuleCollider c => c.Enabled && !c.IsTrigger,
        CharacterMover m => m.Enabled,
        _ => false,
    };

    // ---- sky ----

    /// <summary>
    /// Above the horizon, a gradient from the fog colour up to a deeper blue, so the far field
    /// fades into a horizon instead of a flat wall. Nothing to do when the view looks down past it.
    /// </summary>
    void DrawSky(Color horizon)
    {
        var flat = new Vector3(camForward.X, 0, camForward.Z);
        if (flat.LengthSquared() < 1e-6f) return;
        var far = eye + Vector3.Normalize(flat) * (camFar * 0.95f);
        if (!ViewMath.WorldToScreen(far, viewProjection, screenW, screenH, out var at, out _)) return;
        int y = (int)MathF.Ceiling(at.Y);
        if (y <= 0) return;
        if (y > screenH) y = screenH;
        var top = new Color(horizon.R * 0.55f, horizon.G * 0.7f, MathF.Min(1f, horizon.B * 1.05f));
        // Still in the 2D mode of the frame: a backdrop under everything 3D.
        Rl.DrawRectangleGradientV(0, 0, screenW, y, RaylibColors.From(top), RaylibColors.From(horizon));
    }

    // ---- camera ----

    void Frame(Camera cam)
    {
        var t = cam.Transform;
        eye = t.Position;
        var forward = t.Forward;
        camForward = forward;
        camFar = cam.Far;
        camRight = t.Right;
        camUp = t.Up;
        camNear = cam.Near;
        float aspect = screenH > 0 ? (float)screenW / screenH : 1f;
        camFov = cam.FieldOfViewFor(aspect);
        var view = ViewMath.View(eye, forward, camUp);
        proj = ViewMath.Perspective(camFov, aspect, cam.Near, cam.Far);
        this.view = view;
        viewProjection = view * proj;
        ViewMath.FrustumPlanes(viewProjection, frustum);
        focal = ViewMath.FocalPixels(camFov, screenH);
    }

    readonly Vector4[] frustum = new Vector4[6];
    float focal;

    /// <summary>
    /// The radius in pixels a sphere would have on screen, or a negative value when it lies
    /// wholly outside the view (or behind the eye).
    /// </summary>
    float ScreenRadius(Vector3 centre, float radius)
    {
        if (!ViewMath.SphereInFrustum(frustum, centre, radius)) return -1f;
        float depth = Vector3.Dot(centre - eye, camForward);
        if (depth < camNear) depth = camNear;
        return radius * focal / depth;
    }

    static int Lod(float pixels) => pixels >= Lod0Pixels ? 0 : pixels >= Lod1Pixels ? 1 : 2;

    void Begin3D()
    {
        var proj = this.proj;
        var view = this.view;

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

    void SetFrameUniforms(Camera cam)
    {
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
        float density = FogDensity, start = FogStart;
        var shade = new Vector3(ShadowColor.R, ShadowColor.G, ShadowColor.B);
        SetVec3(locLightDir, dir);
        SetVec3(locLightColor, color);
        SetVec3(locAmbient, ambient);
        SetVec3(locViewPos, eye);
        SetVec3(locFogColor, fog);
        Rl.SetShaderValue(shader, locFogDensity, &density, ShaderUniformDataType.Float);
        Rl.SetShaderValue(shader, locFogStart, &start, ShaderUniformDataType.Float);
        if (merger != null)
        {
            Rl.SetShaderValue(mergedShader, MergedLoc(locFogDensity), &density, ShaderUniformDataType.Float);
            Rl.SetShaderValue(mergedShader, MergedLoc(locFogStart), &start, ShaderUniformDataType.Float);
        }
        var eyeAt = eye;
        Rl.SetShaderValue(shadowShader, locShadowViewPos, &eyeAt, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shadowShader, locShadowFogDensity, &density, ShaderUniformDataType.Float);
        Rl.SetShaderValue(shadowShader, locShadowFogStart, &start, ShaderUniformDataType.Float);
        Rl.SetShaderValue(shadowShader, locShadowColor, &shade, ShaderUniformDataType.Vec3);
    }

    void SetVec3(int loc, Vector3 v)
    {
        Rl.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
        if (merger != null) Rl.SetShaderValue(mergedShader, MergedLoc(loc), &v, ShaderUniformDataType.Vec3);
    }

    // ---- meshes ----

    /// <summary>One mesh and the instances of it to draw this frame (library-layout matrices).</summary>
    sealed class Batch
    {
        public Mesh Mesh;
        public MeshGeometry Geometry;
        public Matrix4x4[] Items = new Matrix4x4[32];
        public int Count;
        /// <summary>Instances of show-through renderers: their silhouettes, and the same instances drawn again over them.</summary>
        public Batch Silhouette, Again;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = m;
        }
    }

    readonly List<Batch> opaque = new List<Batch>(), translucent = new List<Batch>();
    readonly Batch[] shapeOpaque = new Batch[6 * Lods], shapeTranslucent = new Batch[6 * Lods];
    Batch smallSphereOpaque, smallSphereTranslucent;
    readonly Dictionary<int, Batch> capsuleOpaque = new Dictionary<int, Batch>(), capsuleTranslucent = new Dictionary<int, Batch>();
    // Contact shadows are drawn before the blobs of parts, so where they overlap the contact shadow wins.
    readonly Batch[] contactShadows = new Batch[Lods], partShadows = new Batch[Lods];

    Batch NewBatch(Mesh mesh, List<Batch> into)
    {
        var b = new Batch { Mesh = mesh, Geometry = geometries.GetValueOrDefault(mesh.VaoId) };
        into.Add(b);
        return b;
    }

    void CreateBatches()
    {
        for (int i = 0; i < 6; i++)
        {
            if (i == (int)PrimitiveShape.Capsule) continue;
            // Cubes and planes have one level: every level shares one batch.
            bool single = i == (int)PrimitiveShape.Cube || i == (int)PrimitiveShape.Plane;
            for (int lod = 0; lod < Lods; lod++)
            {
                int k = i * Lods + lod;
                shapeOpaque[k] = single && lod > 0 ? shapeOpaque[k - lod] : NewBatch(meshes[k], opaque);
                shapeTranslucent[k] = single && lod > 0 ? shapeTranslucent[k - lod] : NewBatch(meshes[k], translucent);
            }
        }
        smallSphereOpaque = NewBatch(smallSphere, opaque);
        smallSphereTranslucent = NewBatch(smallSphere, translucent);
        for (int lod = 0; lod < Lods; lod++)
        {
            contactShadows[lod] = new Batch { Mesh = discs[lod] };
            partShadows[lod] = new Batch { Mesh = discs[lod] };
        }
    }

    void DrawMeshes()
    {
        for (int i = 0; i < opaque.Count; i++) opaque[i].Count = 0;
        for (int i = 0; i < translucent.Count; i++) translucent[i].Count = 0;
        for (int i = 0; i < Lods; i++) contactShadows[i].Count = partShadows[i].Count = 0;
        // Contact shadows first: where they overlap the blobs of a body's own parts, they win.
        CollectContactShadows();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Enabled) Collect(r, ShadedByBody(rendererBodies[i]), rendererWorlds[i]);
        }
        DrawBatches(opaque);
        // A software rasteriser's threads wait for the frame's end; handed the opaque scene now,
        // they fill it in while the main thread goes on with the shadows, labels and screen UI.
        if (merger != null) RaylibPlatform.Flush();
    }

    void DrawTranslucent()
    {
        Rlgl.DisableDepthMask();
        DrawBatches(translucent);
        Rlgl.EnableDepthMask();
    }

    void DrawBatches(List<Batch> batches)
    {
        for (int i = 0; i < batches.Count; i++) Submit(batches[i]);
        FlushMerged();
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

    static Matrix4x4 Pack(Matrix4x4 m, Color c, float emission, float gloss, bool unlit) => MeshMerger.Pack(m, c, emission, gloss, unlit);

    void Collect(MeshRenderer r, bool shadedByBody, in Matrix4x4 world)
    {
        var mat = r.SharedMaterial;
        var color = BaseColor(r);
        bool see = color.A < 0.995f;
        var placed = Matrix4x4.CreateScale(r.Size) * Matrix4x4.CreateTranslation(r.Offset) * world;
        var shape = (uint)r.Shape < 6u ? r.Shape : PrimitiveShape.Cube;
        // A blob on the ground may be in view while the part above it is not, and the other way round.
        if (r.CastShadow && !shadedByBody && shape != PrimitiveShape.Plane) CollectShadow(placed);
        // Bounding sphere of the unit shape (a sphere's is tight; the rest fit in the unit cube).
        float extent = MathF.Sqrt(MathF.Max(MathF.Max(
            new Vector3(placed.M11, placed.M12, placed.M13).LengthSquared(),
            new Vector3(placed.M21, placed.M22, placed.M23).LengthSquared()),
            new Vector3(placed.M31, placed.M32, placed.M33).LengthSquared()));
        float px = ScreenRadius(placed.Translation, extent * (shape == PrimitiveShape.Sphere ? 0.5f : 0.87f));
        if (px < TinyPixels) return;
        int lod = Lod(px);
        Batch batch;
        Matrix4x4 model;
        switch (shape)
        {
            case PrimitiveShape.Capsule:
                batch = CapsuleBatch(r, see, lod, out float h);
                model = Matrix4x4.CreateScale(1f, 1f / h, 1f) * placed;
                break;
            case PrimitiveShape.Sphere when px < SmallSpherePixels:
                model = placed;
                batch = see ? smallSphereTranslucent : smallSphereOpaque;
                break;
            default:
                model = placed;
                batch = see ? shapeTranslucent[Slot(shape, lod)] : shapeOpaque[Slot(shape, lod)];
                break;
        }
        var packed = Pack(model, color, mat != null ? mat.Emission : 0f, mat != null ? mat.Gloss : 0.2f, mat != null && mat.Unlit);
        batch.Add(packed);
        if (r.ShowThrough && !see) AddShowThrough(batch, model, packed);
    }

    // ---- silhouettes ----

    static readonly Color SilhouetteColor = new Color(0.35f, 0.75f, 1f, 0.55f);
    readonly List<Batch> showThrough = new List<Batch>();

    void AddShowThrough(Batch batch, in Matrix4x4 model, in Matrix4x4 packed)
    {
        if (batch.Silhouette == null)
        {
            batch.Silhouette = new Batch { Mesh = batch.Mesh, Geometry = batch.Geometry };
            batch.Again = new Batch { Mesh = batch.Mesh, Geometry = batch.Geometry };
            showThrough.Add(batch);
        }
        batch.Silhouette.Add(Pack(model, SilhouetteColor, 0f, 0f, true));
        batch.Again.Add(packed);
    }

    /// <summary>
    /// Show-through renderers: a flat silhouette over everything, then the renderers again with the
    /// depth test, which covers the silhouette wherever nothing hides them (same geometry, same depth).
    /// </summary>
    void DrawSilhouettes()
    {
        bool any = false;
        for (int i = 0; i < showThrough.Count; i++) any |= showThrough[i].Silhouette.Count > 0;
        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < showThrough.Count; i++) DrawBatch(showThrough[i].Silhouette);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            for (int i = 0; i < showThrough.Count; i++) DrawBatch(showThrough[i].Again);
        }
        for (int i = 0; i < showThrough.Count; i++) showThrough[i].Silhouette.Count = showThrough[i].Again.Count = 0;
    }

    void DrawBatch(Batch b)
    {
        Submit(b);
        FlushMerged();
    }

    /// <summary>Draws the batch instanced, or adds it to the merged geometry (drawn when full or flushed).</summary>
    void Submit(Batch b)
    {
        if (b.Count == 0) return;
        var g = b.Geometry;
        if (merger == null || g == null || merger.TooLarge(g))
        {
            FlushMerged();
            fixed (Matrix4x4* items = b.Items) Rl.DrawMeshInstanced(b.Mesh, material, items, b.Count);
            return;
        }
        var all = b.Items;
        for (int i = 0; i < b.Count; i++)
        {
            if (merger.TryAdd(g, all[i], eye)) continue;
            FlushMerged();
            merger.TryAdd(g, all[i], eye);
        }
    }

    // ---- merged drawing (software rasterisers) ----

    const int MergedVertices = 32768, MergedIndices = MergedVertices * 4;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    MeshMerger merger;
    Shader mergedShader;
    int mergedMvp;
    readonly Dictionary<int, int> mergedLocs = new Dictionary<int, int>();
    int locMergedPosition, locMergedNormal, locMergedColor, locMergedSurface;
    /// <summary>Vertex arrays with their buffers, each used once a frame so no draw waits on another's data.</summary>
    struct MergedChunk { public uint Vao, Vbo, Ebo; }
    readonly List<MergedChunk> chunks = new List<MergedChunk>();
    int chunksUsed;

    void LoadMerged()
    {
        mergedShader = Rl.LoadShaderFromMemory(Shaders.MergedVertex, Shaders.MergedFragment);
        if (!Rl.IsShaderValid(mergedShader))
        {
            // Drawn instanced after all: slower under software GL, the same picture.
            Log.Warn("renderer: the merged scene shader did not compile; drawing instanced");
            return;
        }
        mergedMvp = Rl.GetShaderLocation(mergedShader, "mvp");
        locMergedPosition = Rl.GetShaderLocationAttrib(mergedShader, "vertexPosition");
        locMergedNormal = Rl.GetShaderLocationAttrib(mergedShader, "vertexNormal");
        locMergedColor = Rl.GetShaderLocationAttrib(mergedShader, "vertexColor");
        locMergedSurface = Rl.GetShaderLocationAttrib(mergedShader, "vertexSurface");
        foreach (var (name, loc) in new[] { ("lightDir", locLightDir), ("lightColor", locLightColor), ("ambientColor", locAmbient),
            ("viewPos", locViewPos), ("fogColor", locFogColor), ("fogDensity", locFogDensity), ("fogStart", locFogStart) })
            mergedLocs[loc] = Rl.GetShaderLocation(mergedShader, name);
        merger = new MeshMerger(MergedVertices, MergedIndices);
    }

    int MergedLoc(int loc) => mergedLocs.TryGetValue(loc, out int m) ? m : -1;

    MergedChunk NewChunk()
    {
        var c = new MergedChunk { Vao = Rlgl.LoadVertexArray() };
        Rlgl.EnableVertexArray(c.Vao);
        c.Vbo = Rlgl.LoadVertexBuffer(null, MergedVertices * MergedVertex.Size, true);
        Attribute(locMergedPosition, 3, GlFloat, MergedVertex.PositionOffset);
        Attribute(locMergedNormal, 3, GlFloat, MergedVertex.NormalOffset);
        Attribute(locMergedColor, 3, GlFloat, MergedVertex.ColorOffset);
        Attribute(locMergedSurface, 4, GlUnsignedByte, MergedVertex.SurfaceOffset);
        c.Ebo = Rlgl.LoadVertexBufferElement(null, MergedIndices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        return c;

        static void Attribute(int loc, int size, int type, int offset)
        {
            if (loc < 0) return;
            Rlgl.SetVertexAttribute((uint)loc, size, type, false, MergedVertex.Size, offset);
            Rlgl.EnableVertexAttribute((uint)loc);
        }
    }

    /// <summary>Draws the merged geometry gathered so far, with the library's current matrices and state.</summary>
    void FlushMerged()
    {
        if (merger == null || merger.IndexCount == 0) { merger?.Clear(); return; }
        if (chunksUsed == chunks.Count) chunks.Add(NewChunk());
        var c = chunks[chunksUsed++];
        Rlgl.EnableShader(mergedShader.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(mergedMvp, mvp);
        Rlgl.EnableVertexArray(c.Vao);
        fixed (MergedVertex* v = merger.Vertices) Rlgl.UpdateVertexBuffer(c.Vbo, v, merger.VertexCount * MergedVertex.Size, 0);
        fixed (ushort* ix = merger.Indices) Rlgl.UpdateVertexBufferElements(c.Ebo, ix, merger.IndexCount * sizeof(ushort), 0);
        Rlgl.DrawVertexArrayElements(0, merger.IndexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        merger.Clear();
    }

    /// <summary>Keeps the CPU copy merged drawing builds from (only when it is on).</summary>
    void KeepGeometry(Mesh m)
    {
        if (merger != null) geometries[m.VaoId] = GeometryOf(m);
    }

    static MeshGeometry GeometryOf(Mesh m)
    {
        int n = m.VertexCount;
        var pos = m.VerticesAs<float>().Slice(0, n * 3).ToArray();
        var nrm = m.Normals != null ? m.NormalsAs<float>().Slice(0, n * 3).ToArray() : new float[n * 3];
        ushort[] idx;
        if (m.Indices != null) idx = m.IndicesAs<ushort>().Slice(0, m.TriangleCount * 3).ToArray();
        else
        {
            idx = new ushort[n];
            for (int i = 0; i < n; i++) idx[i] = (ushort)i;
        }
        return new MeshGeometry(pos, nrm, idx);
    }

    // Capsules keep round caps under stretching: one mesh per height-to-width ratio (in tenths).
    Batch CapsuleBatch(MeshRenderer r, bool see, int lod, out float height)
    {
        var s = r.Size * r.Transform.LossyScale;
        float w = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        float ratio = w > 1e-6f ? MathF.Abs(s.Y) / w : 1f;
        int key = (int)MathF.Round(Math.Clamp(ratio, 1f, 8f) * 10f);
        height = key / 10f;
        key = key * Lods + lod;
        var map = see ? capsuleTranslucent : capsuleOpaque;
        if (map.TryGetValue(key, out var batch)) return batch;
        if (!capsules.TryGetValue(key, out var mesh))
        {
            mesh = Capsule(height, lod);
            capsules[key] = mesh;
            KeepGeometry(mesh);
        }
        batch = NewBatch(mesh, see ? translucent : opaque);
        map[key] = batch;
        return batch;
    }

    static Mesh Capsule(float height, int lod)
    {
        MeshBuilder.Capsule(height, CapsuleSlices[lod], CapsuleRings[lod], out var pos, out var nrm, out var idx);
        return Upload(pos, nrm, idx);
    }

    static Mesh Upload(float[] pos, float[] nrm, ushort[] idx, float[] uv = null)
    {
        var mesh = new Mesh { VertexCount = pos.Length / 3, TriangleCount = idx.Length / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        pos.AsSpan().CopyTo(mesh.VerticesAs<float>());
        nrm.AsSpan().CopyTo(mesh.NormalsAs<float>());
        if (uv != null) uv.AsSpan().CopyTo(mesh.TexCoordsAs<float>());
        else mesh.TexCoordsAs<float>().Clear();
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
        // Larger than the footprint: the soft rim fades out before the disc's edge.
        float k = 1.4f / (1f + 0.25f * above);
        lenU *= k; lenV *= k;
        if (lenU < 0.05f) return;
        float alpha = ShadowOpacity * (1f - above / 12f);
        var at = new Vector3(center.X, GroundHeight, center.Z);
        float px = ScreenRadius(at, 0.5f * MathF.Max(lenU, lenV));
        if (px < TinyPixels * 2f) return;
        var t = new Matrix4x4(
            u.X * lenU, 0, u.Y * lenU, 0,
            0, 1, 0, 0,
            v.X * lenV, 0, v.Y * lenV, 0,
            center.X, GroundHeight + 0.02f, center.Z, 1);
        partShadows[Lod(px)].Add(Pack(t, new Color(0, 0, 0, alpha), 0, 0, true));
    }

    /// <summary>
    /// A round, darker shadow at the feet of every standing body (a solid capsule or a character
    /// mover): characters and enemies look planted on the ground rather than floating over it.
    /// </summary>
    void CollectContactShadows()
    {
        if (ShadowOpacity <= 0) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var c = bodies[i];
            if (!c.Enabled || c.IsTrigger) continue;
            var t = c.Transform;
            var scale = t.LossyScale;
            float r = c.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            var centre = t.TransformPoint(c.Center);
            ContactShadow(centre, centre.Y - c.Height * MathF.Abs(scale.Y) / 2, r);
        }
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            if (!m.Enabled || m.GetComponent<CapsuleCollider>() != null) continue;
            var centre = m.Transform.TransformPoint(m.Center);
            ContactShadow(centre, centre.Y - m.Height / 2, m.Radius);
        }
    }

    void ContactShadow(Vector3 centre, float bottom, float radius)
    {
        float above = bottom - GroundHeight;
        if (radius < 0.05f || above < -0.5f || above > 6f) return;
        if (above < 0) above = 0;
        float d = radius * 2f * 1.7f / (1f + 0.3f * above);
        float alpha = MathF.Min(1f, ShadowOpacity * 1.35f) * (1f - above / 6f);
        float px = ScreenRadius(new Vector3(centre.X, GroundHeight, centre.Z), 0.5f * d);
        if (px < TinyPixels * 2f) return;
        var t = new Matrix4x4(
            d, 0, 0, 0,
            0, 1, 0, 0,
            0, 0, d, 0,
            centre.X, GroundHeight + 0.02f, centre.Z, 1);
        contactShadows[Lod(px)].Add(Pack(t, new Color(0, 0, 0, alpha), 0, 0, true));
    }

    void DrawShadows()
    {
        int count = 0;
        for (int i = 0; i < Lods; i++) count += contactShadows[i].Count + partShadows[i].Count;
        if (count == 0) return;
        // All blobs lie in one plane. Writing depth and passing only strictly nearer fragments
        // lets the first blob at a pixel win, so overlapping blobs do not darken each other.
        bool exclusive = RaylibPlatform.SetDepthLess(true);
        if (!exclusive) Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < Lods; i++) DrawShadowBatch(contactShadows[i]);
        for (int i = 0; i < Lods; i++) DrawShadowBatch(partShadows[i]);
        Rlgl.EnableBackfaceCulling();
        if (exclusive) RaylibPlatform.SetDepthLess(false);
        Rlgl.EnableDepthMask();
    }

    void DrawShadowBatch(Batch b)
    {
        if (b.Count == 0) return;
        fixed (Matrix4x4* items = b.Items) Rl.DrawMeshInstanced(b.Mesh, shadowMaterial, items, b.Count);
    }

    // ---- particles ----

    /// <summary>A white dot whose alpha falls smoothly from a solid core to nothing at the edge, mipmapped.</summary>
    static Texture2D SoftDot(int size)
    {
        var px = new byte[size * size * 4];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float t = Math.Clamp((r - 0.35f) / 0.65f, 0f, 1f);
                float a = 1f - t * t * (3f - 2f * t);
                int o = (y * size + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = (byte)MathF.Round(a * 255f);
            }
        Texture2D tex;
        fixed (byte* data = px)
        {
            var img = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Rl.LoadTextureFromImage(img);
        }
        if (tex.Id != 0)
        {
            Rl.GenTextureMipmaps(ref tex);
            Rl.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        return tex;
    }

    void DrawParticles(Scene scene)
    {
        var fx = scene.Effects;
        int n = fx.ParticleCount;
        if (n <= 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Camera-facing quads with the soft dot: round, soft-edged particles at four vertices each.
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < n; i++)
        {
            var p = fx.GetParticle(i);
            if (p.Color.A <= 0 || p.Size <= 0) continue;
            Rlgl.CheckRenderBatchLimit(4);
            var c = RaylibColors.From(p.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // The dot's soft rim takes some of the quad, so it is a little larger than the size.
            float rad = p.Size * 0.62f;
            var rx = camRight * rad;
            var uy = camUp * rad;
            var q = p.Position;
            Quad(q - rx - uy, 0, 1);
            Quad(q + rx - uy, 1, 1);
            Quad(q + rx + uy, 1, 0);
            Quad(q - rx + uy, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void Quad(Vector3 v, float u, float w)
    {
        Rlgl.TexCoord2f(u, w);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    // ---- labels ----

    // Where each gathered label goes this frame (parallel to labels).
    readonly List<LabelPlacement.Placed> placedLabels = new List<LabelPlacement.Placed>();
    readonly List<PixelRect> uiRects = new List<PixelRect>();
    readonly LabelPlacement placement = new LabelPlacement();
    Func<string, float, Vector2> measureLabel;

    void DrawLabels(Scene scene)
    {
        if (labels.Count == 0) return;
        // Labels keep clear of the screen UI and of each other.
        uiRects.Clear();
        if (scene != null) { scene.UI.Layout(); scene.UI.DrawnRects(uiRects); }
        float scale = Runtime.Current is Runtime rt ? rt.TextScale : 1f;
        measureLabel ??= text.Measure;
        placement.Arrange(labels, placedLabels, uiRects, viewProjection, focal, camNear, screenW, screenH, scale, measureLabel);
        // Two drawing passes: labels marked on top go over every other one.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < labels.Count; i++)
            {
                var l = labels[i];
                if (l.OnTop != (pass == 1) || !placedLabels[i].Shown) continue;
                DrawLabel(l, placedLabels[i]);
            }
    }

    void DrawLabel(Label3D l, in LabelPlacement.Placed p)
    {
        if (l.Backing.A > 0) Painter.Rect(LabelPlacement.Box(p.At, p.Px, p.Size, true), l.Backing, 1f);
        text.Draw(l.Text, p.At - p.Size / 2, p.Px, l.Color, l.Outline);
    }

    public void Dispose()
    {
        // Cubes and planes are shared by every level: unload each mesh once.
        for (int i = 0; i < meshes.Length; i++)
        {
            if (meshes[i].VboId == null) continue;
            bool seen = false;
            for (int j = 0; j < i; j++) if (meshes[j].VaoId == meshes[i].VaoId) seen = true;
            if (!seen) Rl.UnloadMesh(meshes[i]);
        }
        foreach (var m in capsules.Values) Rl.UnloadMesh(m);
        capsules.Clear();
        for (int i = 0; i < Lods; i++) Rl.UnloadMesh(discs[i]);
        Rl.UnloadMesh(smallSphere);
        if (dot.Id != 0) Rl.UnloadTexture(dot);
        Rl.UnloadMaterial(material); // also unloads the shader
        Rl.UnloadMaterial(shadowMaterial);
        foreach (var c in chunks)
        {
            Rlgl.UnloadVertexArray(c.Vao);
            Rlgl.UnloadVertexBuffer(c.Vbo);
            Rlgl.UnloadVertexBuffer(c.Ebo);
        }
        chunks.Clear();
        if (merger != null) Rl.UnloadShader(mergedShader);
        text.Dispose();
    }
}
