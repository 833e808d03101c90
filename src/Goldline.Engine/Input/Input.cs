/*
 * Forwards every query to the input system of whichever world is current at the call and keeps no
 * state, so answers change only when that system begins a frame or the current world changes.
 */
using System.Numerics;

namespace Goldline.Engine;

/// <summary>The running world's input, as a static shorthand for game code.</summary>
public static class Input
{
    private static InputSystem S => World.Current.GetSystem<InputSystem>();

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    /// <summary>
    /// Buttons index a three-element array, so anything outside 0 to 2 throws.
    /// </summary>
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static Vector2 MousePosition => S.Current.MousePosition;
    public static Vector2 MouseDelta => S.MouseDelta;
    public static float ScrollDelta => S.Current.ScrollDelta;
    /// <summary>
    /// This is the input system's own list, cleared and refilled in later frames; copy it to keep
    /// the characters.
    /// </summary>
    public static IReadOnlyList<char> TypedCharacters => S.Current.TypedCharacters;

    /// <summary>"Horizontal", "Vertical" (smoothed keys), "Mouse X", "Mouse Y" (mouse movement, +y up).</summary>
    public static float GetAxis(string axisName) => S.GetAxis(axisName);
    /// <summary>
    /// Skips the easing of the key axes, so opposite keys held together give 0; the mouse axes read
    /// as in GetAxis.
    /// </summary>
    public static float GetAxisRaw(string axisName) => S.GetAxisRaw(axisName);
    public static int TouchCount => S.TouchCount;
    /// <summary>
    /// Throws unless index is below TouchCount, which is 0 or 1.
    /// </summary>
    public static Touch GetTouch(int index) => S.GetTouch(index);
}
