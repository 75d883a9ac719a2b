using System.Collections;
using System.Collections.Generic;
using Brickhold.Engine;
using Brickhold.Game.Enemies;

namespace Brickhold.Game.Defense;

/// <summary>A shell's blast: hurts every enemy that touches it during its 0.1 s of life.</summary>
public class BombSC : Behaviour
{
    public float Damage;

    const string DestroyRoutine = "DestroyIE";
    static readonly WaitSeconds Life = new WaitSeconds(0.1f);
    // One blast hurts an enemy once, even if the enemy's colliders touch it more than once.
    readonly List<EnemyController> hit = new List<EnemyController>(8);

    public override void Start()
    {
        StartRoutine(DestroyRoutine, DestroyIE());
    }

    public override void OnTriggerEnter(Collider other)
    {
        var enemy = other.GetComponent<EnemyController>();
        if (!enemy || hit.Contains(enemy)) return;
        hit.Add(enemy);
        enemy.ShotVoid(Damage);
    }

    IEnumerator DestroyIE()
    {
        yield return Life;
        Destroy(SceneObject);
    }
}
