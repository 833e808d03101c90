namespace Goldline.Game.Autoplay;

/// <summary>
/// The input the autoplay bot plays with: the platform's own input, with the bot's pointer and keys laid
/// over it while the bot is driving. Everything downstream (the UI, the camera rig) reads it like any
/// other input.
/// </summary>
public sealed class BotInput : IInputSource
{
    private readonly IInputSource? _inner;
    private readonly HashSet<Key> _keys = new();

    public BotInput(IInputSource? inner) => _inner = inner;

    public bool Driving { get; set; } = true;

    public Vector2 MousePosition { get; set; }

    public bool MouseDown { get; set; }

    public void SetKey(Key key, bool down)
    {
        if (down) _keys.Add(key);
        else _keys.Remove(key);
    }

    public void ReleaseAll()
    {
        _keys.Clear();
        MouseDown = false;
    }

    public void Read(InputFrame frame)
    {
        if (_inner is not null) _inner.Read(frame);
        if (!Driving) return;
        frame.HasMouse = true;
        frame.MousePosition = MousePosition;
        frame.MouseButtons[0] = MouseDown;
        foreach (var k in _keys) frame.KeysDown.Add(k);
    }
}
