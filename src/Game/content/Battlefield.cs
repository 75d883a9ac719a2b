using System.Numerics;
using Brickhold.Engine;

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
    public static readonly Vector3[] ArtilleryPads = { new Vector3(-8f, 0, 7f), new Vector3(8f, 0, 7f) };
    public static readonly Vector3[] TentPads = { new Vector3(10.5f, 0, -1.5f), new Vector3(15.5f, 0, 3f) };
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
        var ground = Build.Prim(s, "Ground", world, PrimitiveShape.Plane, new Vector3(0, 0, 26f), new Vector3(220f, 1f, 240f), Palette.Ground, 0.05f);
        ground.Layer = Layers.Ground;
        ground.GetComponent<MeshRenderer>().CastShadow = false;
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(220f, 1f, 240f);
        floor.Center = new Vector3(0, -0.5f, 0);

        // The base yard: packed earth inside the walls.
        Flat(s, world, "BaseYard", new Vector3(0, 0.01f, -2f), new Vector3(50f, 1, 27f), Color.Hex(0x9fbd6f));
        // The road the enemies come down, widening towards the gate.
        Flat(s, world, "Road", new Vector3(0, 0.015f, 44f), new Vector3(9f, 1, 62f), Palette.Path);
        Flat(s, world, "RoadLeft", new Vector3(-21f, 0.014f, 42f), new Vector3(7f, 1, 52f), Palette.Path.WithAlpha(1f));
        Flat(s, world, "RoadRight", new Vector3(21f, 0.014f, 42f), new Vector3(7f, 1, 52f), Palette.Path);
        Flat(s, world, "Battleground", new Vector3(0, 0.012f, 20f), new Vector3(62f, 1, 10f), Color.Hex(0xb9a67c));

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

    static void Flat(Scene s, Transform parent, string name, Vector3 pos, Vector3 size, Color c)
    {
        var o = Build.Prim(s, name, parent, PrimitiveShape.Plane, pos, size, c, 0.03f);
        o.GetComponent<MeshRenderer>().CastShadow = false;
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
