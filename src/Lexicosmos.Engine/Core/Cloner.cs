using System.Collections;
using System.Reflection;

namespace Lexicosmos.Engine;

/// <summary>Marks a field that a clone must not copy (it keeps the value its constructor gives).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;

/// <summary>
/// Deep copy of a template: objects, components and their settings. References that point inside the
/// template are redirected to the copy; references to outside objects and to shared assets (materials,
/// meshes, textures) are kept. Lists and arrays are copied, event listeners are not.
/// </summary>
internal static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, map);
        var pairs = map.ToArray();
        foreach (var (src, dst) in pairs)
            if (src is Component sc && dst is Component dc) CopyFields(sc, dc, map);
        // The copies are complete only now, so this is the first moment their attach hook can look at them.
        foreach (var (src, dst) in pairs)
            if (src is Component && dst is Component dc) dc.OnAttached();
        return copy;
    }

    static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.Destroyed) continue;
            var nc = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                                 ?? throw new InvalidOperationException(c.GetType().Name));
            map[c] = nc;
            nc.OwnerInternal = dst;
            dst.AttachComponentForClone(nc);
        }
        foreach (var child in src.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            var cc = CopyTree(child.SceneObject, map);
            cc.Transform.SetParent(dst.Transform, keepWorld: false);
        }
        return dst;
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in Fields(src.GetType()))
        {
            object? value = f.GetValue(src);
            object? copy = CopyValue(value, f.FieldType, map);
            // A read-only field that would end up sharing the template's object (a private cache, a lock)
            // keeps the fresh one the clone's constructor made.
            if (f.IsInitOnly && copy is not null && !copy.GetType().IsValueType && copy is not string &&
                ReferenceEquals(copy, value)) continue;
            f.SetValue(dst, copy);
        }
        if (src is ScriptComponent ss && dst is ScriptComponent ds) ds.Enabled = ss.Enabled;
    }

    static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        if (value is null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is string || value.GetType().IsValueType) return value;
        if (value is Array arr)
        {
            var elem = arr.GetType().GetElementType()!;
            var na = Array.CreateInstance(elem, arr.Length);
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), elem, map), i);
            return na;
        }
        var t = value.GetType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            var elem = t.GetGenericArguments()[0];
            foreach (var item in (IList)value) list.Add(CopyValue(item, elem, map));
            return list;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            var set = Activator.CreateInstance(t)!;
            var add = t.GetMethod("Add")!;
            var elem = t.GetGenericArguments()[0];
            foreach (var item in (IEnumerable)value) add.Invoke(set, new[] { CopyValue(item, elem, map) });
            return set;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)Activator.CreateInstance(t)!;
            var valueType = t.GetGenericArguments()[1];
            foreach (DictionaryEntry e in (IDictionary)value) dict[e.Key] = CopyValue(e.Value, valueType, map);
            return dict;
        }
        // Objects and components outside the template, and shared assets, are kept as they are.
        return value;
    }

    static FieldInfo[] Fields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(ScriptComponent) && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Read-only fields are copied too (a dropdown's option list is one): reflection can set
                    // them, and leaving them out would hand the clone its constructor's empty list.
                    if (f.GetCustomAttribute<NotClonedAttribute>() != null) continue;
                    if (IsEventLike(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            var arr = list.ToArray();
            FieldCache[type] = arr;
            return arr;
        }
    }

    static bool IsEventLike(Type t) =>
        typeof(Delegate).IsAssignableFrom(t) || typeof(IUIEvent).IsAssignableFrom(t) || t == typeof(FrameRoutine);
}
