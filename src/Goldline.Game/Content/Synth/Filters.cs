/*
 * Recursive filters for one signal each: Set derives the coefficients, then every call advances
 * the stored state by one sample, so samples must arrive in order.
 */
namespace Goldline.Game.Content.Synth;

/// <summary>Two-pole state-variable filter (trapezoidal form: stable at any cutoff), giving low-, band-
/// and high-pass outputs at once.</summary>
internal struct StateVariableFilter
{
    private float _g, _k, _a1, _a2, _a3;
    private float _ic1, _ic2;

    public StateVariableFilter(float cutoff, float q, int sampleRate) : this() => Set(cutoff, q, sampleRate);

    public float Low, Band, High;

    /// <summary>
    /// Leaves _ic1 and _ic2 alone, so the cutoff can move mid-note without restarting the filter.
    /// </summary>
    public void Set(float cutoff, float q, int sampleRate)
    {
        // Staying below half the sample rate keeps the tangent finite and positive.
        cutoff = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        _g = MathF.Tan(MathF.PI * cutoff / sampleRate);
        _k = 1f / Math.Max(q, 0.1f);
        _a1 = 1f / (1f + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    public void Process(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }
}

/// <summary>One-pole low-pass (6 dB per octave): softening and smoothing.</summary>
internal struct OnePole
{
    private float _a;
    private float _y;

    public OnePole(float cutoff, int sampleRate) : this() => Set(cutoff, sampleRate);

    /// <summary>
    /// At 3500 Hz and 44100 samples per second, _a is about 0.39.
    /// </summary>
    public void Set(float cutoff, int sampleRate) => _a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);

    public float Low(float x) => _y += _a * (x - _y);

    /// <summary>
    /// Advances the same _y as Low, so call only one per sample.
    /// </summary>
    public float High(float x) => x - Low(x);
}
