/*
 * Checks where TextLayout.BreakLines splits text and how wide it reports each line. With each
 * glyph 10 pixels wide, a width of 45 holds four characters, so the expected breaks can be counted
 * by hand.
 */
using Engine.Desktop.Rendering;

namespace Engine.Desktop.Tests;

public sealed class TextLayoutTests
{
    [Theory]
    [InlineData("hello world", 200f, true, "hello world")]
    [InlineData("hello world", 60f, true, "hello|world")]
    [InlineData("hello   world", 70f, true, "hello|world")]
    [InlineData("one two three four", 95f, true, "one two|three|four")]
    [InlineData("abcdefghij", 45f, true, "abcd|efgh|ij")]
    [InlineData("a long-word", 45f, true, "a|long|-wor|d")]
    [InlineData("first\nsecond", 1000f, false, "first|second")]
    [InlineData("no wrap at all here", 30f, false, "no wrap at all here")]
    [InlineData("ends with newline\n", 1000f, false, "ends with newline|")]
    public void LinesBreakAtNewlinesAndWhenWrappingBetweenWordsThenCharacters(string text, float width, bool wrap, string expected)
    {
        var lines = Break(text, width, wrap);

        // Start and End index the original text, so spaces dropped at a break are in neither line.
        // In "a long-word" at 45, the break falls at the space, then the nine remaining characters
        // split into four, four and one.
        Assert.Equal(expected, string.Join('|', lines.Select(line => text[line.Start..line.End])));
        Assert.All(lines, line => Assert.True(!wrap || line.Width <= width, $"line {text[line.Start..line.End]} is {line.Width} wide"));
    }

    [Fact]
    public void TrailingSpacesDoNotCountTowardsTheWidth()
    {
        var lines = Break("ab   \ncd ", float.PositiveInfinity, wrap: false);

        // Both lines hold two letters; counting the spaces would give 50 and 30.
        Assert.Equal([20f, 20f], lines.Select(line => line.Width));
    }

    [Fact]
    public void ACharacterOutsideTheBasicPlaneIsOneGlyph()
    {
        // The emoji is a surrogate pair, so the string has length 4 but three glyphs.
        var text = "a\U0001F600b";

        var line = Assert.Single(Break(text, float.PositiveInfinity, wrap: false));

        Assert.Equal(30f, line.Width);
        Assert.Equal(text.Length, line.End);
    }

    private static List<TextLine> Break(string text, float width, bool wrap)
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines(text, new TenPixelsEach(), width, wrap, lines);
        return lines;
    }

    private readonly struct TenPixelsEach : IGlyphMetrics
    {
        public float Advance(int codepoint) => 10f;
    }
}
