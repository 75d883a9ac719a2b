using Brickhold.Engine;

namespace Brickhold.Game.Content;

/// <summary>
/// On a side spawner: from <see cref="FromLevel"/> on, every other enemy it sends takes the flank
/// route (at the flank wall of its side) instead of the one at the wall beside the gate. The
/// spawner hands each enemy its children 1 and 2 as waypoints; the flank pair waits as children 3
/// and 4, and the two pairs swap places after a spawn. Enemies keep the waypoints they were given.
/// </summary>
public sealed class SpawnerFlankRoute : Behaviour
{
    public EnemySpawner Spawner;
    public GameController GC;
    public int FromLevel = 6;

    SceneObject lastSeen;
    bool flankNext;

    public override void Update()
    {
        if (!Spawner || !GC) return;
        var last = Spawner.LastEnemy;
        if (ReferenceEquals(last, lastSeen)) return;
        lastSeen = last;
        bool wantFlank = GC.Level >= FromLevel && !flankNext;
        if (wantFlank == flankNext) return;
        // Move the pair now in use behind the other: children 1, 2 become the other route.
        var t = Spawner.Transform;
        if (t.ChildCount < 5) return;
        var a = t.GetChild(1);
        var b = t.GetChild(2);
        a.SetParent(null);
        b.SetParent(null);
        a.SetParent(t);
        b.SetParent(t);
        flankNext = wantFlank;
    }
}
