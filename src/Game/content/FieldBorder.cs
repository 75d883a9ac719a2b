using System;
using System.Numerics;
using Brickhold.Engine;

namespace Brickhold.Game.Content;

/// <summary>
/// The edge of the ground the builder may walk: solid walls only the character meets (enemies,
/// bullets and bricks pass them), drawn as a painted line with posts. The north side stands well
/// short of the enemies' gates, so no gate is ever inside the gun's reach and the builder cannot
/// wait at a gate for enemies as they appear.
/// </summary>
public static class FieldBorder
{
    /// <summary>The rectangle the character's centre stays inside, shrunk by its radius.</summary>
    public const float West = -31f, East = 31f, South = -20f, North = 52f;
    const float Thickness = 1f, Height = 4f;
    const float PostSpacing = 5f;
    static readonly Color Paint = Color.Hex(0xf2e6c9);
    static readonly Color PostColour = Color.Hex(0xe84a5f);

    /// <summary>The closest point to <paramref name="p"/> (x, z) that the character's centre can reach.</summary>
    public static Vector3 ClosestStandable(Vector3 p, float radius) =>
        new Vector3(Math.Clamp(p.X, West + radius, East - radius), p.Y, Math.Clamp(p.Z, South + radius, North - radius));

    public static SceneObject Create(Scene s)
    {
        var root = Build.Node(s, "FieldBorder");
        float w = East - West, d = North - South, cx = (West + East) / 2, cz = (South + North) / 2;
        Side(s, root.Transform, "North", new Vector3(cx, 0, North + Thickness / 2), new Vector3(w + 2 * Thickness, Height, Thickness));
        Side(s, root.Transform, "South", new Vector3(cx, 0, South - Thickness / 2), new Vector3(w + 2 * Thickness, Height, Thickness));
        Side(s, root.Transform, "West", new Vector3(West - Thickness / 2, 0, cz), new Vector3(Thickness, Height, d));
        Side(s, root.Transform, "East", new Vector3(East + Thickness / 2, 0, cz), new Vector3(Thickness, Height, d));

        // Posts along every side, except where an enemies' road crosses the north line.
        int n = 0;
        for (float x = West; x <= East + 0.01f; x += PostSpacing)
        {
            if (!OnRoad(x)) Post(s, root.Transform, new Vector3(x, 0, North), n++);
            Post(s, root.Transform, new Vector3(x, 0, South), n++);
        }
        for (float z = South + PostSpacing; z < North - 0.01f; z += PostSpacing)
        {
            Post(s, root.Transform, new Vector3(West, 0, z), n++);
            Post(s, root.Transform, new Vector3(East, 0, z), n++);
        }
        return root;
    }

    // The three roads down from the gates (see the battlefield's ground patches).
    static bool OnRoad(float x) => MathF.Abs(x) < 5.5f || MathF.Abs(MathF.Abs(x) - 21f) < 4.5f;

    static void Side(Scene s, Transform parent, string name, Vector3 centre, Vector3 size)
    {
        var o = Build.Node(s, "Border" + name, parent, new Vector3(centre.X, size.Y / 2, centre.Z));
        o.Layer = Layers.Prop;
        Build.BoxSolid(o, size);
        var line = Build.Prim(s, "Line", o.Transform, PrimitiveShape.Plane, new Vector3(0, -size.Y / 2 + 0.06f, 0),
            new Vector3(MathF.Max(size.X, 0.5f), 1f, MathF.Max(size.Z, 0.5f)), Paint, 0.05f);
        line.GetComponent<MeshRenderer>().CastShadow = false;
    }

    static void Post(Scene s, Transform parent, Vector3 at, int i)
    {
        var p = Build.Prim(s, "Post" + i, parent, PrimitiveShape.Cylinder, at + new Vector3(0, 0.6f, 0), new Vector3(0.28f, 1.2f, 0.28f), PostColour, 0.2f);
        Build.Prim(s, "Cap", p.Transform, PrimitiveShape.Sphere, new Vector3(0, 0.62f, 0), new Vector3(0.4f, 0.22f, 0.4f), Paint, 0.2f);
    }
}
