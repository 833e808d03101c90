/*
 * Parses a font's tables once, in the constructor, into a codepoint-to-glyph dictionary, an
 * advance per glyph and the line metrics; later queries are plain lookups. The constructor's order
 * matters: Table slices Data, and ReadCmap checks glyph numbers against GlyphCount. Text layout
 * goes from codepoint to GlyphIndex to Advance, with results in font units that UnitsPerEm scales.
 * Multi-byte numbers are read as big-endian. Load adds the path to format and range errors, while
 * FromBytes lets them through as thrown.
 */
using System.Buffers.Binary;

namespace Goldline.Engine.Raylib.Text;

/// <summary>
/// One TrueType/OpenType font file read just far enough to lay text out without the GPU: which characters
/// it has (cmap formats 4 and 12), the advance of every glyph (hmtx) and the vertical metrics (head, hhea).
/// Rasterising is left to raylib; the bytes are kept for it.
/// </summary>
public sealed class FontFace
{
    /// <summary>
    /// Filled only by ReadCmap and never holds glyph 0, so a character mapped to the missing glyph
    /// counts as absent in HasGlyph.
    /// </summary>
    private readonly Dictionary<int, ushort> _glyphs = new();
    private readonly ushort[] _advances;

    private FontFace(string name, byte[] data)
    {
        Name = name;
        // Must be set before the first Table call, which slices this array.
        Data = data;
        var tables = ReadTableDirectory(data);

        var head = Table(tables, "head", 54);
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head.Slice(18));
        // Zero would leave no scale from font units to a text size.
        if (UnitsPerEm == 0) throw new InvalidDataException("unitsPerEm is 0");

        var hhea = Table(tables, "hhea", 36);
        Ascender = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(4));
        Descender = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(6));
        LineGap = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(8));
        int longMetrics = BinaryPrimitives.ReadUInt16BigEndian(hhea.Slice(34));

        var maxp = Table(tables, "maxp", 6);
        GlyphCount = BinaryPrimitives.ReadUInt16BigEndian(maxp.Slice(4));

        // Each long record takes 4 bytes, and only its first two, the advance, are read.
        var hmtx = Table(tables, "hmtx", longMetrics * 4);
        _advances = new ushort[Math.Max(GlyphCount, longMetrics)];
        ushort last = 0;
        // Glyphs past the long records repeat the last advance. Three records of 500, 600, 550 in
        // a font of five glyphs give 500, 600, 550, 550, 550.
        for (int g = 0; g < _advances.Length; g++)
        {
            if (g < longMetrics) last = BinaryPrimitives.ReadUInt16BigEndian(hmtx.Slice(g * 4));
            _advances[g] = last;
        }

        ReadCmap(Table(tables, "cmap", 4));
    }

    public string Name { get; }

    /// <summary>The whole file, as raylib's rasteriser wants it.</summary>
    public byte[] Data { get; }

    public int UnitsPerEm { get; }

    /// <summary>Top of the line above the baseline, in font units (hhea).</summary>
    public int Ascender { get; }

    /// <summary>Bottom of the line below the baseline, in font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public int GlyphCount { get; }

    /// <summary>Number of characters the font maps to a glyph.</summary>
    public int CharacterCount => _glyphs.Count;

    public static FontFace Load(string path)
    {
        // Reading happens outside the try, so a missing or locked file keeps its own exception.
        byte[] data = File.ReadAllBytes(path);
        try
        {
            return new FontFace(Path.GetFileName(path), data);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{path} is not a usable TrueType font: {e.Message}", e);
        }
    }

    /// <summary>
    /// The array is kept, not copied, so the caller must not change it afterwards.
    /// </summary>
    public static FontFace FromBytes(string name, byte[] data) => new(name, data);

    public bool HasGlyph(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>The glyph index of a character, 0 (the missing glyph) when the font lacks it.</summary>
    public int GlyphIndex(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g : 0;

    /// <summary>Horizontal advance of a glyph in font units.</summary>
    public int Advance(int glyphIndex) => (uint)glyphIndex < (uint)_advances.Length ? _advances[glyphIndex] : 0;

    private static Dictionary<string, (int Offset, int Length)> ReadTableDirectory(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length < 12) throw new InvalidDataException("file too short");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (version == 0x74746366) throw new InvalidDataException("font collections (.ttc) are not supported");
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
            throw new InvalidDataException("not a TrueType or OpenType file");
        int count = BinaryPrimitives.ReadUInt16BigEndian(span.Slice(4));
        var tables = new Dictionary<string, (int, int)>();
        for (int i = 0; i < count; i++)
        {
            // Records of 16 bytes follow a 12-byte header; a directory cut short makes Slice
            // throw.
            var rec = span.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(rec.Slice(0, 4));
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec.Slice(8)));
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec.Slice(12)));
            if (offset < 0 || length < 0 || offset + length > data.Length) throw new InvalidDataException($"table {tag} lies outside the file");
            // If a tag occurs twice, the later record wins.
            tables[tag] = (offset, length);
        }
        return tables;
    }

    /// <summary>
    /// Returns a view into Data without copying. The minimum length lets callers read fixed offsets
    /// without checks of their own.
    /// </summary>
    private ReadOnlySpan<byte> Table(Dictionary<string, (int Offset, int Length)> tables, string tag, int minLength)
    {
        if (!tables.TryGetValue(tag, out var t)) throw new InvalidDataException($"no {tag} table");
        if (t.Length < minLength) throw new InvalidDataException($"{tag} table too short");
        return Data.AsSpan(t.Offset, t.Length);
    }

    private void ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap.Slice(2));
        int best4 = -1, best12 = -1;
        for (int i = 0; i < count; i++)
        {
            var rec = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec.Slice(2));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec.Slice(4));
            // Accepts the Unicode platform (0) and, on the Windows platform (3), encodings 1 and
            // 10; symbol and legacy maps are skipped.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || offset + 4 > cmap.Length) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap.Slice(offset));
            // The last format 12 table found is used, but the first format 4 one.
            if (format == 12) best12 = offset;
            else if (format == 4 && best4 < 0) best4 = offset;
        }
        // Format 12 covers everything format 4 does and more; read 4 first so 12 wins where both exist.
        if (best4 >= 0) ReadFormat4(cmap.Slice(best4));
        if (best12 >= 0) ReadFormat12(cmap.Slice(best12));
        if (best4 < 0 && best12 < 0) throw new InvalidDataException("no Unicode character map");
    }

    private void ReadFormat4(ReadOnlySpan<byte> t)
    {
        // The stated length is cut to the bytes that are left, and later bounds checks use the
        // result.
        int length = Math.Min(BinaryPrimitives.ReadUInt16BigEndian(t.Slice(2)), t.Length);
        t = t.Slice(0, length);
        int segments = BinaryPrimitives.ReadUInt16BigEndian(t.Slice(6)) / 2;
        // Four parallel arrays with one 2-byte entry per segment, plus 2 bytes of padding after
        // the first. Two segments give offsets 14, 20, 24 and 28.
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t.Slice(ends + s * 2));
            int start = BinaryPrimitives.ReadUInt16BigEndian(t.Slice(starts + s * 2));
            int delta = BinaryPrimitives.ReadInt16BigEndian(t.Slice(deltas + s * 2));
            int rangeAt = ranges + s * 2;
            int range = BinaryPrimitives.ReadUInt16BigEndian(t.Slice(rangeAt));
            if (start > end) continue;
            // 0xFFFF is left out because it marks the closing segment rather than a character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Delta addition wraps at 65536: with delta -29, character 65 becomes glyph 36.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range value counts bytes from its own slot. With the slot at 28, range 4
                    // and the segment's second character, the glyph is read at 34.
                    int at = rangeAt + range + (c - start) * 2;
                    // Only the rest of this segment is dropped; later segments are still read.
                    if (at + 2 > t.Length) break;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(t.Slice(at));
                    // A stored 0 means no glyph, so delta must not turn it into a real one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0 && glyph < GlyphCountOrMax) _glyphs[c] = (ushort)glyph;
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> t)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(t.Slice(12));
        for (int g = 0; g < groups; g++)
        {
            var rec = t.Slice(16 + g * 12, 12);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(rec);
            uint end = BinaryPrimitives.ReadUInt32BigEndian(rec.Slice(4));
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(rec.Slice(8));
            // Besides skipping malformed groups, the upper limit keeps c++ below from wrapping
            // round.
            if (end > 0x10FFFF || start > end) continue;
            // Glyph numbers rise along with the characters: a group of three starting at glyph 900
            // maps to 900, 901 and 902, replacing any format 4 entries.
            for (uint c = start; c <= end; c++, glyph++)
                if (glyph != 0 && glyph < GlyphCountOrMax) _glyphs[(int)c] = (ushort)glyph;
        }
    }

    /// <summary>
    /// A glyph count of zero would reject every mapping, so the limit falls back to 65535, which
    /// still fits a ushort.
    /// </summary>
    private int GlyphCountOrMax => GlyphCount == 0 ? ushort.MaxValue : GlyphCount;
}
