using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>Lets animations remove objects through animation events.</summary>
public class Deactiver : Behaviour
{
    /// <summary>Destroys this object.</summary>
    public void DestroySelf() { }

    /// <summary>Destroys the parent object.</summary>
    public void DestroyVoid() { }
}
