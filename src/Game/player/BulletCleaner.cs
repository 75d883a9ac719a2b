using Brickhold.Engine;

namespace Brickhold.Game.Player;

/// <summary>A volume round the play area that removes stray bullets.</summary>
public class BulletCleaner : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Bullet") return;
        var bullet = other.GetComponent<BulletController>();
        if (bullet != null) bullet.Retire();
        else Destroy(other.SceneObject);
    }
}
