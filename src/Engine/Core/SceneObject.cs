using System;
using System.Collections.Generic;

namespace Brickhold.Engine;

/// <summary>
/// A node of the scene: name, tag, layer, shown/hidden flag, ordered children (through its
/// <see cref="Transform"/>) and components. Active in hierarchy only if it and every ancestor is shown.
/// </summary>
public sealed class SceneObject : EngineObject
{
    string tag = "Untagged";
    // Place in the scene's list of objects with this tag (-1: not listed).
    internal int tagSlot = -1;

    /// <summary>The tag finds go by; the scene keeps a list per tag, so a find walks only the objects carrying it.</summary>
    public string Tag
    {
        get => tag;
        set
        {
            value ??= "Untagged";
            if (value == tag) return;
            // The order matters: the object leaves its old tag's list while the field still holds
            // the old tag, and joins the new list once the field holds the new one. A destroyed
            // object only changes the field.
            var s = scene;
            if (s != null && !destroyed) s.Untag(this);
            tag = value;
            if (s != null && !destroyed) s.TagObject(this);
        }
    }
    int layer;
    internal bool activeSelf = true;
    internal bool destroyed;
    internal bool destroyQueued;
    internal Scene scene;
    internal bool everActive;
    internal bool activeNotified;
    // Pooling (see Pool): the template a pooled clone came from, a template's retired clones, and
    // whether this object (or the pooled clone it belongs to) is retired and reads as destroyed.
    internal SceneObject pooledFrom;
    internal Queue<SceneObject> spares;
    internal bool retired;
    internal long retiredAtStep;
    // Removed for good even if it came from a pool (a spare whose template is gone).
    internal bool discard;
    public readonly Transform Transform;
    /// <summary>
    /// The Transform goes in first, in the constructor. Entries are only flagged as removed, so
    /// lookups must test that flag, and the count can only grow.
    /// </summary>
    internal readonly List<Component> components = new List<Component>(4);

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform { owner = this, Name = name };
        components.Add(Transform);
    }

    public override bool IsDestroyed => destroyed || retired;

    public int Layer
    {
        get => layer;
        set { if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31"); layer = value; }
    }

    public bool ActiveSelf => activeSelf;
    public Scene Scene => scene;

    public bool ActiveInHierarchy
    {
        // Worked out on each read by walking to the root, so the cost grows with depth and one
        // hidden or destroyed ancestor is enough for false.
        get
        {
            for (var t = Transform; t != null; t = t.parent)
                if (!t.owner.activeSelf || t.owner.destroyed) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public SceneObject Parent => Transform.parent?.owner;
    public int ChildCount => Transform.children.Count;
    public SceneObject GetChild(int i) => Transform.children[i].owner;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed || retired) return;
        activeSelf = value;
        scene?.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("a scene object has exactly one Transform");
        // Owner, name and list entry are all in place before activation, so a component that
        // starts at once can already find its object. In a scene that isn't live, or under a
        // hidden object, it is added without being activated here.
        c.owner = this;
        if (string.IsNullOrEmpty(c.Name)) c.Name = Name;
        components.Add(c);
        if (scene != null && scene.IsLive && ActiveInHierarchy) scene.ActivateComponent(c);
        return c;
    }

    // Behaviours that take trigger messages, in component order; rebuilt when a component was added
    // (components are never taken out of the list, only marked removed).
    Behaviour[] triggerReceivers = Array.Empty<Behaviour>();
    /// <summary>
    /// Component count at the last build. As the list never shrinks, an equal count means nothing
    /// was added: built at 3, a fourth component gives 4 and forces a rebuild. The initial -1
    /// matches no count, so the first read builds.
    /// </summary>
    int triggerReceiversAt = -1;

    internal Behaviour[] TriggerReceivers
    {
        get
        {
            if (triggerReceiversAt == components.Count) return triggerReceivers;
            int n = 0;
            // The first pass counts so that the array fits exactly. Components flagged as removed
            // are not filtered out in either pass.
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b && (b.callbacks & Behaviour.Callbacks.AnyTrigger) != 0) n++;
            var r = n == 0 ? Array.Empty<Behaviour>() : new Behaviour[n];
            n = 0;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b && (b.callbacks & Behaviour.Callbacks.AnyTrigger) != 0) r[n++] = b;
            triggerReceivers = r;
            triggerReceiversAt = components.Count;
            return r;
        }
    }

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].removed) return t;
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, so a caller that reuses a list must empty it first.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].removed) into.Add(t);
    }

    /// <summary>This object's component of type T, or the nearest ancestor's.</summary>
    public T GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.parent)
        {
            var c = t.owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        // Tests the object's own flag, not its ancestors', so a search may start under a hidden
        // parent. A hidden child cuts off its whole subtree.
        if (!includeHidden && !activeSelf) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        for (int i = 0; i < Transform.children.Count; i++)
        {
            var r = Transform.children[i].owner.GetComponentInChildren<T>(includeHidden);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeHidden = false) where T : class
    {
        if (!includeHidden && !activeSelf) return;
        GetComponents(into);
        for (int i = 0; i < Transform.children.Count; i++)
            Transform.children[i].owner.GetComponentsInChildren(into, includeHidden);
    }

    /// <summary>Finds a descendant by name (depth first), or null.</summary>
    public SceneObject Find(string name)
    {
        // Each child's subtree is searched before the next sibling: with children A (holding an X)
        // and X, the X inside A is returned. Hidden objects count; this object itself does not.
        for (int i = 0; i < Transform.children.Count; i++)
        {
            var c = Transform.children[i].owner;
            if (c.Name == name) return c;
            var r = c.Find(name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// Called by Transform.SetParent once the links have changed. Within one scene only activation
    /// can differ, because the ancestors are new; a null new scene leaves the subtree detached.
    /// </summary>
    internal void AfterReparent(Scene newScene, bool wasActive)
    {
        if (newScene != scene)
        {
            // Moving between scenes (or into one) re-registers the subtree.
            if (scene != null) scene.Detach(this);
            if (newScene != null) newScene.Attach(this);
        }
        else scene?.RefreshActivation(this);
    }

    public static SceneObject Instantiate(SceneObject template, Transform parent = null)
    {
        if (!template) throw new ArgumentException("cannot clone a destroyed or missing template");
        var clone = Cloner.CloneTree(template);
        clone.Name = template.Name + "(Clone)";
        clone.Transform.Name = clone.Name;
        // A parent decides the scene, even if it has none. Without a parent the clone joins the
        // template's scene, or the current one if the template is in no scene.
        var scene = parent != null ? parent.owner.scene : (template.scene ?? Scene.Current);
        if (parent != null)
        {
            // Keep the template's local placement under the new parent.
            clone.Transform.parent = parent;
            parent.children.Add(clone.Transform);
            scene?.Attach(clone);
        }
        else scene?.AddRootAndAttach(clone);
        return clone;
    }

    public static SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform parent = null)
    {
        if (!template) throw new ArgumentException("cannot clone a destroyed or missing template");
        var clone = Cloner.CloneTree(template);
        clone.Name = template.Name + "(Clone)";
        clone.Transform.Name = clone.Name;
        // For a clone without a parent, the local pose is also the world pose, so this is final.
        clone.Transform.LocalPosition = position;
        clone.Transform.LocalRotation = rotation;
        var scene = parent != null ? parent.owner.scene : (template.scene ?? Scene.Current);
        if (parent != null)
        {
            clone.Transform.parent = parent;
            parent.children.Add(clone.Transform);
            // Position and rotation are world values, and these setters convert them through the
            // parent, so the link must exist first. Under an unrotated, unscaled parent at
            // (10,0,0), position (12,0,0) becomes local (2,0,0).
            clone.Transform.Position = position;
            clone.Transform.Rotation = rotation;
            scene?.Attach(clone);
        }
        else scene?.AddRootAndAttach(clone);
        return clone;
    }

    /// <summary>
    /// Queues the object (and its children) for removal at the scene's next commit point. A clone
    /// taken from a <see cref="Pool"/> (or a part of one) is retired instead: hidden, reading as
    /// destroyed, and back on its template to be used again.
    /// </summary>
    public static void Destroy(SceneObject obj)
    {
        // Null, destroyed and already queued objects are ignored, so repeated calls are harmless.
        if (!obj || obj.destroyQueued) return;
        obj.destroyQueued = true;
        if (obj.scene != null) obj.scene.QueueDestroy(obj);
        else obj.MarkDestroyedTree();
    }

    /// <summary>
    /// Only sets flags, down the whole subtree; parent and child links stay as they were.
    /// </summary>
    internal void MarkDestroyedTree()
    {
        destroyed = true;
        for (int i = 0; i < Transform.children.Count; i++) Transform.children[i].owner.MarkDestroyedTree();
    }
}
