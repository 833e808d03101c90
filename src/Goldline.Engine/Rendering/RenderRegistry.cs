using Goldline.Engine.Collections;

namespace Goldline.Engine.Rendering;

/// <summary>The drawable things of a world, kept up to date as they are enabled and disabled, so that a
/// backend never walks the scene graph to find them.</summary>
public sealed class RenderRegistry : WorldSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly Registry<MeshRenderer, MeshSlot> _meshes = new();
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
    internal void Add(MeshRenderer m) => _meshes.Add(m);

    /// <summary>Constant time: the renderer knows its place, the last one takes it.</summary>
    internal void Remove(MeshRenderer m) => _meshes.Remove(m);

    private struct MeshSlot : ISlot<MeshRenderer>
    {
        public static ref int Of(MeshRenderer m) => ref m.RegistrySlot;
    }

    public void AddDrawable(IWorldDrawable drawable) => _others.Add(drawable);
    public void RemoveDrawable(IWorldDrawable drawable) => _others.Remove(drawable);
}
