using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Brickhold.Engine;

namespace Brickhold.Tests;

/// <summary>
/// Everything a scene-object tree holds, one line per object and per component field (public and
/// private, engine bookkeeping aside), references into the tree written as paths and other objects
/// by their contents, so two trees built apart compare line by line: a clone used again against a
/// new clone made the same way.
/// </summary>
public static class TreeState
{
    // Where an engine system keeps its own handle on a component: not state the component carries.
    // An animator's pose buffers are capacity kept between uses: only their first targetCount
    // entries mean anything, and that count is compared.
    static readonly HashSet<string> Bookkeeping = new HashSet<string>
    {
        "registryIndex", "callbacks", "proxy", "body", "system", "systemIndex",
        "targets", "targetObjects", "fromPos", "fromRot", "fromScale",
    };

    public static List<string> Of(SceneObject root)
    {
        var paths = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        Name(root, "", paths);
        var lines = new List<string>();
        Write(root, "", paths, lines);
        return lines;
    }

    static void Name(SceneObject o, string path, Dictionary<object, string> paths)
    {
        paths[o] = path;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) paths[comps[i]] = path + "#" + i;
        for (int i = 0; i < o.ChildCount; i++) Name(o.GetChild(i), path + "/" + i, paths);
    }

    static void Write(SceneObject o, string path, Dictionary<object, string> paths, List<string> lines)
    {
        var t = o.Transform;
        lines.Add($"{path} {o.Name} tag={o.Tag} layer={o.Layer} self={o.ActiveSelf} live={o.ActiveInHierarchy} alive={(bool)o} " +
                  $"pos={V(t.LocalPosition)} rot={t.LocalRotation} scale={V(t.LocalScale)}");
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var prefix = $"{path}#{i} {c.GetType().Name}";
            lines.Add($"{prefix} name={c.Name} alive={(bool)c}");
            for (var type = c.GetType(); type != null && type != typeof(Component) && type != typeof(EngineObject); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (Bookkeeping.Contains(f.Name) || type == typeof(Transform)) continue;
                    var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
                    lines.Add($"{prefix}.{type.Name}.{f.Name} = {Value(f.GetValue(c), paths, seen, 0)}");
                }
        }
        for (int i = 0; i < o.ChildCount; i++) Write(o.GetChild(i), path + "/" + i, paths, lines);
    }

    static string V(System.Numerics.Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R},{v.Y:R},{v.Z:R})");

    static string Value(object v, Dictionary<object, string> paths, HashSet<object> seen, int depth)
    {
        switch (v)
        {
            case null: return "null";
            case string s: return "\"" + s + "\"";
            case float f: return f.ToString("R", CultureInfo.InvariantCulture);
            case double d: return d.ToString("R", CultureInfo.InvariantCulture);
            case IFormattable when v.GetType().IsPrimitive || v.GetType().IsEnum: return Convert.ToString(v, CultureInfo.InvariantCulture);
            case bool b: return b ? "true" : "false";
            case System.Numerics.Vector3 vec: return V(vec);
            case System.Numerics.Quaternion q: return q.ToString();
            case Delegate del: return "delegate " + del.Method.Name;
        }
        if (paths.TryGetValue(v, out var path)) return "@" + path;
        if (v is EngineObject eo) return $"outside {eo.GetType().Name} {eo.Name} #{RuntimeHelpers.GetHashCode(eo)}";
        var type = v.GetType();
        if (depth >= 3) return type.Name;
        if (!type.IsValueType && !seen.Add(v)) return "(seen) " + type.Name;
        var sb = new StringBuilder();
        if (v is IEnumerable items)
        {
            sb.Append(type.Name).Append('[');
            foreach (var item in items) sb.Append(Value(item, paths, seen, depth + 1)).Append(", ");
            return sb.Append(']').ToString();
        }
        sb.Append(type.Name).Append('{');
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                sb.Append(f.Name).Append('=').Append(Value(f.GetValue(v), paths, seen, depth + 1)).Append("; ");
        return sb.Append('}').ToString();
    }

    /// <summary>The lines where two states part, for an assertion message.</summary>
    public static string Diff(List<string> expected, List<string> actual)
    {
        var sb = new StringBuilder();
        int n = Math.Max(expected.Count, actual.Count);
        for (int i = 0; i < n; i++)
        {
            var e = i < expected.Count ? expected[i] : "(none)";
            var a = i < actual.Count ? actual[i] : "(none)";
            if (e != a) sb.Append("\n  new:  ").Append(e).Append("\n  used: ").Append(a);
        }
        return sb.ToString();
    }
}
