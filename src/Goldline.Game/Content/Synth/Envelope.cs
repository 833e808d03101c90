namespace Goldline.Game.Content.Synth;

/// <summary>Attack–decay–sustain–release loudness curve of a note held for a given time. The attack is
/// linear, decay and release fall exponentially (as struck and bowed things do).</summary>
internal readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Seconds after which a note held for <paramref name="held"/> has died away.</summary>
    public float Length(float held) => held + Release;

    /// <summary>A generator that gives the curve one sample at a time (no exponentials per sample).</summary>
    public Generator Start(float held, int sampleRate) => new(this, held, sampleRate);

    /// <summary>Steps through the curve sample by sample.</summary>
    internal struct Generator
    {
        private readonly float _attackStep, _sustain, _decayFactor, _releaseFactor;
        private readonly int _releaseAt;
        private int _index;
        private float _level;
        private bool _attacking;

        public Generator(Envelope e, float held, int sampleRate)
        {
            _attackStep = 1f / Math.Max(1f, e.Attack * sampleRate);
            _sustain = e.Sustain;
            _decayFactor = MathF.Exp(-4.6f / Math.Max(1f, e.Decay * sampleRate));     // -40 dB over the decay
            _releaseFactor = MathF.Exp(-6.9f / Math.Max(1f, e.Release * sampleRate)); // -60 dB over the release
            _releaseAt = (int)(held * sampleRate);
            _index = 0;
            _level = 0f;
            _attacking = true;
        }

        public float Next()
        {
            float level = _level;
            if (_index++ >= _releaseAt)
            {
                _level *= _releaseFactor;
                return level;
            }
            if (_attacking)
            {
                _level += _attackStep;
                if (_level >= 1f) { _level = 1f; _attacking = false; }
            }
            else
            {
                _level = _sustain + (_level - _sustain) * _decayFactor;
            }
            return level;
        }
    }
}
