namespace Goldline.Game.Core;

/// <summary>
/// Base of the game's single scene components (the game manager, the UI manager, the battle managers).
/// <see cref="instance"/> returns the registered component; when there is none, or it has been destroyed,
/// it searches the loaded scenes, and when the search finds nothing it creates an object named
/// "Singleton of " + the type's full name carrying a new component.
/// </summary>
public class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>, new()
{
    private static T? Instance;
    private static bool s_tracked;

    public static T instance
    {
        get
        {
            if (!IsUsable(Instance))
            {
                Instance = EngineObject.FindObjectOfType<T>();
                if (Instance is null)
                {
                    // The new component's Awake registers it and calls Init.
                    var go = new GameObject("Singleton of " + typeof(T).FullName);
                    var created = go.AddComponent<T>();
                    if (!IsUsable(Instance)) Store(created);
                }
                else
                {
                    Track();
                    Instance.Init();
                }
            }
            return Instance!;
        }
    }

    /// <summary>The registered instance of the running world, or null; unlike <see cref="instance"/> it never
    /// searches the scenes or creates one.</summary>
    public static T? Existing => IsUsable(Instance) ? Instance : null;

    /// <summary>Called when the instance is registered. Does nothing here.</summary>
    protected virtual void Init() { }

    /// <summary>Registers this component as the instance. A derived type that overrides Awake without calling
    /// base is registered only through <see cref="instance"/>.</summary>
    protected override void Awake()
    {
        Store((T)this);
        Init();
    }

    private static void Store(T component)
    {
        Track();
        Instance = component;
    }

    // A component of a world that is not the running one (a finished test, another window) counts as absent.
    private static bool IsUsable(T? component)
        => component.IsAlive() && ReferenceEquals(component.GameObject.World, World.CurrentOrNull);

    private static void Track()
    {
        if (s_tracked) return;
        s_tracked = true;
        SingletonRegistry.Track(static () => { Instance = null; s_tracked = false; });
    }
}
