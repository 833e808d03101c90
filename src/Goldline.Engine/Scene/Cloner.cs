using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Goldline.Engine;

/// <summary>A field value that knows how to copy itself when its component is cloned (event listener
/// lists, curves). <paramref name="remap"/> turns a reference into the source hierarchy into the clone's.</summary>
public interface ICloneableField
{
    object CloneFor(Func<EngineObject, EngineObject> remap);
}

/// <summary>
/// Instantiation: copies a hierarchy and every component's public and <see cref="SerializeFieldAttribute"/>
/// fields. References to objects inside the copied hierarchy point at their copies; references outside (assets,
/// other objects) are kept; lists and arrays are copied element by element, <see cref="SerializableAttribute"/>
/// classes field by field; other collections and non-authored fields keep their constructor values.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot clone the destroyed object '{original.Name}'.");
        var srcRoot = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot clone a {original.GetType().Name}.", nameof(original)),
        };
        // The clone lives where its source does (a template is its world's asset).
        var world = srcRoot.World;
        if (world.IsDisposed)
            throw new ObjectDisposedException(nameof(World), $"Cannot clone '{srcRoot.Name}': its world has been disposed (an object kept from a world that is gone).");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Src, Component Dst)>();

        world.Lifecycle.BeginDefer();
        GameObject root;
        try
        {
            root = CloneNode(srcRoot, world, map, pairs);
            foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
            root.Name = srcRoot.Name + EngineObject.CloneSuffix;

            // The clone starts as a root with the original's local pose. It takes the original's world pose
            // unless it goes under a parent with its local pose kept; an explicit pose overrides both.
            var t = root.Transform;
            var srcT = srcRoot.Transform;
            bool keepWorld = parent is null || worldPositionStays;
            if (position is null && keepWorld && srcT.Parent is not null)
            {
                t.StoredLocalPosition = srcT.Position;
                t.StoredLocalRotation = srcT.Rotation;
                t.StoredLocalScale = srcT.LossyScale;
                t.MarkDirty();
            }
            if (parent is not null) t.SetParent(parent, worldPositionStays && position is null);
            if (position is { } p) t.Position = p;
            if (rotation is { } r) t.Rotation = r;
        }
        finally
        {
            world.Lifecycle.EndDefer();
        }
        return (T)map[original];
    }

    private static GameObject CloneNode(GameObject src, World world, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.Name, world, src.Transform is UI.RectTransform) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        pairs.Add((src.Transform, dst.Transform));
        foreach (var c in src.ComponentList)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            map[c] = copy;
            pairs.Add((c, copy));
            dst.AddComponent(copy);
        }
        foreach (var child in src.Transform.ChildList)
        {
            if (child.GameObject.IsDestroyed) continue;
            var childCopy = CloneNode(child.GameObject, world, map, pairs);
            childCopy.Transform.SetParent(dst.Transform, worldPositionStays: false);
        }
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        if (src is Transform posed) posed.TakePose();
        CopyFieldsOf(src.GetType(), src, dst, map, 0);
        if (dst is Transform t) t.MarkDirty();
        if (dst is IClonedCallback cb) cb.OnCloned();
    }

    /// <summary>Nested serializable classes deeper than this are shared instead of copied (cycles).</summary>
    private const int MaxDepth = 10;

    /// <summary>Returned by <see cref="CopyValue"/> for a value the clone does not take over: the field keeps
    /// its constructor value.</summary>
    private static readonly object s_keep = new();

    private static void CopyFieldsOf(Type type, object src, object dst, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        foreach (var f in FieldsOf(type))
        {
            var value = f.GetValue(src);
            // A list goes into the one the copy's constructor made for the field, when it made one.
            var fresh = value is IList ? f.GetValue(dst) : null;
            var copy = CopyValue(value, map, depth, fresh);
            if (!ReferenceEquals(copy, s_keep)) f.SetValue(dst, copy);
        }
    }

    /// <summary>A copy of <paramref name="value"/> for the clone; <paramref name="fresh"/> is what the clone's
    /// constructor put into the same field.</summary>
    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth, object? fresh = null)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case ICloneableField cf:
                return cf.CloneFor(o => map.TryGetValue(o, out var m) ? m : o);
            case Array array:
            {
                var copy = (Array)array.Clone();
                var element = array.GetType().GetElementType()!;
                if (!element.IsValueType || NeedsFieldCopy(element))
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Unkept(CopyValue(copy.GetValue(i), map, depth + 1)), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = NewList(list, fresh);
                foreach (var item in list) copy.Add(Unkept(CopyValue(item, map, depth + 1)));
                return copy;
            }
            case IEnumerable:
                // Dictionaries, sets, queues: not authored state. Sharing them with the original would let
                // the clone change the template, so the clone keeps its own constructor value.
                return s_keep;
            default:
                var type = value.GetType();
                if (type.IsPrimitive || type.IsEnum) return value;
                if (depth >= MaxDepth || !NeedsFieldCopy(type)) return value;
                // A serializable class, or a serializable struct holding references: copied field by field.
                var result = type.IsValueType ? CopyBox(value) : Activator.CreateInstance(type, nonPublic: true)!;
                CopyFieldsOf(type, value, result, map, depth + 1);
                return result;
        }
    }

    /// <summary>An empty list of the same type as <paramref name="list"/>: the constructor's own when it made one of
    /// that type (a build compiled ahead to native code cannot construct every list type by reflection), else a new one.</summary>
    private static IList NewList(IList list, object? fresh)
    {
        if (fresh is IList own && own.GetType() == list.GetType() && !ReferenceEquals(own, list))
        {
            own.Clear();
            return own;
        }
        return (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
    }

    private static object? Unkept(object? copy) => ReferenceEquals(copy, s_keep) ? null : copy;

    /// <summary>A new box holding a copy of a boxed struct.</summary>
    private static object CopyBox(object boxed) => System.Runtime.CompilerServices.RuntimeHelpers.GetObjectValue(boxed)!;

    private static readonly ConcurrentDictionary<Type, bool> s_needsFieldCopy = new();

    /// <summary>[Serializable] classes are copied field by field; [Serializable] structs only when a field
    /// could hold a reference to re-point.</summary>
    private static bool NeedsFieldCopy(Type type) => s_needsFieldCopy.GetOrAdd(type, static t =>
    {
        if (!t.IsDefined(typeof(SerializableAttribute), false) || typeof(Delegate).IsAssignableFrom(t) || t.IsPrimitive || t.IsEnum) return false;
        if (!t.IsValueType) return true;
        foreach (var f in FieldsOf(t))
            if (!f.FieldType.IsValueType || (f.FieldType != t && NeedsFieldCopy(f.FieldType))) return true;
        return false;
    });

    /// <summary>The authored fields of a type: public instance fields that are not read-only or delegates,
    /// and fields marked <see cref="SerializeFieldAttribute"/>, from the type up to (not including) the engine bases.</summary>
    internal static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var result = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(EngineObject) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NonSerializedFieldAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                bool authored = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
                if (authored) result.Add(f);
            }
        }
        return result.ToArray();
    });
}

/// <summary>Implemented by engine components that must rebuild derived state after their fields were copied.</summary>
internal interface IClonedCallback
{
    void OnCloned();
}
