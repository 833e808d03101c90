namespace Goldline.Engine;

/// <summary>A part of a game object. Components are created by <see cref="GameObject.AddComponent{T}"/>
/// or by cloning; they die with their object or through <see cref="EngineObject.Destroy"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to a game object.");

    // The object's transform, kept once known: systems that walk many components (agents, animators, bodies) reach
    // it without going through the object.
    private Transform? _transformOfObject;

    public Transform Transform => _transformOfObject ??= GameObject.Transform;

    /// <summary>The object, or null before the component is attached.</summary>
    internal GameObject? AttachedObject => _gameObject;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal virtual void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
        => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public void SendMessage(string methodName) => GameObject.SendMessage(methodName);

    public void SendMessage(string methodName, object? argument) => GameObject.SendMessage(methodName, argument);

    // The lifecycle's marks on this component (Scene/Lifecycle.cs sets them; engine components such as colliders and
    // renderers share them with behaviours): whether it has been awoken, so callbacks may reach it, and whether it was
    // last told it is enabled.
    internal bool Awoken;
    internal bool EnabledNotified;

    /// <summary>Engine-side hooks for non-behaviour components (colliders, agents, renderers) that must
    /// register with a world system while they are active.</summary>
    internal virtual void OnAwakeInternal() { }
    internal virtual void OnEnableInternal() { }
    internal virtual void OnDisableInternal() { }
    internal virtual void OnDestroyInternal() { }

    /// <summary>Whether the component takes part in the world right now (its own switch).</summary>
    internal virtual bool IsSwitchedOn => true;
}
