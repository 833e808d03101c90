using System.Buffers.Binary;

namespace Goldline.Engine;

/// <summary>
/// What an image file says about itself before anything is decoded: its format, its size in pixels, how many
/// frames it holds, and whether the body is as long as its header promises (every chunk of a PNG up to its
/// end, a JPEG's end marker after its scan, every pixel of an uncompressed BMP or TGA, every block of a GIF up
/// to its trailer). Reading the header costs no pixel memory, so a picture that would decode to hundreds of
/// megabytes is refused before it takes any.
/// </summary>
internal readonly record struct ImageHeader(string Format, int Width, int Height, int Frames, bool Complete)
{
    public long Pixels => (long)Width * Height;

    /// <summary>The header of <paramref name="data"/>; null when it is none of PNG, JPEG, BMP, GIF or TGA.</summary>
    public static ImageHeader? Read(byte[] data)
    {
        try
        {
            if (StartsWith(data, [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])) return Png(data);
            if (StartsWith(data, [0xFF, 0xD8, 0xFF])) return Jpeg(data);
            if (StartsWith(data, "BM"u8)) return Bmp(data);
            if (StartsWith(data, "GIF87a"u8) || StartsWith(data, "GIF89a"u8)) return Gif(data);
            return Tga(data);
        }
        catch (IndexOutOfRangeException)
        {
            return null;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static bool StartsWith(byte[] data, ReadOnlySpan<byte> magic) => data.AsSpan().StartsWith(magic);

    private static ImageHeader? Png(byte[] d)
    {
        int width = 0, height = 0;
        long at = 8;
        bool sawHeader = false;
        while (at + 12 <= d.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan((int)at));
            var type = d.AsSpan((int)at + 4, 4);
            if (!sawHeader)
            {
                if (!type.SequenceEqual("IHDR"u8) || length < 8) return null;
                width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan((int)at + 8)), int.MaxValue);
                height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan((int)at + 12)), int.MaxValue);
                sawHeader = true;
            }
            long next = at + 12 + length;
            if (next > d.Length) break;
            if (type.SequenceEqual("IEND"u8)) return new("PNG", width, height, 1, true);
            at = next;
        }
        return sawHeader ? new("PNG", width, height, 1, false) : null;
    }

    private static ImageHeader? Jpeg(byte[] d)
    {
        int width = 0, height = 0, at = 2;
        while (at + 4 <= d.Length)
        {
            if (d[at] != 0xFF) return null;
            byte marker = d[at + 1];
            if (marker == 0xFF) { at++; continue; }
            int length = (d[at + 2] << 8) | d[at + 3];
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC && at + 9 <= d.Length)
            {
                height = (d[at + 5] << 8) | d[at + 6];
                width = (d[at + 7] << 8) | d[at + 8];
            }
            if (marker == 0xDA)
            {
                // The scan runs to the end marker.
                bool ended = d.AsSpan(at + 2).IndexOf([(byte)0xFF, (byte)0xD9]) >= 0;
                return new("JPEG", width, height, 1, ended && width > 0);
            }
            at += 2 + length;
        }
        return new("JPEG", width, height, 1, false);
    }

    private static ImageHeader? Bmp(byte[] d)
    {
        if (d.Length < 30) return new("BMP", 0, 0, 1, false);
        long offset = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(10));
        int headerSize = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(14));
        int width, height, bpp;
        uint compression = 0;
        if (headerSize == 12)
        {
            width = BinaryPrimitives.ReadInt16LittleEndian(d.AsSpan(18));
            height = BinaryPrimitives.ReadInt16LittleEndian(d.AsSpan(20));
            bpp = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(24));
        }
        else
        {
            width = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(18));
            height = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(22));
            bpp = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(28));
            if (d.Length >= 34) compression = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(30));
        }
        height = height == int.MinValue ? int.MaxValue : Math.Abs(height);
        width = Math.Max(width, 0);
        // Uncompressed rows are padded to four bytes; compressed bodies have no fixed length, so only the
        // start of the pixels must be there.
        long needed = compression is 0 or 3 or 6
            ? offset + ((long)width * bpp + 31) / 32 * 4 * height
            : offset + 1;
        return new("BMP", width, height, 1, d.Length >= needed);
    }

    private static ImageHeader? Gif(byte[] d)
    {
        int width = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(6));
        int height = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(8));
        int at = 13;
        if ((d[10] & 0x80) != 0) at += 3 << ((d[10] & 7) + 1);
        int frames = 0;
        while (at < d.Length)
        {
            switch (d[at])
            {
                case 0x3B:
                    return new("GIF", width, height, frames, frames > 0);
                case 0x21:
                    at += 2;
                    if (!SkipSubBlocks(d, ref at)) return new("GIF", width, height, frames, false);
                    break;
                case 0x2C:
                    if (at + 10 > d.Length) return new("GIF", width, height, frames, false);
                    byte flags = d[at + 9];
                    at += 10;
                    if ((flags & 0x80) != 0) at += 3 << ((flags & 7) + 1);
                    at += 1; // the smallest code size
                    if (!SkipSubBlocks(d, ref at)) return new("GIF", width, height, frames, false);
                    frames++;
                    break;
                default:
                    return new("GIF", width, height, frames, false);
            }
        }
        return new("GIF", width, height, frames, false);
    }

    /// <summary>Steps over data sub-blocks up to their terminator; false when the body ends first.</summary>
    private static bool SkipSubBlocks(byte[] d, ref int at)
    {
        while (at < d.Length)
        {
            int size = d[at];
            at += 1 + size;
            if (size == 0) return at <= d.Length;
        }
        return false;
    }

    private static ImageHeader? Tga(byte[] d)
    {
        if (d.Length < 18) return null;
        int idLength = d[0];
        int mapType = d[1];
        int imageType = d[2];
        if (mapType > 1 || imageType is not (1 or 2 or 3 or 9 or 10 or 11)) return null;
        int mapLength = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(5));
        int mapBits = d[7];
        int width = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(12));
        int height = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(14));
        int bpp = d[16];
        if (bpp is not (8 or 15 or 16 or 24 or 32)) return null;
        long pixels = (long)width * height;
        int pixelBytes = (bpp + 7) / 8;
        long head = 18 + idLength + (mapType == 1 ? (long)mapLength * ((mapBits + 7) / 8) : 0);
        // A run-length packet holds at most 128 pixels: one count byte and one pixel.
        long needed = imageType >= 9 ? head + (pixels + 127) / 128 * (1 + pixelBytes) : head + pixels * pixelBytes;
        return new("TGA", width, height, 1, d.Length >= needed);
    }
}
