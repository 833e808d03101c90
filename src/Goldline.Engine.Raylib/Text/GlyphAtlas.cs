using System.Runtime.InteropServices;
using Raylib_cs;

namespace Goldline.Engine.Raylib.Text;

/// <summary>A glyph bitmap placed in an atlas page, with its position relative to the top of the line, in
/// pixels of the size it was rasterised at (<see cref="RasterEm"/>).</summary>
internal struct AtlasGlyph
{
    public int Page;
    public int X, Y, Width, Height;
    public float OffsetX, OffsetY;
    public float RasterEm;
}

/// <summary>
/// Glyphs rasterised on demand (by raylib's TrueType rasteriser) into grey-alpha texture pages, per font,
/// character and pixel size, so any character that turns up at run time can be drawn. Page 0 also holds a
/// white block used for flat quads, so flat and text quads share one texture. Needs the window's GL context.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int PageSize = 2048;
    private const int MaxPages = 6;
    private const int Padding = 1;

    private readonly FontSet _fonts;
    private readonly Dictionary<(int Face, int Codepoint, int Em), AtlasGlyph> _glyphs = new();
    private readonly List<Page> _pages = new();
    private byte[] _scratch = new byte[64 * 64 * 2];
    private bool _resetPending;

    public GlyphAtlas(FontSet fonts)
    {
        _fonts = fonts;
        AddPage();
    }

    public FontSet Fonts => _fonts;

    /// <summary>Texture of page 0, whose top-left block is white.</summary>
    public uint WhiteTexture => _pages[0].Texture.Id;

    /// <summary>Texture coordinates of the middle of the white block.</summary>
    public const float WhiteU = 1.5f / PageSize, WhiteV = 1.5f / PageSize;

    public uint TextureOf(int page) => _pages[page].Texture.Id;

    /// <summary>Called between frames: when the pages ran full, start over (glyphs are rasterised again as used).</summary>
    public void TrimIfFull()
    {
        if (!_resetPending) return;
        _resetPending = false;
        foreach (var p in _pages) RL.UnloadTexture(p.Texture);
        _pages.Clear();
        _glyphs.Clear();
        AddPage();
    }

    /// <summary>The glyph of a character in a font at an em size in pixels, rasterised on first use.
    /// False for characters without ink (spaces).</summary>
    public bool TryGet(int face, int codepoint, int em, out AtlasGlyph glyph)
    {
        var key = (face, codepoint, em);
        if (!_glyphs.TryGetValue(key, out glyph))
        {
            glyph = Rasterise(face, codepoint, em);
            _glyphs[key] = glyph;
        }
        return glyph.Width > 0;
    }

    private AtlasGlyph Rasterise(int faceIndex, int codepoint, int em)
    {
        var face = _fonts.Faces[faceIndex];
        // Raylib sizes fonts by ascender-to-descender height; convert from the em size we lay out with.
        int unitsTall = face.Ascender - face.Descender;
        int pixelHeight = Math.Max(1, (int)MathF.Round(em * unitsTall / (float)face.UnitsPerEm));
        float scale = pixelHeight / (float)unitsTall;
        var result = new AtlasGlyph { RasterEm = scale * face.UnitsPerEm };

        GlyphInfo* info;
        int cp = codepoint;
        var previousLevel = TraceLogLevel.Warning;
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (byte* data = face.Data)
            info = RL.LoadFontData(data, face.Data.Length, pixelHeight, &cp, 1, FontType.Default);
        RL.SetTraceLogLevel(previousLevel);
        if (info == null) return result;
        try
        {
            var image = info->Image;
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return result;
            int w = image.Width, h = image.Height;
            // Raylib measures the bitmap's top from the top of the font's own line; move it onto the shared
            // baseline of the primary font.
            float ownBaseline = (int)(face.Ascender * scale);
            float sharedBaseline = _fonts.BaselineEm * result.RasterEm;
            result.OffsetX = info->OffsetX;
            result.OffsetY = info->OffsetY - ownBaseline + sharedBaseline;
            result.Width = w;
            result.Height = h;
            Place(ref result);

            int bytes = w * h * 2;
            if (_scratch.Length < bytes) _scratch = new byte[bytes];
            byte* src = (byte*)image.Data;
            for (int i = 0; i < w * h; i++)
            {
                _scratch[i * 2] = 255;
                _scratch[i * 2 + 1] = src[i];
            }
            fixed (byte* px = _scratch)
                RL.UpdateTextureRec(_pages[result.Page].Texture, new Rectangle(result.X, result.Y, w, h), px);
            return result;
        }
        finally
        {
            RL.UnloadFontData(info, 1);
        }
    }

    private void Place(ref AtlasGlyph g)
    {
        int w = g.Width + Padding, h = g.Height + Padding;
        var page = _pages[^1];
        if (!page.TryPlace(w, h, out g.X, out g.Y))
        {
            if (_pages.Count >= MaxPages) _resetPending = true;
            page = AddPage();
            if (!page.TryPlace(w, h, out g.X, out g.Y)) { g.Width = 0; return; }
        }
        g.Page = _pages.Count - 1;
    }

    private Page AddPage()
    {
        var zero = (byte*)NativeMemory.AllocZeroed((nuint)(PageSize * PageSize * 2));
        try
        {
            if (_pages.Count == 0)
                for (int y = 0; y < 4; y++)
                    for (int x = 0; x < 4; x++) { zero[(y * PageSize + x) * 2] = 255; zero[(y * PageSize + x) * 2 + 1] = 255; }
            uint id = Rlgl.LoadTexture(zero, PageSize, PageSize, PixelFormat.UncompressedGrayAlpha, 1);
            var tex = new Raylib_cs.Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            var page = new Page(tex);
            if (_pages.Count == 0) page.Reserve(6);
            _pages.Add(page);
            return page;
        }
        finally
        {
            NativeMemory.Free(zero);
        }
    }

    public void Dispose()
    {
        foreach (var p in _pages) RL.UnloadTexture(p.Texture);
        _pages.Clear();
        _glyphs.Clear();
    }

    /// <summary>One texture page packed in shelves (rows of similar height).</summary>
    private sealed class Page(Raylib_cs.Texture2D texture)
    {
        private readonly List<(int Y, int Height, int X)> _shelves = new();
        private int _nextY;

        public Raylib_cs.Texture2D Texture { get; } = texture;

        public void Reserve(int rows) => _nextY = rows;

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            for (int i = 0; i < _shelves.Count; i++)
            {
                var s = _shelves[i];
                if (h <= s.Height && h * 4 >= s.Height * 3 && s.X + w <= PageSize)
                {
                    x = s.X; y = s.Y;
                    _shelves[i] = (s.Y, s.Height, s.X + w);
                    return true;
                }
            }
            if (_nextY + h <= PageSize && w <= PageSize)
            {
                x = 0; y = _nextY;
                _shelves.Add((_nextY, h, w));
                _nextY += h;
                return true;
            }
            x = y = 0;
            return false;
        }
    }
}
