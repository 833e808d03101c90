using System.Numerics;

namespace Goldline.Engine;

/// <summary>Where a touch is in its life.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,

    /// <summary>The finger moved this frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move this frame.</summary>
    Stationary,

    /// <summary>The finger left the screen this frame.</summary>
    Ended,

    /// <summary>The system took the touch away (the window lost the mouse).</summary>
    Canceled,
}

/// <summary>One finger on the screen for one frame. Coordinates are screen pixels, origin top-left, y down
/// (the same as <see cref="Input.MousePosition"/>); on the desktop the left mouse button is touch 0.</summary>
public readonly struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase, float deltaTime)
{
    public int FingerId { get; } = fingerId;

    public Vector2 Position { get; } = position;

    /// <summary>Movement since the last frame (zero in the <see cref="TouchPhase.Began"/> frame).</summary>
    public Vector2 DeltaPosition { get; } = deltaPosition;

    public TouchPhase Phase { get; } = phase;

    /// <summary>Real seconds since the last frame.</summary>
    public float DeltaTime { get; } = deltaTime;
}
