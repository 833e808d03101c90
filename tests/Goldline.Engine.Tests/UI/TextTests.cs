/*
 * Checks how Text breaks lines, caches its layout, writes numbers, fits its font size and emits
 * draw commands. Make builds a kit whose RenderRegistry uses FixedMeasurer instead of a real font,
 * so each expected width can be worked out by hand, and LinesOf turns the resulting line ranges
 * into strings. Layout is brought up to date when lines, sizes or draw commands are asked for, so
 * many tests change a property and read the result without running a frame.
 */
using System.Numerics;
using Goldline.Engine.Rendering;
using Goldline.Engine.UI;

namespace Goldline.Engine.Tests.UI;

public class TextTests
{
    /// <summary>Every Latin character 10 units wide at size 20 (CJK 20), lines 25 high; scales with the size.</summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public int Calls;

        /// <summary>
        /// Linear in the font size: a Latin character is 10 wide at size 20 and 15 at size 30.
        /// Characters from U+2E80 up, which include Chinese characters and their full-width
        /// punctuation, take twice as much.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
        {
            Calls++;
            float w = 0;
            foreach (var c in text) w += (c >= 0x2E80 ? 20f : 10f) * fontSize / 20f;
            return w;
        }

        public float LineHeight(float fontSize) => fontSize * 1.25f;
    }

    /// <summary>
    /// Installs the measurer before the text is created, so no real font is involved. The caller
    /// owns the kit and must dispose of it, hence the using (k) in the tests. The default height of
    /// 500 has room for twenty lines of 25.
    /// </summary>
    private static (UiTestKit Kit, Text Text, FixedMeasurer M) Make(string s, float width, float height = 500)
    {
        var k = new UiTestKit();
        var m = new FixedMeasurer();
        k.T.World.GetSystem<RenderRegistry>().TextMeasurer = m;
        var t = UiFactory.CreateText("T", k.Root, s, 20f, Color.White, TextAnchor.UpperLeft, new Vector2(width, height));
        return (k, t, m);
    }

    /// <summary>
    /// Lines holds only a start and a length within Value, so the strings are cut out here.
    /// Characters dropped at a break fall between two ranges: "a  b" gives (0, 1) and (3, 1).
    /// </summary>
    private static string[] LinesOf(Text t)
    {
        var result = new string[t.Lines.Count];
        for (int i = 0; i < result.Length; i++) result[i] = t.Value.Substring(t.Lines[i].Start, t.Lines[i].Length);
        return result;
    }

    /// <summary>
    /// A line that fills the width exactly still fits: "奖励 OK 已" is 40 + 10 + 20 + 10 + 20 = 100.
    /// In "你好，世界。" the first two characters fill 40, but the comma would then start a line, so 好
    /// moves down with it.
    /// </summary>
    [Theory]
    [InlineData("the quick brown fox", 100, new[] { "the quick", "brown fox" })]
    [InlineData("the quick brown fox", 55, new[] { "the", "quick", "brown", "fox" })]
    [InlineData("a  b", 30, new[] { "a", "b" })]                          // spaces at a break vanish
    [InlineData("abcdefghijkl", 50, new[] { "abcde", "fghij", "kl" })]    // a word longer than the line is cut
    [InlineData("one\ntwo\r\n\nthree", 1000, new[] { "one", "two", "", "three" })]
    [InlineData("金币不足请观看广告", 60, new[] { "金币不", "足请观", "看广告" })]   // CJK breaks anywhere
    [InlineData("你好，世界。", 40, new[] { "你", "好，", "世", "界。" })]      // closing punctuation never starts a line
    [InlineData("奖励 OK 已发放", 100, new[] { "奖励 OK 已", "发放" })]
    [InlineData("获得gold奖励", 70, new[] { "获得", "gold奖", "励" })]      // Latin words stay whole next to CJK
    public void Lines_wrap_at_spaces_and_between_chinese_characters(string s, float width, string[] expected)
    {
        var (k, t, _) = Make(s, width);
        using (k) Assert.Equal(expected, LinesOf(t));
    }

    /// <summary>10 per character plus 2 between two characters, as a font with letter spacing measures.</summary>
    private sealed class SpacedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// The empty span is handled apart, since the formula would give -2 for it. Widths of
        /// pieces do not add up to the whole: "abc", a space and "d" give 34 + 10 + 10 = 54 apart,
        /// but 58 together.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length == 0 ? 0 : text.Length * 10f + (text.Length - 1) * 2f;

        public float LineHeight(float fontSize) => 20f;
    }

    [Fact]
    public void Letter_spacing_counts_when_a_line_is_filled()
    {
        var (k, t, _) = Make("abc def", 50);
        using (k)
        {
            k.T.World.GetSystem<RenderRegistry>().TextMeasurer = new SpacedMeasurer();
            // "abc d" is 58 wide with the spacing (50 without): it does not fit.
            Assert.Equal(new[] { "abc", "def" }, LinesOf(t));
            // Three characters and two gaps, 3 × 10 + 2 × 2; the space at the break is not
            // counted.
            Assert.Equal(34f, t.Lines[0].Width);
        }
    }

    [Fact]
    public void Without_wrap_only_newlines_break_and_preferred_sizes_measure_the_text()
    {
        var (k, t, _) = Make("hello world\nhi", 30);
        using (k)
        {
            t.Wrap = false;
            Assert.Equal(new[] { "hello world", "hi" }, LinesOf(t));
            // Eleven characters of 10 in the longest line, although the rectangle is only 30 wide.
            Assert.Equal(110f, t.PreferredWidth);
            t.Wrap = true;
            // Three characters per line: "hel", "lo", "wor", "ld", "hi".
            Assert.Equal(25f * 5, t.PreferredHeight);
        }
    }

    [Fact]
    public void A_number_is_written_when_the_text_is_read_or_drawn_and_setting_it_allocates_nothing()
    {
        var (k, t, _) = Make("50", 200);
        using (k)
        {
            t.SetNumber(50);
            k.Draw();
            string fifty = t.Value;
            // 51 is replaced before anything reads it, so the pending number ends up equal to the
            // one already written out.
            t.SetNumber(51);
            t.SetNumber(50);
            Assert.Same(fifty, t.Value); // the number shown already keeps its string
            // A hundred changes and one frame with no read or draw: no string is needed yet, so
            // none may be built.
            Assert.Equal(0, AllocationMeter.Measure(() =>
            {
                for (int i = 0; i < 100; i++) t.SetNumber(1000 + i);
                k.Step();
            }));
            Assert.Equal("1099", t.Value);
            t.SetNumber(-1234567890123L);
            k.Draw();
            Assert.Equal(new[] { "-1234567890123" }, LinesOf(t));
            t.SetNumber(7);
            t.Value = "text";    // a string set afterwards wins
            Assert.Equal("text", t.Value);
            var copy = EngineObject.Instantiate(t.GameObject).GetComponent<Text>()!;
            // Set on the source after the copy was made, so the copy must keep its own text.
            t.SetNumber(8);
            Assert.Equal("text", copy.Value);
            Assert.Equal("8", EngineObject.Instantiate(t.GameObject).GetComponent<Text>()!.Value); // a copy takes the pending number
        }
    }

    [Fact]
    public void The_layout_is_cached_until_text_size_or_rectangle_change()
    {
        var (k, t, m) = Make("some words to wrap here", 80);
        using (k)
        {
            k.Draw();
            // Baseline after the first draw; later checks are relative to it, so layouts made
            // while building the scene do not matter.
            int layouts = t.LayoutCount;
            k.Draw();
            k.Step(3);
            k.Draw();
            Assert.Equal(layouts, t.LayoutCount);
            t.Value = "other words";
            k.Draw();
            Assert.Equal(layouts + 1, t.LayoutCount);
            // A different object with equal characters: change is judged by content, so the cached
            // layout stays valid.
            t.Value = new string("other words".AsSpan());   // the same text in a new string
            k.Draw();
            Assert.Equal(layouts + 1, t.LayoutCount);
            t.RectTransform.SizeDelta = new Vector2(200, 500);
            k.Draw();
            Assert.Equal(layouts + 2, t.LayoutCount);
            t.FontSize = 30;
            k.Draw();
            Assert.Equal(layouts + 3, t.LayoutCount);
        }
    }

    [Fact]
    public void Best_fit_shrinks_the_font_until_the_text_fits()
    {
        var (k, t, _) = Make("a fairly long caption", 100, 25);
        using (k)
        {
            t.Wrap = false;
            t.BestFit = true;
            t.MinFontSize = 4;
            // 21 characters of 0.5 em must fit in 100: size ≤ 9.52 → 9.
            Assert.Equal(9f, t.ResolvedFontSize);
            t.MinFontSize = 12;
            // The minimum wins over fitting: at 12 the line is 21 × 6 = 126 wide and spills over
            // the 100.
            Assert.Equal(12f, t.ResolvedFontSize);
            t.Value = "ok";
            // Fitting starts again from FontSize, so a short text returns to the full 20.
            Assert.Equal(20f, t.ResolvedFontSize);
        }
    }

    [Fact]
    public void Best_fit_shrinks_a_wrapped_text_until_no_word_is_cut()
    {
        // Two lines of 40 units fit at 20, but only by cutting "abcdefgh" (8 × 10 = 80): the text shrinks to 10.
        var (k, t, _) = Make("abcdefgh ij", 40, 60);
        using (k)
        {
            t.BestFit = true;
            t.MinFontSize = 4;
            // At 10 a character is 5 wide, so the word fills the 40 exactly and two lines of 12.5
            // fit in 60; at 11 it would need 44.
            Assert.Equal(10f, t.ResolvedFontSize);
            Assert.Equal(new[] { "abcdefgh", "ij" }, LinesOf(t));
            // At the smallest size it is cut all the same.
            t.MinFontSize = 16;
            Assert.Equal(16f, t.ResolvedFontSize);
        }
    }

    /// <summary>
    /// The text measures 80 × 25 in a rectangle of 200 × 150. Centring takes half of the spare 120
    /// and 125, lower right takes all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 60f, 62.5f)]
    [InlineData(TextAnchor.LowerRight, 120f, 125f)]
    public void Alignment_places_lines_in_the_rectangle(TextAnchor anchor, float dx, float dy)
    {
        var (k, t, _) = Make("abcdefgh", 200, 150);
        using (k)
        {
            t.Alignment = anchor;
            t.RectTransform.Place(Vector2.Zero, new Vector2(100, 50), new Vector2(200, 150));
            var cmd = k.Draw().Batches[0].Commands.Find(c => c.Kind == UiDrawKind.Text);
            Assert.Equal(100 + dx, cmd.X, 3);
            Assert.Equal(50 + dy, cmd.Y, 3);
            // The command points into the text's own string by start and length, so drawing a line
            // needs no substring.
            Assert.Same(t.Value, cmd.Text);
            Assert.Equal(0, cmd.TextStart);
            Assert.Equal(8, cmd.TextLength);
            Assert.Equal(20f, cmd.FontSize);
        }
    }

    [Fact]
    public void Truncate_drops_lines_below_the_rectangle_and_the_scaler_scales_the_font()
    {
        var (k, t, _) = Make("one two three four", 40, 60);
        using (k)
        {
            Assert.Equal(new[] { "one", "two", "thre", "e", "four" }, LinesOf(t));
            t.VerticalOverflow = VerticalOverflow.Truncate;
            // Two lines take 50 of the 60 units; a third would reach 75.
            Assert.Equal(2, t.Lines.Count);

            // Half the screen in both directions, so the scale is 2 however width and height are
            // blended, and size 20 is drawn at 40.
            k.Canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(640, 360);
            var cmd = k.Draw().Batches[0].Commands.Find(c => c.Kind == UiDrawKind.Text);
            Assert.Equal(40f, cmd.FontSize);
        }
    }
}
