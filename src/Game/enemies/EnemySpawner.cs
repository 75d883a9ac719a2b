using System.Collections;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>
/// A spawn point: while running, clones an enemy after each random pause (a big one every so
/// many spawns), hands it its path, damage and health, and reports the spawn.
/// </summary>
public class EnemySpawner : Behaviour
{
    public float Cooldown_Min;                  // seconds; pushed by the level's wave settings
    public float Cooldown_Max;
    public int Damage_1;                        // bricks per blow, ordinary enemy
    public int Damage_2;                        // bricks per blow, big enemy
    public int HP_1;
    public int HP_2;
    Transform MyTransform;                      // children 1 and 2 are the waypoints
    public GameController GC;
    public SceneObject Enemy_Object_1;          // ordinary enemy template
    public SceneObject Enemy_Object_2;          // big enemy template
    public EnemyController EnemySC_1;           // the component on Enemy_Object_1 itself
    public EnemyController EnemySC_2;           // the component on Enemy_Object_2 itself
    public int Big_Min_Max;                     // spawns between big enemies: lower bound, inclusive
    public int Big_Mob_Max;                     // upper bound, exclusive
    public bool ObuchBool;                      // tutorial spawner: starts itself
    int NewRandom;                              // spawn count at which the next big enemy comes
    SceneObject New_Enemy;                      // the clone made last
    int MobsCount;                              // spawns since the start or the last big enemy

    public override void Start() { }

    public void StartVoid() { }

    public void StopVoid() { }

    IEnumerator EnemySpawnIE() { yield break; }
}
