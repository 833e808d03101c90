using System.Runtime.CompilerServices;
namespace Goldline.Game.Content.Synth;

/// <summary>A hall: eight damped feedback combs in parallel, then four all-passes, per side, with slightly
/// different lengths left and right for width (the classic Schroeder–Moorer layout). It runs at half the
/// sample rate, like the warm hardware halls of old: the tail is dark anyway, and it costs half as much.</summary>
internal sealed class Reverb : IStereoEffect
{
    private static readonly int[] CombLengths = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] AllPassLengths = { 556, 441, 341, 225 };
    private const int StereoSpread = 23;

    private readonly Side _left, _right;

    /// <param name="size">0..1: longer tail with more.</param>
    /// <param name="damping">0..1: darker tail with more.</param>
    public Reverb(float size = 0.8f, float damping = 0.4f, int sampleRate = Mixdown.SampleRate)
    {
        float scale = sampleRate / 44100f * 0.5f;
        float feedback = 0.7f + 0.28f * size;
        _left = new Side(scale, 0, feedback, damping);
        _right = new Side(scale, StereoSpread, feedback, damping);
        WarmUpFrames = 2 * (int)(sampleRate * (0.75f + 1.5f * size)); // even: the pairs line up
    }

    public int WarmUpFrames { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(float[] left, float[] right)
    {
        // The two sides are independent: they run side by side.
        Parallel.Invoke(() => _left.Process(left), () => _right.Process(right));
    }

    private sealed class Side
    {
        private readonly float[][] _combs;
        private readonly float[] _combStore;
        private readonly int[] _combPos;
        private readonly float[][] _allPasses;
        private readonly int[] _allPassPos;
        private readonly float _feedback, _damp;
        private float _lastOut;

        public Side(float scale, int spread, float feedback, float damping)
        {
            _combs = new float[CombLengths.Length][];
            for (int i = 0; i < _combs.Length; i++) _combs[i] = new float[(int)((CombLengths[i] + spread) * scale)];
            _combStore = new float[_combs.Length];
            _combPos = new int[_combs.Length];
            _allPasses = new float[AllPassLengths.Length][];
            for (int i = 0; i < _allPasses.Length; i++) _allPasses[i] = new float[(int)((AllPassLengths[i] + spread) * scale)];
            _allPassPos = new int[_allPasses.Length];
            _feedback = feedback;
            _damp = damping * 0.4f;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Process(float[] signal)
        {
            // Down to half rate: the mean of each pair of samples.
            int n = signal.Length, m = (n + 1) / 2;
            var input = new float[m];
            for (int p = 0; p < m; p++)
            {
                float a = signal[2 * p];
                float b = 2 * p + 1 < n ? signal[2 * p + 1] : a;
                input[p] = 0.5f * (a + b);
            }

            var wet = Run(input);

            // Back up to full rate by linear interpolation, carried on from the previous block.
            float prev = _lastOut;
            for (int p = 0; p < m; p++)
            {
                float w = wet[p];
                signal[2 * p] = 0.5f * (prev + w);
                if (2 * p + 1 < n) signal[2 * p + 1] = w;
                prev = w;
            }
            _lastOut = prev;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private float[] Run(float[] input)
        {
            // One comb at a time over the whole block keeps each delay line hot in the cache.
            var signal = new float[input.Length];
            for (int c = 0; c < _combs.Length; c++)
            {
                var line = _combs[c];
                int pos = _combPos[c], len = line.Length;
                float store = _combStore[c], fb = _feedback, damp = _damp, keep = 1f - _damp;
                for (int i = 0; i < input.Length; i++)
                {
                    float y = line[pos];
                    store = y * keep + store * damp;
                    line[pos] = input[i] * 0.015f + store * fb;
                    if (++pos == len) pos = 0;
                    signal[i] += y;
                }
                _combPos[c] = pos;
                _combStore[c] = store;
            }
            for (int a = 0; a < _allPasses.Length; a++)
            {
                var line = _allPasses[a];
                int pos = _allPassPos[a], len = line.Length;
                for (int i = 0; i < signal.Length; i++)
                {
                    float buffered = line[pos];
                    float x = signal[i];
                    line[pos] = x + buffered * 0.5f;
                    signal[i] = buffered - x;
                    if (++pos == len) pos = 0;
                }
                _allPassPos[a] = pos;
            }
            return signal;
        }
    }
}
