namespace Goldline.Game.Battle;

/// <summary>Keeps a world-space bar about the same size on screen: it grows with its distance from the main
/// camera (between two limits), so a tower's bar is neither a banner up close nor a thread far away.</summary>
public sealed class BarScale : Behaviour
{
    /// <summary>The scale at <see cref="referenceDistance"/>, and the limits of the factor.</summary>
    public float baseScale = 0.02f;
    public float referenceDistance = 60f;
    public float minFactor = 0.3f;
    public float maxFactor = 1.8f;

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        float d = Vector3.Distance(camera.Transform.Position, Transform.Position);
        float s = baseScale * Math.Clamp(d / referenceDistance, minFactor, maxFactor);
        var current = Transform.LocalScale;
        if (MathF.Abs(current.X - s) > 1e-5f) Transform.LocalScale = new Vector3(s, s, s);
    }
}
