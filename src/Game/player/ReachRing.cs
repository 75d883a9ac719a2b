using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Construction;
using Brickhold.Game.Content;
using Brickhold.Game.Ui;

namespace Brickhold.Game.Player;

/// <summary>
/// On a spot with a trigger volume (a pay-in pad, a pillar for sale, a station pad, the factory's
/// collection zone, a wall): its ring on the ground is drawn lit while the character's body is in
/// the volume, i.e. exactly while it is close enough to use the spot. On a wall, the ring (where
/// bricks can be laid from) shows only while the wall has free places.
/// </summary>
public sealed class ReachRing : Behaviour
{
    public MeshRenderer[] Parts;
    public Material Dim, Lit;
    /// <summary>A wall whose ring shows only while it is open and not full; none for other spots.</summary>
    public WallController Wall;
    public int WallPlaces;

    /// <summary>The ring's colours: a quiet gold, and near white while the character is in reach.</summary>
    public static readonly Color DimColor = Color.Hex(0xd9a437), LitColor = Color.Hex(0xfff6c8);

    int inside;
    bool lit, shown = true;

    /// <summary>True while the character is close enough to use the spot.</summary>
    public bool IsLit => lit;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == Tags.Player) inside++;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag == Tags.Player && inside > 0) inside--;
    }

    // Hidden with the character inside, the spot hears no exit: it starts again from empty.
    public override void OnDisable() => inside = 0;

    public override void Update()
    {
        bool show = !Wall || Wall.WallCount < WallPlaces;
        bool now = show && inside > 0;
        if (now == lit && show == shown) return;
        lit = now; shown = show;
        if (Parts == null) return;
        for (int i = 0; i < Parts.Length; i++)
        {
            if (Parts[i] == null) continue;
            Parts[i].SharedMaterial = lit ? Lit : Dim;
            Parts[i].Enabled = show;
        }
    }

    /// <summary>Lights the given ground marks of <paramref name="spot"/>, whose trigger volume is its own.</summary>
    public static ReachRing On(SceneObject spot, params SceneObject[] marks)
    {
        var r = spot.AddComponent<ReachRing>();
        r.Parts = new MeshRenderer[marks.Length];
        for (int i = 0; i < marks.Length; i++)
        {
            var m = marks[i].GetComponent<MeshRenderer>();
            m.CastShadow = false;
            r.Parts[i] = m;
        }
        r.Dim = Palette.Mat(DimColor, 0.2f, 0.35f);
        r.Lit = Palette.Mat(LitColor, 0.2f, 1f);
        foreach (var p in r.Parts) p.SharedMaterial = r.Dim;
        return r;
    }

    /// <summary>A rectangular frame of four flat bars on the ground, <paramref name="sizeX"/> by <paramref name="sizeZ"/>, centred at <paramref name="centre"/> of the parent.</summary>
    public static SceneObject[] Frame(Scene s, Transform parent, float sizeX, float sizeZ, Vector3 centre = default, float bar = 0.14f)
    {
        float hx = sizeX / 2, hz = sizeZ / 2, y = centre.Y + 0.04f;
        var c = new Vector3(centre.X, y, centre.Z);
        return new[]
        {
            Build.Box(s, "EdgeN", parent, c + new Vector3(0, 0, hz), new Vector3(sizeX + bar, 0.05f, bar), Palette.Gold),
            Build.Box(s, "EdgeS", parent, c + new Vector3(0, 0, -hz), new Vector3(sizeX + bar, 0.05f, bar), Palette.Gold),
            Build.Box(s, "EdgeE", parent, c + new Vector3(hx, 0, 0), new Vector3(bar, 0.05f, sizeZ), Palette.Gold),
            Build.Box(s, "EdgeW", parent, c + new Vector3(-hx, 0, 0), new Vector3(bar, 0.05f, sizeZ), Palette.Gold),
        };
    }
}
