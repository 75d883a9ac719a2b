namespace Brickhold.Engine;

/// <summary>
/// A part of a scene object. Public fields are settings and references (copied and remapped
/// when the object is cloned); private fields are run-time state and start fresh in a clone.
/// </summary>
public abstract class Component : EngineObject
{
    internal SceneObject owner;
    internal bool removed;

    public SceneObject SceneObject => owner;
    public Transform Transform => owner?.Transform;
    public override bool IsDestroyed => removed || owner is null || owner.IsDestroyed;
    public string Tag => owner?.Tag;

    public T GetComponent<T>() where T : class => owner?.GetComponent<T>();
    public T GetComponentInParent<T>() where T : class => owner?.GetComponentInParent<T>();
    public T GetComponentInChildren<T>() where T : class => owner?.GetComponentInChildren<T>();

    /// <summary>Engine hooks: systems (physics, rendering, animation) register here.</summary>
    internal virtual void OnActivated() { }
    internal virtual void OnDeactivated() { }
    internal virtual void OnRemoved() { }
    /// <summary>
    /// A retired pooled clone is about to be used again (hidden, its settings already copied back
    /// from the template): engine components drop run-time state that outlives hiding.
    /// </summary>
    internal virtual void ResetForReuse() { }
}
