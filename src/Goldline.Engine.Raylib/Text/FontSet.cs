using System.Text;
using Goldline.Engine.Rendering;

namespace Goldline.Engine.Raylib.Text;

/// <summary>
/// The fonts text is drawn with, tried in order for every character (Latin first, then a CJK fallback).
/// A font size is the em size in pixels. Measuring needs no GPU, and the glyph renderer places glyphs with
/// exactly these advances, so the UI's line wrapping matches what is drawn.
/// </summary>
public sealed class FontSet : ITextMeasurer
{
    private readonly FontFace[] _faces;
    private readonly Dictionary<int, int> _faceOf = new();

    public FontSet(params FontFace[] faces)
    {
        if (faces.Length == 0) throw new ArgumentException("A font set needs at least one font.", nameof(faces));
        _faces = faces;
        var primary = faces[0];
        float em = primary.UnitsPerEm;
        BaselineEm = primary.Ascender / em;
        LineHeightEm = (primary.Ascender - primary.Descender + primary.LineGap) / em;
    }

    /// <summary>The fonts shipped in data/Fonts: DejaVu Sans, then Droid Sans Fallback for Chinese.</summary>
    public static FontSet LoadDefault(string fontsFolder)
        => new(FontFace.Load(Path.Combine(fontsFolder, "DejaVuSans.ttf")),
               FontFace.Load(Path.Combine(fontsFolder, "DroidSansFallbackFull.ttf")));

    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>Distance from the top of a line to its baseline, in ems.</summary>
    public float BaselineEm { get; }

    /// <summary>Distance between two baselines, in ems.</summary>
    public float LineHeightEm { get; }

    /// <summary>Width of the box drawn for a character no font has, in ems.</summary>
    public const float MissingAdvanceEm = 0.6f;

    public float LineHeight(float fontSize) => fontSize * LineHeightEm;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float width = 0f;
        int i = 0;
        while (i < text.Length)
        {
            int cp = NextCodepoint(text, ref i);
            width += Advance(cp, fontSize);
        }
        return width;
    }

    /// <summary>The advance of one character at a size, in pixels.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        if (codepoint < 0x20 || codepoint == 0x7F) return 0f;
        int face = FaceOf(codepoint);
        if (face < 0) return MissingAdvanceEm * fontSize;
        var f = _faces[face];
        return f.Advance(f.GlyphIndex(codepoint)) * fontSize / f.UnitsPerEm;
    }

    /// <summary>Index of the first font that has the character, -1 when none does.</summary>
    public int FaceOf(int codepoint)
    {
        if (_faceOf.TryGetValue(codepoint, out int face)) return face;
        face = -1;
        for (int i = 0; i < _faces.Length; i++)
            if (_faces[i].HasGlyph(codepoint)) { face = i; break; }
        _faceOf[codepoint] = face;
        return face;
    }

    /// <summary>Reads the character at <paramref name="index"/> (joining surrogate pairs) and moves past it.
    /// A lone surrogate reads as U+FFFD.</summary>
    public static int NextCodepoint(ReadOnlySpan<char> text, ref int index)
    {
        var status = Rune.DecodeFromUtf16(text.Slice(index), out var rune, out int used);
        index += Math.Max(used, 1);
        return status == System.Buffers.OperationStatus.Done ? rune.Value : 0xFFFD;
    }
}
