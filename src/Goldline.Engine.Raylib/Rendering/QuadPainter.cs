using System.Numerics;
using Goldline.Engine.Raylib.Text;
using Raylib_cs;

namespace Goldline.Engine.Raylib.Rendering;

/// <summary>
/// Emits textured, tinted rectangles into raylib's batch: in screen pixels, or in canvas pixels mapped into
/// the 3D world by a canvas matrix. Clipping is done here, on the rectangles and their texture coordinates,
/// so nested clip rectangles cost no batch flush and work the same on world-space canvases.
/// </summary>
internal sealed class QuadPainter
{
    private const int RlQuads = 0x0007;

    private readonly GlyphAtlas _atlas;
    private readonly List<Rect> _clips = new();
    private Rect _clip;
    private bool _world;
    private Matrix4x4 _toRaylib;
    private float _pixelsPerUnit = 1f;

    public QuadPainter(GlyphAtlas atlas)
    {
        _atlas = atlas;
    }

    public GlyphAtlas Atlas => _atlas;

    /// <summary>Starts a screen-space canvas (pixels, origin top-left).</summary>
    public void BeginScreen(float width, float height)
    {
        _world = false;
        _pixelsPerUnit = 1f;
        _clips.Clear();
        _clip = new Rect(0, 0, width, height);
    }

    /// <summary>Starts a world-space canvas: canvas pixels go through <paramref name="canvasToWorld"/> into our
    /// world, then into raylib's mirrored frame. <paramref name="screenPixelsPerUnit"/> (how large one canvas
    /// unit appears on screen) picks the size text is rasterised at.</summary>
    public void BeginWorld(Matrix4x4 canvasToWorld, float screenPixelsPerUnit)
    {
        _world = true;
        _pixelsPerUnit = screenPixelsPerUnit;
        _toRaylib = canvasToWorld * RaylibSpace.Mirror;
        _clips.Clear();
        _clip = new Rect(-1e9f, -1e9f, 2e9f, 2e9f);
    }

    public void End()
    {
        Rlgl.SetTexture(0);
    }

    public void PushClip(float x, float y, float w, float h)
    {
        _clips.Add(_clip);
        _clip = _clip.Intersect(new Rect(x, y, w, h));
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clip = _clips[^1];
        _clips.RemoveAt(_clips.Count - 1);
    }

    public void Flat(float x, float y, float w, float h, Color color)
        => Quad(_atlas.WhiteTexture, x, y, w, h, GlyphAtlas.WhiteU, GlyphAtlas.WhiteV, GlyphAtlas.WhiteU, GlyphAtlas.WhiteV, color);

    public void Quad(uint texture, float x, float y, float w, float h, float u0, float v0, float u1, float v1, Color color)
    {
        if (w <= 0 || h <= 0 || color.A <= 0f) return;
        var q = new ClippedQuad(x, y, x + w, y + h, u0, v0, u1, v1);
        if (!q.ClipTo(_clip)) return;

        Rlgl.SetTexture(texture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        Vertex(q.X0, q.Y0, q.U0, q.V0);
        Vertex(q.X0, q.Y1, q.U0, q.V1);
        Vertex(q.X1, q.Y1, q.U1, q.V1);
        Vertex(q.X1, q.Y0, q.U1, q.V0);
        Rlgl.End();
    }

    private void Vertex(float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        if (_world)
        {
            var p = Vector3.Transform(new Vector3(x, y, 0f), _toRaylib);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        else Rlgl.Vertex2f(x, y);
    }

    /// <summary>Draws one line of text with its top-left at (x, y), glyph by glyph from the atlas; advances
    /// are the font set's, so the drawn width is what <see cref="FontSet.MeasureWidth"/> reports.</summary>
    public void Text(ReadOnlySpan<char> text, float x, float y, float fontSize, Color color)
    {
        if (fontSize <= 0f || color.A <= 0f) return;
        var fonts = _atlas.Fonts;
        int em = _world ? WorldEm(fontSize * _pixelsPerUnit) : Math.Clamp((int)MathF.Round(fontSize), 4, 256);
        bool snap = !_world && MathF.Abs(fontSize - em) < 0.01f;
        if (snap) { x = MathF.Round(x); y = MathF.Round(y); }
        float pen = x;
        int i = 0;
        while (i < text.Length)
        {
            int cp = FontSet.NextCodepoint(text, ref i);
            float advance = fonts.Advance(cp, fontSize);
            if (cp > 0x20 && cp != 0x7F)
            {
                int face = fonts.FaceOf(cp);
                if (face < 0) MissingBox(pen, y, fontSize, color);
                else if (_atlas.TryGet(face, cp, em, out var g))
                {
                    float k = fontSize / g.RasterEm;
                    float gx = pen + g.OffsetX * k, gy = y + g.OffsetY * k;
                    if (snap) gx = MathF.Round(gx);
                    const float inv = 1f / GlyphAtlas.PageSize;
                    Quad(_atlas.TextureOf(g.Page), gx, gy, g.Width * k, g.Height * k,
                        g.X * inv, g.Y * inv, (g.X + g.Width) * inv, (g.Y + g.Height) * inv, color);
                }
            }
            pen += advance;
        }
    }

    private static readonly int[] s_worldSizes = [6, 8, 10, 12, 14, 16, 20, 24, 28, 32, 40, 48, 64, 80, 96, 128];

    /// <summary>Text in the world changes size on screen as the camera moves: rasterise it at the next step
    /// of a short ladder of sizes, so the atlas does not fill with every size in between.</summary>
    private static int WorldEm(float screenPixels)
    {
        foreach (int size in s_worldSizes)
            if (screenPixels <= size) return size;
        return s_worldSizes[^1];
    }

    /// <summary>The box drawn for a character that no font has (instead of a question mark).</summary>
    private void MissingBox(float x, float y, float size, Color color)
    {
        float w = FontSet.MissingAdvanceEm * size * 0.8f;
        float top = y + size * 0.2f, h = size * 0.85f, t = MathF.Max(1f, size * 0.06f);
        float left = x + size * 0.05f;
        Flat(left, top, w, t, color);
        Flat(left, top + h - t, w, t, color);
        Flat(left, top, t, h, color);
        Flat(left + w - t, top, t, h, color);
    }

}

/// <summary>An axis-aligned rectangle (x, y, width, height) in canvas pixels.</summary>
internal readonly record struct Rect(float X, float Y, float W, float H)
{
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(X + W, o.X + o.W), y1 = MathF.Min(Y + H, o.Y + o.H);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

/// <summary>A textured rectangle by its corners, cut to a clip rectangle with its texture coordinates moved
/// along, so what remains shows exactly the part of the image it showed before.</summary>
internal struct ClippedQuad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
{
    public float X0 = x0, Y0 = y0, X1 = x1, Y1 = y1;
    public float U0 = u0, V0 = v0, U1 = u1, V1 = v1;

    /// <summary>False when nothing of the quad is left.</summary>
    public bool ClipTo(Rect clip)
    {
        float cx0 = MathF.Max(X0, clip.X), cy0 = MathF.Max(Y0, clip.Y);
        float cx1 = MathF.Min(X1, clip.X + clip.W), cy1 = MathF.Min(Y1, clip.Y + clip.H);
        if (cx0 >= cx1 || cy0 >= cy1) return false;
        float du = (U1 - U0) / (X1 - X0), dv = (V1 - V0) / (Y1 - Y0);
        float nu0 = U0 + (cx0 - X0) * du, nu1 = U1 - (X1 - cx1) * du;
        float nv0 = V0 + (cy0 - Y0) * dv, nv1 = V1 - (Y1 - cy1) * dv;
        (X0, Y0, X1, Y1, U0, V0, U1, V1) = (cx0, cy0, cx1, cy1, nu0, nv0, nu1, nv1);
        return true;
    }
}
