namespace Goldline.Engine;

/// <summary>An RGBA image in memory (8 bits per channel, rows top to bottom). Backends upload it when they
/// first draw it and again whenever <see cref="Version"/> changes.</summary>
public sealed class Texture2D : Asset
{
    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row-major from the top row.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bilinear filtering when drawn scaled (false: nearest pixel).</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/>; backends re-upload when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned handle of the uploaded copy.</summary>
    internal object? NativeHandle;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    /// <summary>The largest width or height <see cref="Decode"/> accepts.</summary>
    public const int MaxDecodeSize = 8192;

    /// <summary>The most pixels <see cref="Decode"/> accepts in one picture (4 megapixels, 16 MB decoded): more
    /// than any picture the game shows. A bigger one is refused from its header, before any pixel memory is taken.</summary>
    public const long MaxDecodePixels = 4L * 1024 * 1024;

    /// <summary>Decodes a PNG, JPEG, BMP, TGA or GIF image (a GIF's first frame) into RGBA. Bad data, a body
    /// shorter than its header promises, or an image larger than <see cref="MaxDecodeSize"/> on a side or
    /// <see cref="MaxDecodePixels"/> in all gives an <see cref="InvalidDataException"/> whose message is one
    /// plain line. Safe on any thread.</summary>
    public static Texture2D Decode(byte[] data, string name = "")
    {
        CheckHeader(data, MaxDecodePixels);
        StbImageSharp.ImageResult img;
        try
        {
            img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("Not a readable image: " + Plain(e.Message), e);
        }
        if (img.Data is null || img.Data.Length != img.Width * img.Height * 4)
            throw new InvalidDataException("Not a readable image: the pixel data is incomplete.");
        return new Texture2D(img.Width, img.Height, img.Data) { Name = name };
    }

    /// <summary>
    /// The frames of an animated GIF with how long each stays (a still image gives one frame). At most
    /// <paramref name="maxFrames"/> frames and <paramref name="maxPixels"/> pixels over all frames are decoded;
    /// a longer clip is cut to the frames that fit (at least one). The body is checked from its header as in
    /// <see cref="Decode"/>. Safe on any thread.
    /// </summary>
    public static List<(Texture2D Frame, float Seconds)> DecodeFrames(byte[] data, string name, int maxFrames, long maxPixels)
    {
        var header = CheckHeader(data, Math.Min(maxPixels, MaxDecodePixels));
        var frames = new List<(Texture2D, float)>();
        if (header.Format != "GIF")
        {
            frames.Add((Decode(data, name), 1f));
            return frames;
        }
        long budget = maxPixels;
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            foreach (var frame in StbImageSharp.ImageResult.AnimatedGifFramesFromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha))
            {
                long pixels = (long)frame.Width * frame.Height;
                if (frames.Count >= maxFrames || pixels > budget) break;
                if (frame.Data is null || frame.Data.Length != pixels * 4) throw new InvalidDataException("Not a readable image: the pixel data is incomplete.");
                budget -= pixels;
                // The decoder reuses its frame buffer: each frame keeps a copy.
                float seconds = frame.DelayInMs > 0 ? frame.DelayInMs / 1000f : 0.1f;
                frames.Add((new Texture2D(frame.Width, frame.Height, (byte[])frame.Data.Clone()) { Name = name + "#" + frames.Count }, seconds));
            }
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("Not a readable image: " + Plain(e.Message), e);
        }
        if (frames.Count == 0) throw new InvalidDataException("Not a readable image: no frame could be decoded.");
        return frames;
    }

    /// <summary>Refuses, from the header alone, an unknown format, an impossible or oversized picture and a body
    /// shorter than the header promises.</summary>
    private static ImageHeader CheckHeader(byte[]? data, long maxPixels)
    {
        if (data is null || data.Length == 0) throw new InvalidDataException("Not a readable image: no data.");
        var header = ImageHeader.Read(data) ?? throw new InvalidDataException("Not a readable image: unknown format.");
        if (header.Width <= 0 || header.Height <= 0)
            throw new InvalidDataException($"Not a usable image: {header.Width} x {header.Height} pixels.");
        if (header.Width > MaxDecodeSize || header.Height > MaxDecodeSize || header.Pixels > maxPixels)
            throw new InvalidDataException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Not a usable image: {header.Width} x {header.Height} pixels is more than the {maxPixels / (1024.0 * 1024.0):0.#} megapixels allowed."));
        if (!header.Complete)
            throw new InvalidDataException($"Not a readable image: the {header.Format} data ends before its header says it does ({data.Length} bytes).");
        return header;
    }

    /// <summary>A decoder's message as one short line without control characters.</summary>
    private static string Plain(string message)
    {
        var chars = message.Length > 160 ? message[..160].ToCharArray() : message.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = ' ';
        return new string(chars);
    }
}

/// <summary>A rectangle of a texture drawn by UI images: its pixel rectangle, pivot and, for sliced drawing,
/// the border widths (left, top, right, bottom) that keep their size while the middle stretches.</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture2D texture, float x, float y, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        Texture = texture;
        X = x; Y = y; Width = width; Height = height;
        PivotX = pivotX; PivotY = pivotY;
        Name = texture.Name;
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Create(Texture2D texture, float pivotX = 0.5f, float pivotY = 0.5f)
        => new(texture, 0, 0, texture.Width, texture.Height, pivotX, pivotY);

    public Texture2D Texture { get; }

    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }
    public float PivotX { get; }
    public float PivotY { get; }

    /// <summary>Slicing borders in texture pixels: left, top, right, bottom.</summary>
    public (float Left, float Top, float Right, float Bottom) Border { get; init; }

    public bool HasBorder => Border.Left > 0 || Border.Top > 0 || Border.Right > 0 || Border.Bottom > 0;
}
