using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>A bullet of the character or of a turret: flies straight and hurts the first enemy it touches.</summary>
public class BulletController : Behaviour
{
    public float Speed;                         // distance per physics step
    public Transform ForwardPos;                // point ahead on the bullet, chased each step
    public float Damage = 1;                    // set on the template by the level's wave settings
    Transform MyTransform;

    public override void Start() { }

    public override void FixedUpdate() { }

    public override void OnTriggerEnter(Collider other) { }
}
