namespace Goldline.Game.Content.Synth;

/// <summary>A send effect: turns a stereo signal, in place, into its wet output.</summary>
internal interface IStereoEffect
{
    /// <summary>How long the effect rings on: that much of a loop's end is fed in before its start.</summary>
    int WarmUpFrames { get; }

    void Process(float[] left, float[] right);
}
