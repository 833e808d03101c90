namespace Goldline.Game.Content.Battle;

/// <summary>Builds figures out of primitive shapes: a pivot is an empty object that animations turn, a
/// part is a shape hanging from it.</summary>
internal static class ModelKit
{
    public static GameObject Pivot(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public static GameObject Part(Transform parent, string name, PrimitiveMesh mesh, Vector3 localPosition, Vector3 scale, Color color, Vector3 euler = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        if (euler != Vector3.Zero) go.Transform.LocalEulerAngles = euler;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        return go;
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
