using Brickhold.Engine;
using Brickhold.Game.Enemies;

namespace Brickhold.Game.Flow;

/// <summary>
/// Lives on the tutorial layout. The game controller stops the tutorial's spawners when the quota
/// is reached, but the layout in play is a clone: at creation this points the controller at the
/// clone's own spawners (references inside a cloned tree are remapped to the clone).
/// </summary>
public sealed class TutorialSpawnerLink : Behaviour
{
    public GameController GC;
    public EnemySpawner[] Spawners;

    public override void Start()
    {
        if (GC) GC.EnemySpawner_Box_Obuch = Spawners;
    }
}
