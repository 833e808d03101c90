namespace Goldline.Game.Content.Synth;

/// <summary>Notes waiting to be mixed: rendered samples with their time, gain, pan and effect sends.
/// Parts of a piece fill their own scores side by side; the mixer then lays them down in order.</summary>
internal sealed class Score
{
    public readonly List<NoteEvent> Events = new();

    /// <summary>Adds a copy of a freshly rendered note (its inaudible tail cut off).</summary>
    public void Add(ReadOnlySpan<float> note, double seconds, float gain, float pan = 0f, float reverb = 0f, float echo = 0f)
        => Events.Add(new NoteEvent(Trim(note).ToArray(), seconds, gain, pan, reverb, echo));

    /// <summary>Adds a note that is kept elsewhere (a cached one), without copying it.</summary>
    public void Add(float[] note, double seconds, float gain, float pan = 0f, float reverb = 0f, float echo = 0f)
        => Events.Add(new NoteEvent(note, seconds, gain, pan, reverb, echo));

    /// <summary>The note without its tail below -80 dB.</summary>
    public static ReadOnlySpan<float> Trim(ReadOnlySpan<float> note)
    {
        int end = note.Length;
        while (end > 0 && MathF.Abs(note[end - 1]) < 1e-4f) end--;
        return note[..end];
    }
}

internal readonly record struct NoteEvent(float[] Samples, double At, float Gain, float Pan, float Reverb, float Echo);
