using Goldline.Engine.Collections;

namespace Goldline.Engine;

/// <summary>A loaded scene: a named set of root objects. The persistent scene holds the objects kept
/// across loads (<see cref="EngineObject.DontDestroyOnLoad"/>).</summary>
public sealed class Scene
{
    // In the order they became roots. Every object made at run time is a root for a moment (a clone's parts, before
    // they go under their parent), so a root comes and goes in constant time, through its slot, whatever the scene holds.
    private readonly StableList<GameObject, RootSlot> _roots = new();

    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>Position in the build list, or -1 for scenes that are not in it.</summary>
    public int BuildIndex { get; }

    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The root objects in order: a view valid until the roots next change.</summary>
    public IReadOnlyList<GameObject> RootObjects => _roots.Items;

    /// <summary>Makes <paramref name="go"/> the last root; nothing happens when it is a root already.</summary>
    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    /// <summary>Removes and returns every root (scene unload).</summary>
    internal GameObject[] TakeRoots()
    {
        var items = _roots.Items;
        var roots = new GameObject[items.Count];
        for (int i = 0; i < roots.Length; i++) roots[i] = items[i];
        _roots.Clear();
        return roots;
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index) => _roots.Move(go, index);

    public override string ToString() => $"Scene {Name} #{BuildIndex}";
}

/// <summary>A root's place in its scene's list of roots (an object is a root of one scene at most).</summary>
internal struct RootSlot : ISlot<GameObject>
{
    public static ref int Of(GameObject go) => ref go.RootListSlot;
}
