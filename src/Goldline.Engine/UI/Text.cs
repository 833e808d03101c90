using System.Globalization;
using System.Numerics;
using Goldline.Engine.Rendering;

namespace Goldline.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum VerticalOverflow
{
    /// <summary>Lines below the rectangle are drawn anyway.</summary>
    Overflow,

    /// <summary>Lines that do not fit in the rectangle's height are left out.</summary>
    Truncate,
}

/// <summary>One laid-out line: characters [Start, Start+Length) of the text and their width in canvas units.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// A label. Lines break at '\n'; with <see cref="Wrap"/> they also wrap to the rectangle's width — Latin text
/// at spaces (a word longer than the line is cut), Chinese and Japanese text between any two characters
/// (closing punctuation never starts a line). Widths come from the platform's text measurer. The layout is
/// cached and redone only when the text, the size, the rectangle or a setting changes. With
/// <see cref="BestFit"/> the font shrinks from <see cref="FontSize"/> down to <see cref="MinFontSize"/>
/// until the text fits without cutting a word. Texts take no pointer by default (<see cref="Graphic.RaycastTarget"/> false).
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField] private string _text = "";
    // A whole number shown (SetNumber) whose characters are not written into _text yet.
    [SerializeField] private long _number;
    [SerializeField] private bool _numberPending;
    [SerializeField] private float _fontSize = 28f;
    [SerializeField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] private bool _wrap = true;
    [SerializeField] private VerticalOverflow _verticalOverflow = VerticalOverflow.Overflow;
    [SerializeField] private float _lineSpacing = 1f;
    [SerializeField] private bool _bestFit;
    [SerializeField] private float _minFontSize = 10f;

    // Layout cache (not authored).
    private readonly List<TextLine> _lines = new();
    private string? _cachedText;
    private float _cachedWidth = float.NaN, _cachedHeight = float.NaN;
    private float _cachedFontSize, _cachedMinSize, _cachedSpacing;
    private bool _cachedWrap, _cachedBestFit, _cachedTruncate;
    private ITextMeasurer? _cachedMeasurer;
    private float _resolvedSize;
    private float _lineHeight;
    private int _layoutCount;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown (null is shown as empty).</summary>
    public string Value
    {
        get => Shown;
        set
        {
            _text = value ?? "";
            _numberPending = false;
        }
    }

    /// <summary>Shows the whole number <paramref name="value"/>. Its characters are written when the text is next read,
    /// laid out or drawn, so a number that changes every few seconds (the purse) makes no string where nobody
    /// looks at it (headless), and one per change where it is drawn.</summary>
    public void SetNumber(long value)
    {
        _number = value;
        _numberPending = true;
    }

    // The text to show, with a pending number written first (the same number as shown already keeps its string).
    private string Shown
    {
        get
        {
            if (!_numberPending) return _text;
            _numberPending = false;
            Span<char> digits = stackalloc char[20];
            _number.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
            if (!_text.AsSpan().SequenceEqual(digits[..length])) _text = new string(digits[..length]);
            return _text;
        }
    }

    /// <summary>Font size in canvas units (the canvas scaler scales it with the rest).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0f ? value : 1f;
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    /// <summary>Wrap lines to the rectangle's width (false: a line is only broken at '\n').</summary>
    public bool Wrap
    {
        get => _wrap;
        set => _wrap = value;
    }

    public VerticalOverflow VerticalOverflow
    {
        get => _verticalOverflow;
        set => _verticalOverflow = value;
    }

    /// <summary>Line pitch as a multiple of the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = value > 0f ? value : 1f;
    }

    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set => _bestFit = value;
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set => _minFontSize = value > 0f ? value : 1f;
    }

    /// <summary>The font size actually used by the last layout (smaller than <see cref="FontSize"/> under best fit).</summary>
    public float ResolvedFontSize { get { EnsureLayout(); return _resolvedSize; } }

    /// <summary>The lines of the current layout.</summary>
    public IReadOnlyList<TextLine> Lines { get { EnsureLayout(); return _lines; } }

    /// <summary>How many times the layout was computed (to check the cache).</summary>
    internal int LayoutCount => _layoutCount;

    /// <summary>Width of the widest line without wrapping, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            var m = Measurer;
            float widest = 0f;
            int start = 0;
            var s = Shown;
            for (int i = 0; i <= s.Length; i++)
            {
                if (i < s.Length && s[i] != '\n') continue;
                int end = i > start && s[i - 1] == '\r' ? i - 1 : i;
                widest = MathF.Max(widest, m.MeasureWidth(s.AsSpan(start, end - start), _fontSize));
                start = i + 1;
            }
            return widest;
        }
    }

    /// <summary>Height of the text wrapped to the current width, at <see cref="FontSize"/>.</summary>
    public float PreferredHeight
    {
        get
        {
            var m = Measurer;
            float width = _wrap ? RectTransform.Size.X : float.PositiveInfinity;
            BreakLines(Shown, _fontSize, width, m, _scratch);
            return BlockHeight(_scratch.Count, m.LineHeight(_fontSize));
        }
    }

    private ITextMeasurer Measurer => GameObject.World.GetSystem<RenderRegistry>().TextMeasurer;

    private float BlockHeight(int lines, float lineHeight) => lines <= 0 ? 0f : lineHeight + (lines - 1) * lineHeight * _lineSpacing;

    private void EnsureLayout() => EnsureLayout(Measurer, RectTransform.Size);

    internal void EnsureLayout(ITextMeasurer measurer, Vector2 size)
    {
        bool truncate = _verticalOverflow == VerticalOverflow.Truncate;
        var text = Shown;
        if (string.Equals(_cachedText, text, StringComparison.Ordinal) && _cachedWidth == size.X && _cachedHeight == size.Y && _cachedFontSize == _fontSize
            && _cachedWrap == _wrap && _cachedBestFit == _bestFit && _cachedMinSize == _minFontSize && _cachedSpacing == _lineSpacing
            && _cachedTruncate == truncate && ReferenceEquals(_cachedMeasurer, measurer))
            return;
        _cachedText = text; _cachedWidth = size.X; _cachedHeight = size.Y; _cachedFontSize = _fontSize;
        _cachedWrap = _wrap; _cachedBestFit = _bestFit; _cachedMinSize = _minFontSize; _cachedSpacing = _lineSpacing;
        _cachedTruncate = truncate; _cachedMeasurer = measurer;
        _layoutCount++;

        float maxWidth = _wrap ? MathF.Max(0f, size.X) : float.PositiveInfinity;
        float fontSize = _fontSize;
        if (_bestFit && !Fits(fontSize, size, maxWidth, measurer))
        {
            // The largest whole size that fits (sizes below 1 unit are not tried).
            int lo = (int)MathF.Ceiling(MathF.Min(_minFontSize, fontSize)), hi = (int)MathF.Floor(fontSize);
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(mid, size, maxWidth, measurer)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            fontSize = MathF.Max(1f, best);
        }
        _resolvedSize = fontSize;
        _lineHeight = measurer.LineHeight(fontSize);
        BreakLines(Shown, fontSize, maxWidth, measurer, _lines);
        if (truncate)
        {
            int keep = 0;
            while (keep < _lines.Count && BlockHeight(keep + 1, _lineHeight) <= size.Y + 0.01f) keep++;
            _lines.RemoveRange(keep, _lines.Count - keep);
        }
    }

    private readonly List<TextLine> _scratch = new();

    private bool Fits(float fontSize, Vector2 size, float maxWidth, ITextMeasurer measurer)
    {
        if (BreakLines(Shown, fontSize, maxWidth, measurer, _scratch)) return false;
        if (BlockHeight(_scratch.Count, measurer.LineHeight(fontSize)) > size.Y + 0.01f) return false;
        foreach (var l in _scratch)
            if (l.Width > size.X + 0.01f) return false;
        return true;
    }

    /// <summary>Greedy line breaking of <paramref name="s"/> into <paramref name="lines"/>. While it looks for the
    /// break, a line's width is summed from single characters plus the font's spacing between two (one call per
    /// character instead of one per prefix); each finished line is then measured whole. Returns whether a word
    /// longer than a line had to be cut.</summary>
    internal static bool BreakLines(string s, float fontSize, float maxWidth, ITextMeasurer m, List<TextLine> lines)
    {
        bool cut = false;
        lines.Clear();
        float spacing = 0f;
        if (!float.IsPositiveInfinity(maxWidth))
            spacing = m.MeasureWidth("ii", fontSize) - 2f * m.MeasureWidth("i", fontSize);
        int ps = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            int pe = i > ps && s[i - 1] == '\r' ? i - 1 : i;
            cut |= BreakParagraph(s, ps, pe, fontSize, maxWidth, spacing, m, lines);
            ps = i + 1;
        }
        return cut;
    }

    private static bool BreakParagraph(string s, int ps, int pe, float fontSize, float maxWidth, float spacing, ITextMeasurer m, List<TextLine> lines)
    {
        if (ps >= pe) { lines.Add(new TextLine(ps, 0, 0f)); return false; }
        bool cut = false;
        int pos = ps;
        bool first = true;
        while (pos < pe)
        {
            if (!first)
            {
                while (pos < pe && s[pos] == ' ') pos++;
                if (pos >= pe) break;
            }
            first = false;
            int end = pe, next = pe;
            if (!float.IsPositiveInfinity(maxWidth))
            {
                int breakAt = -1;
                float width = 0f;
                for (int j = pos; j < pe; j++)
                {
                    if (j > pos && CanBreakBefore(s, j)) breakAt = j;
                    if (char.IsLowSurrogate(s[j])) continue;   // measured with its high half
                    int n = char.IsHighSurrogate(s[j]) && j + 1 < pe ? 2 : 1;
                    width += m.MeasureWidth(s.AsSpan(j, n), fontSize) + (j > pos ? spacing : 0f);
                    if (j > pos && width > maxWidth)
                    {
                        if (breakAt > pos) end = next = breakAt;
                        else { end = next = j; cut = true; }
                        break;
                    }
                }
            }
            int e = end;
            while (e > pos && s[e - 1] == ' ') e--;
            lines.Add(new TextLine(pos, e - pos, m.MeasureWidth(s.AsSpan(pos, e - pos), fontSize)));
            pos = next;
        }
        return cut;
    }

    /// <summary>May a line end just before s[j]?</summary>
    private static bool CanBreakBefore(string s, int j)
    {
        char c = s[j], p = s[j - 1];
        if (c == ' ') return true;
        if (char.IsLowSurrogate(c)) return false;
        if (p == ' ') return true;
        if (IsNoLineStart(c) || IsNoLineEnd(p)) return false;
        return IsCjk(c) || IsCjk(p) || char.IsHighSurrogate(c);
    }

    internal static bool IsCjk(char c)
        => (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xAC00 && c <= 0xD7AF) || (c >= 0xF900 && c <= 0xFAFF)
           || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFFEF);

    private static bool IsNoLineStart(char c) => "，。、！？；：）】」』》〉…·,.!?;:)]}%".Contains(c);

    private static bool IsNoLineEnd(char c) => "（【「『《〈([{".Contains(c);

    internal override void Populate(List<UiDrawCommand> into, in LayoutFrame frame, Color color, Vector2 offset, ITextMeasurer measurer)
    {
        var text = Shown;
        if (text.Length == 0 || color.A <= 0f) return;
        EnsureLayout(measurer, frame.Size);
        if (_lines.Count == 0) return;
        var scale = AbsScale(frame);
        if (scale.X <= 0f || scale.Y <= 0f) return;

        int col = (int)_alignment % 3, row = (int)_alignment / 3;
        float pitch = _lineHeight * _lineSpacing;
        float block = BlockHeight(_lines.Count, _lineHeight);
        float top = frame.RectMin.Y + row switch { 0 => 0f, 1 => (frame.Size.Y - block) * 0.5f, _ => frame.Size.Y - block };
        var topLeft = frame.Origin + frame.RectMin * frame.Scale;
        // Work in screen pixels from the rectangle's top-left corner (scales may be negative: flip-free drawing).
        var origin = Vector2.Min(topLeft, frame.Origin + (frame.RectMin + frame.Size) * frame.Scale) + offset;
        float fontPx = _resolvedSize * scale.Y;
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (line.Length == 0) continue;
            float x = col switch { 0 => 0f, 1 => (frame.Size.X - line.Width) * 0.5f, _ => frame.Size.X - line.Width };
            float y = top - frame.RectMin.Y + i * pitch;
            into.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text,
                X = origin.X + x * scale.X,
                Y = origin.Y + y * scale.Y,
                Width = line.Width * scale.X,
                Height = _lineHeight * scale.Y,
                Color = color,
                Text = text,
                TextStart = line.Start,
                TextLength = line.Length,
                FontSize = fontPx,
            });
        }
    }
}
