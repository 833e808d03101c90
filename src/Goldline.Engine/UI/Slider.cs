/*
 * Keeps one number, `_value`, and converts it to and from a position along the slider. Pointer
 * positions go through `UpdateDrag` and `NormalizedValue`, arrow keys through `OnMove`, and both
 * end in `Set(float, bool)`, which clamps, stores, lays out and then notifies. `UpdateVisuals`
 * does the reverse, turning the value into anchors for the fill and the handle. A press must come
 * before its drags, because `OnPointerDown` sets the `_handleOffset` that they subtract.
 */
using System.Numerics;

namespace Goldline.Engine.UI;

/// <summary>
/// The side named first is where `MinValue` sits; the value grows towards the other.
/// </summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing and dragging along the
/// slider, or with the arrow keys while it is selected (one tenth of the range per step, or 1 with
/// <see cref="WholeNumbers"/>). It stretches <see cref="FillRect"/> from the start to the value and moves
/// <see cref="HandleRect"/> to it; both are laid out inside their parents (the fill area and the handle
/// area). Every change of value raises <see cref="OnValueChanged"/>.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler, IMoveHandler
{
    public class SliderEvent : UiEvent<float> { }

    [SerializeField] private RectTransform? _fillRect;
    [SerializeField] private RectTransform? _handleRect;
    [SerializeField] private SliderDirection _direction = SliderDirection.LeftToRight;
    [SerializeField] private float _minValue;
    [SerializeField] private float _maxValue = 1f;
    [SerializeField] private bool _wholeNumbers;
    [SerializeField] private float _value;
    [SerializeField] private float _keyboardStep;
    [SerializeField] private SliderEvent _onValueChanged = new();

    /// <summary>
    /// Screen-space distance from the handle's centre to the point where it was grabbed; zero when
    /// the press missed the handle.
    /// </summary>
    private Vector2 _handleOffset;

    public RectTransform? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    public float MinValue
    {
        get => _minValue;
        // `Set` returns early if the value still fits, yet its fraction has moved, so the layout
        // is redone here: 5 in 0..10 sits at 0.5, but in 4..10 at about 0.17.
        set { _minValue = value; Set(_value, true); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { _maxValue = value; Set(_value, true); UpdateVisuals(); }
    }

    /// <summary>Only whole values (rounded).</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); }
    }

    /// <summary>Change per arrow key (0: a tenth of the range, or 1 with whole numbers).</summary>
    public float KeyboardStep
    {
        get => _keyboardStep;
        set => _keyboardStep = MathF.Max(0f, value);
    }

    public float Value
    {
        // Rounds again because a serialized `_value` stays raw until `OnEnableInternal` clamps it.
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // An empty range would divide by zero, so it counts as 0.
        get => _minValue == _maxValue ? 0f : Math.Clamp((Value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    public SliderEvent OnValueChanged
    {
        get => _onValueChanged;
        // Null becomes an empty event, so `Set` can invoke it unchecked.
        set => _onValueChanged = value ?? new SliderEvent();
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Clamp(float v)
    {
        // NaN would pass through the clamp and never equal itself in `Set`, so it becomes the
        // minimum.
        if (float.IsNaN(v)) v = _minValue;
        // The bounds may be given in reverse, and `Math.Clamp` throws when the lower exceeds the
        // upper.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float v = Clamp(input);
        // Compares after clamping, so pushing past an end raises no event.
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        // Comes last, so listeners find the new value and layout in place.
        if (notify) _onValueChanged.Invoke(v);
    }

    private bool Horizontal => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    /// <summary>
    /// Layout y grows downwards, so `BottomToTop` is the reversed vertical direction.
    /// </summary>
    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    /// <summary>Lays the fill and the handle out for the current value.</summary>
    protected void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        // Normalised position along the slider in layout terms (0 = left/top).
        float along = Reversed ? 1f - n : n;
        if (_fillRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // The fill starts at the minimum's side: at a fraction of 0.25, `RightToLeft` gives x
            // anchors 0.75..1 and `LeftToRight` 0..0.25.
            if (Reversed) Set(ref min, axis, along); else Set(ref max, axis, along);
            _fillRect.SetAnchors(min, max);
        }
        if (_handleRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Equal anchors on this axis pin the handle to a point; the other axis still spans the
            // parent.
            Set(ref min, axis, along);
            Set(ref max, axis, along);
            _handleRect.SetAnchors(min, max);
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    private RectTransform? Container
    {
        get
        {
            if (_handleRect.IsAlive() && _handleRect.Parent is UI.RectTransform hp) return hp;
            if (_fillRect.IsAlive() && _fillRect.Parent is UI.RectTransform fp) return fp;
            return null;
        }
    }

    private bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.Button == PointerButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _handleOffset = Vector2.Zero;
        // Grabbing the handle off-centre keeps that distance, so it does not jump; a press
        // elsewhere moves the value there at once.
        if (_handleRect.IsAlive() && _handleRect.ContainsScreenPoint(eventData.Position))
            _handleOffset = eventData.Position - _handleRect.ScreenRect.Center;
        else
            UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Checked again on each drag, so a slider disabled while held stops following.
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    private void UpdateDrag(PointerEventData e)
    {
        var container = Container ?? RectTransform;
        var r = container.ScreenRect;
        var p = e.Position - _handleOffset;
        // For `BottomToTop` with top 100 and height 200, a pointer at y 150 gives 0.25, then a
        // normalized value of 0.75.
        float along = Horizontal
            ? (r.Width > 0f ? (p.X - r.X) / r.Width : 0f)
            : (r.Height > 0f ? (p.Y - r.Y) / r.Height : 0f);
        along = Math.Clamp(along, 0f, 1f);
        NormalizedValue = Reversed ? 1f - along : along;
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        // An explicit step wins over both defaults; a range of 0..50 otherwise moves by 5.
        float step = _keyboardStep > 0f ? _keyboardStep : _wholeNumbers ? 1f : (_maxValue - _minValue) * 0.1f;
        int dir = 0;
        switch (eventData.MoveDir)
        {
            case MoveDirection.Left when Horizontal: dir = -1; break;
            case MoveDirection.Right when Horizontal: dir = 1; break;
            case MoveDirection.Up when !Horizontal: dir = 1; break;
            case MoveDirection.Down when !Horizontal: dir = -1; break;
        }
        // Moves across the slider's axis leave the event unused.
        if (dir == 0) return;
        // Left/down lower the value unless the slider runs the other way.
        if (_direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) dir = -dir;
        Value = Value + dir * step;
        eventData.Use();
    }

    internal override void OnEnableInternal()
    {
        base.OnEnableInternal();
        // Serialized values bypass `Set`, so the range is enforced here, without raising the
        // event.
        _value = Clamp(_value);
        UpdateVisuals();
    }
}
