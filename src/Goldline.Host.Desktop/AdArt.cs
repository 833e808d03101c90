/*
 * Paints small scenes pixel by pixel into RGBA buffers and has GifEncoder turn them into GIF
 * bytes. The entry points differ only in size and in how many frames they ask Scene for: one
 * still, or a series with a rising phase. Scene paints back to front, so later shapes cover
 * earlier ones, and its shape helpers all write through Put. The seed alone picks the sky, the
 * hill line and the coin heights, so equal arguments give equal pixels.
 */
namespace Goldline.Host.Desktop;

/// <summary>
/// The desktop host's advertisement pictures and clip, drawn here in code (no picture file is shipped):
/// gradient banners with coins, towers and banners in the game's colours, square icons, and a short looping
/// clip of a coin bouncing over a battlefield. Each comes out as GIF bytes the host's server hands out.
/// </summary>
internal static class AdArt
{
    public static byte[] Banner(int seed, int width = 600, int height = 220)
        => GifEncoder.Encode([Scene(seed, width, height, -1f)], width, height, 1f);

    public static byte[] Square(int seed, int size = 200)
        => GifEncoder.Encode([Scene(seed, size, size, -1f)], size, size, 1f);

    /// <summary>A 2 s loop of 24 frames.</summary>
    public static byte[] Clip(int seed, int width = 320, int height = 120)
    {
        // The phase runs from 0 to 23/24 and stops short of 1, where the coin would be back at its
        // starting height; 24 frames of 1/12 s make the 2 s.
        var frames = new List<byte[]>();
        for (int f = 0; f < 24; f++) frames.Add(Scene(seed, width, height, f / 24f));
        return GifEncoder.Encode(frames, width, height, 1f / 12f);
    }

    private static readonly (float R, float G, float B)[][] s_skies =
    [
        [(0.10f, 0.16f, 0.36f), (0.55f, 0.35f, 0.55f)],
        [(0.05f, 0.30f, 0.28f), (0.75f, 0.70f, 0.35f)],
        [(0.30f, 0.08f, 0.10f), (0.95f, 0.55f, 0.20f)],
        [(0.08f, 0.10f, 0.14f), (0.30f, 0.45f, 0.70f)],
    ];

    /// <summary>One picture: a sky, hills, two towers, coins; <paramref name="phase"/> 0..1 animates a bouncing
    /// coin (negative: a still).</summary>
    private static byte[] Scene(int seed, int w, int h, float phase)
    {
        var px = new byte[w * h * 4];
        // The second modulo keeps the index valid for a negative seed: −1 gives −1, then 3.
        var sky = s_skies[((seed % s_skies.Length) + s_skies.Length) % s_skies.Length];
        float hill = 0.72f;
        for (int y = 0; y < h; y++)
        {
            float t = y / (float)h;
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w;
                // 6.3 is about 2π, so one wave spans the width; the horizon stays between 0.66 and
                // 0.78 of the height.
                float ground = hill + 0.06f * MathF.Sin(u * 6.3f + seed);
                (float r, float g, float b) c = t > ground
                    ? (0.18f + 0.1f * u, 0.42f - 0.1f * t, 0.16f)
                    : (Lerp(sky[0].R, sky[1].R, t), Lerp(sky[0].G, sky[1].G, t), Lerp(sky[0].B, sky[1].B, t));
                Put(px, w, x, y, c);
            }
        }
        Tower(px, w, h, (int)(w * 0.12f), (0.75f, 0.2f, 0.18f));
        Tower(px, w, h, (int)(w * 0.88f), (0.2f, 0.35f, 0.8f));
        // Seeded anew on each call, so the five ground coins stay still from frame to frame of a
        // clip.
        var random = new Random(seed);
        for (int i = 0; i < 5; i++) Coin(px, w, h, w * (0.3f + 0.1f * i), h * (0.78f + 0.05f * (float)random.NextDouble()), h * 0.07f);
        if (phase >= 0f)
        {
            float x = w * (0.2f + 0.6f * phase);
            // Three arcs per loop: at phase 0 the coin is at 0.62 h, at 1/6 it peaks at 0.22 h.
            float y = h * (0.62f - 0.4f * MathF.Abs(MathF.Sin(phase * MathF.PI * 3f)));
            Coin(px, w, h, x, y, h * 0.12f * (0.75f + 0.25f * MathF.Abs(MathF.Cos(phase * MathF.PI * 6f))));
        }
        else
        {
            Coin(px, w, h, w * 0.5f, h * 0.42f, h * 0.18f);
        }
        return px;
    }

    private static void Tower(byte[] px, int w, int h, int cx, (float, float, float) roof)
    {
        // The minimum of 3 keeps the tower visible in narrow pictures; a width of 600 gives 21.
        int half = Math.Max(3, w / 28), top = (int)(h * 0.35f), bottom = (int)(h * 0.8f);
        Rect(px, w, h, cx - half, top, cx + half, bottom, (0.55f, 0.52f, 0.5f));
        for (int k = -half; k <= half; k += Math.Max(2, half / 2)) Rect(px, w, h, cx + k - 1, top - half / 2, cx + k + 1, top, (0.55f, 0.52f, 0.5f));
        Rect(px, w, h, cx - 1, top - half * 2, cx + 1, top, (0.3f, 0.25f, 0.2f));
        // The roof colour fills the flag to the right of the pole.
        Rect(px, w, h, cx + 1, top - half * 2, cx + half + 2, top - half, roof);
    }

    private static void Coin(byte[] px, int w, int h, float cx, float cy, float r)
    {
        for (int y = (int)(cy - r); y <= (int)(cy + r); y++)
            for (int x = (int)(cx - r); x <= (int)(cx + r); x++)
            {
                if (x < 0 || y < 0 || x >= w || y >= h) continue;
                // Distance as a share of the radius: above 0.8 is the dark rim, below 0.35 on the
                // left half the highlight.
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
                if (d > 1f) continue;
                Put(px, w, x, y, d > 0.8f ? (0.75f, 0.52f, 0.08f) : d < 0.35f && x < cx ? (1f, 0.95f, 0.7f) : (1f, 0.8f, 0.2f));
            }
    }

    /// <summary>
    /// The right and bottom edges are exclusive, and parts outside the picture are clipped.
    /// </summary>
    private static void Rect(byte[] px, int w, int h, int x0, int y0, int x1, int y1, (float, float, float) c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(h, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(w, x1); x++) Put(px, w, x, y, c);
    }

    /// <summary>
    /// Does no bounds check, so callers must clip first; an x past the row would land in the next
    /// one.
    /// </summary>
    private static void Put(byte[] px, int w, int x, int y, (float R, float G, float B) c)
    {
        int i = (y * w + x) * 4;
        px[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
        px[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
        px[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
        px[i + 3] = 255;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
