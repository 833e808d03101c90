using System.Diagnostics;
using System.Globalization;

namespace Goldline.Engine.Raylib.Rendering;

/// <summary>
/// Where the window's frames spend their time, for measuring with the frame cap lifted: the part outside
/// drawing (events, the worlds' steps), our drawing (building and issuing the frame's draw calls up to the last
/// batch) and the end of the frame (raylib's last flush and the buffer swap: the driver's work, plus the wait
/// for the cap when there is one). The first frames (start-up, first uploads) are left out.
/// </summary>
public sealed class FrameTimes
{
    private const int Skipped = 30;

    private readonly List<double> _totals = new(1 << 14);
    private long _frameStart;
    private long _drawStart;
    private long _drawEnd;
    private int _frames;
    private double _step, _draw, _present;

    /// <summary>Drawing of a frame begins (everything since the last frame ended counts as its step).</summary>
    internal void BeginDraw() => _drawStart = Stopwatch.GetTimestamp();

    /// <summary>Our drawing is issued; raylib's end of frame follows.</summary>
    internal void EndDraw() => _drawEnd = Stopwatch.GetTimestamp();

    /// <summary>The frame is on screen.</summary>
    internal void Presented()
    {
        long now = Stopwatch.GetTimestamp();
        if (_frameStart != 0 && ++_frames > Skipped)
        {
            double step = Stopwatch.GetElapsedTime(_frameStart, _drawStart).TotalMilliseconds;
            double draw = Stopwatch.GetElapsedTime(_drawStart, _drawEnd).TotalMilliseconds;
            double present = Stopwatch.GetElapsedTime(_drawEnd, now).TotalMilliseconds;
            _step += step;
            _draw += draw;
            _present += present;
            _totals.Add(step + draw + present);
        }
        _frameStart = now;
    }

    public int Counted => _totals.Count;

    /// <summary>One line: frames counted, the median and mean frame, and the mean of each part.</summary>
    public string Report()
    {
        int n = _totals.Count;
        if (n == 0) return "Frame times: too few frames to measure (the first 30 are left out).";
        var sorted = _totals.ToArray();
        Array.Sort(sorted);
        double median = sorted[n / 2];
        double mean = (_step + _draw + _present) / n;
        return string.Create(CultureInfo.InvariantCulture,
            $"Frame times over {n} frames: median {median:0.00} ms, mean {mean:0.00} ms ({1000.0 / mean:0} fps): step {_step / n:0.00} ms, our drawing {_draw / n:0.00} ms, end of frame (driver flush and swap) {_present / n:0.00} ms.");
    }
}
