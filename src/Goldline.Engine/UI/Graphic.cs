using System.Numerics;
using Goldline.Engine.Rendering;

namespace Goldline.Engine.UI;

/// <summary>
/// Something the UI draws (an <see cref="Image"/> or a <see cref="Text"/>). Its drawn colour is
/// <see cref="Color"/> × the selectable transition tint (<see cref="CrossFadeColor"/>) × the alpha of the
/// canvas groups above it. With <see cref="RaycastTarget"/> it takes the pointer: the topmost raycast
/// target under the pointer receives the events (they bubble up to the first object that handles them).
/// </summary>
public abstract class Graphic : UiBehaviour
{
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _raycastTarget = true;

    // Transition tint, animated by the UI system; not authored.
    private Color _tint = Color.White;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _fadeRealTime;
    private bool _fading;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color = _color with { A = value };
    }

    /// <summary>Whether this graphic takes the pointer (blocks what lies below it).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The transition tint (white when none is applied).</summary>
    public Color Tint => _tint;

    /// <summary>Fades the transition tint to <paramref name="target"/> (multiplied into <see cref="Color"/>).
    /// <paramref name="useAlpha"/> false keeps the tint's current alpha. Real time when
    /// <paramref name="ignoreTimeScale"/>, so it also runs while the game is frozen.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha = true)
    {
        if (!useAlpha) target = target with { A = _tint.A };
        StartFade(target, duration, ignoreTimeScale);
    }

    /// <summary>Fades the tint's alpha to <paramref name="alpha"/>, keeping its colour.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
        => StartFade(_tint with { A = alpha }, duration, ignoreTimeScale);

    private void StartFade(Color target, float duration, bool realTime)
    {
        if (duration <= 0f || !GameObject.ActiveInHierarchy || GameObject.IsTemplate)
        {
            _tint = target;
            _tintTo = target;
            _fading = false;
            return;
        }
        if (_fading && _tintTo == target) return;
        _tintFrom = _tint;
        _tintTo = target;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
        _fadeRealTime = realTime;
        if (!_fading)
        {
            _fading = true;
            GameObject.World.GetSystem<UiSystem>().AddFading(this);
        }
    }

    /// <summary>Advances the tint fade; false when it has finished.</summary>
    internal bool TickFade(float scaledDt, float realDt)
    {
        if (!_fading) return false;
        _fadeElapsed += _fadeRealTime ? realDt : scaledDt;
        float t = _fadeDuration <= 0f ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        if (t >= 1f) _fading = false;
        return _fading;
    }

    /// <summary>The UI system dropped this destroyed graphic from its fades.</summary>
    internal void ForgetFade() => _fading = false;

    /// <summary>The screen rectangle of this graphic as last laid out.</summary>
    public Rect ScreenRect => RectTransform.ScreenRect;

    /// <summary>An extra hit test in screen pixels (inside the rectangle already). Override for shapes.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Adds the drawing commands of this graphic for its laid-out frame, in the final colour,
    /// shifted by <paramref name="offset"/> screen pixels (shadows).</summary>
    internal abstract void Populate(List<UiDrawCommand> into, in LayoutFrame frame, Color color, Vector2 offset, ITextMeasurer measurer);

    internal override void OnDisableInternal()
    {
        if (_fading) { _tint = _tintTo; _fading = false; }
    }

    internal static Vector2 AbsScale(in LayoutFrame f) => new(MathF.Abs(f.Scale.X), MathF.Abs(f.Scale.Y));
}
