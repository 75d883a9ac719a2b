using System;
using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Content;

/// <summary>
/// The ground, light and scenery of the one battlefield, and the places every subsystem's
/// objects stand on. The base lies south (−z) of the wall line; enemies come from the north (+z),
/// which is "up" on screen from the camera behind the character.
/// </summary>
public static class Battlefield
{
    // The wall line: pillars along z = WallZ; a door fills the middle gap.
    public const float WallZ = 12f;
    public static readonly float[] PillarX = { -20f, -12f, -4f, 4f, 12f, 20f };
    public const int DoorGap = 2;                    // the gap between pillars 2 and 3 holds the door

    public static readonly Vector3 PlayerStart = new Vector3(0, 1.5f, 0f);
    public static readonly Vector3 FactoryPos = new Vector3(-13f, 0, 1f);
    // Pay-in pads take coins from the moment the character steps on them, so they stand off the
    // routes a player walks (pallet to walls, yard to gate): along the yard's sides, outside the
    // band between the factory's pallet and the walls.
    public static readonly Vector3[] ArtilleryPads = { new Vector3(-22f, 0, 4f), new Vector3(22f, 0, 4f) };
    public static readonly Vector3[] TentPads = { new Vector3(-22f, 0, -5f), new Vector3(22f, 0, -5f) };
    public static readonly Vector3[] SpawnPoints = { new Vector3(-21f, 0, 68f), new Vector3(0f, 0, 74f), new Vector3(21f, 0, 68f) };
    public static readonly Vector3 PlayAreaMin = new Vector3(-48f, 0, -34f);
    public static readonly Vector3 PlayAreaMax = new Vector3(48f, 0, 86f);

    /// <summary>Ground, sun and scenery. Scenery has no colliders: it stands outside the play paths.</summary>
    public static void Create(Scene s)
    {
        var sun = s.Create("Sun");
        sun.Transform.LocalRotation = Euler.ToQuaternion(52f, -35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;
        light.Ambient = new Color(0.46f, 0.52f, 0.6f);

        var world = Build_Node(s, "World");
        var ground = s.Create("Ground", world);
        ground.Transform.LocalPosition = new Vector3(0, 0, 26f);
        ground.Layer = Layers.Ground;
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(220f, 1f, 240f);
        floor.Center = new Vector3(0, -0.5f, 0);

        // Grass, then the patches on it, each covering what lies under it: the base yard of packed
        // earth inside the walls, the roads the enemies come down, the battleground before the wall.
        var layers = new GroundPatch[]
        {
            new GroundPatch(new Vector3(0, 0, 26f), new Vector2(220f, 240f), Palette.Ground, 0.05f),
            new GroundPatch(new Vector3(0, 0, -2f), new Vector2(50f, 27f), Color.Hex(0x9fbd6f), 0.03f),
            new GroundPatch(new Vector3(0, 0, 20f), new Vector2(62f, 10f), Color.Hex(0xb9a67c), 0.03f),
            new GroundPatch(new Vector3(-21f, 0, 42f), new Vector2(7f, 52f), Palette.Path, 0.03f),
            new GroundPatch(new Vector3(21f, 0, 42f), new Vector2(7f, 52f), Palette.Path, 0.03f),
            new GroundPatch(new Vector3(0, 0, 44f), new Vector2(9f, 62f), Palette.Path, 0.03f),
        };
        // Laid as one mosaic of tiles that do not overlap: every ground pixel is shaded once.
        var tiles = GroundMosaic(layers);
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            var o = Build.Prim(s, "GroundTile" + i, ground.Transform, PrimitiveShape.Plane, t.Centre - new Vector3(0, 0, 26f),
                new Vector3(t.Size.X, 1f, t.Size.Y), t.Color, t.Gloss);
            o.Layer = Layers.Ground;
            o.GetComponent<MeshRenderer>().CastShadow = false;
        }

        // Trees and rocks frame the field without hiding it from the camera.
        var trees = new (float x, float z, float h)[]
        {
            (-42, -26, 1.1f), (-36, -30, 0.9f), (-44, -8, 1.2f), (-40, 10, 1f), (-45, 28, 1.3f), (-38, 46, 1f),
            (-44, 62, 1.2f), (-34, 78, 1.1f), (42, -24, 1f), (38, -31, 1.2f), (44, -4, 0.9f), (41, 14, 1.2f),
            (45, 30, 1f), (37, 48, 1.3f), (44, 64, 1.1f), (33, 80, 1f), (-12, 84, 1.2f), (12, 86, 1f),
            (-30, 90, 1.3f), (26, 92, 1.1f), (-8, -32, 1f), (8, -33, 1.2f), (-24, -33, 1f), (24, -34, 0.9f),
        };
        for (int i = 0; i < trees.Length; i++) Tree(s, world, new Vector3(trees[i].x, 0, trees[i].z), trees[i].h, i);
        var rocks = new (float x, float z, float r)[]
        {
            (-31, 30, 1.4f), (30, 36, 1.2f), (-12, 58, 0.9f), (13, 52, 1.1f), (-34, 60, 1.6f), (35, 70, 1.3f), (-6, 80, 1f),
        };
        for (int i = 0; i < rocks.Length; i++)
        {
            var r = Build.Prim(s, "Rock" + i, world, PrimitiveShape.Sphere, new Vector3(rocks[i].x, rocks[i].r * 0.3f, rocks[i].z),
                new Vector3(rocks[i].r * 1.6f, rocks[i].r * 0.9f, rocks[i].r * 1.3f), i % 2 == 0 ? Palette.Stone : Palette.StoneDark, 0.1f);
            r.Transform.LocalRotation = Euler.ToQuaternion(0, i * 47f, 0);
        }
    }

    static Transform Build_Node(Scene s, string name) => s.Create(name).Transform;

    /// <summary>A coloured rectangle of ground: centre (y unused), size along x and z.</summary>
    public readonly struct GroundPatch
    {
        public readonly Vector3 Centre;
        public readonly Vector2 Size;
        public readonly Color Color;
        public readonly float Gloss;
        public GroundPatch(Vector3 centre, Vector2 size, Color color, float gloss) { Centre = centre; Size = size; Color = color; Gloss = gloss; }
    }

    /// <summary>
    /// Splits layered rectangles (later ones cover earlier ones) into tiles that do not overlap and
    /// show the same picture: a grid on every rectangle edge, each cell taking its topmost patch,
    /// runs of equal cells joined along x, then equal runs joined along z.
    /// </summary>
    public static List<GroundPatch> GroundMosaic(IReadOnlyList<GroundPatch> layers)
    {
        var xs = new List<float>();
        var zs = new List<float>();
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            AddEdge(xs, l.Centre.X - l.Size.X / 2); AddEdge(xs, l.Centre.X + l.Size.X / 2);
            AddEdge(zs, l.Centre.Z - l.Size.Y / 2); AddEdge(zs, l.Centre.Z + l.Size.Y / 2);
        }
        xs.Sort(); zs.Sort();
        // Runs per strip along z: (x start index, x end index, layer).
        var strips = new List<List<(int x0, int x1, int layer)>>();
        for (int j = 0; j + 1 < zs.Count; j++)
        {
            float cz = (zs[j] + zs[j + 1]) / 2;
            var runs = new List<(int, int, int)>();
            int start = -1, current = -1;
            for (int i = 0; i + 1 < xs.Count; i++)
            {
                int top = TopLayer(layers, (xs[i] + xs[i + 1]) / 2, cz);
                if (top != current)
                {
                    if (current >= 0) runs.Add((start, i, current));
                    start = i; current = top;
                }
            }
            if (current >= 0) runs.Add((start, xs.Count - 1, current));
            strips.Add(runs);
        }
        var tiles = new List<GroundPatch>();
        var done = new List<HashSet<int>>();
        for (int j = 0; j < strips.Count; j++) done.Add(new HashSet<int>());
        for (int j = 0; j < strips.Count; j++)
        {
            for (int k = 0; k < strips[j].Count; k++)
            {
                if (done[j].Contains(k)) continue;
                var run = strips[j][k];
                int end = j + 1;
                // Grow along z while the next strip has the very same run.
                while (end < strips.Count)
                {
                    int m = strips[end].IndexOf(run);
                    if (m < 0 || done[end].Contains(m)) break;
                    done[end].Add(m);
                    end++;
                }
                float x0 = xs[run.x0], x1 = xs[run.x1], z0 = zs[j], z1 = zs[end];
                var l = layers[run.layer];
                tiles.Add(new GroundPatch(new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2), new Vector2(x1 - x0, z1 - z0), l.Color, l.Gloss));
            }
        }
        return tiles;
    }

    static void AddEdge(List<float> edges, float v)
    {
        for (int i = 0; i < edges.Count; i++) if (MathF.Abs(edges[i] - v) < 1e-4f) return;
        edges.Add(v);
    }

    static int TopLayer(IReadOnlyList<GroundPatch> layers, float x, float z)
    {
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var l = layers[i];
            if (MathF.Abs(x - l.Centre.X) < l.Size.X / 2 && MathF.Abs(z - l.Centre.Z) < l.Size.Y / 2) return i;
        }
        return -1;
    }

    static void Tree(Scene s, Transform parent, Vector3 pos, float h, int i)
    {
        var t = Build.Node(s, "Tree" + i, parent, pos);
        Build.Prim(s, "Trunk", t.Transform, PrimitiveShape.Cylinder, new Vector3(0, 1.2f * h, 0), new Vector3(0.55f * h, 2.4f * h, 0.55f * h), Palette.Wood, 0.1f);
        var leaf = i % 3 == 0 ? Color.Hex(0x3f7d3a) : i % 3 == 1 ? Color.Hex(0x4f9446) : Color.Hex(0x356b33);
        if (i % 2 == 0)
        {
            Build.Prim(s, "Crown", t.Transform, PrimitiveShape.Cone, new Vector3(0, 2.2f * h, 0), new Vector3(3.2f * h, 4.4f * h, 3.2f * h), leaf, 0.1f);
        }
        else
        {
            Build.Prim(s, "Crown", t.Transform, PrimitiveShape.Sphere, new Vector3(0, 3.4f * h, 0), new Vector3(3.4f * h, 3.0f * h, 3.4f * h), leaf, 0.1f);
        }
    }
}
