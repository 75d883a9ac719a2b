using Brickhold.Engine;
using Brickhold.Game.Construction;

namespace Brickhold.Game.Supply;

/// <summary>
/// On a tent spot: shows its worker's coverage markers while the character is near the tent, each
/// wall's only while that wall is open (a closed wall takes no bricks).
/// </summary>
public sealed class TentCoverage : Behaviour
{
    public SceneObject Markers;
    public SceneObject[] WallMarkers;
    public WallController[] Walls;
    /// <summary>The bought tent's caption, shown once the price sign is gone.</summary>
    public SceneObject Caption;
    public SceneObject Sign;
    public Transform Player;
    public float Radius = 7f;

    public override void Update()
    {
        if (Caption)
        {
            bool bought = !(Sign && Sign.ActiveSelf);
            if (bought != Caption.ActiveSelf) Caption.SetActive(bought);
        }
        if (!Markers || !Player) return;
        var d = Player.Position - Transform.Position;
        bool near = d.X * d.X + d.Z * d.Z <= Radius * Radius;
        if (near != Markers.ActiveSelf) Markers.SetActive(near);
        if (!near || WallMarkers == null || Walls == null) return;
        for (int i = 0; i < WallMarkers.Length && i < Walls.Length; i++)
        {
            var w = Walls[i];
            bool open = w && w.PlacesShown;
            if (WallMarkers[i] && WallMarkers[i].ActiveSelf != open) WallMarkers[i].SetActive(open);
        }
    }
}
