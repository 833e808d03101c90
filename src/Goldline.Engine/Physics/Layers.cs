namespace Goldline.Engine.Physics;

/// <summary>Layer numbers of the engine (0 to 31); the game may name others.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    /// <summary>Every layer except <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;
}
