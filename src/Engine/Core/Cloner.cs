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
            for (int i = 0; i < pairs.Count; i++) CopyFields(pairs[i].src, pairs[i].dst);
            return root;
        }
        finally { map.Clear(); pairs.Clear(); }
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
        for (int i = 1; i < src.components.Count; i++)
        {
            var c = src.components[i];
            if (c.removed) continue;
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
