/*
 * Checks how TextWrap.Lines splits text, using a measure of fixed character width so that each
 * expected split can be found by counting characters. The theory wraps by width; the fact turns
 * wrapping off, where a line longer than the width stays whole.
 */
using Lexicosmos.Engine.Raylib.Text;

namespace Lexicosmos.Engine.Raylib.Tests.Text;

public sealed class TextWrapTests
{
    // Every character is 10 pixels wide.
    static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// Width 100 holds ten characters: "the quick" takes 9, and " brown" would make it 15.
    /// </summary>
    [Theory]
    [InlineData("the quick brown fox", 100, "the quick|brown fox")]
    [InlineData("the quick brown fox", 1000, "the quick brown fox")]
    [InlineData("one\ntwo three", 1000, "one|two three")]
    [InlineData("extraordinarily", 50, "extra|ordin|arily")]
    [InlineData("a b", 0, "a b")]
    [InlineData("", 100, "")]
    public void Lines_break_between_words_and_fit_the_width(string text, float width, string expected)
    {
        var lines = TextWrap.Lines(text, width, wrap: true, Measure);
        Assert.Equal(expected, string.Join("|", lines));
        if (width > 0) Assert.All(lines, l => Assert.True(Measure(l) <= width, $"\"{l}\" is wider than {width}"));
    }

    [Fact]
    public void Without_wrapping_only_line_breaks_split()
    {
        Assert.Equal(["a very long line indeed", "next"], TextWrap.Lines("a very long line indeed\r\nnext", 30, wrap: false, Measure));
    }
}
