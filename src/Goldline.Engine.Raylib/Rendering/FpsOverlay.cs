namespace Goldline.Engine.Raylib.Rendering;

/// <summary>A small frames-per-second readout in the top-left corner, averaged over half a second.
/// Formats into a reused buffer: no allocation per frame.</summary>
internal sealed class FpsOverlay
{
    private readonly char[] _text = new char[16];
    private int _length;
    private int _frames;
    private double _windowStart = double.NaN;

    /// <summary>The last averaged rate (0 until the first half second has passed).</summary>
    public float FramesPerSecond { get; private set; }

    public void Tick(double now)
    {
        if (double.IsNaN(_windowStart)) { _windowStart = now; Format(0); }
        _frames++;
        double span = now - _windowStart;
        if (span < 0.5) return;
        FramesPerSecond = (float)(_frames / span);
        _frames = 0;
        _windowStart = now;
        Format((int)MathF.Round(FramesPerSecond));
    }

    private void Format(int fps)
    {
        fps.TryFormat(_text, out int n);
        " FPS".CopyTo(_text.AsSpan(n));
        _length = n + 4;
    }

    public void Draw(QuadPainter painter, int screenWidth, int screenHeight)
    {
        const float size = 13f;
        var text = _text.AsSpan(0, _length);
        float w = painter.Atlas.Fonts.MeasureWidth(text, size);
        // In the bottom-left corner, below everything the game draws there.
        float y = screenHeight - 23f;
        painter.BeginScreen(screenWidth, screenHeight);
        painter.Flat(4, y, w + 10, 19, new Color(0f, 0f, 0f, 0.35f));
        painter.Text(text, 9, y + 2, size, new Color(1f, 1f, 1f, 0.8f));
        painter.End();
    }
}
