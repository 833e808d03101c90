namespace Goldline.Engine.Rendering;

/// <summary>The drawable things of a world, kept up to date as they are enabled and disabled, so that a
/// backend never walks the scene graph to find them.</summary>
public sealed class RenderRegistry : WorldSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<IWorldDrawable> _others = new();

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The UI system, once there is one.</summary>
    public IUiDrawSource? UiSource { get; set; }

    /// <summary>The platform's text metrics (headless: an approximation).</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    public IReadOnlyList<MeshRenderer> Meshes => _meshes;

    /// <summary>Other drawables registered by engine systems (particles, world-space bars).</summary>
    public IReadOnlyList<IWorldDrawable> Others => _others;

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(MeshRenderer m)
    {
        if (m.RegistrySlot >= 0) return;
        m.RegistrySlot = _meshes.Count;
        _meshes.Add(m);
    }

    /// <summary>Constant time: the renderer knows its place, the last one takes it.</summary>
    internal void Remove(MeshRenderer m)
    {
        int i = m.RegistrySlot;
        if (i < 0 || i >= _meshes.Count || _meshes[i] != m) return;
        int last = _meshes.Count - 1;
        var moved = _meshes[last];
        _meshes[i] = moved;
        moved.RegistrySlot = i;
        _meshes.RemoveAt(last);
        m.RegistrySlot = -1;
    }

    public void AddDrawable(IWorldDrawable drawable) => _others.Add(drawable);
    public void RemoveDrawable(IWorldDrawable drawable) => _others.Remove(drawable);
}
