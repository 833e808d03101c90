/*
 * Turns RGBA frames into one GIF held in memory. Encode writes the header, the shared palette and
 * the loop extension; then, frame by frame, Quantise maps pixels to palette indices and Lzw
 * compresses them, handing its bytes to SubBlocks to be cut into length-prefixed pieces. Frames
 * carry no palette of their own, so the order of colours in PaletteColour and the index formula in
 * Quantise must change together.
 */
namespace Goldline.Engine;

/// <summary>
/// Writes RGBA frames as an animated GIF that loops forever. Colours are mapped onto one fixed palette of
/// 252 colours (6 levels of red, 7 of green, 6 of blue) with ordered dithering, which suits drawn pictures;
/// pixels below half opacity become transparent. Small and allocation-light, for pictures the game draws itself.
/// </summary>
public static class GifEncoder
{
    /// <summary>
    /// Colours reach at most index 5 * 42 + 6 * 6 + 5 = 251, so this one never collides with them.
    /// </summary>
    private const int Transparent = 255;

    /// <summary>The GIF bytes of <paramref name="frames"/> (all <paramref name="width"/> × <paramref name="height"/>),
    /// each shown for <paramref name="frameSeconds"/>.</summary>
    public static byte[] Encode(IReadOnlyList<byte[]> frames, int width, int height, float frameSeconds)
    {
        if (width is <= 0 or > 65535 || height is <= 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(width));
        using var o = new MemoryStream();
        o.Write("GIF89a"u8);
        Short(o, width);
        Short(o, height);
        o.WriteByte(0xF7); // a global colour table of 256 entries
        o.WriteByte(0);
        o.WriteByte(0);
        for (int i = 0; i < 256; i++)
        {
            var (r, g, b) = PaletteColour(i);
            o.WriteByte(r);
            o.WriteByte(g);
            o.WriteByte(b);
        }
        // Loop forever.
        o.Write([0x21, 0xFF, 0x0B]);
        o.Write("NETSCAPE2.0"u8);
        o.Write([0x03, 0x01, 0x00, 0x00, 0x00]);
        // GIF delays are 16-bit counts of hundredths of a second: 0.1 s gives 10, and 0.001 s is
        // raised to 2.
        int delay = Math.Clamp((int)MathF.Round(frameSeconds * 100f), 2, 65535);
        // Shared by all frames: Quantise overwrites every entry, and Lzw has read them before the
        // next frame starts.
        var indices = new byte[width * height];
        foreach (var rgba in frames)
        {
            if (rgba.Length != width * height * 4) throw new ArgumentException("A frame does not match the size.", nameof(frames));
            Quantise(rgba, width, height, indices);
            // Without the restore, a transparent pixel would let the previous frame show through.
            o.Write([0x21, 0xF9, 0x04, 0x09]); // restore to background, transparent index present
            Short(o, delay);
            o.WriteByte(Transparent);
            o.WriteByte(0);
            o.WriteByte(0x2C);
            Short(o, 0);
            Short(o, 0);
            Short(o, width);
            Short(o, height);
            o.WriteByte(0);
            Lzw(o, indices);
        }
        o.WriteByte(0x3B);
        return o.ToArray();
    }

    /// <summary>
    /// Inverts the index formula of Quantise: 100 splits into levels 2, 2 and 4, giving (102, 85,
    /// 204). Indices from 252 up only fill the table to 256 entries.
    /// </summary>
    private static (byte R, byte G, byte B) PaletteColour(int i)
    {
        if (i >= 252) return (0, 0, 0);
        int r = i / 42, g = i / 6 % 7, b = i % 6;
        return ((byte)(r * 51), (byte)(g * 255 / 6), (byte)(b * 51));
    }

    private static readonly int[] s_bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    private static void Quantise(byte[] rgba, int width, int height, byte[] into)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int p = (y * width + x) * 4;
                if (rgba[p + 3] < 128)
                {
                    into[y * width + x] = Transparent;
                    continue;
                }
                // Ranges from -0.46875 to 0.46875 by position in a 4 × 4 tile, so an unchanged
                // pixel keeps its index from frame to frame.
                float d = (s_bayer[(y & 3) * 4 + (x & 3)] + 0.5f) / 16f - 0.5f;
                int r = Level(rgba[p], 5, d), g = Level(rgba[p + 1], 6, d), b = Level(rgba[p + 2], 5, d);
                into[y * width + x] = (byte)(r * 42 + g * 6 + b);
            }
        }
    }

    /// <summary>
    /// 128 over 5 steps is about 2.51, which the offset turns into 2 or 3; 0 and 255 stay at the
    /// end levels because the offset is below half a step.
    /// </summary>
    private static int Level(byte value, int steps, float dither) => Math.Clamp((int)MathF.Round(value / 255f * steps + dither), 0, steps);

    private static void Short(Stream o, int v)
    {
        o.WriteByte((byte)(v & 0xFF));
        o.WriteByte((byte)(v >> 8));
    }

    /// <summary>Variable-width LZW of 8-bit indices, in sub-blocks of at most 255 bytes.</summary>
    private static void Lzw(Stream o, byte[] indices)
    {
        const int minCode = 8, clear = 1 << minCode, end = clear + 1;
        o.WriteByte(minCode);
        var blocks = new SubBlocks(o);
        var table = new Dictionary<int, int>();
        int size = minCode + 1, next = end + 1;
        int bits = 0, buffer = 0;
        void Emit(int code)
        {
            // Codes are packed lowest bit first; at most 7 bits are left waiting, so a 12-bit code
            // fits easily.
            buffer |= code << bits;
            bits += size;
            while (bits >= 8)
            {
                blocks.Add((byte)(buffer & 0xFF));
                buffer >>= 8;
                bits -= 8;
            }
        }
        Emit(clear);
        int prefix = indices[0];
        for (int i = 1; i < indices.Length; i++)
        {
            int c = indices[i];
            // Codes stay below 4096 and indices below 256, so each pair has its own key.
            int key = (prefix << 8) | c;
            if (table.TryGetValue(key, out int code))
            {
                prefix = code;
                continue;
            }
            Emit(prefix);
            if (next < 4096)
            {
                table[key] = next++;
                // The decoder's table runs one entry behind, so the width grows from 9 to 10 bits
                // only after code 512 is assigned (next is 513). Growing sooner would put the two
                // out of step.
                if (next > (1 << size) && size < 12) size++;
            }
            else
            {
                // The table is full at 12 bits. The clear code must go out before the width is
                // reset, since the decoder still reads at the old one.
                Emit(clear);
                table.Clear();
                size = minCode + 1;
                next = end + 1;
            }
            prefix = c;
        }
        Emit(prefix);
        Emit(end);
        if (bits > 0) blocks.Add((byte)(buffer & 0xFF));
        blocks.Flush();
        o.WriteByte(0);
    }

    private sealed class SubBlocks(Stream o)
    {
        private readonly byte[] _block = new byte[255];
        private int _count;

        public void Add(byte b)
        {
            _block[_count++] = b;
            if (_count == 255) Flush();
        }

        public void Flush()
        {
            // A zero length byte would end the image data early.
            if (_count == 0) return;
            o.WriteByte((byte)_count);
            o.Write(_block, 0, _count);
            _count = 0;
        }
    }
}
