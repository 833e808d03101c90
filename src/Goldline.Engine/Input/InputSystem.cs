using System.Numerics;

namespace Goldline.Engine;

/// <summary>Reads the input source at the start of every frame and answers the queries of
/// <see cref="Input"/>: held, pressed this frame, released this frame.</summary>
public sealed class InputSystem : WorldSystem
{
    private InputFrame _current = new();
    private InputFrame _previous = new();
    private bool _first = true;

    public override int Order => -1000;

    /// <summary>Where input comes from; a world without one sees no input.</summary>
    public IInputSource? Source { get; set; }

    public InputFrame Current => _current;

    public InputFrame Previous => _previous;

    /// <summary>Mouse movement since the last frame, in pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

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
        MouseDelta = _current.MousePosition - _previous.MousePosition;
    }

    public bool GetKey(Key key) => _current.KeysDown.Contains(key);

    public bool GetKeyDown(Key key) => _current.KeysDown.Contains(key) && !_previous.KeysDown.Contains(key);

    public bool GetKeyUp(Key key) => !_current.KeysDown.Contains(key) && _previous.KeysDown.Contains(key);

    public bool GetMouseButton(int button) => _current.MouseButtons[button];

    public bool GetMouseButtonDown(int button) => _current.MouseButtons[button] && !_previous.MouseButtons[button];

    public bool GetMouseButtonUp(int button) => !_current.MouseButtons[button] && _previous.MouseButtons[button];
}

/// <summary>The running world's input, as a static shorthand for game code.</summary>
public static class Input
{
    private static InputSystem S => World.Current.GetSystem<InputSystem>();

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static Vector2 MousePosition => S.Current.MousePosition;
    public static Vector2 MouseDelta => S.MouseDelta;
    public static float ScrollDelta => S.Current.ScrollDelta;
    public static IReadOnlyList<char> TypedCharacters => S.Current.TypedCharacters;
}
