/*
 * Checks that WavFile turns WAV bytes into clips, writes clips back as WAV bytes, and rejects
 * damaged input with a message naming the fault. Most input is built in memory by Wav, whose
 * optional arguments let a header disagree with its data; the tables Formats and Damaged feed the
 * two theories. The last test goes through real files and a World's resource loading, where a
 * damaged file gives null and a logged error instead of an exception.
 */
using System.Buffers.Binary;
using Goldline.Engine.Audio;

namespace Goldline.Engine.Tests.Audio;

public class WavFileTests
{
    /// <summary>A WAV file with one format chunk and one data chunk, both as given.</summary>
    private static byte[] Wav(ushort format, int channels, int rate, int bits, byte[] data, int? blockAlign = null, uint? dataSize = null, bool junkFirst = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0u); w.Write("WAVE"u8);
        // The chunk declares 3 bytes but 4 follow, because RIFF pads odd chunks to an even length.
        // A reader that skips only 3 looks for the format chunk one byte too early.
        if (junkFirst) { w.Write("LIST"u8); w.Write(3u); w.Write(new byte[] { 1, 2, 3, 0 }); }
        w.Write("fmt "u8); w.Write(16u);
        w.Write(format); w.Write((ushort)channels); w.Write((uint)rate);
        // The division rounds down: 4-bit mono would give 0 and 12-bit mono 1, so those cases pass
        // a blockAlign of their own.
        int align = blockAlign ?? channels * bits / 8;
        w.Write((uint)(rate * align)); w.Write((ushort)align); w.Write((ushort)bits);
        w.Write("data"u8); w.Write(dataSize ?? (uint)data.Length); w.Write(data);
        var bytes = ms.ToArray();
        // The RIFF size excludes its own 8-byte header and is known only now, so it replaces the
        // zero written at offset 4.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    /// <summary>
    /// Format 1 is integer PCM, 3 is float; samples are little-endian. 8-bit samples are unsigned
    /// around 128, so 255 gives (255 - 128) / 128; wider ones are signed, so the 24-bit bytes 00 00
    /// 40 are 0x400000 / 0x800000 = 0.5. The float 2.0 is out of range and must come back as 1.
    /// </summary>
    public static TheoryData<ushort, int, byte[], float[]> Formats => new()
    {
        { 1, 8, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 127f / 128f } },
        { 1, 16, new byte[] { 0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F }, new[] { -1f, 0f, 32767f / 32768f } },
        { 1, 24, new byte[] { 0x00, 0x00, 0x80, 0x00, 0x00, 0x40, 0xFF, 0xFF, 0xFF }, new[] { -1f, 0.5f, -1f / 8388608f } },
        { 1, 32, new byte[] { 0, 0, 0, 0x80, 0, 0, 0, 0xC0 }, new[] { -1f, -0.5f } },
        { 3, 32, BitConverter.GetBytes(0.25f).Concat(BitConverter.GetBytes(-0.75f)).ToArray(), new[] { 0.25f, -0.75f } },
        { 3, 64, BitConverter.GetBytes(0.125).Concat(BitConverter.GetBytes(2.0)).ToArray(), new[] { 0.125f, 1f } },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Reads_pcm_and_float_samples(ushort format, int bits, byte[] data, float[] expected)
    {
        var clip = WavFile.Read(Wav(format, 1, 22050, bits, data, junkFirst: true), "x");
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(expected.Length, clip.Samples.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], clip.Samples[i], 6);
    }

    [Theory]
    [InlineData(false, 3.0 / 32768)] // a step of dither and rounding
    [InlineData(true, 0.0)]
    public void A_written_clip_reads_back_the_same(bool floatSamples, double tolerance)
    {
        // 2000 interleaved samples in two channels make 1000 frames. The channels differ in gain
        // and sign, so swapping them would show.
        var samples = new float[2000];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * (i % 2 == 0 ? 0.9f : -0.3f);
        var clip = new AudioClip(samples, 2, 44100, "sine");
        var back = WavFile.Read(WavFile.ToBytes(clip, floatSamples));
        Assert.Equal(2, back.Channels);
        Assert.Equal(44100, back.SampleRate);
        Assert.Equal(1000, back.FrameCount);
        for (int i = 0; i < samples.Length; i++) Assert.True(Math.Abs(samples[i] - back.Samples[i]) <= tolerance + 1e-6, $"sample {i}");
    }

    public static TheoryData<string, byte[], string> Damaged
    {
        get
        {
            // 244 bytes long: 12 of RIFF header, 24 of format chunk, 8 of data header and 200 of
            // samples. The cuts below count on these offsets.
            var good = Wav(1, 1, 8000, 16, new byte[200]);
            // Ends right after the format chunk. The range makes a new array, so setting its RIFF
            // size to 36 - 8 = 28 leaves the good file as it was.
            var noData = good[..36];
            BinaryPrimitives.WriteUInt32LittleEndian(noData.AsSpan(4), 28);
            var wrongSig = (byte[])good.Clone();
            wrongSig[8] = (byte)'X';
            var noFmt = new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E', (byte)'d', (byte)'a', (byte)'t', (byte)'a', 0, 0, 0, 0 };
            // Each row holds a label, the bytes and a fragment of the expected message. "cut
            // short" keeps 150 - 44 = 106 of the 200 declared sample bytes; "bad block size" says
            // 3 where two 16-bit channels need 4.
            return new TheoryData<string, byte[], string>
            {
                { "empty", Array.Empty<byte>(), "not a WAV file" },
                { "text", "hello, this is not sound"u8.ToArray(), "signature" },
                { "wrong signature", wrongSig, "signature" },
                { "data before format", noFmt, "before any format" },
                { "no data chunk", noData, "no sound data" },
                { "cut short", good[..150], "cut short" },
                { "six channels", Wav(1, 6, 8000, 16, new byte[120]), "6 channels" },
                { "compressed", Wav(2, 1, 8000, 4, new byte[10], blockAlign: 256), "not supported" },
                { "12-bit", Wav(1, 1, 8000, 12, new byte[10], blockAlign: 2), "not supported" },
                { "bad block size", Wav(1, 2, 8000, 16, new byte[16], blockAlign: 3), "block size" },
                { "no sample rate", Wav(1, 1, 0, 16, new byte[16]), "sample rate" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_fails_with_a_message_that_says_what_is_wrong(string what, byte[] bytes, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(bytes));
        Assert.Contains(message, e.Message);
        _ = what;
    }

    [Fact]
    public void A_stream_written_wav_without_a_final_size_reads_to_the_end()
    {
        // The largest possible size stands for an unknown length, so it is no "cut short" error:
        // the 100 bytes present give 50 mono 16-bit frames.
        var clip = WavFile.Read(Wav(1, 1, 8000, 16, new byte[100], dataSize: uint.MaxValue));
        Assert.Equal(50, clip.FrameCount);
    }

    [Fact]
    public void Wav_files_under_the_data_folder_load_as_clips_and_damaged_ones_as_null_with_a_logged_error()
    {
        var folder = Path.Combine(Path.GetTempPath(), "goldline-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Music"));
        var errors = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        // Debug.Logged also reports lines from other threads, and tests may run in parallel, so
        // only errors from this test's thread count.
        void OnLog(LogEntry e) { if (e.ThreadId == thread && e.Level == LogLevel.Error) errors.Add(e.Message); }
        Debug.Logged += OnLog;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, "Music", "horn.wav"), Wav(1, 2, 44100, 16, new byte[400]));
            // Keeps the 44 header bytes and 16 of the 400 declared sample bytes.
            File.WriteAllBytes(Path.Combine(folder, "Music", "broken.wav"), Wav(1, 2, 44100, 16, new byte[400])[..60]);
            using var world = new World(new WorldOptions { DataDirectory = folder, UserDataDirectory = folder });

            var clip = world.Resources.Load<AudioClip>("Music/horn");
            Assert.NotNull(clip);
            Assert.Equal("horn", clip.Name);
            Assert.Equal(100, clip.FrameCount);

            Assert.Null(world.Resources.Load<AudioClip>("Music/broken"));
            Assert.Contains(errors, m => m.Contains("broken.wav") && m.Contains("cut short"));
        }
        finally
        {
            // The world, declared inside the try block, is already disposed here, before its
            // folder is deleted.
            Debug.Logged -= OnLog;
            Directory.Delete(folder, recursive: true);
        }
    }
}
