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

    /// <summary>The largest width or height <see cref="Decode"/> accepts (a bigger image is refused before any
    /// pixel memory is taken).</summary>
    public const int MaxDecodeSize = 8192;

    /// <summary>Decodes a PNG, JPEG, BMP, TGA or GIF image into RGBA. Bad data, or an image larger than
    /// <see cref="MaxDecodeSize"/> on a side, gives an <see cref="InvalidDataException"/>. Safe on any thread.</summary>
    public static Texture2D Decode(byte[] data, string name = "")
    {
        if (data is null || data.Length == 0) throw new InvalidDataException("Not a readable image: no data.");
        StbImageSharp.ImageResult img;
        try
        {
            using (var header = new MemoryStream(data, writable: false))
            {
                var info = StbImageSharp.ImageInfo.FromStream(header)
                    ?? throw new InvalidDataException("Not a readable image: unknown format.");
                if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxDecodeSize || info.Height > MaxDecodeSize)
                    throw new InvalidDataException($"Not a usable image: {info.Width} x {info.Height} pixels.");
            }
            img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Not a readable image: {e.Message}", e);
        }
        if (img.Data is null || img.Data.Length != img.Width * img.Height * 4)
            throw new InvalidDataException("Not a readable image: the pixel data is incomplete.");
        return new Texture2D(img.Width, img.Height, img.Data) { Name = name };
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
