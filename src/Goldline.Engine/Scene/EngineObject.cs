namespace Goldline.Engine;

/// <summary>
/// Base of everything that lives in a <see cref="World"/>: game objects, components and assets.
/// Destruction is deferred to the end of the frame; afterwards <see cref="IsDestroyed"/> is true and
/// <see cref="EngineObjectExtensions.IsAlive"/> answers false. References may outlive the objects they
/// point at, so code tests <c>obj.IsAlive()</c> before use — never <c>obj != null</c> alone.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    private string _name = "";

    protected EngineObject() => InstanceId = Interlocked.Increment(ref s_nextId);

    public int InstanceId { get; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has been destroyed (at the end of the frame it was marked in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between <see cref="Destroy(EngineObject?, float)"/> and the end of the frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Marks <paramref name="obj"/> for destruction at the end of the frame (or after
    /// <paramref name="delay"/> seconds of scaled time). Null and destroyed objects are ignored.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        // An object dies in its own world, even when another world is running (a callback of the overlay world).
        var world = obj switch
        {
            GameObject g => g.World,
            Component { AttachedObject: { } g } => g.World,
            _ => World.Current,
        };
        world.Destroy(obj, delay);
    }

    /// <summary>Keeps a root game object (or the root of a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null || go.IsDestroyed) return;
        go.World.SceneManager.MakePersistent(go);
    }

    /// <summary>What a clone's root has after its template's name: "Unit" is cloned as "Unit(Clone)".</summary>
    public const string CloneSuffix = "(Clone)";

    /// <summary>Clones a live object or a template: the whole hierarchy with every component's public and
    /// <see cref="SerializeFieldAttribute"/> fields; references into the cloned hierarchy are re-pointed; the root is
    /// named after the template with <see cref="CloneSuffix"/>.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject
        => Cloner.Instantiate(original, null, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, true, position, rotation);

    /// <summary>The first active, enabled component of type T in the loaded scenes (null when none).</summary>
    public static T? FindObjectOfType<T>() where T : Component => World.Current.FindObjectOfType<T>();

    public static List<T> FindObjectsOfType<T>() where T : Component => World.Current.FindObjectsOfType<T>();
}

public static class EngineObjectExtensions
{
    /// <summary>The one liveness test of the engine: not null and not destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj)
        => obj is not null && !obj.IsDestroyed;
}
