namespace Goldline.Engine;

/// <summary>A loaded scene: a named set of root objects. The persistent scene holds the objects kept
/// across loads (<see cref="EngineObject.DontDestroyOnLoad"/>).</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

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

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    /// <summary>Removes and returns every root (scene unload).</summary>
    internal GameObject[] TakeRoots()
    {
        var roots = _roots.ToArray();
        _roots.Clear();
        return roots;
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => $"Scene {Name} #{BuildIndex}";
}
