using System.Text;
using Raylib_cs;

namespace Goldline.Engine.Raylib;

/// <summary>
/// The window's keyboard and mouse, captured once per frame (<see cref="Capture"/>, from the platform's
/// BeginFrame) so that every world reading it in that frame sees the same state. A key pressed and released
/// between two frames still counts as held for one frame; a mouse button has no such record in raylib, so a
/// click must last until the next frame to be seen.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey From, Key To)[] s_keys = BuildKeyMap();
    private static readonly Key?[] s_byCode = BuildCodeTable(s_keys);

    private readonly InputFrame _frame = new();

    public void Capture()
    {
        var f = _frame;
        f.MousePosition = RL.GetMousePosition();
        f.HasMouse = true;
        for (int b = 0; b < InputFrame.MouseButtonCount; b++)
        {
            var button = (MouseButton)b;
            f.MouseButtons[b] = RL.IsMouseButtonDown(button) || RL.IsMouseButtonPressed(button);
        }
        f.ScrollDelta = RL.GetMouseWheelMove();
        f.KeysDown.Clear();
        foreach (var (from, to) in s_keys)
            if (RL.IsKeyDown(from) || RL.IsKeyPressed(from)) f.KeysDown.Add(to);
        // A key pressed and released between two polls leaves no trace in the key states, only in
        // raylib's queue of this frame's presses (emptied at every poll).
        for (int code = RL.GetKeyPressed(); code > 0; code = RL.GetKeyPressed())
            if (code < s_byCode.Length && s_byCode[code] is { } key) f.KeysDown.Add(key);
        f.TypedCharacters.Clear();
        for (int cp = RL.GetCharPressed(); cp > 0; cp = RL.GetCharPressed())
            AppendCodepoint(f.TypedCharacters, cp);
    }

    public void Read(InputFrame frame) => frame.CopyFrom(_frame);

    /// <summary>Adds a character as UTF-16 (two units outside the basic plane); control characters are dropped.</summary>
    internal static void AppendCodepoint(List<char> into, int codepoint)
    {
        if (codepoint < 0x20 || codepoint == 0x7F || !Rune.IsValid(codepoint)) return;
        var rune = new Rune(codepoint);
        if (rune.IsBmp) into.Add((char)rune.Value);
        else
        {
            Span<char> pair = stackalloc char[2];
            rune.EncodeToUtf16(pair);
            into.Add(pair[0]);
            into.Add(pair[1]);
        }
    }

    private static Key?[] BuildCodeTable((KeyboardKey From, Key To)[] keys)
    {
        var table = new Key?[keys.Max(k => (int)k.From) + 1];
        foreach (var (from, to) in keys) table[(int)from] = to;
        return table;
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.D0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        map.AddRange(
        [
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.LeftBracket, Key.LeftBracket),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash),
            (KeyboardKey.Grave, Key.Grave), (KeyboardKey.KpEnter, Key.KeypadEnter),
        ]);
        return map.ToArray();
    }
}
