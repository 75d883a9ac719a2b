/*
 * Builds small emblems from primitive shapes, one design per kind of spot. Create makes one node
 * at the given position and hangs the parts under it, so a caller can move or hide the whole
 * emblem through the object it returns. Part makes each piece with the shared glow and turns its
 * shadow off. Nothing is kept between calls.
 */
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Content;

/// <summary>
/// Small emblems over spots and pads, each the shape of what the spot sells or serves, bright and
/// shadowless so they read from the follow camera next to the spot's name.
/// </summary>
public static class SpotIcons
{
    public enum Kind { Turret, Artillery, Tent, Pillar, Factory }

    const float Glow = 0.55f;

    /// <summary>An emblem of <paramref name="kind"/> about 0.7 across, its base at <paramref name="pos"/>.</summary>
    public static SceneObject Create(Scene s, Transform parent, Vector3 pos, Kind kind, Color accent)
    {
        // Part offsets below are relative to this node, with y = 0 as the emblem's base.
        var o = Build.Node(s, "Icon", parent, pos);
        var t = o.Transform;
        switch (kind)
        {
            case Kind.Turret:
                Part(s, t, PrimitiveShape.Cylinder, new Vector3(0, 0.08f, 0), new Vector3(0.6f, 0.16f, 0.6f), accent);
                Part(s, t, PrimitiveShape.Cube, new Vector3(0, 0.3f, 0), new Vector3(0.42f, 0.28f, 0.42f), Palette.MetalLight);
                // The quarter turn about Z lays the upright cylinder along X as a barrel, spanning
                // x 0.05 to 0.55.
                Part(s, t, PrimitiveShape.Cylinder, new Vector3(0.3f, 0.32f, 0), new Vector3(0.12f, 0.5f, 0.12f), Palette.Metal).Rotated(0, 0, 90);
                break;
            case Kind.Artillery:
                // Turned about X to stand on edge as a wheel: centre 0.2 minus radius 0.2 rests it
                // on the base.
                Part(s, t, PrimitiveShape.Cylinder, new Vector3(-0.18f, 0.2f, 0), new Vector3(0.4f, 0.08f, 0.4f), Palette.Wood).Rotated(90, 0, 0);
                Part(s, t, PrimitiveShape.Cylinder, new Vector3(0.18f, 0.2f, 0), new Vector3(0.4f, 0.08f, 0.4f), Palette.Wood).Rotated(90, 0, 0);
                // Leans the barrel 55 degrees from upright towards +X.
                Part(s, t, PrimitiveShape.Cylinder, new Vector3(0.05f, 0.42f, 0), new Vector3(0.2f, 0.7f, 0.2f), accent).Rotated(0, 0, -55);
                break;
            case Kind.Tent:
                Part(s, t, PrimitiveShape.Cone, new Vector3(0, 0.3f, 0), new Vector3(0.75f, 0.6f, 0.75f), accent);
                Part(s, t, PrimitiveShape.Cube, new Vector3(0.12f, 0.72f, 0), new Vector3(0.22f, 0.12f, 0.03f), Palette.Danger);
                break;
            case Kind.Pillar:
                Part(s, t, PrimitiveShape.Cube, new Vector3(0, 0.05f, 0), new Vector3(0.5f, 0.1f, 0.5f), Palette.StoneDark);
                Part(s, t, PrimitiveShape.Cube, new Vector3(0, 0.38f, 0), new Vector3(0.34f, 0.6f, 0.34f), accent);
                Part(s, t, PrimitiveShape.Cube, new Vector3(0, 0.72f, 0), new Vector3(0.5f, 0.1f, 0.5f), Palette.StoneDark);
                break;
            // Factory lands here, as would a new Kind without its own case: two bricks with an
            // accent one on top.
            default:
                Part(s, t, PrimitiveShape.Cube, new Vector3(-0.2f, 0.12f, 0), new Vector3(0.34f, 0.22f, 0.2f), Palette.Brick);
                Part(s, t, PrimitiveShape.Cube, new Vector3(0.2f, 0.12f, 0), new Vector3(0.34f, 0.22f, 0.2f), Palette.Brick);
                Part(s, t, PrimitiveShape.Cube, new Vector3(0, 0.36f, 0), new Vector3(0.34f, 0.22f, 0.2f), accent);
                break;
        }
        return o;
    }

    /// <summary>
    /// Returns the piece so that Create can chain a rotation onto it.
    /// </summary>
    static SceneObject Part(Scene s, Transform t, PrimitiveShape shape, Vector3 pos, Vector3 size, Color c)
    {
        var p = Build.Prim(s, "Part", t, shape, pos, size, c, 0.3f, Glow);
        p.GetComponent<MeshRenderer>().CastShadow = false;
        return p;
    }
}
