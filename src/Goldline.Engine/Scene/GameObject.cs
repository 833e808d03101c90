namespace Goldline.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and an
/// ordered list of components. Objects created with <c>new GameObject(...)</c> at run time belong to the
/// active scene; objects created while content is being built belong to that scene or template.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private string _tag = "Untagged";
    private readonly Transform _transform;

    /// <summary>A new object in the running world (a shorthand for game code; the engine creates objects in the
    /// world they belong to).</summary>
    public GameObject(string name = "GameObject") : this(name, World.Current, rectTransform: false) { }

    /// <summary>A new object in the running world with these components (a <see cref="UI.RectTransform"/> among them
    /// makes it a UI object).</summary>

    public GameObject(string name, params Type[] components) : this(name, World.Current, rectTransform: components.Contains(typeof(UI.RectTransform)))
    {
        foreach (var t in components)
            if (t != typeof(UI.RectTransform) && t != typeof(Transform)) AddComponent(t);
    }

    internal GameObject(string name, World world, bool rectTransform)
    {
        Name = name;
        World = world;
        _transform = rectTransform ? new UI.RectTransform() : new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        world.OnGameObjectCreated(this);
    }

    public World World { get; }

    /// <summary>Where the object stands in its scene's list of roots, -1 while it is not a root (the list owns it: Scene.cs).</summary>
    internal int RootListSlot = -1;

    /// <summary>The scene this object lives in; null for templates (assets).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True for template objects: they are never updated, drawn or found; they are cloned.</summary>
    public bool IsTemplate { get; internal set; }

    public Transform Transform => _transform;

    /// <summary>The transform as a UI layout rectangle, or null for a 3D object.</summary>
    public UI.RectTransform? RectTransform => _transform as UI.RectTransform;

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public int Layer { get; set; }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors.</summary>
    public bool ActiveInHierarchy { get; internal set; } = true;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        World.Lifecycle.RefreshActive(this);
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own list of its components, its transform first, for the engine's walks (the lifecycle,
    /// the UI, messages, clones) to read in place; only the object changes it.</summary>
    internal List<Component> ComponentList => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (component is Transform)
            throw new InvalidOperationException("A game object has exactly one transform.");
        component.Attach(this);
        _components.Add(component);
        World.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>This object's component of type T, or the first one found depth-first in its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in _transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(this, result, includeInactive);
        return result;
    }

    private static void CollectInChildren<T>(GameObject go, List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy) return;
        go.GetComponents(result);
        foreach (var child in go._transform.ChildList)
            CollectInChildren(child.GameObject, result, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = _transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Calls the method <paramref name="methodName"/> (no parameter) on every component of this
    /// object that has one. A name no component knows is logged as an error.</summary>
    public void SendMessage(string methodName) => MessageDispatcher.Send(this, methodName, null, hasArgument: false);

    /// <summary>Calls <paramref name="methodName"/> with one argument on every component that has it.</summary>
    public void SendMessage(string methodName, object? argument) => MessageDispatcher.Send(this, methodName, argument, hasArgument: true);

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => World.Current.FindGameObject(name);

    /// <summary>The first active object with this tag in the loaded scenes.</summary>
    public static GameObject? FindWithTag(string tag) => World.Current.FindGameObjectWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => World.Current.FindGameObjectsWithTag(tag);
}
