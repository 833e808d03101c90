/*
 * Builds a fixed set of UI draw commands that exercise the renderer's quads, text, texture, clip
 * stack and world-space matrix. The constructor paints a checker texture once; BuildDrawList then
 * fills two batches on each call, a screen-space one and a world-space one. The small helpers
 * append commands to a batch's list, and later commands are meant to lie over earlier ones, so the
 * order of calls matters.
 */
using System.Numerics;
using Goldline.Engine;
using Goldline.Engine.Rendering;

namespace Goldline.App;

/// <summary>The UI of the renderer's test scene, written straight into the draw list: panels, a textured
/// quad, nested clipping, text at several sizes in Latin and Chinese, and a world-space bar.</summary>
internal sealed class RenderTestUi : IUiDrawSource
{
    private const string Title = "Goldline — render test";
    private const string Latin = "The quick brown fox jumps over the lazy dog 0123456789";
    private const string Chinese = "奖励已发放  广告播放失败  选择难度：简单 普通 困难";
    private const string Mixed = "金币 Gold: 1,250  兵力 12/20";
    private const string Clipped = "This line is longer than its box and is cut off at the box's edge — 这一行被裁剪";

    private readonly World _world;
    private readonly Texture2D _checker;
    private readonly char[] _clock = new char[32];

    public RenderTestUi(World world)
    {
        _world = world;
        _checker = new Texture2D(64, 64) { Name = "checker", Smooth = false };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Cells are 8 pixels wide: pixel (0,0) gives 0 + 0, even and dark; pixel (8,0)
                // gives 1 + 0, odd and light.
                bool dark = ((x / 8) + (y / 8)) % 2 == 0;
                // Light cells gain red with x and blue with y, so a flipped or rotated texture
                // shows.
                _checker.SetPixel(x, y, dark ? new Color(0.2f, 0.22f, 0.3f) : new Color(x / 63f, 0.85f, y / 63f));
            }
        _checker.Apply();
    }

    public void BuildDrawList(UiDrawList list)
    {
        // Read on each build, not in the constructor, because the platform sets the measurer when
        // it attaches to the world.
        var measure = _world.GetSystem<RenderRegistry>().TextMeasurer;
        var ui = list.NewBatch();
        var c = ui.Commands;
        float w = _world.ScreenWidth;

        // Panel with text.
        float px = 20, py = 40, pw = 640;
        Quad(c, px, py, pw, 250, new Color(0.08f, 0.1f, 0.14f, 0.78f));
        Quad(c, px, py, pw, 4, new Color(0.95f, 0.75f, 0.25f));
        Text(c, Title, px + 16, py + 14, 30, Color.White);
        Text(c, Latin, px + 16, py + 62, 18, new Color(0.9f, 0.92f, 0.95f));
        Text(c, Chinese, px + 16, py + 92, 24, new Color(1f, 0.9f, 0.6f));
        Text(c, Mixed, px + 16, py + 130, 20, new Color(0.7f, 1f, 0.75f));
        float mixedWidth = measure.MeasureWidth(Mixed, 20);
        // The underline takes its width and height offset from the measurer at the text's own
        // size, 20, so a mismatch between measuring and drawing is visible.
        Quad(c, px + 16, py + 130 + measure.LineHeight(20), mixedWidth, 2, new Color(0.7f, 1f, 0.75f));
        Text(c, "小字 small 12px", px + 16, py + 172, 12, new Color(0.8f, 0.8f, 0.8f));
        Text(c, "大字 48", px + 220, py + 160, 48, new Color(1f, 1f, 1f, 0.9f));

        "t = ".CopyTo(_clock);
        int n = 4;
        ((float)_world.Time.GameTime).TryFormat(_clock.AsSpan(n), out int written, "0.00", System.Globalization.CultureInfo.InvariantCulture);
        // If the number does not fit in the 28 characters left, written is 0 and only the prefix
        // is shown.
        n += written;
        c.Add(new UiDrawCommand { Kind = UiDrawKind.Text, X = px + 480, Y = py + 14, FontSize = 16, Color = Color.White, Text = new string(_clock, 0, n), TextStart = 0, TextLength = n });

        // Textured quad and nested clipping.
        c.Add(new UiDrawCommand { Kind = UiDrawKind.Quad, X = w - 180, Y = 40, Width = 160, Height = 160, Color = Color.White, Texture = _checker, U0 = 0, V0 = 0, U1 = 1, V1 = 1 });
        Clip(c, px, 310, 360, 40);
        Quad(c, px, 310, 360, 40, new Color(0.1f, 0.1f, 0.1f, 0.7f));
        Text(c, Clipped, px + 8, 318, 20, Color.White);
        // This box spans x 220–520 and the outer one 20–380, so nested clipping leaves the red
        // quad only x 220–380, y 310–350.
        Clip(c, px + 200, 300, 300, 100);
        Quad(c, px, 300, 600, 60, new Color(1f, 0.3f, 0.3f, 0.35f));
        c.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });
        c.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });

        // A health bar over the spinning figure, in the world.
        var bar = list.NewBatch();
        bar.WorldSpace = true;
        // Scale comes before translation: 200 by 26 units become 2 by 0.26 in the world, hanging
        // down from (5, 2.5, 1) because y is negated.
        bar.WorldMatrix = Matrix4x4.CreateScale(0.01f, -0.01f, 1f) * Matrix4x4.CreateTranslation(5f, 2.5f, 1f);
        Quad(bar.Commands, 0, 0, 200, 26, new Color(0.1f, 0.1f, 0.1f, 0.85f));
        // 194 is the bar's 200 less a 3-unit border on each side; 70% of it is 135.8.
        Quad(bar.Commands, 3, 3, 194 * 0.7f, 20, new Color(0.9f, 0.2f, 0.2f));
        Text(bar.Commands, "HP 70", 70, 3, 18, Color.White);
    }

    private static void Quad(List<UiDrawCommand> c, float x, float y, float w, float h, Color color)
        => c.Add(new UiDrawCommand { Kind = UiDrawKind.Quad, X = x, Y = y, Width = w, Height = h, Color = color });

    private static void Text(List<UiDrawCommand> c, string text, float x, float y, float size, Color color)
        => c.Add(new UiDrawCommand { Kind = UiDrawKind.Text, X = x, Y = y, FontSize = size, Color = color, Text = text, TextStart = 0, TextLength = text.Length });

    /// <summary>
    /// Each call needs its own PopClip later in the same batch.
    /// </summary>
    private static void Clip(List<UiDrawCommand> c, float x, float y, float w, float h)
        => c.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, X = x, Y = y, Width = w, Height = h });
}
