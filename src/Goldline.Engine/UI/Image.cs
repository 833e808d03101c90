using System.Numerics;
using Goldline.Engine.Rendering;

namespace Goldline.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite (or flat colour) stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's <see cref="Sprite.Border"/> keeps its size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only <see cref="Image.FillAmount"/> of the rectangle is drawn (bars, gauges).</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>Where a fill starts: Left or Right for horizontal fills, Bottom or Top for vertical ones.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>A rectangle in a flat colour or showing a <see cref="Sprite"/>, tinted by <see cref="Graphic.Color"/>.</summary>
public sealed class Image : Graphic
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private ImageType _type = ImageType.Simple;
    [SerializeField] private FillMethod _fillMethod = FillMethod.Horizontal;
    [SerializeField] private FillOrigin _fillOrigin = FillOrigin.Left;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private bool _preserveAspect;
    [SerializeField] private bool _fillCenter = true;
    [SerializeField] private float _borderScale = 1f;

    /// <summary>The picture; null draws a flat rectangle in <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public ImageType Type
    {
        get => _type;
        set => _type = value;
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    /// <summary>0..1: the drawn part of a <see cref="ImageType.Filled"/> image. A sprite with borders (a rounded
    /// rectangle) is drawn nine-sliced into the filled part; one without is cropped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => _preserveAspect = value;
    }

    /// <summary>Sliced images: draw the middle (false leaves a frame only).</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => _fillCenter = value;
    }

    /// <summary>Sliced images: canvas units per border pixel of the sprite (0.5 draws the corners at half size).</summary>
    public float BorderScale
    {
        get => _borderScale;
        set => _borderScale = value > 0f ? value : 1f;
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        RectTransform.SetSize(new Vector2(_sprite.Width, _sprite.Height));
    }

    internal override void Populate(List<UiDrawCommand> into, in LayoutFrame frame, Color color, Vector2 offset, ITextMeasurer measurer)
    {
        var r = frame.CanvasRect;
        if (r.Width <= 0f || r.Height <= 0f || color.A <= 0f) return;
        r = r with { X = r.X + offset.X, Y = r.Y + offset.Y };
        var sprite = _sprite;
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        if (sprite is not null)
        {
            float tw = sprite.Texture.Width, th = sprite.Texture.Height;
            u0 = sprite.X / tw; v0 = sprite.Y / th;
            u1 = (sprite.X + sprite.Width) / tw; v1 = (sprite.Y + sprite.Height) / th;
        }

        if (_type == ImageType.Sliced && sprite is not null && sprite.HasBorder)
        {
            EmitSliced(into, r, sprite, color, Graphic.AbsScale(frame));
            return;
        }

        if (_type == ImageType.Filled && _fillAmount <= 0f) return;

        // A filled image with a bordered sprite (a rounded bar) draws the sprite sliced into the filled part,
        // so its ends keep their shape as it grows.
        if (_type == ImageType.Filled && sprite is not null && sprite.HasBorder)
        {
            EmitSliced(into, FilledPart(r), sprite, color, Graphic.AbsScale(frame));
            return;
        }

        if (_preserveAspect && sprite is not null && sprite.Width > 0 && sprite.Height > 0) r = FitAspect(r, sprite.Width / sprite.Height);

        if (_type == ImageType.Filled && _fillAmount < 1f)
        {
            // Crop the texture in step with the rectangle.
            var part = FilledPart(r);
            float du = u1 - u0, dv = v1 - v0;
            float a0 = (part.X - r.X) / r.Width, a1 = (part.XMax - r.X) / r.Width;
            float b0 = (part.Y - r.Y) / r.Height, b1 = (part.YMax - r.Y) / r.Height;
            (u0, u1) = (u0 + du * a0, u0 + du * a1);
            (v0, v1) = (v0 + dv * b0, v0 + dv * b1);
            r = part;
        }
        AddQuad(into, r.X, r.Y, r.Width, r.Height, color, sprite?.Texture, u0, v0, u1, v1);
    }

    /// <summary>The part of <paramref name="r"/> a fill of <see cref="FillAmount"/> covers from its origin.</summary>
    private Rect FilledPart(Rect r)
    {
        float f = _fillAmount;
        if (_fillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f;
            return _fillOrigin == FillOrigin.Right ? r with { X = r.XMax - w, Width = w } : r with { Width = w };
        }
        float h = r.Height * f;
        return _fillOrigin == FillOrigin.Top ? r with { Height = h } : r with { Y = r.YMax - h, Height = h };
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        float ra = r.Width / r.Height;
        if (ra > aspect)
        {
            float w = r.Height * aspect;
            return r with { X = r.X + (r.Width - w) * 0.5f, Width = w };
        }
        float h = r.Width / aspect;
        return r with { Y = r.Y + (r.Height - h) * 0.5f, Height = h };
    }

    private void EmitSliced(List<UiDrawCommand> into, Rect r, Sprite sprite, Color color, Vector2 scale)
    {
        var tex = sprite.Texture;
        float tw = tex.Width, th = tex.Height;
        var (bl, bt, br, bb) = sprite.Border;
        // Border sizes on screen: sprite pixels × border scale × canvas scale, shrunk when the rectangle is smaller.
        float sl = bl * _borderScale * scale.X, sr = br * _borderScale * scale.X;
        float st = bt * _borderScale * scale.Y, sb = bb * _borderScale * scale.Y;
        if (sl + sr > r.Width && sl + sr > 0f) { float k = r.Width / (sl + sr); sl *= k; sr *= k; }
        if (st + sb > r.Height && st + sb > 0f) { float k = r.Height / (st + sb); st *= k; sb *= k; }

        Span<float> xs = stackalloc float[4] { r.X, r.X + sl, r.XMax - sr, r.XMax };
        Span<float> ys = stackalloc float[4] { r.Y, r.Y + st, r.YMax - sb, r.YMax };
        Span<float> us = stackalloc float[4] { sprite.X / tw, (sprite.X + bl) / tw, (sprite.X + sprite.Width - br) / tw, (sprite.X + sprite.Width) / tw };
        Span<float> vs = stackalloc float[4] { sprite.Y / th, (sprite.Y + bt) / th, (sprite.Y + sprite.Height - bb) / th, (sprite.Y + sprite.Height) / th };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !_fillCenter) continue;
                float w = xs[x + 1] - xs[x], h = ys[y + 1] - ys[y];
                if (w <= 0f || h <= 0f) continue;
                AddQuad(into, xs[x], ys[y], w, h, color, tex, us[x], vs[y], us[x + 1], vs[y + 1]);
            }
    }

    internal static void AddQuad(List<UiDrawCommand> into, float x, float y, float w, float h, Color color, Texture2D? tex, float u0, float v0, float u1, float v1)
        => into.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad,
            X = x, Y = y, Width = w, Height = h,
            Color = color,
            Texture = tex,
            U0 = u0, V0 = v0, U1 = u1, V1 = v1,
        });
}
