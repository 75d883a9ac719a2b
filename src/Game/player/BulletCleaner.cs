using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>A volume round the play area that removes stray bullets.</summary>
public class BulletCleaner : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == "Bullet") Destroy(other.SceneObject);
    }
}
