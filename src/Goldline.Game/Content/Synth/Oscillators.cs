namespace Goldline.Game.Content.Synth;

/// <summary>Oscillator shapes on a phase in 0..1: a table sine, and band-limited (poly-BLEP) saws and
/// squares that do not alias into whistles. Plus the few curves the voices use per sample.</summary>
internal static class Oscillators
{
    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSineTable();

    private static float[] BuildSineTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2.0 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>sin(2π·phase) for any phase (wrapped), from a table with linear interpolation.</summary>
    public static float Sine(float phase)
    {
        phase -= MathF.Floor(phase);
        float x = phase * TableSize;
        int i = (int)x;
        if (i >= TableSize) i = TableSize - 1;
        float f = x - i;
        var t = SineTable;
        return t[i] + (t[i + 1] - t[i]) * f;
    }

    public static float Saw(float phase, float increment) => 2f * phase - 1f - Blep(phase, increment);

    public static float Square(float phase, float increment)
    {
        float v = phase < 0.5f ? 1f : -1f;
        float shifted = phase + 0.5f;
        if (shifted >= 1f) shifted -= 1f;
        return v + Blep(phase, increment) - Blep(shifted, increment);
    }

    public static float Triangle(float phase) => 1f - 4f * MathF.Abs(phase - 0.5f);

    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>A smooth saturation close to tanh, cheap enough per sample.</summary>
    public static float SoftClip(float x)
    {
        if (x <= -3f) return -1f;
        if (x >= 3f) return 1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Frequency of a MIDI note number (69 = A 440 Hz).</summary>
    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}
