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
/// fields. References to objects inside the copied hierarchy point at their copies; references outside are
/// kept; lists and arrays are copied element by element; other fields keep their constructor values.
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
        var world = World.Current;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Src, Component Dst)>();

        world.Lifecycle.BeginDefer();
        GameObject root;
        try
        {
            root = CloneNode(srcRoot, world, map, pairs);
            foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
            root.Name = srcRoot.Name + "(Clone)";

            var t = root.Transform;
            if (parent is not null) t.SetParent(parent, worldPositionStays && position is null);
            if (position is { } p) t.Position = p;
            if (rotation is { } r) t.Rotation = r;
            if (parent is null && position is null && !srcRoot.IsTemplate && srcRoot.Transform.Parent is { } srcParent)
                t.SetPositionAndRotation(srcRoot.Transform.Position, srcRoot.Transform.Rotation);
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
        foreach (var c in src._components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            map[c] = copy;
            pairs.Add((c, copy));
            dst.AddComponent(copy);
        }
        foreach (var child in src.Transform._children)
        {
            if (child.GameObject.IsDestroyed) continue;
            var childCopy = CloneNode(child.GameObject, world, map, pairs);
            childCopy.Transform.SetParent(dst.Transform, worldPositionStays: false);
        }
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
        if (dst is Transform t) t.MarkDirty();
        if (dst is IClonedCallback cb) cb.OnCloned();
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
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
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            default:
                var type = value.GetType();
                if (type.IsValueType || type.IsPrimitive) return value;
                if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
                {
                    var copy = Activator.CreateInstance(type, nonPublic: true)!;
                    foreach (var f in FieldsOf(type)) f.SetValue(copy, CopyValue(f.GetValue(value), map));
                    return copy;
                }
                return value;
        }
    }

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
