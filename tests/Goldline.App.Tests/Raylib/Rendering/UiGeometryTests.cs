using Goldline.Engine.Raylib;
using Goldline.Engine.Raylib.Rendering;

namespace Goldline.App.Tests.Raylib.Rendering;

public class UiGeometryTests
{
    [Theory]
    // quad (0,0)-(100,50) with the whole texture; clip; expected corners and texture coordinates
    [InlineData(0f, 0f, 200f, 200f, 0f, 0f, 100f, 50f, 0f, 0f, 1f, 1f)]          // inside: unchanged
    [InlineData(50f, 0f, 200f, 200f, 50f, 0f, 100f, 50f, 0.5f, 0f, 1f, 1f)]      // left half cut
    [InlineData(0f, 25f, 25f, 10f, 0f, 25f, 25f, 35f, 0f, 0.5f, 0.25f, 0.7f)]    // a window in the middle
    public void Clipping_keeps_the_texture_where_it_was(float cx, float cy, float cw, float ch,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        var q = new ClippedQuad(0, 0, 100, 50, 0, 0, 1, 1);

        Assert.True(q.ClipTo(new Rect(cx, cy, cw, ch)));

        Assert.Equal([x0, y0, x1, y1], new[] { q.X0, q.Y0, q.X1, q.Y1 });
        Assert.Equal(u0, q.U0, 4); Assert.Equal(v0, q.V0, 4); Assert.Equal(u1, q.U1, 4); Assert.Equal(v1, q.V1, 4);
    }

    [Fact]
    public void A_quad_outside_its_clip_is_dropped_and_nested_clips_intersect()
    {
        var outer = new Rect(0, 0, 100, 100);
        var inner = outer.Intersect(new Rect(50, 50, 100, 100));
        Assert.Equal(new Rect(50, 50, 50, 50), inner);
        Assert.Equal(0f, inner.Intersect(new Rect(0, 0, 10, 10)).W);

        var q = new ClippedQuad(0, 0, 40, 40, 0, 0, 1, 1);
        Assert.False(q.ClipTo(inner));
    }

    [Theory]
    [InlineData(0x41, "A")]
    [InlineData(0x4E2D, "中")]
    [InlineData(0x1F600, "\U0001F600")]   // outside the basic plane: a surrogate pair
    [InlineData(0x0A, "")]                // control characters are not typed text
    [InlineData(0x7F, "")]
    [InlineData(0xD800, "")]              // a lone surrogate is not a character
    public void Typed_characters_arrive_as_utf16(int codepoint, string expected)
    {
        var into = new List<char>();
        RaylibInput.AppendCodepoint(into, codepoint);
        Assert.Equal(expected, new string(into.ToArray()));
    }
}
