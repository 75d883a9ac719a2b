using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Brickhold.Game.Player;
using Brickhold.Game.Supply;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Tests;

/// <summary>Small scenes for the brick supply: a bare wall, a bare bag, and the invariant of the factory's slots.</summary>
static class SupplyFixtures
{
    /// <summary>
    /// A wall of <paramref name="places"/> places in a row along +X at <paramref name="pos"/> (brick
    /// container, marker, label, effect), as the wall's scene contract asks. Not loaded yet.
    /// </summary>
    public static WallController Wall(Scene s, Vector3 pos, int places, int index)
    {
        var w = Build.Node(s, "Wall" + index, null, pos);
        var box = Build.Node(s, "Bricks", w.Transform);
        for (int i = 0; i < places; i++)
            Build.Box(s, "Place" + i, box.Transform, new Vector3(i % 10 * 0.6f, 0.15f + i / 10 * 0.3f, 0), new Vector3(0.6f, 0.3f, 0.3f), Palette.Brick);
        var marker = Build.Node(s, "Marker", w.Transform);
        var label = Build.Label(s, "Count", w.Transform, Vector3.Zero, "", 1f, Color.White);
        var done = Build.Burst(s, "Done", w.Transform, Vector3.Zero, Palette.Gold, Palette.Gold);
        var wc = w.AddComponent<WallController>();
        wc.PlacesBox = box; wc.SpriteBuild = marker; wc.BuildText = label; wc.PSsys = done;
        wc.Index = index;
        return wc;
    }

    /// <summary>A collider tagged "Player" carrying a bag of ten slots, standing at <paramref name="pos"/>.</summary>
    public static PlayerBagController Bag(Scene s, Vector3 pos, FactoryController fc)
    {
        var p = Build.Node(s, "Player", null, pos);
        p.Tag = Tags.Player;
        p.Layer = Layers.Player;
        var body = p.AddComponent<CapsuleCollider>();
        body.Radius = 0.5f; body.Height = 2f;
        var rb = p.AddComponent<Rigidbody>();
        rb.IsKinematic = true; rb.UseGravity = false;
        var slots = Build.Node(s, "BagSlots", p.Transform, new Vector3(0, 0.5f, -0.4f));
        for (int i = 0; i < 10; i++) Build.Box(s, "Slot" + i, slots.Transform, new Vector3(0, i * 0.15f, 0), new Vector3(0.24f, 0.15f, 0.22f), Palette.Brick);
        var bag = p.AddComponent<PlayerBagController>();
        bag.BagTransform = slots.Transform;
        bag.FC = fc;
        return bag;
    }

    /// <summary>Slot bricks: 0 .. count−1 hold a live brick and every slot above is empty.</summary>
    public static bool SlotsContiguous(FactoryController fc, int count)
    {
        var a = fc.ActiveBricks;
        for (int i = 0; i < a.Length; i++)
            if ((bool)a[i] != i < count) return false;
        return true;
    }

    public static int Riding(FactoryRig rig)
    {
        int n = 0;
        var t = rig.Root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject && t.GetChild(i).Name == "Brick_Konveer(Clone)") n++;
        return n;
    }

    public static int ShownBagSlots(PlayerBagController bag)
    {
        int n = 0;
        for (int i = 0; i < bag.BagTransform.ChildCount; i++) if (bag.BagTransform.GetChild(i).SceneObject.ActiveSelf) n++;
        return n;
    }

    public static int ShownSlots(FactoryRig rig)
    {
        int n = 0;
        for (int i = 0; i < rig.Slots.ChildCount; i++) if (rig.Slots.GetChild(i).SceneObject.ActiveSelf) n++;
        return n;
    }
}
