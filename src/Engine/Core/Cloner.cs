using System;
using System.Collections;
using System.Collections.Generic;
using System.Reflection;

namespace Brickhold.Engine;

/// <summary>Marks a non-public field as a setting that cloning copies (public fields always are).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingAttribute : Attribute { }

/// <summary>Marks a public field as run-time state that a clone does not copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }

/// <summary>
/// Deep copy of a scene-object tree. Every object and component is copied; fields that refer to
/// objects, transforms or components inside the source tree are remapped to the clone's
/// counterparts, references outside the tree are kept, arrays and lists are copied.
/// Only settings are copied (public fields and [Setting] fields); private state starts fresh
/// from the component's own initialisers. Field plans are cached per type; value-type settings are
/// copied by a method compiled once per type, so a clone boxes nothing.
/// </summary>
public static class Cloner
{
    enum Kind : byte { Plain, EngineRef, EngineArray, PlainArray, EngineList, PlainList }

    readonly struct FieldPlan
    {
        public readonly FieldInfo Field;
        public readonly Kind Kind;
        public FieldPlan(FieldInfo f, Kind k) { Field = f; Kind = k; }
    }

    /// <summary>A type's copy plan: its value-type settings copied by one compiled method (no boxing), the rest field by field.</summary>
    sealed class TypePlan
    {
        public FieldPlan[] Fields;
        public Action<Component, Component> CopyValues;
    }

    static readonly Dictionary<Type, TypePlan> plans = new Dictionary<Type, TypePlan>();
    static readonly object gate = new object();

    /// <summary>
    /// An initialiser on a thread-static field runs on one thread only, so CloneTree creates these
    /// on first use. A component constructor must not start another clone, which would clear them
    /// midway.
    /// </summary>
    [ThreadStatic] static Dictionary<EngineObject, EngineObject> map;
    [ThreadStatic] static List<(Component src, Component dst)> pairs;

    static TypePlan PlanFor(Type t)
    {
        lock (gate)
        {
            if (plans.TryGetValue(t, out var p)) return p;
            var list = new List<FieldPlan>();
            var values = new List<FieldInfo>();
            for (var type = t; type != null && type != typeof(Component) && type != typeof(EngineObject); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    bool setting = f.IsPublic ? f.GetCustomAttribute<NotClonedAttribute>() == null : f.GetCustomAttribute<SettingAttribute>() != null;
                    if (!setting) continue;
                    if (f.FieldType.IsValueType) values.Add(f);
                    else list.Add(new FieldPlan(f, Classify(f.FieldType)));
                }
            }
            p = new TypePlan { Fields = list.ToArray(), CopyValues = values.Count > 0 ? CompileValueCopy(t, values) : null };
            plans[t] = p;
            return p;
        }
    }

    /// <summary>
    /// (src, dst) => { dst.a = src.a; dst.b = src.b; … } for a type's value-type settings: reading them
    /// through reflection would box every number, vector and colour of every clone.
    /// </summary>
    static Action<Component, Component> CompileValueCopy(Type t, List<FieldInfo> fields)
    {
        var src = System.Linq.Expressions.Expression.Parameter(typeof(Component), "src");
        var dst = System.Linq.Expressions.Expression.Parameter(typeof(Component), "dst");
        var s = System.Linq.Expressions.Expression.Variable(t, "s");
        var d = System.Linq.Expressions.Expression.Variable(t, "d");
        var body = new List<System.Linq.Expressions.Expression>(fields.Count + 2)
        {
            System.Linq.Expressions.Expression.Assign(s, System.Linq.Expressions.Expression.Convert(src, t)),
            System.Linq.Expressions.Expression.Assign(d, System.Linq.Expressions.Expression.Convert(dst, t)),
        };
        foreach (var f in fields)
            body.Add(System.Linq.Expressions.Expression.Assign(System.Linq.Expressions.Expression.Field(d, f), System.Linq.Expressions.Expression.Field(s, f)));
        var block = System.Linq.Expressions.Expression.Block(new[] { s, d }, body);
        return System.Linq.Expressions.Expression.Lambda<Action<Component, Component>>(block, src, dst).Compile();
    }

    /// <summary>
    /// Goes by the declared type, so the result can be cached. Only List&lt;&gt; itself counts as a
    /// list; a field declared as a dictionary is Plain, and source and clone then share one
    /// instance.
    /// </summary>
    static Kind Classify(Type ft)
    {
        if (typeof(EngineObject).IsAssignableFrom(ft)) return Kind.EngineRef;
        if (ft.IsArray)
            return typeof(EngineObject).IsAssignableFrom(ft.GetElementType()) ? Kind.EngineArray : Kind.PlainArray;
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
            return typeof(EngineObject).IsAssignableFrom(ft.GetGenericArguments()[0]) ? Kind.EngineList : Kind.PlainList;
        return Kind.Plain;
    }

    public static SceneObject CloneTree(SceneObject source)
    {
        map ??= new Dictionary<EngineObject, EngineObject>(64);
        pairs ??= new List<(Component, Component)>(64);
        map.Clear(); pairs.Clear();
        try
        {
            var root = CopyObjects(source, null);
            // Must wait until the whole tree exists: a root component may refer to one on a child,
            // which is not in map until CopyObjects has reached that child.
            for (int i = 0; i < pairs.Count; i++) CopyFields(pairs[i].src, pairs[i].dst);
            return root;
        }
        finally { map.Clear(); pairs.Clear(); }
    }

    [ThreadStatic] static List<(SceneObject src, SceneObject dst)> objectPairs;

    /// <summary>
    /// Brings a retired clone back to the state a new clone of <paramref name="template"/> would have,
    /// in place: per object the name (not the root's), tag, layer, shown flag (the root stays hidden)
    /// and local pose; per component the settings copied and remapped as cloning does, then run-time
    /// state reset (behaviours: not started, the type's initial field values; engine components:
    /// their own reset). False, with nothing changed, when the trees no longer match (an object or
    /// a component added or removed since): the clone cannot stand for a new one.
    /// </summary>
    internal static bool Restore(SceneObject template, SceneObject clone)
    {
        map ??= new Dictionary<EngineObject, EngineObject>(64);
        pairs ??= new List<(Component, Component)>(64);
        objectPairs ??= new List<(SceneObject, SceneObject)>(32);
        map.Clear(); pairs.Clear(); objectPairs.Clear();
        try
        {
            if (!Match(template, clone)) return false;
            for (int i = 0; i < objectPairs.Count; i++)
            {
                var (src, dst) = objectPairs[i];
                if (i > 0) { dst.Name = src.Name; dst.Transform.Name = src.Transform.Name; }
                dst.Tag = src.Tag;
                dst.Layer = src.Layer;
                dst.activeSelf = i > 0 && src.activeSelf;
                dst.retired = false;
                dst.destroyQueued = false;
                var st = src.Transform; var dt = dst.Transform;
                dt.LocalPosition = st.LocalPosition; dt.LocalRotation = st.LocalRotation; dt.LocalScale = st.LocalScale;
            }
            for (int i = 0; i < pairs.Count; i++)
            {
                var (src, dst) = pairs[i];
                dst.Name = src.Name;
                CopyFields(src, dst);
                if (dst is Behaviour b) { b.StopAllRoutines(); b.started = false; }
                if (dst.GetType().Assembly == EngineAssembly) dst.ResetForReuse();
                else RunStatePlanFor(dst.GetType()).Reset(dst);
            }
            return true;
        }
        finally { map.Clear(); pairs.Clear(); objectPairs.Clear(); }
    }

    static readonly Assembly EngineAssembly = typeof(Component).Assembly;

    /// <summary>Pairs the two trees object by object and component by component; false at the first difference.</summary>
    static bool Match(SceneObject src, SceneObject dst)
    {
        if (dst.destroyed) return false;
        objectPairs.Add((src, dst));
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var sc = src.components; var dc = dst.components;
        int j = 1;
        for (int i = 1; i < sc.Count; i++)
        {
            if (sc[i].removed) continue;
            while (j < dc.Count && dc[j].removed) j++;
            if (j == dc.Count || dc[j].GetType() != sc[i].GetType()) return false;
            map[sc[i]] = dc[j];
            pairs.Add((sc[i], dc[j]));
            j++;
        }
        while (j < dc.Count && dc[j].removed) j++;
        if (j != dc.Count) return false;
        var sch = src.Transform.children; var dch = dst.Transform.children;
        if (sch.Count != dch.Count) return false;
        for (int i = 0; i < sch.Count; i++)
            if (!Match(sch[i].owner, dch[i].owner)) return false;
        return true;
    }

    /// <summary>
    /// How a game component's run-time state (every field cloning does not copy) goes back to what
    /// a new instance starts with: values, and references whose initial value is none, a string or
    /// an empty array, are copied from a blank instance made once per type; collections the
    /// initialisers made are emptied (or made, if the field was set to none); arrays get the blank's
    /// contents back. Any other object an initialiser made stays the instance's own.
    /// </summary>
    sealed class RunStatePlan
    {
        public Action<Component, Component> Copy;
        public Action<Component, Component> Refill;
        public Component Blank;
        public void Reset(Component c)
        {
            Copy?.Invoke(Blank, c);
            Refill?.Invoke(Blank, c);
        }
    }

    static readonly Dictionary<Type, RunStatePlan> runStatePlans = new Dictionary<Type, RunStatePlan>();

    static RunStatePlan RunStatePlanFor(Type t)
    {
        lock (gate)
        {
            if (runStatePlans.TryGetValue(t, out var p)) return p;
            var blank = (Component)Activator.CreateInstance(t);
            var copy = new List<FieldInfo>();
            var refill = new List<FieldInfo>();
            for (var type = t; type != null && type != typeof(Behaviour) && type != typeof(Component) && type != typeof(EngineObject); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral) continue;
                    bool setting = f.IsPublic ? f.GetCustomAttribute<NotClonedAttribute>() == null : f.GetCustomAttribute<SettingAttribute>() != null;
                    if (setting) continue;
                    var initial = f.GetValue(blank);
                    bool shareable = f.FieldType.IsValueType || initial == null || initial is string
                        || (initial is Array a0 && a0.Length == 0) || (initial is Delegate d0 && d0.Target == null);
                    if (shareable) { if (!f.IsInitOnly) copy.Add(f); }
                    else if (initial is Array || ClearMethod(f.FieldType) != null) refill.Add(f);
                }
            }
            p = new RunStatePlan
            {
                Blank = blank,
                Copy = copy.Count > 0 ? CompileValueCopy(t, copy) : null,
                Refill = refill.Count > 0 ? CompileRefill(t, refill) : null,
            };
            runStatePlans[t] = p;
            return p;
        }
    }

    static MethodInfo ClearMethod(Type t) => t.GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public, null, Type.EmptyTypes, null);

    /// <summary>(blank, dst) => per field: an array gets the blank's contents (a new copy if the length differs); a collection is emptied, made anew if it is none.</summary>
    static Action<Component, Component> CompileRefill(Type t, List<FieldInfo> fields)
    {
        var src = System.Linq.Expressions.Expression.Parameter(typeof(Component), "blank");
        var dst = System.Linq.Expressions.Expression.Parameter(typeof(Component), "dst");
        var s = System.Linq.Expressions.Expression.Variable(t, "s");
        var d = System.Linq.Expressions.Expression.Variable(t, "d");
        var body = new List<System.Linq.Expressions.Expression>
        {
            System.Linq.Expressions.Expression.Assign(s, System.Linq.Expressions.Expression.Convert(src, t)),
            System.Linq.Expressions.Expression.Assign(d, System.Linq.Expressions.Expression.Convert(dst, t)),
        };
        var arrayCopy = typeof(Array).GetMethod(nameof(Array.Copy), new[] { typeof(Array), typeof(Array), typeof(int) });
        var arrayClone = typeof(Array).GetMethod(nameof(Array.Clone));
        foreach (var f in fields)
        {
            var mine = System.Linq.Expressions.Expression.Field(d, f);
            var blankValue = System.Linq.Expressions.Expression.Field(s, f);
            var none = System.Linq.Expressions.Expression.Constant(null, f.FieldType);
            if (f.FieldType.IsArray)
            {
                var len = System.Linq.Expressions.Expression.ArrayLength(blankValue);
                var refillIt = System.Linq.Expressions.Expression.Call(arrayCopy, blankValue, mine, len);
                if (f.IsInitOnly) body.Add(System.Linq.Expressions.Expression.Call(arrayCopy, blankValue, mine, len));
                else
                    body.Add(System.Linq.Expressions.Expression.IfThenElse(
                        System.Linq.Expressions.Expression.AndAlso(System.Linq.Expressions.Expression.NotEqual(mine, none),
                            System.Linq.Expressions.Expression.Equal(System.Linq.Expressions.Expression.ArrayLength(mine), len)),
                        refillIt,
                        System.Linq.Expressions.Expression.Assign(mine, System.Linq.Expressions.Expression.Convert(System.Linq.Expressions.Expression.Call(blankValue, arrayClone), f.FieldType))));
                continue;
            }
            var clear = System.Linq.Expressions.Expression.Call(mine, ClearMethod(f.FieldType));
            var ctor = f.FieldType.GetConstructor(Type.EmptyTypes);
            if (f.IsInitOnly || ctor == null)
                body.Add(System.Linq.Expressions.Expression.IfThen(System.Linq.Expressions.Expression.NotEqual(mine, none), clear));
            else
                body.Add(System.Linq.Expressions.Expression.IfThenElse(System.Linq.Expressions.Expression.NotEqual(mine, none), clear,
                    System.Linq.Expressions.Expression.Assign(mine, System.Linq.Expressions.Expression.New(ctor))));
        }
        var block = System.Linq.Expressions.Expression.Block(new[] { s, d }, body);
        return System.Linq.Expressions.Expression.Lambda<Action<Component, Component>>(block, src, dst).Compile();
    }

    static SceneObject CopyObjects(SceneObject src, Transform parent)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.activeSelf = src.activeSelf;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var st = src.Transform; var dt = dst.Transform;
        dt.LocalPosition = st.LocalPosition; dt.LocalRotation = st.LocalRotation; dt.LocalScale = st.LocalScale;
        if (parent != null) { dt.parent = parent; parent.children.Add(dt); }
        // Starts at 1 because slot 0 is taken to be the transform, which the new object already
        // has and which was copied above.
        for (int i = 1; i < src.components.Count; i++)
        {
            var c = src.components[i];
            if (c.removed) continue;
            // Needs a public parameterless constructor; field initialisers run here and give
            // uncopied fields their fresh values.
            var copy = (Component)Activator.CreateInstance(c.GetType());
            copy.owner = dst;
            copy.Name = c.Name;
            dst.components.Add(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        var ch = st.children;
        for (int i = 0; i < ch.Count; i++) CopyObjects(ch[i].owner, dt);
        return dst;
    }

    /// <summary>
    /// An object outside the tree has no entry in map and comes back unchanged, as does null.
    /// </summary>
    static EngineObject Remap(EngineObject o) => o != null && map.TryGetValue(o, out var m) ? m : o;

    static void CopyFields(Component src, Component dst)
    {
        var typePlan = PlanFor(src.GetType());
        typePlan.CopyValues?.Invoke(src, dst);
        var plan = typePlan.Fields;
        for (int i = 0; i < plan.Length; i++)
        {
            var f = plan[i].Field;
            var v = f.GetValue(src);
            switch (plan[i].Kind)
            {
                // A field declared as object or an interface may still hold an engine object.
                case Kind.Plain: f.SetValue(dst, v is EngineObject eo ? Remap(eo) : v); break;
                case Kind.EngineRef: f.SetValue(dst, Remap((EngineObject)v)); break;
                case Kind.PlainArray: f.SetValue(dst, v == null ? null : ((Array)v).Clone()); break;
                case Kind.EngineArray:
                    if (v == null) { f.SetValue(dst, null); break; }
                    var a = (Array)v;
                    var na = Array.CreateInstance(a.GetType().GetElementType(), a.Length);
                    for (int k = 0; k < a.Length; k++) na.SetValue(Remap((EngineObject)a.GetValue(k)), k);
                    f.SetValue(dst, na);
                    break;
                case Kind.PlainList:
                case Kind.EngineList:
                    if (v == null) { f.SetValue(dst, null); break; }
                    var l = (IList)v;
                    var nl = (IList)Activator.CreateInstance(v.GetType(), l.Count);
                    bool remap = plan[i].Kind == Kind.EngineList;
                    for (int k = 0; k < l.Count; k++) nl.Add(remap ? Remap((EngineObject)l[k]) : l[k]);
                    f.SetValue(dst, nl);
                    break;
            }
        }
    }
}
