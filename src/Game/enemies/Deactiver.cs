using Brickhold.Engine;

namespace Brickhold.Game.Enemies;

/// <summary>Lets animations remove objects through animation events.</summary>
public class Deactiver : Behaviour
{
    /// <summary>Destroys this object.</summary>
    public void DestroySelf() => Destroy(SceneObject);

    /// <summary>Destroys the parent object.</summary>
    public void DestroyVoid()
    {
        var parent = SceneObject.Parent;
        if (parent) Destroy(parent);
    }
}
