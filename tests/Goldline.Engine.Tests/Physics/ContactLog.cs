using Goldline.Engine.Physics;

namespace Goldline.Engine.Tests.Physics;

/// <summary>Writes every trigger and collision callback its object hears as "enter Blue:b1", "exit Red:r2",
/// "hit Wall:ground".</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Lines = new();
    public readonly List<Collision> Collisions = new();

    protected override void OnTriggerEnter(Collider other) => Lines.Add($"enter {other.Tag}:{other.Name}");

    protected override void OnTriggerExit(Collider other) => Lines.Add($"exit {other.Tag}:{other.Name}");

    protected override void OnCollisionEnter(Collision collision)
    {
        Lines.Add($"hit {collision.Tag}:{collision.GameObject.Name}");
        Collisions.Add(collision.Clone()); // the engine refills the one it hands over
    }
}

internal static class Scenes
{
    /// <summary>A unit as the battle builds it: a solid capsule standing on the ground, tagged with its army.</summary>
    public static GameObject Unit(string name, string tag, float x, float z = 0f)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = new(x, 0f, z);
        var body = go.AddComponent<CapsuleCollider>();
        body.Center = new(0f, 1f, 0f);
        return go;
    }

    /// <summary>A unit's range: a trigger sphere that logs what comes in and goes out.</summary>
    public static ContactLog Range(GameObject owner, float radius)
    {
        var range = owner.AddComponent<SphereCollider>();
        range.IsTrigger = true;
        range.Radius = radius;
        range.Center = new(0f, 1f, 0f);
        return owner.GetComponent<ContactLog>() ?? owner.AddComponent<ContactLog>();
    }

    public static GameObject Ground(string tag = "Untagged")
    {
        var go = new GameObject("ground") { Tag = tag };
        go.Transform.Position = new(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = new(400f, 1f, 400f);
        return go;
    }

    public static void MoveTo(GameObject go, float x, float z = 0f) => go.Transform.Position = new(x, go.Transform.Position.Y, z);
}
