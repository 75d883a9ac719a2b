using System.Collections.Generic;
using System.Numerics;

namespace Brickhold.Engine;

/// <summary>
/// Clones that are used again instead of made anew. <see cref="Take(SceneObject, Transform)"/> is
/// <see cref="SceneObject.Instantiate(SceneObject, Transform)"/> for things made over and over
/// (enemies, shells): when the clone is destroyed it is retired instead of removed, with the same
/// calls a removal makes (OnDisable, OnDestroy, routines stopped, out of the physics world, the tag
/// lists and the behaviour registry), hidden and reading as destroyed, and the next Take of its
/// template brings it back exactly as a fresh clone would be: the template's settings and tree
/// (names, tags, layers, shown parts, local poses) copied again, run-time state back to the
/// component's initial values, Start called again when it is shown. A destroyed part of a pooled
/// clone (a blast that ends itself) is retired with it and comes back too.
/// References held to a retired clone test false, as to a destroyed one; one held past its reuse
/// sees it alive again, so whatever keeps such a reference lets go of it when the object dies.
/// Retired clones are used again oldest first, once the physics step after their retirement has
/// ended their old contacts. A clone whose tree no longer matches its template (parts added or
/// taken away) is removed for good and a new one made, and so is one whose template is gone or
/// lives outside the scene. Run-time state of game behaviours is reset from field initialisers,
/// so those must not read game state (that belongs in Start).
/// </summary>
public static class Pool
{
    /// <summary>A clone of <paramref name="template"/> under <paramref name="parent"/> (or at the root), a retired one if there is one.</summary>
    public static SceneObject Take(SceneObject template, Transform parent = null)
    {
        var reused = Reuse(template, parent);
        if (reused != null)
        {
            Activate(template, reused);
            return reused;
        }
        var clone = SceneObject.Instantiate(template, parent);
        clone.pooledFrom = template;
        return clone;
    }

    /// <summary>As <see cref="SceneObject.Instantiate(SceneObject, Vector3, Quaternion, Transform)"/>, a retired clone if there is one.</summary>
    public static SceneObject Take(SceneObject template, Vector3 position, Quaternion rotation, Transform parent = null)
    {
        var reused = Reuse(template, parent);
        if (reused != null)
        {
            var t = reused.Transform;
            if (parent != null) { t.Position = position; t.Rotation = rotation; }
            else { t.LocalPosition = position; t.LocalRotation = rotation; }
            Activate(template, reused);
            return reused;
        }
        var clone = SceneObject.Instantiate(template, position, rotation, parent);
        clone.pooledFrom = template;
        return clone;
    }

    /// <summary>Retired clones of the template waiting to be used again.</summary>
    public static int SpareCount(SceneObject template) => template?.spares?.Count ?? 0;

    static SceneObject Reuse(SceneObject template, Transform parent)
    {
        if (!template) throw new System.ArgumentException("cannot clone a destroyed or missing template");
        var spares = template.spares;
        if (spares == null) return null;
        var scene = parent != null ? parent.owner.scene : (template.scene ?? Scene.Current);
        while (spares.Count > 0)
        {
            var head = spares.Peek();
            // Contacts of its last life end in the trigger pass of the step after its retirement;
            // used before that, it would hear of them. The oldest waits longest: if it is too young, all are.
            if (!head.destroyed && scene != null && !OldContactsEnded(scene.Clock, head.retiredAtStep)) return null;
            var o = spares.Dequeue();
            if (o.destroyed || o.destroyQueued) continue;
            if (o.scene != scene || !Cloner.Restore(template, o))
            {
                Discard(o);
                continue;
            }
            // The local placement is the template's, under the parent asked for.
            var t = o.Transform;
            if (t.parent != parent) t.SetParent(parent, false);
            scene?.TagTree(o);
            return o;
        }
        return null;
    }

    // Retired at the commit of step R (or of the frame after it): step R+1's trigger pass ends its
    // contacts, so from outside step R+1 (or any time in a later one) they are over.
    static bool OldContactsEnded(Clock c, long retiredAt) =>
        c.FixedStepCount > retiredAt + 1 || (c.FixedStepCount == retiredAt + 1 && !c.InFixedStep);

    static void Activate(SceneObject template, SceneObject o)
    {
        o.activeSelf = template.activeSelf;
        if (o.activeSelf) o.scene?.RefreshActivation(o);
    }

    /// <summary>At a commit point: a queued destroy of a pooled clone (or of a part of one) retires it instead. False: remove it.</summary>
    internal static bool Retire(Scene scene, SceneObject o)
    {
        var from = o.pooledFrom;
        if (from != null)
        {
            // The template is gone or going: nothing will take this clone again.
            if (from.destroyed || from.destroyQueued || from.scene != scene) return false;
            scene.RetireTree(o);
            o.retiredAtStep = scene.Clock.FixedStepCount;
            (from.spares ??= new Queue<SceneObject>()).Enqueue(o);
            return true;
        }
        for (var p = o.Transform.parent; p != null; p = p.parent)
        {
            var owner = p.owner;
            if (owner.pooledFrom == null) continue;
            scene.RetireTree(o);
            return true;
        }
        return false;
    }

    /// <summary>Removes a retired clone for good at the next commit point.</summary>
    internal static void Discard(SceneObject o)
    {
        if (o.destroyed) return;
        o.discard = true;
        if (o.destroyQueued) return;
        o.destroyQueued = true;
        if (o.scene != null) o.scene.QueueDestroy(o);
        else o.MarkDestroyedTree();
    }
}
