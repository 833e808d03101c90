/*
 * Converts between the bytes of a WAV file and an AudioClip holding interleaved float samples.
 * Reading walks the file's chunks in order, collects the fields of the format chunk in locals, and
 * hands the first data chunk to Decode, which checks those fields before it converts any sample.
 * The format therefore has to come before the sound data. Writing goes the other way in one pass:
 * a fixed 44-byte header, then the samples clamped to -1..1. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Goldline.Engine.Audio;

/// <summary>Reads and writes RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32- or 64-bit float,
/// mono or stereo. A damaged or unsupported file fails with an <see cref="InvalidDataException"/> that says
/// what is wrong with it.</summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Reads the file at <paramref name="path"/>; the clip is named after the file.</summary>
    public static AudioClip Load(string path)
        => Read(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>
    /// The first data chunk ends the walk, so anything after it is never looked at. Chunks with
    /// other ids are stepped over, and if several format chunks precede the data, the last one
    /// counts.
    /// </summary>
    public static AudioClip Read(ReadOnlySpan<byte> data, string name = "")
    {
        if (data.Length < 12) throw new InvalidDataException("not a WAV file: it is shorter than a RIFF header.");
        if (!data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file: the RIFF/WAVE signature is missing.");

        int channels = 0, sampleRate = 0, bits = 0, blockAlign = 0;
        ushort format = 0;
        bool haveFormat = false;
        // Chunks start after the 12 bytes of RIFF, size and WAVE; the RIFF size itself is not
        // checked. Fewer than 8 bytes left over cannot hold a chunk header and end the loop.
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = data.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                // Bounding the size by the bytes present also keeps the cast to int below from
                // overflowing.
                if (size < 16 || size > available) throw new InvalidDataException("the format chunk is damaged.");
                var f = data.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Capped so that a rate above int.MaxValue does not turn negative; Decode then
                // rejects it as too high.
                sampleRate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 40) throw new InvalidDataException("the extensible format chunk is cut short.");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]); // first two bytes of the sub-format GUID
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("the data chunk comes before any format chunk.");
                long length = size;
                if (size > available)
                {
                    // Writers that stream set the size to all ones before they know it; anything else is a cut file.
                    if (size != uint.MaxValue) throw new InvalidDataException($"the file is cut short: its sound data should be {size} bytes, only {available} are there.");
                    length = available;
                }
                return Decode(data.Slice(body, (int)length), format, channels, sampleRate, bits, blockAlign, name);
            }
            // Chunks are padded to an even length: a size of 5 advances 6 bytes. Capping the step
            // at the bytes left keeps the position within the data.
            pos = body + (int)Math.Min(size + (size & 1), (uint)(data.Length - body));
        }
        throw new InvalidDataException(haveFormat ? "the file has no sound data (no data chunk)." : "the file has no format chunk.");
    }

    private static AudioClip Decode(ReadOnlySpan<byte> data, ushort format, int channels, int sampleRate, int bits, int blockAlign, string name)
    {
        if (channels is < 1 or > 2) throw new InvalidDataException($"it has {channels} channels; only mono and stereo are supported.");
        if (sampleRate is < 1000 or > 384_000) throw new InvalidDataException($"its sample rate of {sampleRate} Hz is not usable.");
        bool supported = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!supported) throw new InvalidDataException($"its sample format ({(format == FormatFloat ? "float" : format == FormatPcm ? "PCM" : $"code {format}")}, {bits} bits) is not supported.");
        int bytesPerSample = bits / 8;
        // Samples must be tightly packed, because the loop below steps by bytesPerSample: 24-bit
        // stereo needs blocks of 6 bytes, and one with 8 is rejected.
        if (blockAlign != bytesPerSample * channels) throw new InvalidDataException($"its block size of {blockAlign} bytes does not match {channels} channel(s) of {bits} bits.");

        // Drops an incomplete last sample, then an incomplete last frame: 11 bytes of 16-bit
        // stereo give 5 samples, cut to 4, or two frames.
        int count = data.Length / bytesPerSample;
        count -= count % channels;
        var samples = new float[count];
        for (int i = 0, p = 0; i < count; i++, p += bytesPerSample)
        {
            var s = data.Slice(p, bytesPerSample);
            // Eight-bit PCM is unsigned around 128, so 0 becomes -1 and 128 becomes 0; the wider
            // sizes are signed. In the 24-bit case the sbyte cast carries the sign into the top
            // bits. The catch-all arms rely on the check above: only 32-bit PCM and 64-bit float
            // can reach them.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                (FormatPcm, _) => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                (_, 32) => Sanitize(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => Sanitize((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return new AudioClip(samples, channels, sampleRate, name);
    }

    /// <summary>
    /// NaN would pass through Clamp, so non-finite values become silence first. That includes a
    /// double too large for a float, which the cast turns into infinity.
    /// </summary>
    private static float Sanitize(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>The clip as a WAV file: 16-bit PCM (with triangular dither) or 32-bit float.</summary>
    public static byte[] ToBytes(AudioClip clip, bool floatSamples = false)
    {
        int bytesPerSample = floatSamples ? 4 : 2;
        int dataSize = clip.Samples.Length * bytesPerSample;
        var bytes = new byte[44 + dataSize];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        // Counts everything after the first 8 bytes: 44 - 8 = 36 header bytes plus the samples.
        BinaryPrimitives.WriteUInt32LittleEndian(b[4..], (uint)(36 + dataSize));
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], floatSamples ? FormatFloat : FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(b[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b[24..], (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(b[28..], (uint)(clip.SampleRate * clip.Channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], (ushort)(clip.Channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(b[34..], (ushort)(bytesPerSample * 8));
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(b[40..], (uint)dataSize);
        var samples = clip.Samples;
        // A fixed seed makes the same clip give the same bytes each time. It must not be zero,
        // since the shifts and xors below would then yield only zeros.
        uint noise = 0x9E3779B9u;
        for (int i = 0, p = 44; i < samples.Length; i++, p += bytesPerSample)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            if (floatSamples)
            {
                BinaryPrimitives.WriteSingleLittleEndian(b[p..], v);
                continue;
            }
            // Two uniform values make a triangular dither of one step, so quiet tails fade instead of buzzing.
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            // Each 16-bit half is 0 to 65535, so the result runs from -1 to just under 1; two
            // halves of 32768 give exactly 0.
            float dither = ((noise & 0xFFFF) + (noise >> 16)) / 65536f - 1f;
            int q = (int)MathF.Round(v * 32767f + dither);
            // Dither can lift a full-scale sample to 32768, which would wrap to -32768 without the
            // clamp.
            BinaryPrimitives.WriteInt16LittleEndian(b[p..], (short)Math.Clamp(q, short.MinValue, short.MaxValue));
        }
        return bytes;
    }
}
