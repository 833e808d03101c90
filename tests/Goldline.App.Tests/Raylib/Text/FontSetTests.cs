/*
 * Loads the font files from the test output folder and asks that one FontSet for the face of a
 * character, glyph coverage and text widths. The last test hands bytes straight to
 * FontFace.FromBytes instead. Face numbers are positions in the set's font order, and a negative
 * one means that no font has the character.
 */
using Goldline.Engine.Raylib.Text;

namespace Goldline.App.Tests.Raylib.Text;

/// <summary>The shipped fonts and the text metrics the UI wraps with (no GPU involved).</summary>
public class FontSetTests
{
    /// <summary>
    /// Static because xUnit creates a new instance for each test case, and the fonts need loading
    /// only once. If loading throws, the whole class fails.
    /// </summary>
    private static readonly FontSet Fonts = FontSet.LoadDefault(Path.Combine(AppContext.BaseDirectory, "data", "Fonts"));

    [Theory]
    [InlineData('A', 0)]
    [InlineData('é', 0)]
    [InlineData('—', 0)]
    [InlineData('中', 1)]
    [InlineData('奖', 1)]
    [InlineData('，', 1)]
    public void Each_character_is_drawn_from_the_first_font_that_has_it(char c, int face)
    {
        Assert.Equal(face, Fonts.FaceOf(c));
    }

    [Fact]
    public void Every_character_of_the_games_texts_has_a_glyph()
    {
        // A fixed list: characters of new game texts are covered only once they are added here.
        const string texts = "奖励已发放广告播放失败选择难度简单普通困难设置音量返回继续游戏胜利失败金币兵力弓箭手矿工近战解锁每日签到隐私政策更多精彩";
        foreach (var c in texts) Assert.True(Fonts.FaceOf(c) >= 0, $"no font has '{c}'");
    }

    [Fact]
    public void Widths_add_up_and_scale_with_the_size()
    {
        float a = Fonts.MeasureWidth("Gold 金币", 20f);
        float b = Fonts.MeasureWidth(": 1,250", 20f);

        // The sum holds only if nothing, such as kerning, changes the width where the two pieces
        // meet.
        Assert.Equal(a + b, Fonts.MeasureWidth("Gold 金币: 1,250", 20f), 3);
        Assert.Equal(a * 2f, Fonts.MeasureWidth("Gold 金币", 40f), 3);
        // A Chinese glyph is one em wide, hence 20 at size 20.
        Assert.Equal(20f, Fonts.MeasureWidth("中", 20f), 1);
        Assert.Equal(0f, Fonts.MeasureWidth("", 20f));
        Assert.True(Fonts.LineHeight(20f) > 20f);
    }

    [Fact]
    public void Characters_no_font_has_take_a_box_and_pairs_count_once()
    {
        // U+F0000 (private use) needs two UTF-16 units; neither font has it.
        float missing = Fonts.MeasureWidth("\U000F0000", 10f);
        // The constant is in ems, so it is scaled by the size. Counting each half of the pair
        // separately would give twice this width.
        Assert.Equal(FontSet.MissingAdvanceEm * 10f, missing, 3);
        Assert.Equal(Fonts.MeasureWidth("a", 10f) + missing, Fonts.MeasureWidth("a\U000F0000", 10f), 3);
        Assert.Equal(Fonts.Advance(0x1F600, 10f), Fonts.MeasureWidth("\U0001F600", 10f), 3);
        // Control characters take no room.
        Assert.Equal(Fonts.MeasureWidth("ab", 10f), Fonts.MeasureWidth("a\tb\n", 10f), 3);
    }

    [Fact]
    public void A_collection_or_damaged_file_is_refused_with_a_message()
    {
        byte[] ttc = [0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1];
        var e = Assert.Throws<InvalidDataException>(() => FontFace.FromBytes("x.ttc", ttc));
        Assert.Contains(".ttc", e.Message);
        Assert.Throws<InvalidDataException>(() => FontFace.FromBytes("junk", new byte[40]));
    }
}
