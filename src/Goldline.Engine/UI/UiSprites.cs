using System.Collections.Concurrent;

namespace Goldline.Engine.UI;

/// <summary>
/// Sprites drawn in code for a finished look without art files: rounded panels with a border (nine-sliced,
/// so one small texture serves every size), circles, soft shadows and gradients. Shapes are white (or the
/// colours given) with smooth edges, so <see cref="Graphic.Color"/> tints them. Each is made once per set of
/// parameters and shared.
/// </summary>
public static class UiSprites
{
    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new();

    /// <summary>A rounded rectangle with corner <paramref name="radius"/> (pixels) and an optional border of
    /// <paramref name="borderWidth"/> pixels in <paramref name="borderColor"/> around a
    /// <paramref name="fillColor"/> middle (default white). Use it with <see cref="ImageType.Sliced"/>.</summary>
    public static Sprite RoundedRect(int radius, int borderWidth = 0, Color? borderColor = null, Color? fillColor = null)
    {
        radius = Math.Clamp(radius, 1, 256);
        borderWidth = Math.Clamp(borderWidth, 0, radius);
        var border = borderColor ?? Color.White;
        var fill = fillColor ?? Color.White;
        string key = $"rr:{radius}:{borderWidth}:{border}:{fill}";
        return s_cache.GetOrAdd(key, _ =>
        {
            int size = radius * 2 + 4;
            var tex = new Texture2D(size, size) { Name = "ui-rounded-rect" };
            float half = size * 0.5f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float px = x + 0.5f - half, py = y + 0.5f - half;
                    float outer = Coverage(RoundedBoxDistance(px, py, half, half, radius));
                    if (outer <= 0f) { tex.SetPixel(x, y, Color.Clear); continue; }
                    Color c = fill;
                    if (borderWidth > 0)
                    {
                        float inner = Coverage(RoundedBoxDistance(px, py, half - borderWidth, half - borderWidth, MathF.Max(0.5f, radius - borderWidth)));
                        c = Color.Lerp(border, fill, inner);
                    }
                    tex.SetPixel(x, y, c with { A = c.A * outer });
                }
            tex.Apply();
            float b = radius + 1;
            return new Sprite(tex, 0, 0, size, size) { Border = (b, b, b, b), Name = "ui-rounded-rect" };
        });
    }

    /// <summary>A filled disc (white by default) of <paramref name="diameter"/> pixels, optionally ringed.</summary>
    public static Sprite Circle(int diameter = 64, int borderWidth = 0, Color? borderColor = null, Color? fillColor = null)
    {
        diameter = Math.Clamp(diameter, 2, 1024);
        borderWidth = Math.Clamp(borderWidth, 0, diameter / 2);
        var border = borderColor ?? Color.White;
        var fill = fillColor ?? Color.White;
        string key = $"ci:{diameter}:{borderWidth}:{border}:{fill}";
        return s_cache.GetOrAdd(key, _ =>
        {
            int size = diameter + 2;
            var tex = new Texture2D(size, size) { Name = "ui-circle" };
            float half = size * 0.5f, r = diameter * 0.5f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float px = x + 0.5f - half, py = y + 0.5f - half;
                    float d = MathF.Sqrt(px * px + py * py);
                    float outer = Coverage(d - r);
                    if (outer <= 0f) { tex.SetPixel(x, y, Color.Clear); continue; }
                    Color c = borderWidth > 0 ? Color.Lerp(border, fill, Coverage(d - (r - borderWidth))) : fill;
                    tex.SetPixel(x, y, c with { A = c.A * outer });
                }
            tex.Apply();
            return new Sprite(tex, 0, 0, size, size) { Name = "ui-circle" };
        });
    }

    /// <summary>A soft black shadow of a rounded rectangle: opaque inside, fading out over
    /// <paramref name="blur"/> pixels. Nine-sliced; place it a little larger than the panel, behind it.</summary>
    public static Sprite SoftShadow(int radius = 12, int blur = 16)
    {
        radius = Math.Clamp(radius, 0, 256);
        blur = Math.Clamp(blur, 1, 128);
        string key = $"sh:{radius}:{blur}";
        return s_cache.GetOrAdd(key, _ =>
        {
            int edge = radius + blur;
            int size = edge * 2 + 4;
            var tex = new Texture2D(size, size) { Name = "ui-shadow" };
            float half = size * 0.5f;
            float inner = half - blur;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float px = x + 0.5f - half, py = y + 0.5f - half;
                    float d = RoundedBoxDistance(px, py, inner, inner, MathF.Max(0.5f, radius));
                    // Smooth fall-off from the edge of the shape to blur pixels outside it.
                    float t = Math.Clamp(1f - d / blur, 0f, 1f);
                    float a = d <= 0f ? 1f : t * t * (3f - 2f * t);
                    tex.SetPixel(x, y, new Color(0f, 0f, 0f, a));
                }
            tex.Apply();
            float b = edge + 1;
            return new Sprite(tex, 0, 0, size, size) { Border = (b, b, b, b), Name = "ui-shadow" };
        });
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> (stretch it over any rectangle).</summary>
    public static Sprite VerticalGradient(Color top, Color bottom, int height = 128)
    {
        height = Math.Clamp(height, 2, 1024);
        string key = $"vg:{top}:{bottom}:{height}";
        return s_cache.GetOrAdd(key, _ =>
        {
            var tex = new Texture2D(2, height) { Name = "ui-gradient" };
            for (int y = 0; y < height; y++)
            {
                var c = Color.Lerp(top, bottom, (y + 0.5f) / height);
                tex.SetPixel(0, y, c);
                tex.SetPixel(1, y, c);
            }
            tex.Apply();
            // Sample inside the texels so the edges do not bleed.
            return new Sprite(tex, 0.5f, 0.5f, 1f, height - 1f) { Name = "ui-gradient" };
        });
    }

    /// <summary>Signed distance from a point to a rounded box centred on the origin (negative inside).</summary>
    private static float RoundedBoxDistance(float px, float py, float halfW, float halfH, float radius)
    {
        float qx = MathF.Abs(px) - (halfW - radius);
        float qy = MathF.Abs(py) - (halfH - radius);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    /// <summary>Pixel coverage of a shape edge at signed distance <paramref name="d"/> (one-pixel smoothing).</summary>
    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);
}
