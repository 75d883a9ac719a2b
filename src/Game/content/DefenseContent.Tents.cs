/*
 * Builds a tent spot as separate scene pieces and hands them back in one rig. Tent creates the
 * tent and its companion object first, both hidden, then the trigger pad with its price sign, and
 * last gives the pad's PalatkaController references to all of them. The tent and campfire are
 * built without a parent, at world points derived from the spot's position, so hiding the pad does
 * not hide them.
 */
using System;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Defense;
using Brickhold.Game.Flow;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Content;

/// <summary>The tents: their spots and models.</summary>
public static partial class DefenseContent
{
    /// <summary>
    /// A tent spot at a ground point: a marked pad with its price sign, the tent it buys and a second
    /// unlocked object (<paramref name="extra"/>, hidden here; a campfire when none is given).
    /// </summary>
    public static TentRig Tent(Scene s, Vector3 pos, int cost, string name, GameController gc, SceneObject extra = null)
    {
        var rig = new TentRig();
        rig.Tent = Solid(TentModel(s, name + "_Tent", pos), TentFootprint).Hidden();
        // The campfire is built only when extra is null; an object passed in stays where the
        // caller put it and is just hidden.
        rig.Extra = (extra ?? Campfire(s, name + "_Fire", pos + new Vector3(2.2f, 0, -1.6f))).Hidden();

        var spot = Build.Node(s, name, null, pos);
        spot.Layer = Layers.Trigger;
        // Raised by half its height so the volume stands on the ground instead of being half sunk
        // in it.
        Build.BoxTrigger(spot, SpotVolume, new Vector3(0, SpotVolume.Y / 2, 0));
        var label = PriceSign(s, spot.Transform, cost, TentCanvas, GhostTent, "TENT", SpotIcons.Kind.Tent);
        var pc = spot.With<PalatkaController>();
        pc.OpenObject = rig.Tent;
        pc.OpenObject2 = rig.Extra;
        pc.GC = gc;
        // The label's parent is the whole sign: pad, ghost, coin and name. This relies on
        // PriceSign keeping the label a direct child of the sign.
        pc.Cost_Object = label.SceneObject.Parent;
        pc.Cost = cost;
        pc.CostText = label;
        rig.Spot = pc;
        rig.SpotRoot = spot;
        return rig;
    }

    /// <summary>An A-frame tent with a dark doorway facing south (towards the yard), a ridge pole and a pennant.</summary>
    public static SceneObject TentModel(Scene s, string name, Vector3 pos)
    {
        var o = Build.Node(s, name, null, pos);
        var t = o.Transform;
        const float half = 1.2f, height = 1.9f, depth = 2.8f;
        // Each side is the hypotenuse from ground edge to ridge: half 1.2 and height 1.9 give a
        // slope of about 2.25 at about 58 degrees. Centred halfway along that line, the panels
        // meet at the top.
        float slope = MathF.Sqrt(half * half + height * height);
        float angle = MathF.Atan2(height, half) * 180f / MathF.PI;
        Build.Box(s, "SideL", t, new Vector3(-half / 2, height / 2, 0), new Vector3(slope, 0.06f, depth), TentCanvas).Rotated(0, 0, angle);
        Build.Box(s, "SideR", t, new Vector3(half / 2, height / 2, 0), new Vector3(slope, 0.06f, depth), TentShade).Rotated(0, 0, -angle);
        Build.Prim(s, "Door", t, PrimitiveShape.Cone, new Vector3(0, 0.6f, -depth / 2 + 0.02f), new Vector3(1.2f, 1.2f, 0.04f), Color.Hex(0x3a2e22));
        Build.Prim(s, "Back", t, PrimitiveShape.Cone, new Vector3(0, height / 2, depth / 2 - 0.02f), new Vector3(half * 2, height, 0.04f), TentShade);
        Build.Prim(s, "Ridge", t, PrimitiveShape.Cylinder, new Vector3(0, height + 0.02f, 0), new Vector3(0.08f, depth + 0.3f, 0.08f), Palette.Wood).Rotated(90, 0, 0);
        // One unit long and centred 0.5 above the ridge, so it starts at the ridge, at the back
        // end.
        Build.Prim(s, "Pole", t, PrimitiveShape.Cylinder, new Vector3(0, height + 0.5f, depth / 2), new Vector3(0.05f, 1f, 0.05f), Palette.Wood);
        Build.Box(s, "Pennant", t, new Vector3(0.22f, height + 0.85f, depth / 2), new Vector3(0.42f, 0.24f, 0.03f), Palette.Danger);
        return o;
    }

    static SceneObject Campfire(Scene s, string name, Vector3 pos)
    {
        var o = Build.Node(s, name, null, pos);
        for (int i = 0; i < 5; i++)
        {
            // Five stones at 72 degree steps close the full circle, 0.4 from the centre.
            float a = i * 72f;
            Build.Prim(s, "Stone" + i, o.Transform, PrimitiveShape.Sphere, new Vector3(MathF.Sin(a * MathF.PI / 180f) * 0.4f, 0.08f, MathF.Cos(a * MathF.PI / 180f) * 0.4f),
                new Vector3(0.22f, 0.16f, 0.22f), Palette.StoneDark);
        }
        Build.Box(s, "Log1", o.Transform, new Vector3(0, 0.1f, 0), new Vector3(0.6f, 0.1f, 0.1f), Palette.Wood).Rotated(0, 35, 0);
        Build.Box(s, "Log2", o.Transform, new Vector3(0, 0.1f, 0), new Vector3(0.6f, 0.1f, 0.1f), Palette.Wood).Rotated(0, -35, 0);
        var fire = Build.Node(s, "Flames", o.Transform, new Vector3(0, 0.2f, 0)).With<ParticleEffect>();
        // A rate of 18 with a 0.6 second life keeps about 11 particles alive.
        fire.Kind = EmitterKind.Continuous; fire.Rate = 18f; fire.Lifetime = 0.6f; fire.Speed = 1.2f; fire.Spread = 0.2f; fire.Size = 0.16f;
        fire.Gravity = 2f; fire.Looping = true; fire.PlayOnAwake = true; fire.StartColor = Fire; fire.EndColor = Palette.Danger.WithAlpha(0f);
        return o;
    }
}
