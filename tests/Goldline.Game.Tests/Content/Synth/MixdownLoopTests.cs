using Goldline.Game.Content.Audio;
using Goldline.Game.Content.Synth;

namespace Goldline.Game.Tests.Content.Synth;

public class MixdownLoopTests
{
    /// <summary>A smooth tone that rings across the end of a one-second loop, with echo and reverb: any
    /// tail that fails to wrap round, or an effect that starts cold, shows as a jump at the seam.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void What_rings_past_the_end_of_a_loop_continues_at_its_start(bool echo, bool reverb)
    {
        var mix = new Mixdown(1f, channels: 2, loop: true);
        var tone = new float[(int)(0.6f * mix.Rate)];
        for (int i = 0; i < tone.Length; i++) tone[i] = MathF.Sin(2 * MathF.PI * 233f * i / mix.Rate) * MathF.Sin(MathF.PI * i / tone.Length);
        mix.Add(tone, 0.7, 0.5f, 0f, reverb: reverb ? 1f : 0f, echo: echo ? 1f : 0f);
        mix.ApplyEffects(echo ? new Echo(0.13f, 0.5f) : null, reverb ? new Reverb() : null);
        var clip = mix.ToClip("loop", 0.8f);

        int frames = clip.FrameCount;
        for (int c = 0; c < 2; c++)
        {
            float At(int f) => clip.Samples[((f % frames + frames) % frames) * 2 + c];
            float seam = Math.Abs(At(0) - At(-1));
            float around = 0;
            for (int f = -32; f < 32; f++)
                if (f != -1) around = Math.Max(around, Math.Abs(At(f + 1) - At(f)));
            Assert.True(seam <= 1.5f * around + 1e-4f, $"channel {c}: seam step {seam} against {around} nearby");
        }
    }
}
