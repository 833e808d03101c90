using System.Numerics;

namespace Goldline.Engine;

/// <summary>Reads the input source at the start of every frame and answers the queries of
/// <see cref="Input"/>: held, pressed this frame, released this frame; the named axes; touches.</summary>
/// <remarks>
/// Axes: "Horizontal" (A/D, Left/Right) and "Vertical" (S/W, Down/Up) run from -1 to 1. <see cref="GetAxis"/>
/// eases towards the keys at <see cref="AxisSensitivity"/> per second, back to 0 at <see cref="AxisGravity"/>
/// per second once released, and jumps to 0 first when the other direction is pressed;
/// <see cref="GetAxisRaw"/> is -1, 0 or 1. "Mouse X" and "Mouse Y" are this frame's mouse movement in pixels
/// times <see cref="MouseAxisScale"/>, positive to the right and up. Axes run on real time.
/// Touches: the left mouse button is touch 0 (began, moved or stationary while held, ended in the frame it
/// is released).
/// </remarks>
public sealed class InputSystem : WorldSystem
{
    public const float AxisSensitivity = 3f;
    public const float AxisGravity = 3f;

    private InputFrame _current = new();
    private InputFrame _previous = new();
    private bool _first = true;
    private float _horizontal;
    private float _vertical;
    private Touch _touch;
    private int _touchCount;
    private string? _lastUnknownAxis;

    public override int Order => -1000;

    /// <summary>Where input comes from; a world without one sees no input.</summary>
    public IInputSource? Source { get; set; }

    public InputFrame Current => _current;

    public InputFrame Previous => _previous;

    /// <summary>Mouse movement since the last frame, in pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Axis units per pixel of mouse movement for "Mouse X" and "Mouse Y".</summary>
    public float MouseAxisScale { get; set; } = 0.1f;

    public int TouchCount => _touchCount;

    protected internal override void BeginFrame()
    {
        (_previous, _current) = (_current, _previous);
        if (Source is null)
        {
            _current.CopyFrom(_previous);
            _current.TypedCharacters.Clear();
            _current.ScrollDelta = 0f;
        }
        else Source.Read(_current);
        if (_first) { _previous.CopyFrom(_current); _first = false; }
        MouseDelta = _current.HasMouse && _previous.HasMouse ? _current.MousePosition - _previous.MousePosition : Vector2.Zero;

        float dt = World.Time.UnscaledDeltaTime;
        _horizontal = Smooth(_horizontal, RawHorizontal(), dt);
        _vertical = Smooth(_vertical, RawVertical(), dt);
        UpdateTouch(dt);
    }

    public bool GetKey(Key key) => _current.KeysDown.Contains(key);

    public bool GetKeyDown(Key key) => _current.KeysDown.Contains(key) && !_previous.KeysDown.Contains(key);

    public bool GetKeyUp(Key key) => !_current.KeysDown.Contains(key) && _previous.KeysDown.Contains(key);

    public bool GetMouseButton(int button) => _current.MouseButtons[button];

    public bool GetMouseButtonDown(int button) => _current.MouseButtons[button] && !_previous.MouseButtons[button];

    public bool GetMouseButtonUp(int button) => !_current.MouseButtons[button] && _previous.MouseButtons[button];

    /// <summary>The smoothed value of a named axis; an unknown name is logged and reads 0.</summary>
    public float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => _horizontal,
        "Vertical" => _vertical,
        "Mouse X" => MouseDelta.X * MouseAxisScale,
        "Mouse Y" => -MouseDelta.Y * MouseAxisScale,
        _ => Unknown(axisName),
    };

    /// <summary>The unsmoothed value of a named axis: -1, 0 or 1 for the key axes.</summary>
    public float GetAxisRaw(string axisName) => axisName switch
    {
        "Horizontal" => RawHorizontal(),
        "Vertical" => RawVertical(),
        "Mouse X" => MouseDelta.X * MouseAxisScale,
        "Mouse Y" => -MouseDelta.Y * MouseAxisScale,
        _ => Unknown(axisName),
    };

    /// <summary>Touch <paramref name="index"/> of this frame, 0 ≤ index &lt; <see cref="TouchCount"/>.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"There are {_touchCount} touches this frame.");
        return _touch;
    }

    private float RawHorizontal() => Direction(Key.D, Key.Right, Key.A, Key.Left);

    private float RawVertical() => Direction(Key.W, Key.Up, Key.S, Key.Down);

    private float Direction(Key plus, Key plusAlt, Key minus, Key minusAlt)
    {
        var keys = _current.KeysDown;
        float v = 0f;
        if (keys.Contains(plus) || keys.Contains(plusAlt)) v += 1f;
        if (keys.Contains(minus) || keys.Contains(minusAlt)) v -= 1f;
        return v;
    }

    private static float Smooth(float value, float raw, float dt)
    {
        if (raw == 0f) return MathX.MoveTowards(value, 0f, AxisGravity * dt);
        if (value != 0f && MathF.Sign(value) != MathF.Sign(raw)) value = 0f;
        return MathX.MoveTowards(value, raw, AxisSensitivity * dt);
    }

    private void UpdateTouch(float dt)
    {
        bool down = _current.HasMouse && _current.MouseButtons[0];
        bool wasDown = _previous.HasMouse && _previous.MouseButtons[0];
        if (!down && !wasDown) { _touchCount = 0; return; }
        TouchPhase phase;
        if (down && !wasDown) phase = TouchPhase.Began;
        else if (!down) phase = _current.HasMouse ? TouchPhase.Ended : TouchPhase.Canceled;
        else phase = MouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        var delta = phase == TouchPhase.Began ? Vector2.Zero : MouseDelta;
        var position = _current.HasMouse ? _current.MousePosition : _previous.MousePosition;
        _touch = new Touch(0, position, delta, phase, dt);
        _touchCount = 1;
    }

    private float Unknown(string axisName)
    {
        // Logged once per name in a row, so a per-step query does not flood the log.
        if (!string.Equals(axisName, _lastUnknownAxis, StringComparison.Ordinal))
        {
            _lastUnknownAxis = axisName;
            Debug.LogError($"There is no input axis named '{axisName}'.");
        }
        return 0f;
    }
}
