using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Linq.Expressions;
using System.Reflection;

namespace Brickhold.Engine;

/// <summary>
/// Advances every active, enabled animator once per frame, in the order they became active.
/// Animators shown during the pass start in the next one; hidden ones drop out at once.
/// </summary>
public sealed class AnimationSystem
{
    readonly Scene scene;
    readonly List<Animator> animators = new List<Animator>();
    int holes;

    public AnimationSystem(Scene scene) { this.scene = scene; }

    /// <summary>Animators currently taking part (active objects).</summary>
    public int Count => animators.Count - holes;

    internal void Register(Animator a)
    {
        if (a.systemIndex >= 0) return;
        a.systemIndex = animators.Count;
        animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        int i = a.systemIndex;
        if (i < 0 || i >= animators.Count || animators[i] != a) return;
        animators[i] = null;
        a.systemIndex = -1;
        holes++;
    }

    internal void Advance(float dt)
    {
        int n = animators.Count;
        // No window: nothing is drawn, so animators that allow it skip writing poses.
        var rt = Runtime.Current;
        bool unseen = rt == null || rt.Window == null;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a == null || !a.Enabled) continue;
            try { a.Advance(dt, unseen); }
            catch (Exception ex) { Log.Exception(ex, $"animator on {a.SceneObject?.Name}"); }
        }
        if (holes > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a == null) continue;
            a.systemIndex = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        holes = 0;
    }

    // ---- event receivers: one compiled call per (behaviour type, method name), none when the type lacks it ----

    static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>> calls = new ConcurrentDictionary<(Type, string), Action<Behaviour>>();
    static readonly Func<(Type, string), Action<Behaviour>> build = Build;

    internal static Action<Behaviour> EventCall(Type type, string method) => calls.GetOrAdd((type, method), build);

    static Action<Behaviour> Build((Type type, string name) key)
    {
        var mi = key.type.GetMethod(key.name, BindingFlags.Public | BindingFlags.Instance, null, Type.EmptyTypes, null);
        if (mi == null || mi.ContainsGenericParameters) return null;
        // Any return value is dropped, as for a button binding.
        var p = Expression.Parameter(typeof(Behaviour), "b");
        var body = Expression.Call(Expression.Convert(p, key.type), mi);
        return Expression.Lambda<Action<Behaviour>>(body, p).Compile();
    }
}
