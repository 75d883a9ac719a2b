using System.Collections.Generic;
using System.Numerics;
using Brickhold.Engine;
using Brickhold.Game.Enemies;

namespace Brickhold.Game.Player;

/// <summary>
/// A bullet of the character or of a turret: flies straight and hurts the first enemy it touches.
/// Bullets fired with <see cref="Fire"/> come back to their template when their flight ends
/// (<see cref="Retire"/>) and are fired again from there, so a long fight clones no new ones.
/// </summary>
public class BulletController : Behaviour
{
    public float Speed;                         // distance per physics step
    public Transform ForwardPos;                // point ahead on the bullet, chased each step
    public float Damage = 1;                    // set on the template by the level's wave settings
    Transform MyTransform;
    bool spent;                                 // already hit an enemy; its removal is pending
    BulletController template;                  // the template it was fired from (none: not from Fire)
    Stack<BulletController> spare;              // on a template: its bullets back from flight, hidden

    const string EnemyTag = "Enemy";

    public override void Start()
    {
        MyTransform = Transform;
    }

    /// <summary>
    /// A bullet of <paramref name="template"/> at the muzzle: one back from an earlier flight if
    /// there is one (taking the template's current speed and damage), else a new clone.
    /// </summary>
    public static SceneObject Fire(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var t = template.GetComponent<BulletController>();
        if (t == null) return SceneObject.Instantiate(template, position, rotation);
        while (t.spare != null && t.spare.Count > 0)
        {
            var b = t.spare.Pop();
            if (!b) continue;
            b.spent = false;
            b.Speed = t.Speed;
            b.Damage = t.Damage;
            var tr = b.Transform;
            tr.Position = position;
            tr.Rotation = rotation;
            b.SceneObject.SetActive(true);
            return b.SceneObject;
        }
        var clone = SceneObject.Instantiate(template, position, rotation);
        var bc = clone.GetComponent<BulletController>();
        if (bc != null) bc.template = t;
        return clone;
    }

    /// <summary>The flight is over: hidden and back on its template, or removed if it came from no <see cref="Fire"/>.</summary>
    public void Retire()
    {
        if (!template) { Destroy(SceneObject); return; }
        if (!SceneObject.ActiveSelf) return;
        SceneObject.SetActive(false);
        (template.spare ??= new Stack<BulletController>()).Push(this);
    }

    /// <summary>The end of the bullet's life clip (turret bullets fly past the cleaners' reach).</summary>
    public void Expire() => Retire();

    public override void FixedUpdate()
    {
        if (!ForwardPos) return;
        MyTransform.Position = Transform.MoveTowards(MyTransform.Position, ForwardPos.Position, Speed);
    }

    public override void OnTriggerEnter(Collider other)
    {
        // Two enemies touched in the same step would otherwise both take this one bullet.
        if (spent || other.SceneObject.Tag != EnemyTag) return;
        var enemy = other.GetComponent<EnemyController>();
        if (enemy == null) return;
        spent = true;
        if (ForwardPos) enemy.Push(ForwardPos.Position - MyTransform.Position);
        enemy.ShotVoid(Damage);
        Retire();
    }
}
