/*
 * Feeds Texture2D.Decode and DecodeFrames with image bytes built in memory. The helpers write
 * headers whose claimed size can differ from the data that follows, and Refused pairs such bytes
 * with a piece of the expected message. One test checks the refusal and how little memory it took;
 * the others decode sound pictures, frame limits and a GIF round trip through GifEncoder.
 */
using System.Buffers.Binary;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Assets;

/// <summary>Pictures that would decode to far more memory than they weigh, or that end early, are refused
/// from their header before any pixel memory is taken; sound ones of every format still decode.</summary>
public sealed class ImageBoundsTests
{
    /// <summary>A PNG whose header claims <paramref name="width"/> × <paramref name="height"/> over a tiny body.</summary>
    private static byte[] PngClaiming(int width, int height, bool withEnd = true)
    {
        // Starts from a real 1 x 1 PNG and overwrites the size in its header: 8 signature bytes, 4
        // of chunk length and 4 of chunk type put the width at 16 and the height at 20, both
        // big-endian. The header's checksum is not recomputed, yet the oversized cases must still
        // be refused for their size.
        var png = TestImages.Png(1, 1, (_, _) => (1, 2, 3, 255));
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), (uint)height);
        // The closing IEND chunk is 12 bytes long: length, type and checksum of 4 bytes each, with
        // no data.
        return withEnd ? png : png[..^12];
    }

    /// <summary>An uncompressed 24-bit BMP header claiming the size, with <paramref name="pixelBytes"/> of pixels after it.</summary>
    private static byte[] Bmp(int width, int height, int pixelBytes)
    {
        // 54 is the 14-byte file header plus the 40-byte info header, so the pixels start right
        // after them.
        var d = new byte[54 + pixelBytes];
        d[0] = (byte)'B';
        d[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(2), d.Length);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(18), width);
        // A negative height is valid in BMP and means rows stored top to bottom, so the size check
        // has to use its magnitude.
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(22), height);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(28), 24);
        for (int i = 54; i < d.Length; i++) d[i] = (byte)(i * 7);
        return d;
    }

    private static byte[] Tga(int width, int height, int pixelBytes)
    {
        var d = new byte[18 + pixelBytes];
        d[2] = 2; // uncompressed true colour
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(12), (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(14), (ushort)height);
        // 32 bits per pixel means 4 bytes each, so a sound picture needs width * height * 4 bytes
        // after the 18-byte header.
        d[16] = 32;
        d[17] = 8;
        for (int i = 18; i < d.Length; i++) d[i] = 200;
        return d;
    }

    private static byte[] Gif(int width, int height, int frames)
    {
        var list = new List<byte[]>();
        for (int f = 0; f < frames; f++)
        {
            var rgba = new byte[width * height * 4];
            for (int i = 0; i < width * height; i++)
            {
                // Red goes up by 80 per frame and the cast wraps the fifth, 320, to 64. Rounded
                // down to steps of 51, as the frame test expects, the five frames read 0, 51, 153,
                // 204 and 51.
                rgba[i * 4] = (byte)(f * 80);
                rgba[i * 4 + 1] = (byte)(i % width * 255 / width);
                rgba[i * 4 + 2] = 0;
                rgba[i * 4 + 3] = 255;
            }
            list.Add(rgba);
        }
        return GifEncoder.Encode(list, width, height, 0.1f);
    }

    /// <summary>
    /// The limit is 2048 x 2048 = 4,194,304 pixels. A 2000 x 2000 claim stays below it and is
    /// refused for missing data, while 8192 x 8192 over 16 bytes breaks both rules and must report
    /// the size. The 100,000 x 1 case has few pixels and is refused for its width.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "an 8192 x 8192 PNG of a few bytes", PngClaiming(8192, 8192), "megapixels" },
        { "a 4000 x 4000 PNG", PngClaiming(4000, 4000), "megapixels" },
        { "a PNG wider than the widest", PngClaiming(100_000, 1), "megapixels" },
        { "a PNG cut before its end", PngClaiming(1, 1, withEnd: false), "ends before" },
        { "a 70-byte BMP claiming 8192 x 8192", Bmp(8192, 8192, 16), "megapixels" },
        { "a BMP claiming 2000 x 2000 over 16 bytes", Bmp(2000, 2000, 16), "ends before" },
        { "a BMP of negative height claiming too much", Bmp(1000, -1000, 100), "ends before" },
        { "a TGA claiming 1000 x 1000 over 100 bytes", Tga(1000, 1000, 100), "ends before" },
        { "a GIF cut in its frames", Gif(32, 16, 3)[..^40], "ends before" },
        { "a GIF claiming 65535 x 65535", PatchGifSize(Gif(4, 4, 1)), "megapixels" },
        { "nothing", [], "no data" },
        { "text", "<html>not here</html>"u8.ToArray(), "unknown format" },
    };

    private static byte[] PatchGifSize(byte[] gif)
    {
        // The overall picture size follows the 6-byte signature, width at 6 and height at 8. The
        // frame inside still says 4 x 4, so this size alone must cause the refusal. The array
        // passed in is changed in place.
        BinaryPrimitives.WriteUInt16LittleEndian(gif.AsSpan(6), 65535);
        BinaryPrimitives.WriteUInt16LittleEndian(gif.AsSpan(8), 65535);
        return gif;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_picture_that_promises_more_than_it_holds_is_refused_before_decoding(string what, byte[] data, string reason)
    {
        // The counter covers this thread only and includes the exception and its message, so the
        // allowance below is not zero. It is still well under the 4,000,000 bytes that even a 1000
        // x 1000 picture would take at 4 bytes a pixel.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.Decode(data, what));
        long taken = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain(e.Message, char.IsControl);
        Assert.True(taken < 1_000_000, $"{what}: {taken} bytes were taken before refusing");
    }

    [Fact]
    public void Sound_pictures_of_every_format_decode()
    {
        var png = Texture2D.Decode(TestImages.Png(300, 200, (x, y) => ((byte)x, (byte)y, 9, 255)));
        Assert.Equal((300, 200), (png.Width, png.Height));

        // BMP rows are padded to a multiple of 4 bytes: 3 pixels * 3 bytes = 9, stored as 12, for
        // two rows.
        var bmp = Texture2D.Decode(Bmp(3, 2, 2 * 12));
        Assert.Equal((3, 2), (bmp.Width, bmp.Height));

        var tga = Texture2D.Decode(Tga(5, 4, 5 * 4 * 4));
        Assert.Equal((5, 4), (tga.Width, tga.Height));

        var gif = Texture2D.Decode(Gif(40, 20, 2));
        Assert.Equal((40, 20), (gif.Width, gif.Height));

        // The largest allowed picture decodes.
        var big = Texture2D.Decode(TestImages.Png(2048, 2048, (_, _) => (0, 0, 0, 255)));
        Assert.Equal(Texture2D.MaxDecodePixels, (long)big.Width * big.Height);
    }

    [Fact]
    public void An_animated_gif_gives_its_frames_and_a_long_one_is_cut_to_the_budget()
    {
        var clip = Gif(64, 32, 5);
        // maxPixels is a budget for all frames together, here enough for 100 of them, so neither
        // limit cuts the five.
        var frames = Texture2D.DecodeFrames(clip, "clip", maxFrames: 100, maxPixels: 64 * 32 * 100);
        Assert.Equal(5, frames.Count);
        Assert.All(frames, f => Assert.Equal(0.1f, f.Seconds, 3));
        // Each frame keeps its own pixels: the red level steps by frame.
        Assert.Equal(new[] { 0, 80, 160, 240, 320 % 256 }.Select(r => r / 51 * 51), frames.Select(f => (int)f.Frame.GetPixel(10, 10).R8));
        // The integer division gives 255 only for a green of exactly 255, so the 63 * 255 / 64 =
        // 251 that was put in must come back as the full level.
        Assert.Equal(255, frames[0].Frame.GetPixel(63, 5).G8 / 255 * 255);

        Assert.Equal(3, Texture2D.DecodeFrames(clip, "clip", maxFrames: 3, maxPixels: 1 << 20).Count);
        // Two frames take 2 * 2048 = 4096 of the 4101 pixels. The 5 left over cannot hold a third,
        // and no partial frame is given.
        Assert.Equal(2, Texture2D.DecodeFrames(clip, "clip", maxFrames: 100, maxPixels: 64 * 32 * 2 + 5).Count);
        Assert.Single(Texture2D.DecodeFrames(TestImages.SmallPng(), "still", 10, 1000));
    }

    [Fact]
    public void A_busy_gif_survives_the_encoder_and_decoder_pixel_for_pixel()
    {
        // Random red and blue pixels fill the code table many times over; both colours are exact in the palette.
        var random = new Random(3);
        const int w = 320, h = 180;
        var rgba = new byte[w * h * 4];
        var red = new bool[w * h];
        for (int i = 0; i < w * h; i++)
        {
            red[i] = random.Next(2) == 0;
            rgba[i * 4] = red[i] ? (byte)255 : (byte)0;
            rgba[i * 4 + 2] = red[i] ? (byte)0 : (byte)255;
            rgba[i * 4 + 3] = 255;
        }
        // The same picture is encoded twice, and the second copy is the one checked: it comes out
        // right only if the first frame's data was read to its proper end.
        var frames = Texture2D.DecodeFrames(GifEncoder.Encode([rgba, rgba], w, h, 0.05f), "busy", 10, 1 << 22);
        Assert.Equal(2, frames.Count);
        for (int i = 0; i < w * h; i++)
            Assert.Equal(red[i] ? 255 : 0, (int)frames[1].Frame.GetPixel(i % w, i / w).R8);
    }
}
