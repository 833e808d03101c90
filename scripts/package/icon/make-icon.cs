// Draws Goldline's icon and writes it in the forms the release archives need:
//   data/Icon/goldline.png            256 px, the window's icon and the Linux desktop entry's
//   scripts/package/icon/goldline.ico 16–256 px, carried by the Windows executable
//   scripts/package/icon/goldline.icns 16–1024 px, the macOS application bundle's
// Run from the repository root after changing the drawing: dotnet run scripts/package/icon/make-icon.cs
// The picture: a gold coin on a night-blue tile, a dark tower standing on it under a red pennant.
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

// Draws the icon once per size, encodes each picture as a PNG and packs those same PNGs into the
// output files. Icon.Render turns a size into RGBA bytes, Png.Encode turns the bytes into a PNG,
// and Containers wraps finished PNGs without encoding them again. The pngs dictionary joins the
// stages, so it must be filled before a container is built. Nothing is written until all sizes are
// encoded, so a failure while drawing leaves the existing files alone.
string root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
if (!Directory.Exists(Path.Combine(root, "data")) || !Directory.Exists(Path.Combine(root, "scripts")))
{
    Console.Error.WriteLine($"make-icon: {root} is not the repository root (run it from there, or pass the root).");
    return 2;
}

var pngs = new Dictionary<int, byte[]>();
// This list must cover the sizes both containers ask for, since a missing one throws at the
// lookup: 24 and 48 are used only by the .ico, 512 and 1024 only by the .icns.
foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256, 512, 1024 }) pngs[size] = Png.Encode(Icon.Render(size), size, size);

string iconDir = Path.Combine(root, "scripts", "package", "icon");
WriteAtomically(Path.Combine(root, "data", "Icon", "goldline.png"), pngs[256]);
WriteAtomically(Path.Combine(iconDir, "goldline.ico"), Containers.Ico([16, 24, 32, 48, 64, 128, 256], pngs));
WriteAtomically(Path.Combine(iconDir, "goldline.icns"), Containers.Icns(pngs));
Console.WriteLine("make-icon: wrote data/Icon/goldline.png, scripts/package/icon/goldline.ico and goldline.icns");
return 0;

// The temporary file lies beside its target, so the move is a rename within one folder and a
// failed write leaves the old file whole. This holds per file: the three outputs are not replaced
// as a set.
static void WriteAtomically(string path, byte[] bytes)
{
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    string temp = path + ".tmp";
    File.WriteAllBytes(temp, bytes);
    File.Move(temp, path, overwrite: true);
}

/// <summary>The drawing, in a unit square (x right, y down), sampled 4×4 times per pixel.</summary>
static class Icon
{
    private static readonly Vector3 TileTop = Rgb(0x24, 0x36, 0x63), TileBottom = Rgb(0x0d, 0x15, 0x2e);
    private static readonly Vector3 TileEdge = Rgb(0x3a, 0x52, 0x8a);
    private static readonly Vector3 GoldLight = Rgb(0xff, 0xe0, 0x7a), GoldDeep = Rgb(0xe3, 0xa3, 0x22);
    private static readonly Vector3 Rim = Rgb(0xa8, 0x6c, 0x10), Groove = Rgb(0xc4, 0x86, 0x18);
    private static readonly Vector3 Tower = Rgb(0x16, 0x1f, 0x3d), TowerLit = Rgb(0x2a, 0x38, 0x66);
    private static readonly Vector3 Pennant = Rgb(0xe0, 0x45, 0x32);

    /// <summary>
    /// Returns rows from top to bottom, four bytes per pixel, with colour not multiplied by alpha,
    /// as PNG expects.
    /// </summary>
    public static byte[] Render(int size)
    {
        const int ss = 4;
        var rgba = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            var sum = Vector4.Zero;
            for (int sy = 0; sy < ss; sy++)
            for (int sx = 0; sx < ss; sx++)
            {
                // Samples sit at the centres of a 4×4 grid in the pixel: at size 16, the first is
                // at (0 + 0.125) / 16 ≈ 0.0078.
                var p = new Vector2((px + (sx + 0.5f) / ss) / size, (py + (sy + 0.5f) / ss) / size);
                var c = Sample(p, size);
                // Colour is weighted by alpha here and divided by it again below; otherwise the
                // black of transparent samples would darken the tile's edge. With 8 of 16 samples
                // covered, alpha becomes 0.5 but the colour stays at full strength.
                sum += new Vector4(c.Rgb * c.A, c.A);
            }
            sum /= ss * ss;
            int i = (py * size + px) * 4;
            var rgb = sum.W > 0f ? new Vector3(sum.X, sum.Y, sum.Z) / sum.W : Vector3.Zero;
            rgba[i] = ToByte(rgb.X);
            rgba[i + 1] = ToByte(rgb.Y);
            rgba[i + 2] = ToByte(rgb.Z);
            rgba[i + 3] = ToByte(sum.W);
        }
        return rgba;
    }

    private readonly record struct Paint(Vector3 Rgb, float A);

    /// <summary>The colour at one point: layers painted back to front.</summary>
    private static Paint Sample(Vector2 p, int size)
    {
        // Small sizes keep only what still reads: no groove, no door, a bolder tower.
        bool small = size <= 32;
        // Signed distance to the tile's edge, negative inside. The tile spans 0.06 to 0.94 on both
        // axes, which the gradient below repeats as 0.06 and 0.88.
        float tile = RoundedBox(p - new Vector2(0.5f), new Vector2(0.44f), 0.2f);
        if (tile > 0f) return new Paint(Vector3.Zero, 0f);

        var color = Vector3.Lerp(TileTop, TileBottom, Math.Clamp((p.Y - 0.06f) / 0.88f, 0f, 1f));
        if (tile > -0.018f) color = Vector3.Lerp(color, TileEdge, 0.6f);

        var coinCentre = new Vector2(0.5f, 0.55f);
        float r = Vector2.Distance(p, coinCentre);
        // A soft shadow below the coin.
        float shadow = Vector2.Distance(p, coinCentre + new Vector2(0f, 0.025f));
        // Darkens to 0.55 up to distance 0.3 and fades out at 0.35. The coin then covers most of
        // it: below, the coin ends at y 0.87 and the shadow at 0.925; above, at 0.23 and 0.225.
        if (shadow < 0.35f) color *= 0.55f + 0.45f * Smooth(0.3f, 0.35f, shadow);
        if (r < 0.32f)
        {
            // Measured from a point up and left of the coin's centre, so the gold is lightest
            // there and reaches its deep tone 0.4 away.
            float light = Math.Clamp(Vector2.Distance(p, coinCentre + new Vector2(-0.09f, -0.1f)) / 0.4f, 0f, 1f);
            color = Vector3.Lerp(GoldLight, GoldDeep, light);
            if (r > 0.29f) color = Rim;
            else if (!small && r > 0.25f && r < 0.262f) color = Groove;
        }

        if (InTower(p, small)) color = p.X < 0.5f ? TowerLit : Tower;
        // Painted after the tower, so the pole's foot (to y 0.32) shows over the middle merlon,
        // which starts at 0.31.
        if (InPennant(p)) color = Pennant;
        return new Paint(color, 1f);
    }

    private static bool InTower(Vector2 p, bool small)
    {
        float grow = small ? 0.02f : 0f;
        // Body, slightly wider at the foot.
        float halfWidth = 0.085f + grow + (p.Y - 0.42f) * 0.09f;
        // The half-width grows from 0.085 at y 0.42 to about 0.114 at 0.74, plus the extra for
        // small sizes.
        bool body = p.Y >= 0.42f && p.Y <= 0.74f && MathF.Abs(p.X - 0.5f) <= halfWidth;
        // Battlements: a wider band with three merlons on top.
        bool band = p.Y >= 0.36f && p.Y <= 0.44f && MathF.Abs(p.X - 0.5f) <= 0.13f + grow;
        // The gaps between merlons lie from 0.03 to 0.085 off the centre line; small sizes narrow
        // them to 0.04 to 0.085.
        bool merlons = p.Y >= 0.31f && p.Y < 0.36f && MathF.Abs(p.X - 0.5f) <= 0.13f + grow
            && (MathF.Abs(p.X - 0.5f) <= 0.03f + grow * 0.5f || MathF.Abs(p.X - 0.5f) >= 0.085f);
        if (!(body || band || merlons)) return false;
        if (small) return true;
        // An arched door and a window, cut out so the gold shows through.
        var d = p - new Vector2(0.5f, 0.66f);
        // A rectangle plus a circle centred on its top edge; the circle's upper half makes the
        // arch, up to y 0.625.
        bool door = (p.Y >= 0.66f && p.Y <= 0.74f && MathF.Abs(d.X) <= 0.035f) || d.Length() <= 0.035f;
        bool window = p.Y >= 0.48f && p.Y <= 0.55f && MathF.Abs(p.X - 0.5f) <= 0.014f;
        return !(door || window);
    }

    private static bool InPennant(Vector2 p)
    {
        bool pole = p.Y >= 0.15f && p.Y <= 0.32f && MathF.Abs(p.X - 0.5f) <= 0.009f;
        // A triangle flying right from the top of the pole.
        float t = (p.X - 0.509f) / 0.12f;
        // t runs from 0 at the pole's right edge to 1 at the tip (x 0.629), while the half-height
        // shrinks from 0.04 to 0.
        bool flag = t >= 0f && t <= 1f && MathF.Abs(p.Y - 0.185f) <= 0.04f * (1f - t);
        return pole || flag;
    }

    /// <summary>
    /// Signed distance from p, relative to the box's centre, to a box with rounded corners. For
    /// half 0.44 and radius 0.2, the point (0.44, 0) gives q = (0.2, -0.24) and so 0.2 + 0 - 0.2 =
    /// 0, on the edge; the centre gives -0.44.
    /// </summary>
    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// Eases from 0 at a to 1 at b with a flat slope at both ends; a and b must differ.
    /// </summary>
    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A minimal PNG writer: 8-bit RGBA, one zlib stream, no filters.</summary>
static class Png
{
    private static readonly uint[] s_crc = MakeCrcTable();

    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row starts with its filter type, 0 for none, so a 16 px picture packs 16 × 65 =
            // 1040 bytes.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var packed = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this must finish before
        // packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: deflate compression, the standard filter method, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data but not the length. An
    /// empty chunk such as IEND still takes 12 bytes.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = 0xFFFFFFFF;
        foreach (var b in typeBytes) crc = s_crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = s_crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(four, crc ^ 0xFFFFFFFF);
        s.Write(four);
    }

    /// <summary>
    /// Precomputes the CRC-32 step for each byte value, lowest bit first, which matches the right
    /// shifts in Chunk.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

/// <summary>The Windows .ico and macOS .icns containers, both holding PNG images.</summary>
static class Containers
{
    public static byte[] Ico(int[] sizes, Dictionary<int, byte[]> pngs)
    {
        var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1);             // an icon
        w.Write((ushort)sizes.Length);
        // Picture data starts after the 6-byte header and one 16-byte entry per size: 118 for
        // seven sizes. The offsets hold only if the pictures are written in the same order as the
        // entries.
        int offset = 6 + 16 * sizes.Length;
        foreach (int size in sizes)
        {
            // 256 does not fit in a byte; the format reads 0 as 256.
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);           // no palette
            w.Write((byte)0);
            w.Write((ushort)1);         // planes
            w.Write((ushort)32);        // bits per pixel
            w.Write(pngs[size].Length);
            w.Write(offset);
            offset += pngs[size].Length;
        }
        foreach (int size in sizes) w.Write(pngs[size]);
        w.Flush();
        return ico.ToArray();
    }

    public static byte[] Icns(Dictionary<int, byte[]> pngs)
    {
        // Each type names a size; the @2x types reuse the larger pictures.
        (string Type, int Size)[] entries =
        [
            ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
            ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
        ];
        var body = new MemoryStream();
        Span<byte> four = stackalloc byte[4];
        foreach (var (type, size) in entries)
        {
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            // Lengths are big-endian and include the 8 bytes of type and length themselves, as
            // does the total in the file header.
            BinaryPrimitives.WriteInt32BigEndian(four, 8 + pngs[size].Length);
            body.Write(four);
            body.Write(pngs[size]);
        }
        var icns = new MemoryStream();
        icns.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(four, 8 + (int)body.Length);
        icns.Write(four);
        body.WriteTo(icns);
        return icns.ToArray();
    }
}
