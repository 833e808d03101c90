/*
 * Moves a content rectangle behind a viewport in response to drags, the wheel and its own
 * coasting. The pointer handlers shift the content at once and leave flags behind; LateUpdate then
 * springs or coasts it, samples drag speed and raises the change event. All of them share the view
 * and content bounds, held in the viewport's own space, so UpdateBounds has to run before
 * CalculateOffset or the normalized position reads them. Handlers and LateUpdate move the content
 * through SetContentAnchoredPosition, which holds a disabled axis still, while the normalized
 * setters write the anchored position directly.
 */
using System.Numerics;

namespace Goldline.Engine.UI;

public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scrolling view: <see cref="Content"/> (a child of <see cref="Viewport"/>, which carries a
/// <see cref="RectMask"/> for clipping) moves by dragging, with inertia after release and an elastic
/// spring at the edges, and by the mouse wheel. <see cref="NormalizedPosition"/> is 0 at the start
/// (left/top) and 1 at the end (right/bottom). <see cref="OnValueChanged"/> is raised in the frame the
/// content moved. Scrolling runs on real time, so it also works while the game is frozen.
/// </summary>
public class ScrollRect : UiBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public class ScrollRectEvent : UiEvent<Vector2> { }

    [SerializeField] private RectTransform? _content;
    [SerializeField] private RectTransform? _viewport;
    [SerializeField] private bool _horizontal;
    [SerializeField] private bool _vertical = true;
    [SerializeField] private MovementType _movementType = MovementType.Elastic;
    [SerializeField] private float _elasticity = 0.1f;
    [SerializeField] private bool _inertia = true;
    [SerializeField] private float _decelerationRate = 0.135f;
    [SerializeField] private float _scrollSensitivity = 40f;
    [SerializeField] private ScrollRectEvent _onValueChanged = new();

    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Set by a wheel step and cleared at the end of LateUpdate; while set, the elastic spring runs
    /// with three times the smoothing time.
    /// </summary>
    private bool _scrolling;
    /// <summary>
    /// Pointer position in viewport space and the content's anchored position, both taken when the
    /// drag begins; OnDrag measures from this pair.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private (Vector2 Min, Vector2 Max) _viewBounds, _contentBounds;
    /// <summary>
    /// State at the last recorded LateUpdate. Comparing against it decides whether to raise the
    /// event, and the previous position also gives the drag speed.
    /// </summary>
    private (Vector2 Min, Vector2 Max) _prevViewBounds, _prevContentBounds;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    public RectTransform? Content { get => _content; set => _content = value; }

    /// <summary>The visible window (null: this object's rectangle).</summary>
    public RectTransform? Viewport { get => _viewport; set => _viewport = value; }

    public bool Horizontal { get => _horizontal; set => _horizontal = value; }

    public bool Vertical { get => _vertical; set => _vertical = value; }

    public MovementType MovementType { get => _movementType; set => _movementType = value; }

    /// <summary>Spring time of the elastic edges, in seconds.</summary>
    public float Elasticity { get => _elasticity; set => _elasticity = MathF.Max(0.001f, value); }

    public bool Inertia { get => _inertia; set => _inertia = value; }

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get => _decelerationRate; set => _decelerationRate = Math.Clamp(value, 0f, 1f); }

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get => _scrollSensitivity; set => _scrollSensitivity = value; }

    /// <summary>
    /// Null is replaced by an empty event, so LateUpdate can invoke it without a check.
    /// </summary>
    public ScrollRectEvent OnValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new ScrollRectEvent(); }

    /// <summary>Coasting speed of the content in canvas units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    private RectTransform ViewRect => _viewport.IsAlive() ? _viewport : RectTransform;

    /// <summary>0 at the start (left, top), 1 at the end (right, bottom), per axis.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops coasting.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Divides the hidden length before the view by the whole hidden length: view 0..300 with
    /// content -150..450 gives 150 / 300 = 0.5. The result is not clamped, so content pulled past
    /// an edge reads below 0 or above 1.
    /// </summary>
    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = Axis(_contentBounds.Max - _contentBounds.Min, axis);
        float viewSize = Axis(_viewBounds.Max - _viewBounds.Min, axis);
        float hidden = contentSize - viewSize;
        // Content that fits has been padded to the view's size by UpdateBounds, leaving nothing to
        // divide by; the answer is then just one end or the other.
        if (hidden <= 0.001f) return Axis(_viewBounds.Min, axis) > Axis(_contentBounds.Min, axis) + 0.001f ? 1f : 0f;
        return (Axis(_viewBounds.Min, axis) - Axis(_contentBounds.Min, axis)) / hidden;
    }

    /// <summary>
    /// Inverts the getter: with 300 units hidden, 0.5 puts the content's start 150 before the
    /// view's start. The value is not clamped, and the axis moves even when scrolling along it is
    /// disabled.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (!_content.IsAlive()) return;
        UpdateBounds();
        float contentSize = Axis(_contentBounds.Max - _contentBounds.Min, axis);
        float viewSize = Axis(_viewBounds.Max - _viewBounds.Min, axis);
        float hidden = contentSize - viewSize;
        float targetMin = Axis(_viewBounds.Min, axis) - value * hidden;
        float shift = targetMin - Axis(_contentBounds.Min, axis);
        if (MathF.Abs(shift) <= 0.01f) return;
        var pos = _content.AnchoredPosition;
        if (axis == 0) pos.X += shift; else pos.Y += shift;
        _content.AnchoredPosition = pos;
        // Coasting on this axis would otherwise carry the content away from the requested position
        // in the next LateUpdate.
        if (axis == 0) _velocity.X = 0f; else _velocity.Y = 0f;
        UpdateBounds();
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // Pressing on a coasting view stops it, even if no drag follows.
        _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !_content.IsAlive()) return;
        UpdateBounds();
        if (!ViewRect.ScreenPointToLocalPoint(eventData.Position, out _pointerStartLocal)) return;
        _contentStartPosition = _content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !IsActive() || !_content.IsAlive()) return;
        if (!ViewRect.ScreenPointToLocalPoint(eventData.Position, out var local)) return;
        UpdateBounds();
        // Computed from the start of the drag rather than step by step, so rounding does not build
        // up and the rubber band depends on the total pull.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - _content.AnchoredPosition);
        // This puts the content exactly at its edge; for elastic movement the lines below let it
        // back out by a damped share of the overshoot.
        position += offset;
        if (_movementType == MovementType.Elastic)
        {
            var view = _viewBounds.Max - _viewBounds.Min;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // The velocity is kept, so LateUpdate can go on coasting from the speed sampled during the
        // drag.
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || !_content.IsAlive()) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // With a single scrolling axis, the larger wheel component drives it, so a sideways wheel
        // also scrolls a vertical list. With both axes enabled the delta is used as it comes.
        if (_vertical && !_horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        else if (_horizontal && !_vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        if (eventData.Used) return;
        // Wheel up (positive) brings the start of the content into view: the content moves down/right.
        var position = _content.AnchoredPosition + delta * _scrollSensitivity;
        // Elastic content may overshoot here, and LateUpdate pulls it back.
        if (_movementType == MovementType.Clamped) position += CalculateOffset(position - _content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        _scrolling = true;
        eventData.Use();
    }

    protected override void LateUpdate()
    {
        if (!_content.IsAlive()) return;
        UpdateBounds();
        float dt = GameObject.World.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A zero time step is skipped because SmoothDamp and the speed sampling divide by it.
        // During a drag the pointer alone places the content.
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = _content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = Axis(offset, axis);
                float v = Axis(_velocity, axis);
                float p = Axis(position, axis);
                // Each axis chooses for itself: one can spring back from its edge while the other
                // still coasts.
                if (_movementType == MovementType.Elastic && off != 0f)
                {
                    float smooth = _elasticity * (_scrolling ? 3f : 1f);
                    p = SmoothDamp(p, p + off, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (_inertia)
                {
                    // Raising the rate to the elapsed time makes the decay independent of frame
                    // rate. At 0.135, a speed of 1000 falls to about 968 after 0.016 s and to 135
                    // after a full second. Below 1 unit per second it snaps to zero, since decay
                    // alone would only approach it.
                    v *= MathF.Pow(_decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { position.X = p; _velocity.X = v; }
                else { position.Y = p; _velocity.Y = v; }
            }
            if (_movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - _content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }

        if (_dragging && _inertia && dt > 0f)
        {
            // Must run before UpdatePrevData overwrites the previous position. Blending by ten
            // times the step (0.16 at 0.016 s) smooths jitter, and holding the pointer still lets
            // the speed fade, so a release after a pause does not fling the content.
            var newVelocity = (_content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }

        // A resized view or content counts as a change too, not just movement. The first pass
        // merely records a baseline. Recording comes before the event, so a move made by a
        // listener is noticed in the next LateUpdate.
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || _content.AnchoredPosition != _prevPosition)
        {
            bool first = !_hasPrev;
            UpdatePrevData();
            if (!first) _onValueChanged.Invoke(NormalizedPosition);
        }
        _scrolling = false;
    }

    private void UpdatePrevData()
    {
        _prevPosition = _content.IsAlive() ? _content.AnchoredPosition : Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrev = true;
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        // Callers have already checked that the content is alive.
        var content = _content!;
        var current = content.AnchoredPosition;
        if (!_horizontal) position.X = current.X;
        if (!_vertical) position.Y = current.Y;
        if (position == current) return;
        content.AnchoredPosition = position;
        // Keeps the bounds in step with the new position for whatever reads them next.
        UpdateBounds();
    }

    /// <summary>Bounds of the view and of the content, in the viewport's own space (y down).</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        var vr = view.Rect;
        _viewBounds = (vr.Min, vr.Max);
        if (!_content.IsAlive()) { _contentBounds = _viewBounds; return; }
        // Going through the screen rectangle takes the content's own scale into account when it is
        // expressed in viewport units.
        var cs = _content.ScreenRect;
        view.ScreenPointToLocalPoint(cs.Min, out var cMin);
        view.ScreenPointToLocalPoint(cs.Max, out var cMax);
        var size = cMax - cMin;
        var center = (cMin + cMax) * 0.5f;
        var viewSize = vr.Size;
        var pivot = _content.Pivot;
        // Content smaller than the view behaves as if it filled the view, kept at its pivot's side.
        var excess = viewSize - size;
        // Example for the vertical case: content 0..100 in a view 0..300 with pivot 0 has an
        // excess of 200, so the centre moves from 50 to 150 and the bounds become 0..300, keeping
        // the top edge. With pivot 1 the bottom edge is kept instead.
        if (excess.X > 0f) { center.X -= excess.X * (pivot.X - 0.5f); size.X = viewSize.X; }
        if (excess.Y > 0f) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewSize.Y; }
        _contentBounds = (center - size * 0.5f, center + size * 0.5f);
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to stay inside its limits.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (_movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (_horizontal)
        {
            float minOffset = _viewBounds.Min.X - min.X, maxOffset = _viewBounds.Max.X - max.X;
            // A negative value means a gap at the start, a positive one below means a gap at the
            // end. For view 0..300, content 20..620 gives -20 and content -350..250 gives +50.
            // Both gaps cannot occur together, because the bounds are at least as large as the
            // view.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (_vertical)
        {
            float minOffset = _viewBounds.Min.Y - min.Y, maxOffset = _viewBounds.Max.Y - max.Y;
            if (minOffset < -0.001f) offset.Y = minOffset;
            else if (maxOffset > 0.001f) offset.Y = maxOffset;
        }
        return offset;
    }

    /// <summary>
    /// Damps an overshoot so that it grows ever more slowly and stays under the view's size: a pull
    /// of 100 in a view of 300 shows about 46. The sign follows the overshoot.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // A rational approximation of e^-x; at x = 0.32 it gives about 0.726.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side. It then lands on the
        // target with zero velocity, so the spring does not oscillate.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    /// <summary>
    /// Drops the drag and any coasting so neither resumes on enabling. The recorded previous state
    /// stays, so content moved meanwhile still raises the event at the next LateUpdate.
    /// </summary>
    internal override void OnDisableInternal()
    {
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }
}
