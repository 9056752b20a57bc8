using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Lexicosmos.Engine;

/// <summary>Marks a field that a clone must not copy (it keeps the value its constructor gives).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;

/// <summary>
/// Deep copy of a template: objects, components and their settings. References that point inside the
/// template are redirected to the copy; references to outside objects and to shared assets (materials,
/// meshes, textures) are kept. Lists and arrays are copied, event listeners are not.
/// </summary>
static class Cloner
{
    static readonly Dictionary<Type, CopyPlan> Plans = new();

    // One map and one list of component pairs reused from clone to clone; a clone started from inside
    // another (an attach hook that instantiates) finds the slot empty and makes its own.
    [ThreadStatic] static Dictionary<object, object>? spareMap;
    [ThreadStatic] static List<(Component src, Component dst, CopyPlan plan)>? spareComponents;

    // Optimised from the first call: a plot clones hundreds of elements in its frame, often the first frames.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SceneObject Clone(SceneObject template)
    {
        var map = spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = spareComponents ?? new List<(Component, Component, CopyPlan)>();
        spareMap = null;
        spareComponents = null;
        try
        {
            var copy = CopyTree(template, map, components);
            foreach (var (src, dst, plan) in components) plan.CopyFields(src, dst, map);
            // The copies are complete only now, so this is the first moment their attach hook can look at them.
            foreach (var (_, dst, _) in components) dst.OnAttached();
            return copy;
        }
        finally
        {
            map.Clear();
            components.Clear();
            spareMap = map;
            spareComponents = components;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map,
        List<(Component, Component, CopyPlan)> components)
    {
        var dst = new SceneObject(src.Name) { Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var sourceComponents = src.Components;
        for (int i = 0; i < sourceComponents.Count; i++)
        {
            var c = sourceComponents[i];
            if (c.Destroyed) continue;
            var plan = PlanFor(c.GetType());
            var nc = plan.Create();
            map[c] = nc;
            components.Add((c, nc, plan));
            nc.OwnerInternal = dst;
            dst.AttachComponentForClone(nc);
        }
        var children = src.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.IsDestroyed) continue;
            var cc = CopyTree(child.SceneObject, map, components);
            cc.Transform.SetParent(dst.Transform, keepWorld: false);
        }
        return dst;
    }

    internal static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value is null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is string || value.GetType().IsValueType) return value;
        if (value is Array arr)
        {
            var elem = arr.GetType().GetElementType()!;
            var na = Array.CreateInstance(elem, arr.Length);
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), map), i);
            return na;
        }
        var t = value.GetType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, map));
            return list;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            var set = Activator.CreateInstance(t)!;
            var add = t.GetMethod("Add")!;
            foreach (var item in (IEnumerable)value) add.Invoke(set, new[] { CopyValue(item, map) });
            return set;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)Activator.CreateInstance(t)!;
            foreach (DictionaryEntry e in (IDictionary)value) dict[e.Key] = CopyValue(e.Value, map);
            return dict;
        }
        // Objects and components outside the template, and shared assets, are kept as they are.
        return value;
    }

    static CopyPlan PlanFor(Type type)
    {
        lock (Plans)
        {
            if (!Plans.TryGetValue(type, out var plan)) Plans[type] = plan = new CopyPlan(type, ClonedFields(type));
            return plan;
        }
    }

    static List<FieldInfo> ClonedFields(Type type)
    {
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
        return list;
    }

    static bool IsEventLike(Type t) =>
        typeof(Delegate).IsAssignableFrom(t) || typeof(IUIEvent).IsAssignableFrom(t) || t == typeof(FrameRoutine);

    /// <summary>
    /// How one component type is copied, worked out once. Fields of value types and strings hold nothing
    /// a clone could redirect or must copy deeply, so one generated method copies them all as they are;
    /// every other field goes through <see cref="CopyValue"/> by a generated getter and setter.
    /// </summary>
    sealed class CopyPlan
    {
        readonly Func<Component> _create;
        readonly Action<object, object>? _copyPlain;
        readonly ReferenceField[] _references;
        readonly bool _isScript;

        public CopyPlan(Type type, List<FieldInfo> fields)
        {
            _isScript = typeof(ScriptComponent).IsAssignableFrom(type);
            bool compiled = RuntimeFeature.IsDynamicCodeCompiled;
            _create = compiled && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                Type.EmptyTypes) is { } ctor
                ? CompileConstructor(type, ctor)
                : () => (Component)(Activator.CreateInstance(type, nonPublic: true) ?? throw new InvalidOperationException(type.Name));
            var plain = fields.Where(f => f.FieldType.IsValueType || f.FieldType == typeof(string)).ToArray();
            if (plain.Length > 0) _copyPlain = compiled ? CompilePlainCopy(type, plain) : ReflectPlainCopy(plain);
            _references = fields.Where(f => !plain.Contains(f)).Select(f => new ReferenceField(f, compiled)).ToArray();
        }

        public Component Create() => _create();

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void CopyFields(Component src, Component dst, Dictionary<object, object> map)
        {
            _copyPlain?.Invoke(src, dst);
            foreach (var f in _references)
            {
                object? value = f.Get(src);
                object? copy = CopyValue(value, map);
                // A read-only field that would end up sharing the template's object (a private cache, a lock)
                // keeps the fresh one the clone's constructor made.
                if (f.IsInitOnly && copy is not null && !copy.GetType().IsValueType && copy is not string &&
                    ReferenceEquals(copy, value))
                {
                    continue;
                }
                f.Set(dst, copy);
            }
            if (_isScript) ((ScriptComponent)dst).Enabled = ((ScriptComponent)src).Enabled;
        }

        static Func<Component> CompileConstructor(Type type, ConstructorInfo ctor)
        {
            var dm = new DynamicMethod("Create" + type.Name, typeof(Component), Type.EmptyTypes, typeof(Cloner).Module, skipVisibility: true);
            var il = dm.GetILGenerator();
            il.Emit(OpCodes.Newobj, ctor);
            il.Emit(OpCodes.Ret);
            return dm.CreateDelegate<Func<Component>>();
        }

        static Action<object, object> CompilePlainCopy(Type type, FieldInfo[] fields)
        {
            var dm = new DynamicMethod("Copy" + type.Name, null, [typeof(object), typeof(object)], typeof(Cloner).Module, skipVisibility: true);
            var il = dm.GetILGenerator();
            var src = il.DeclareLocal(type);
            var dst = il.DeclareLocal(type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Stloc, src);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Stloc, dst);
            foreach (var f in fields)
            {
                il.Emit(OpCodes.Ldloc, dst);
                il.Emit(OpCodes.Ldloc, src);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
            il.Emit(OpCodes.Ret);
            return dm.CreateDelegate<Action<object, object>>();
        }

        static Action<object, object> ReflectPlainCopy(FieldInfo[] fields) => (src, dst) =>
        {
            foreach (var f in fields) f.SetValue(dst, f.GetValue(src));
        };
    }

    sealed class ReferenceField
    {
        public readonly bool IsInitOnly;
        public readonly Func<object, object?> Get;
        public readonly Action<object, object?> Set;

        public ReferenceField(FieldInfo f, bool compiled)
        {
            IsInitOnly = f.IsInitOnly;
            if (!compiled)
            {
                Get = f.GetValue;
                Set = f.SetValue;
                return;
            }
            var owner = f.DeclaringType!;
            var get = new DynamicMethod("Get" + f.Name, typeof(object), [typeof(object)], typeof(Cloner).Module, skipVisibility: true);
            var il = get.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, owner);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Ret);
            Get = get.CreateDelegate<Func<object, object?>>();

            var set = new DynamicMethod("Set" + f.Name, null, [typeof(object), typeof(object)], typeof(Cloner).Module, skipVisibility: true);
            il = set.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, owner);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, f.FieldType);
            il.Emit(OpCodes.Stfld, f);
            il.Emit(OpCodes.Ret);
            Set = set.CreateDelegate<Action<object, object?>>();
        }
    }
}
