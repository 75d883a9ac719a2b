using Brickhold.Engine;
using Brickhold.Game.Flow;

namespace Brickhold.Game.Enemies;

/// <summary>
/// On a side spawner: from <see cref="FromLevel"/> on, every other enemy it sends takes the flank
/// route (at the flank wall of its side) instead of the one at the wall beside the gate. The
/// spawner hands each enemy its <see cref="EnemySpawner.Pos1"/> and <see cref="EnemySpawner.Pos2"/>;
/// the flank pair waits in <see cref="Flank1"/> and <see cref="Flank2"/>, and the two pairs swap
/// after a spawn. Enemies keep the waypoints they were given.
/// </summary>
public sealed class SpawnerFlankRoute : Behaviour
{
    public EnemySpawner Spawner;
    public GameController GC;
    public int FromLevel = 6;
    public Transform Flank1, Flank2;            // the pair not in use

    int seenSpawns;                             // the spawner's count when last looked at (a dead enemy's object comes back, so the object tells nothing)
    bool flankNext;

    public override void Update()
    {
        if (!Spawner || !GC) return;
        if (Spawner.Spawns == seenSpawns) return;
        seenSpawns = Spawner.Spawns;
        bool wantFlank = GC.Level >= FromLevel && !flankNext;
        if (wantFlank == flankNext) return;
        if (!Flank1 || !Flank2) return;
        (Spawner.Pos1, Flank1) = (Flank1, Spawner.Pos1);
        (Spawner.Pos2, Flank2) = (Flank2, Spawner.Pos2);
        flankNext = wantFlank;
    }
}
