using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>A bullet of the character or of a turret: flies straight and hurts the first enemy it touches.</summary>
public class BulletController : Behaviour
{
    public float Speed;                         // distance per physics step
    public Transform ForwardPos;                // point ahead on the bullet, chased each step
    public float Damage = 1;                    // set on the template by the level's wave settings
    Transform MyTransform;
    bool spent;                                 // already hit an enemy; its removal is pending

    public override void Start()
    {
        MyTransform = Transform;
    }

    public override void FixedUpdate()
    {
        if (!ForwardPos) return;
        MyTransform.Position = Transform.MoveTowards(MyTransform.Position, ForwardPos.Position, Speed);
    }

    public override void OnTriggerEnter(Collider other)
    {
        // Two enemies touched in the same step would otherwise both take this one bullet.
        if (spent || other.SceneObject.Tag != "Enemy") return;
        var enemy = other.GetComponent<EnemyController>();
        if (enemy == null) return;
        spent = true;
        if (ForwardPos) enemy.Push(ForwardPos.Position - MyTransform.Position);
        enemy.ShotVoid(Damage);
        Destroy(SceneObject);
    }
}
