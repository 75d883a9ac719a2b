using System.Collections;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Flow;

namespace Brickhold.Game.Enemies;

/// <summary>
/// A spawn point: while running, brings out an enemy after each random pause (a big one every so
/// many spawns; a dead one's clone is used again), hands it its path, damage and health, and reports the spawn.
/// </summary>
public class EnemySpawner : Behaviour
{
    public float Cooldown_Min;                  // seconds; pushed by the level's wave settings
    public float Cooldown_Max;
    public int Damage_1;                        // bricks per blow, ordinary enemy
    public int Damage_2;                        // bricks per blow, big enemy
    public int HP_1;
    public int HP_2;
    Transform MyTransform;
    public Transform Pos1, Pos2;                // the waypoints handed to each enemy
    public GameController GC;
    public SceneObject Enemy_Object_1;          // ordinary enemy template
    public SceneObject Enemy_Object_2;          // big enemy template
    public EnemyController EnemySC_1;           // the component on Enemy_Object_1 itself
    public EnemyController EnemySC_2;           // the component on Enemy_Object_2 itself
    public int Big_Min_Max;                     // spawns between big enemies: lower bound, inclusive
    public int Big_Mob_Max;                     // upper bound, exclusive
    public bool ObuchBool;                      // tutorial spawner: starts itself
    int NewRandom;                              // spawn count at which the next big enemy comes
    SceneObject New_Enemy;                      // the enemy brought out last
    int MobsCount;                              // spawns since the start or the last big enemy
    // Endless levels: a share of the ordinary spawns is a runner group or a brute instead.
    public float Runner_Share;                  // chance an ordinary spawn starts a runner group
    public float Brute_Share;                   // chance an ordinary spawn is a brute
    public SceneObject Enemy_Object_Runner;
    public EnemyController EnemySC_Runner;
    public SceneObject Enemy_Object_Brute;
    public EnemyController EnemySC_Brute;
    int RunnersLeft;                            // runners of the group under way still to come

    public const string SpawnRoutine = "EnemySpawnIE";

    /// <summary>The enemy brought out last, or none.</summary>
    public SceneObject LastEnemy => New_Enemy;
    /// <summary>Enemies brought out so far (one object may come out more than once: a dead one is used again).</summary>
    public int Spawns { get; private set; }

    public override void Start()
    {
        MyTransform = Transform;
        if (ObuchBool) StartVoid();
    }

    public void StartVoid()
    {
        StartRoutine(SpawnRoutine, EnemySpawnIE());
        MobsCount = 0;
        RunnersLeft = 0;
        NewRandom = Rng.Range(Big_Min_Max, Big_Mob_Max);
    }

    public void StopVoid()
    {
        StopRoutine(SpawnRoutine);
        MobsCount = 0;
        RunnersLeft = 0;
    }

    IEnumerator EnemySpawnIE()
    {
        while (true)
        {
            // Both bounds inclusive; each pause is its own wait, drawn just before it.
            yield return new WaitSeconds(RunnersLeft > 0 ? EnemyKinds.GroupPause : Rng.Range(Cooldown_Min, Cooldown_Max));

            MyTransform ??= Transform;
            var pos1 = Pos1;
            var pos2 = Pos2;
            SceneObject template;
            if (RunnersLeft > 0)
            {
                RunnersLeft--;
                template = Runner(pos1, pos2);
            }
            else if (++MobsCount == NewRandom)
            {
                MobsCount = 0;
                NewRandom = Rng.Range(Big_Min_Max, Big_Mob_Max);
                if (EnemySC_2) EnemySC_2.SetPos(pos1, pos2, Damage_2, HP_2);
                template = Enemy_Object_2;
            }
            else
            {
                // Drawn only where the level has them, so the campaign's random sequence is untouched.
                float mix = Runner_Share > 0 || Brute_Share > 0 ? Rng.Value : 1f;
                if (mix < Brute_Share && Enemy_Object_Brute)
                {
                    if (EnemySC_Brute) EnemySC_Brute.SetPos(pos1, pos2, EnemyKinds.BruteDamage(Damage_2), EnemyKinds.BruteHealth(HP_2));
                    template = Enemy_Object_Brute;
                }
                else if (mix < Brute_Share + Runner_Share && Enemy_Object_Runner)
                {
                    RunnersLeft = EnemyKinds.RunnerGroup - 1;
                    template = Runner(pos1, pos2);
                }
                else
                {
                    if (EnemySC_1) EnemySC_1.SetPos(pos1, pos2, Damage_1, HP_1);
                    template = Enemy_Object_1;
                }
            }
            if (!template) continue;

            New_Enemy = Pool.Take(template);
            var t = New_Enemy.Transform;
            var at = MyTransform.Position;
            t.Position = new Vector3(at.X, t.Position.Y, at.Z);
            t.Rotation = MyTransform.Rotation;
            New_Enemy.SetActive(true);
            Spawns++;
            if (GC) GC.SpawnMob();
        }
    }

    SceneObject Runner(Transform pos1, Transform pos2)
    {
        if (EnemySC_Runner) EnemySC_Runner.SetPos(pos1, pos2, EnemyKinds.RunnerDamage, EnemyKinds.RunnerHealth(HP_1));
        return Enemy_Object_Runner;
    }
}
