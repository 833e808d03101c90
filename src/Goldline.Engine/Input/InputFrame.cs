using System.Numerics;

namespace Goldline.Engine;

/// <summary>The raw state of the input devices for one frame, filled by the backend
/// (or by a test through <see cref="ScriptedInput"/>). Screen coordinates: pixels, origin top-left, y down.</summary>
public sealed class InputFrame
{
    public const int MouseButtonCount = 3;

    public Vector2 MousePosition;
    public readonly bool[] MouseButtons = new bool[MouseButtonCount];
    public float ScrollDelta;
    public readonly HashSet<Key> KeysDown = new();
    public readonly List<char> TypedCharacters = new();
    public bool HasMouse = true;

    public void CopyFrom(InputFrame other)
    {
        MousePosition = other.MousePosition;
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtonCount);
        ScrollDelta = other.ScrollDelta;
        KeysDown.Clear();
        foreach (var k in other.KeysDown) KeysDown.Add(k);
        TypedCharacters.Clear();
        TypedCharacters.AddRange(other.TypedCharacters);
        HasMouse = other.HasMouse;
    }
}

/// <summary>Where a world reads its input from each frame. Reading is idempotent within a frame, so two
/// worlds (the game and an overlay world) can read the same source.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with the device state of this frame.</summary>
    void Read(InputFrame frame);
}

/// <summary>Input set by code: tests and the autoplay bot move the mouse, press keys and buttons.
/// Typed characters and the scroll delta last until <see cref="ClearTransient"/> (the end of the frame).</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputFrame _state = new();

    public Vector2 MousePosition
    {
        get => _state.MousePosition;
        set => _state.MousePosition = value;
    }

    public void SetMouseButton(int button, bool down) => _state.MouseButtons[button] = down;

    public void SetKey(Key key, bool down)
    {
        if (down) _state.KeysDown.Add(key);
        else _state.KeysDown.Remove(key);
    }

    public void Scroll(float delta) => _state.ScrollDelta += delta;

    public void Type(string text) => _state.TypedCharacters.AddRange(text);

    public void ReleaseAll()
    {
        Array.Clear(_state.MouseButtons);
        _state.KeysDown.Clear();
    }

    public void Read(InputFrame frame) => frame.CopyFrom(_state);

    /// <summary>Forgets the typed characters and scrolling of the frame that ended.</summary>
    public void ClearTransient()
    {
        _state.TypedCharacters.Clear();
        _state.ScrollDelta = 0f;
    }
}
