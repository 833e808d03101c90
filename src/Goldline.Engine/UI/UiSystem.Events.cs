/*
 * Turns the mouse and keyboard state of a frame into calls on handler components. BeginFrame lays
 * the canvases out and then runs the pointer step and the keyboard step, in that order, because
 * the raycast reads the hit list that layout has just rebuilt. A press stores its targets in the
 * shared pointer data; later frames read them to drag, and the release reads and clears them.
 * Events reach handlers through Execute, which serves one object, while GetEventHandler and
 * ExecuteHierarchy first climb the parents to find that object. Selection is kept apart from the
 * pointer and decides who hears the keys.
 */
using System.Numerics;

namespace Goldline.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// Created in OnCreated and kept for the system's life. It carries the gesture from frame to
    /// frame (position, press target, drag target, hovered object), so Reset must leave those
    /// fields alone.
    /// </summary>
    private PointerEventData _pointer = null!;
    private AxisEventData _axis = null!;
    private BaseEventData _base = null!;
    /// <summary>
    /// Objects that were sent enter and not yet exit, so that all of them can be told when the
    /// pointer leaves the UI or the hovered object dies.
    /// </summary>
    private readonly List<GameObject> _hovered = new();
    /// <summary>
    /// May refer to an object since destroyed or switched off; read it through SelectedGameObject
    /// unless the raw reference is wanted.
    /// </summary>
    private GameObject? _selected;
    private bool _selecting;
    private GameObject? _lastPress;
    /// <summary>
    /// Minus infinity makes the time since the last press infinite, so the first press can't count
    /// as a repeated click.
    /// </summary>
    private double _lastPressTime = double.NegativeInfinity;
    /// <summary>
    /// False until the first pointer step, which then reports a zero delta instead of a jump from
    /// the initial position.
    /// </summary>
    private bool _hasPosition;
    private bool _pressStartedOverUi;
    /// <summary>
    /// The arrow being repeated, or None; _moveNext is the unscaled time at which its next repeat
    /// is due.
    /// </summary>
    private Key _moveKey;
    private double _moveNext;

    /// <summary>The pointer's event data (reused every frame).</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>The object under the pointer (the topmost raycast target), or null.</summary>
    public GameObject? PointerOverObject { get; private set; }

    /// <summary>The pointer is over a UI raycast target: camera and world controls should leave it alone.</summary>
    public bool IsPointerOverUi => PointerOverObject is not null;

    /// <summary>The current press began over the UI and is still held (a drag that started on a control).</summary>
    public bool IsPointerCapturedByUi => _pressStartedOverUi;

    /// <summary>The object that receives keyboard submit, cancel and move events.</summary>
    public GameObject? SelectedGameObject => _selected.IsAlive() && _selected.ActiveInHierarchy ? _selected : null;

    /// <summary>Selects <paramref name="go"/> (null deselects): the old selection hears deselect, the new one select.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        // A handler that changes the selection from within OnSelect or OnDeselect is ignored, not
        // queued; this stops the two events from recursing.
        if (_selecting) return;
        if (ReferenceEquals(go, _selected)) return;
        _selecting = true;
        try
        {
            var old = _selected;
            _base.Reset();
            if (old.IsAlive()) Execute<IDeselectHandler, BaseEventData>(old, _base, static (h, e) => h.OnDeselect(e));
            // Assigned between the two events: during OnDeselect the old object still counts as
            // selected, during OnSelect the new one does.
            _selected = go;
            _base.Reset();
            if (go.IsAlive()) Execute<ISelectHandler, BaseEventData>(go, _base, static (h, e) => h.OnSelect(e));
        }
        finally
        {
            _selecting = false;
        }
    }

    // ---- pointer ------------------------------------------------------------------------------

    private void ProcessPointer()
    {
        var input = _input!;
        var frame = input.Current;
        var p = _pointer;
        p.Reset();
        var pos = frame.MousePosition;
        // Position still holds the last frame's value here, so the delta must be taken before it
        // is overwritten.
        p.Delta = _hasPosition ? pos - p.Position : Vector2.Zero;
        p.Position = pos;
        p.ScrollDelta = new Vector2(0f, frame.ScrollDelta);
        _hasPosition = true;
        p.Button = PointerButton.Left;

        var hit = frame.HasMouse ? Raycast(pos)?.GameObject : null;
        p.PointerCurrentRaycast = hit;
        PointerOverObject = hit;

        // Press comes before release so that a quick tap with both in one frame still clicks. Drag
        // comes last because it needs the drag target that the press found.
        if (input.GetMouseButtonDown(0)) ProcessPress(hit);
        if (input.GetMouseButtonUp(0)) ProcessRelease(hit);
        HandleEnterExit(hit);
        if (input.GetMouseButton(0)) ProcessDrag();
        if (p.ScrollDelta != Vector2.Zero && hit is not null)
        {
            p.Reset();
            ExecuteHierarchy<IScrollHandler, PointerEventData>(hit, p, static (h, e) => h.OnScroll(e));
        }
    }

    private void ProcessPress(GameObject? hit)
    {
        var p = _pointer;
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.UseDragThreshold = true;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = hit;
        _pressStartedOverUi = hit is not null;

        // Pressing anywhere that is not the selected control (or inside it) deselects it.
        var selectable = GetEventHandler<ISelectHandler>(hit);
        // Done before pointer-down is sent, so a control that selects itself in OnPointerDown is
        // not deselected again by the same press.
        if (!ReferenceEquals(selectable, _selected)) SetSelectedGameObject(null);

        p.Reset();
        // An object with only a click handler still becomes the pressed one through the fallback;
        // without it the release would find no press to match.
        var pressed = ExecuteHierarchy<IPointerDownHandler, PointerEventData>(hit, p, static (h, e) => h.OnPointerDown(e))
                      ?? GetEventHandler<IPointerClickHandler>(hit);
        double now = World.Time.UnscaledTime;
        // Each press is compared with the one just before it. With a limit of 0.3 s, presses on
        // one object at 1.0, 1.2 and 1.4 count 1, 2, 3, and one at 1.8 starts again at 1.
        if (pressed is not null && ReferenceEquals(pressed, _lastPress) && now - _lastPressTime < MultiClickTime) p.ClickCount++;
        else p.ClickCount = 1;
        _lastPress = pressed;
        _lastPressTime = now;
        p.ClickTime = now;
        p.PointerPress = pressed;

        // Looked up separately from the press target, so pressing a button inside a draggable list
        // can press the button and yet drag the list.
        p.PointerDrag = GetEventHandler<IDragHandler>(hit);
        if (p.PointerDrag is not null)
        {
            p.Reset();
            Execute<IInitializePotentialDragHandler, PointerEventData>(p.PointerDrag, p, static (h, e) => h.OnInitializePotentialDrag(e));
        }
    }

    private void ProcessRelease(GameObject? hit)
    {
        var p = _pointer;
        p.Reset();
        // Up goes to the object that was pressed, wherever the pointer is now.
        if (p.PointerPress is { } press) Execute<IPointerUpHandler, PointerEventData>(press, p, static (h, e) => h.OnPointerUp(e));
        var clickTarget = GetEventHandler<IPointerClickHandler>(hit);
        // A click needs press and release to resolve to the same object: pressing a button's label
        // and releasing on its icon clicks the button. A child that handles down but not click
        // becomes the press target, so its parent gets no click.
        if (p.PointerPress is not null && ReferenceEquals(p.PointerPress, clickTarget) && p.EligibleForClick)
        {
            p.Reset();
            Execute<IPointerClickHandler, PointerEventData>(clickTarget!, p, static (h, e) => h.OnPointerClick(e));
        }
        // Drop is sent before end-drag, and the press fields are cleared only afterwards, so
        // handlers of both can still read what was dragged.
        if (p.PointerDrag is { } drag && p.Dragging)
        {
            if (hit is not null)
            {
                p.Reset();
                ExecuteHierarchy<IDropHandler, PointerEventData>(hit, p, static (h, e) => h.OnDrop(e));
            }
            p.Reset();
            Execute<IEndDragHandler, PointerEventData>(drag, p, static (h, e) => h.OnEndDrag(e));
        }
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
        _pressStartedOverUi = false;
    }

    private void ProcessDrag()
    {
        var p = _pointer;
        if (p.PointerDrag is not { } drag || !p.IsPointerMoving) return;
        // A dragged object that was destroyed or switched off gets no end-drag; the drag is simply
        // forgotten.
        if (!drag.IsAlive() || !drag.ActiveInHierarchy)
        {
            p.PointerDrag = null;
            p.Dragging = false;
            return;
        }
        if (!p.Dragging)
        {
            float t = DragThreshold;
            // Distance is measured from the press point, not per frame, and compared squared to
            // avoid a root. With a threshold of 10, a move of (6, 7) gives 85 < 100 and waits; (8,
            // 7) gives 113 and begins the drag.
            if (p.UseDragThreshold && Vector2.DistanceSquared(p.Position, p.PressPosition) < t * t) return;
            p.Reset();
            Execute<IBeginDragHandler, PointerEventData>(drag, p, static (h, e) => h.OnBeginDrag(e));
            p.Dragging = true;
        }
        // When one object is both pressed and dragged, the press stands and a release over it can
        // still click.
        if (p.PointerPress is { } press && !ReferenceEquals(press, drag))
        {
            // The drag takes the press over: the pressed control is released and will not click.
            p.Reset();
            Execute<IPointerUpHandler, PointerEventData>(press, p, static (h, e) => h.OnPointerUp(e));
            p.EligibleForClick = false;
            p.PointerPress = null;
        }
        p.Reset();
        Execute<IDragHandler, PointerEventData>(drag, p, static (h, e) => h.OnDrag(e));
    }

    private void HandleEnterExit(GameObject? target)
    {
        var p = _pointer;
        var current = p.PointerEnter;
        // A dead or inactive hovered object counts as none, so the whole hovered list hears exit
        // and the new target's chain is entered afresh.
        if (current is not null && (!current.IsAlive() || !current.ActiveInHierarchy)) current = null;
        if (target is null || current is null)
        {
            for (int i = 0; i < _hovered.Count; i++)
            {
                p.Reset();
                Execute<IPointerExitHandler, PointerEventData>(_hovered[i], p, static (h, e) => h.OnPointerExit(e));
            }
            _hovered.Clear();
            p.PointerEnter = null;
            if (target is null) return;
        }
        if (ReferenceEquals(p.PointerEnter, target)) return;

        // Objects above both old and new target hear nothing. Moving from button A to button B in
        // one panel exits A and enters B; moving from a child to its parent only exits the child.
        var common = FindCommonRoot(p.PointerEnter, target);
        if (p.PointerEnter is { } old)
        {
            for (Transform? t = old.Transform; t is not null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
            {
                p.Reset();
                Execute<IPointerExitHandler, PointerEventData>(t.GameObject, p, static (h, e) => h.OnPointerExit(e));
                _hovered.Remove(t.GameObject);
            }
        }
        p.PointerEnter = target;
        for (Transform? t = target.Transform; t is not null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
        {
            p.Reset();
            Execute<IPointerEnterHandler, PointerEventData>(t.GameObject, p, static (h, e) => h.OnPointerEnter(e));
            _hovered.Add(t.GameObject);
        }
    }

    /// <summary>
    /// Takes a's ancestors from the nearest up and looks for each in b's chain, so the first match
    /// is the deepest shared object, possibly a or b itself. Null when either is null or the trees
    /// are separate.
    /// </summary>
    private static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (Transform? t = a.Transform; t is not null; t = t.Parent)
            for (Transform? u = b.Transform; u is not null; u = u.Parent)
                if (ReferenceEquals(t, u)) return t.GameObject;
        return null;
    }

    // ---- keyboard -----------------------------------------------------------------------------

    private void ProcessKeyboard()
    {
        var selected = SelectedGameObject;
        if (selected is null)
        {
            // Only a destroyed selection is dropped, without a deselect event. An inactive one is
            // kept and hears keys again once it is active.
            if (_selected is not null && !_selected.IsAlive()) _selected = null;
            // Forgetting the arrow means a key held through this gap does not resume repeating; it
            // must be pressed anew.
            _moveKey = Key.None;
            return;
        }
        _base.Reset();
        Execute<IUpdateSelectedHandler, BaseEventData>(selected, _base, static (h, e) => h.OnUpdateSelected(e));
        // The update event above is sent even with navigation events off.
        if (!SendNavigationEvents) return;
        var input = _input!;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space))
        {
            _base.Reset();
            Execute<ISubmitHandler, BaseEventData>(selected, _base, static (h, e) => h.OnSubmit(e));
        }
        if (input.GetKeyDown(Key.Escape))
        {
            _base.Reset();
            Execute<ICancelHandler, BaseEventData>(selected, _base, static (h, e) => h.OnCancel(e));
        }

        double now = World.Time.UnscaledTime;
        var key = PressedArrow(input, downOnly: true);
        bool send = false;
        // A new press moves at once and then waits the longer delay before repeating.
        if (key != Key.None) { _moveKey = key; _moveNext = now + MoveRepeatDelay; send = true; }
        else if (_moveKey != Key.None)
        {
            // If the repeating arrow is let go while another is held, that one takes over at the
            // time already due. Repeats step from the due time to keep an even pace, but restart
            // from now after a stall: due at 2.6 with a rate of 0.1, a frame at 2.95 sends one
            // move and sets 3.05, not a burst.
            if (!input.GetKey(_moveKey)) _moveKey = PressedArrow(input, downOnly: false);
            else if (now >= _moveNext) { _moveNext += MoveRepeatRate; if (_moveNext < now) _moveNext = now + MoveRepeatRate; send = true; }
        }
        // Selection is read again because the submit, cancel or update handlers may have changed
        // it.
        if (!send || SelectedGameObject is not { } target) return;
        _axis.Reset();
        (_axis.MoveDir, _axis.MoveVector) = _moveKey switch
        {
            Key.Left => (MoveDirection.Left, new Vector2(-1f, 0f)),
            Key.Right => (MoveDirection.Right, new Vector2(1f, 0f)),
            Key.Up => (MoveDirection.Up, new Vector2(0f, 1f)),
            _ => (MoveDirection.Down, new Vector2(0f, -1f)),
        };
        Execute<IMoveHandler, AxisEventData>(target, _axis, static (h, e) => h.OnMove(e));
    }

    /// <summary>
    /// One direction at a time: with several arrows down, Left wins over Right, then Up, then Down.
    /// </summary>
    private static Key PressedArrow(InputSystem input, bool downOnly)
    {
        if (downOnly ? input.GetKeyDown(Key.Left) : input.GetKey(Key.Left)) return Key.Left;
        if (downOnly ? input.GetKeyDown(Key.Right) : input.GetKey(Key.Right)) return Key.Right;
        if (downOnly ? input.GetKeyDown(Key.Up) : input.GetKey(Key.Up)) return Key.Up;
        if (downOnly ? input.GetKeyDown(Key.Down) : input.GetKey(Key.Down)) return Key.Down;
        return Key.None;
    }

    // ---- dispatch -----------------------------------------------------------------------------

    private static bool CanHandle<T>(GameObject go) where T : class
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) return true;
        return false;
    }

    /// <summary>
    /// Components that are not Behaviours have no enabled state, so they only need to be
    /// undestroyed.
    /// </summary>
    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>The first object from <paramref name="go"/> up that has an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (Transform? t = go?.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject;
            // Skips just this object; the climb goes on to its parent, which may still be active.
            if (g.IsDestroyed || !g.ActiveInHierarchy) continue;
            if (CanHandle<T>(g)) return g;
        }
        return null;
    }

    /// <summary>Calls <paramref name="call"/> on every enabled handler of type T on <paramref name="go"/>.
    /// An exception in a handler is logged.</summary>
    public static bool Execute<T, TData>(GameObject? go, TData data, Action<T, TData> call) where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed || !go.ActiveInHierarchy) return false;
        var comps = go.ComponentList;
        bool any = false;
        int n = comps.Count;
        // The count taken beforehand leaves out components added by a handler during the loop, and
        // the second test guards against the list shrinking.
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !IsLive(comps[i])) continue;
            // Set before the call, so a handler that throws still counts as having handled the
            // event, and the remaining handlers run.
            any = true;
            try { call(handler, data); }
            catch (Exception e) { Debug.LogException(e, $"A UI handler on '{go.Name}' failed"); }
        }
        return any;
    }

    /// <summary>Sends the event to the first object from <paramref name="go"/> up that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T, TData>(GameObject? go, TData data, Action<T, TData> call) where T : class, IEventSystemHandler
    {
        // Only the nearest handling object is served; the event does not travel further up.
        var target = GetEventHandler<T>(go);
        if (target is not null) Execute(target, data, call);
        return target;
    }
}
