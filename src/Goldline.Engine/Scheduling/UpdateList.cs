using System.Collections.Concurrent;
using System.Reflection;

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

/// <summary>Positions of one behaviour in the three update lists (-1: not listed).</summary>
internal sealed class BehaviourSlots
{
    public int Fixed = -1, Update = -1, Late = -1;
}

/// <summary>
/// An ordered list of behaviours that is safe to change while it is being walked: removal leaves a hole
/// that is compacted after the walk, additions go to the end and are not visited by the walk in progress.
/// </summary>
internal sealed class UpdateList
{
    private readonly List<Behaviour?> _items = new();
    private readonly Callbacks _kind;
    private int _holes;
    private int _walking;

    public UpdateList(Callbacks kind) => _kind = kind;

    public int Count => _items.Count - _holes;

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0) return;
        slot = _items.Count;
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        if (b.UpdateSlots is null) return; // never listed anywhere
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
        if (_walking == 0) Compact();
    }

    private ref int Slot(Behaviour b)
    {
        b.UpdateSlots ??= new BehaviourSlots();
        switch (_kind)
        {
            case Callbacks.FixedUpdate: return ref b.UpdateSlots.Fixed;
            case Callbacks.Update: return ref b.UpdateSlots.Update;
            default: return ref b.UpdateSlots.Late;
        }
    }

    /// <summary>Calls <paramref name="call"/> on every listed behaviour that has started.</summary>
    public void Walk(Action<Behaviour> call)
    {
        _walking++;
        try
        {
            int n = _items.Count;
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
        if (_walking == 0 && _holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            Slot(b) = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
