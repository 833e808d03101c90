namespace Goldline.Engine.UI;

/// <summary>Turns its object every frame, after LateUpdate's camera moves, to face the main camera (or
/// <see cref="Target"/>): for world-space bars over units and bases.</summary>
public sealed class FaceCamera : Behaviour
{
    /// <summary>What to face; null: the main camera.</summary>
    public Transform? Target;

    /// <summary>Keep the object upright (turn about the world's y axis only).</summary>
    public bool Upright = true;

    protected override void LateUpdate()
    {
        Transform? target = Target.IsAlive() ? Target : GameObject.World.GetSystem<Rendering.RenderRegistry>().MainCamera?.Transform;
        if (target is null) return;
        var t = Transform;
        // The canvas's front (its drawn side, -z in canvas space) looks at the camera: its forward points away.
        var away = t.Position - target.Position;
        if (Upright) away.Y = 0f;
        if (away.LengthSquared() < 1e-8f) return;
        t.Rotation = MathX.LookRotation(System.Numerics.Vector3.Normalize(away), System.Numerics.Vector3.UnitY);
    }
}
