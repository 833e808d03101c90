using System.Numerics;

namespace Goldline.Engine.UI;

public enum AxisOptions
{
    Both,
    Horizontal,
    Vertical,
}

/// <summary>
/// A fixed on-screen stick: press on <see cref="Background"/> and drag; <see cref="Horizontal"/> and
/// <see cref="Vertical"/> give the deflection in −1..1 (right and up positive), 0 when released. The
/// <see cref="Handle"/> follows the finger within <see cref="HandleRange"/> × the background's radius.
/// The background (or the joystick object itself) needs a raycast-target graphic to receive the press.
/// </summary>
public class Joystick : UiBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [SerializeField] private RectTransform? _background;
    [SerializeField] private RectTransform? _handle;
    [SerializeField] private float _handleRange = 1f;
    [SerializeField] private float _deadZone;
    [SerializeField] private AxisOptions _axisOptions = AxisOptions.Both;

    private Vector2 _input;
    private bool _held;

    /// <summary>The stick's well (null: this object's rectangle).</summary>
    public RectTransform? Background { get => _background; set => _background = value; }

    /// <summary>The knob, a child of the background centred on it.</summary>
    public RectTransform? Handle { get => _handle; set => _handle = value; }

    /// <summary>How far the knob travels, as a fraction of the background's radius.</summary>
    public float HandleRange { get => _handleRange; set => _handleRange = MathF.Max(0f, value); }

    /// <summary>Deflections shorter than this (0..1) count as 0.</summary>
    public float DeadZone { get => _deadZone; set => _deadZone = Math.Clamp(value, 0f, 1f); }

    public AxisOptions AxisOptions { get => _axisOptions; set => _axisOptions = value; }

    public float Horizontal => _axisOptions == AxisOptions.Vertical ? 0f : _input.X;

    public float Vertical => _axisOptions == AxisOptions.Horizontal ? 0f : _input.Y;

    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>A finger is on the stick.</summary>
    public bool IsHeld => _held;

    private RectTransform Well => _background.IsAlive() ? _background : RectTransform;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _held = true;
        OnDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_held) return;
        var r = Well.ScreenRect;
        var radius = r.Size * 0.5f;
        if (radius.X <= 0f || radius.Y <= 0f) return;
        // Screen y grows downwards; the stick's vertical axis is positive up.
        var d = (eventData.Position - r.Center) / radius;
        d.Y = -d.Y;
        if (_axisOptions == AxisOptions.Horizontal) d.Y = 0f;
        else if (_axisOptions == AxisOptions.Vertical) d.X = 0f;
        float len = d.Length();
        if (len > 1f) { d /= len; len = 1f; }
        _input = len < _deadZone ? Vector2.Zero : d;
        PlaceHandle(d);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Release();
    }

    private void Release()
    {
        _held = false;
        _input = Vector2.Zero;
        PlaceHandle(Vector2.Zero);
    }

    private void PlaceHandle(Vector2 d)
    {
        if (!_handle.IsAlive()) return;
        var size = Well.Size;
        _handle.AnchoredPosition = new Vector2(d.X * size.X * 0.5f * _handleRange, -d.Y * size.Y * 0.5f * _handleRange);
    }

    internal override void OnDisableInternal() => Release();
}
