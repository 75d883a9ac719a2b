namespace Brickhold.Engine;

/// <summary>
/// Base of everything that lives in a scene. The one liveness idiom is the implicit bool:
/// <c>if (target)</c> is true only for a reference that is present and not destroyed.
/// Never compare engine objects with null to ask whether they are alive.
/// </summary>
public abstract class EngineObject
{
    public string Name = "";

    /// <summary>True once the object has been removed from its scene (or its owner has).</summary>
    public abstract bool IsDestroyed { get; }

    public static implicit operator bool(EngineObject o) => o is not null && !o.IsDestroyed;

    /// <summary>Present and alive; the same test as the implicit bool, for generic code.</summary>
    public static bool Alive(EngineObject o) => o is not null && !o.IsDestroyed;

    public override string ToString() => Name;
}
