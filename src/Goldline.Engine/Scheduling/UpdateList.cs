using System.Collections.Concurrent;
using System.Reflection;
using Goldline.Engine.Collections;

namespace Goldline.Engine.Scheduling;

/// <summary>Which per-step callbacks a behaviour type overrides; only those types are put on the lists.</summary>
[Flags]
internal enum Callbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, Callbacks> s_table = new();

    public static Callbacks Of(Type type) => s_table.GetOrAdd(type, static t =>
    {
        var result = Callbacks.None;
        if (Overrides(t, "FixedUpdate")) result |= Callbacks.FixedUpdate;
        if (Overrides(t, "Update")) result |= Callbacks.Update;
        if (Overrides(t, "LateUpdate")) result |= Callbacks.LateUpdate;
        return result;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

// A behaviour's place in each of the three lists: fields of the behaviour itself, so that listing one (a unit's
// health bar shown for the first time, say) allocates nothing.
internal struct FixedUpdateSlot : ISlot<Behaviour>
{
    public static ref int Of(Behaviour b) => ref b.FixedListSlot;
}

internal struct UpdateSlot : ISlot<Behaviour>
{
    public static ref int Of(Behaviour b) => ref b.UpdateListSlot;
}

internal struct LateUpdateSlot : ISlot<Behaviour>
{
    public static ref int Of(Behaviour b) => ref b.LateListSlot;
}

/// <summary>
/// The started behaviours whose <c>FixedUpdate</c>, <c>Update</c> or <c>LateUpdate</c> the frame calls, in the order
/// they were enabled, safe to change while it is being walked (a <see cref="StableList{T, TSlot}"/>): a removal leaves
/// a hole that is closed after the walk, additions go to the end and are not visited by the walk in progress.
/// </summary>
internal sealed class UpdateList<TSlot> where TSlot : struct, ISlot<Behaviour>
{
    private readonly StableList<Behaviour, TSlot> _items = new();
    private readonly Callbacks _kind;
    private int _walking;

    public UpdateList(Callbacks kind) => _kind = kind;

    public int Count => _items.Count;

    /// <summary>Places the list has storage for.</summary>
    public int Room => _items.Room;

    public void Add(Behaviour b) => _items.Add(b);

    /// <summary>Unlists <paramref name="b"/> in constant time: its hole is closed by the next walk.</summary>
    public void Remove(Behaviour b) => _items.Remove(b);

    /// <summary>Calls <paramref name="call"/> on every listed behaviour that has started.</summary>
    public void Walk(Action<Behaviour> call)
    {
        _walking++;
        try
        {
            int n = _items.Capacity;
            for (int i = 0; i < n; i++)
            {
                var b = _items[i];
                if (b is null || !b.Started || b.IsDestroyed) continue;
                try { call(b); }
                catch (Exception e) { Debug.LogException(e, $"{_kind} of '{b.GetType().Name}' on '{b.Name}' failed"); }
            }
        }
        finally
        {
            _walking--;
        }
        if (_walking == 0) _items.Compact();
    }
}
