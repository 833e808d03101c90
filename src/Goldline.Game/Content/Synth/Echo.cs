using System.Runtime.CompilerServices;
namespace Goldline.Game.Content.Synth;

/// <summary>A ping-pong echo: repeats bounce between left and right, each one softer and darker.</summary>
internal sealed class Echo : IStereoEffect
{
    private readonly float[] _left, _right;
    private readonly float _feedback;
    private int _pos;
    private OnePole _toneL, _toneR;

    public Echo(float seconds, float feedback, int sampleRate = Mixdown.SampleRate)
    {
        int length = Math.Max(1, (int)MathF.Round(seconds * sampleRate));
        _left = new float[length];
        _right = new float[length];
        _feedback = Math.Clamp(feedback, 0f, 0.9f);
        _toneL = new OnePole(3500f, sampleRate);
        _toneR = new OnePole(3500f, sampleRate);
        // Until the repeats are 60 dB down.
        int repeats = (int)MathF.Ceiling(MathF.Log(0.001f) / MathF.Log(Math.Max(_feedback, 0.05f)));
        WarmUpFrames = length * Math.Max(2, repeats + 1);
    }

    public int WarmUpFrames { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(float[] left, float[] right)
    {
        int len = _left.Length;
        for (int i = 0; i < left.Length; i++)
        {
            float dl = _left[_pos], dr = _right[_pos];
            // The input enters on the left; each pass crosses to the other side.
            _left[_pos] = _toneL.Low(0.5f * (left[i] + right[i]) + dr * _feedback);
            _right[_pos] = _toneR.Low(dl * _feedback);
            left[i] = dl;
            right[i] = dr;
            if (++_pos == len) _pos = 0;
        }
    }
}
