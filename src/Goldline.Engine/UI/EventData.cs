using System.Numerics;

namespace Goldline.Engine.UI;

/// <summary>What every UI event carries; <see cref="Use"/> marks it handled.</summary>
public class BaseEventData
{
    internal BaseEventData(UiSystem system) => System = system;

    public UiSystem System { get; }

    /// <summary>The selected object when the event was sent.</summary>
    public GameObject? SelectedObject => System.SelectedGameObject;

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>The pointer (the mouse, or the first touch) as the UI sees it. One instance per pointer is
/// reused from frame to frame: copy what you need, do not keep it.</summary>
public sealed class PointerEventData : BaseEventData
{
    internal PointerEventData(UiSystem system) : base(system) { }

    /// <summary>0 for the mouse (the first touch).</summary>
    public int PointerId { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>Current position in screen pixels (origin top-left, y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame: y positive when the wheel turns away from the user (scroll up).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>1 for a single click, 2 for a double click, … (presses on the same object less than
    /// <see cref="UiSystem.MultiClickTime"/> apart).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Real time of the last press, in seconds.</summary>
    public double ClickTime { get; internal set; }

    /// <summary>The object the pointer is over (the topmost raycast target).</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The deepest object the pointer entered.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that received the current press.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag of the current press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object that was under the pointer when the press started.</summary>
    public GameObject? PointerPressRaycast { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A release here would still be a click (no drag took the press over).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>False cancels the drag threshold for this press (set in an initialize-potential-drag handler).</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;
}

public enum MoveDirection
{
    None,
    Left,
    Up,
    Right,
    Down,
}

/// <summary>A keyboard move (arrow keys) sent to the selected object.</summary>
public sealed class AxisEventData : BaseEventData
{
    internal AxisEventData(UiSystem system) : base(system) { }

    public MoveDirection MoveDir { get; internal set; }

    /// <summary>(-1..1, -1..1), y positive up.</summary>
    public Vector2 MoveVector { get; internal set; }
}
