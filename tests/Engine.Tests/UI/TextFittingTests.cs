/*
 * Checks how text is made to fit a given width: cut with an ellipsis at the end or in the middle,
 * shrunk to a smaller size, or wrapped into lines. The functions under test take the measurer as
 * an argument, so no UI is needed. Expected values follow from the fixed character width, which
 * makes them possible to work out by hand.
 */
using Engine.UI;

namespace Engine.Tests.UI;

// With the headless measure every character is 5 wide at size 10, so a width of 50 holds ten characters.
public sealed class TextFittingTests
{
    private static readonly ApproximateTextMeasurer Measure = new();

    /// <summary>
    /// Ten characters fit and the ellipsis counts as one, which leaves nine of the text. Cutting in
    /// the middle keeps five at the front and four at the back, as in "name." and "hdfc". Text of
    /// exactly ten characters is left alone.
    /// </summary>
    [Theory]
    [InlineData("short", TextOverflow.EllipsisAtEnd, "short")]
    [InlineData("exactly10!", TextOverflow.EllipsisAtEnd, "exactly10!")]
    [InlineData("someone@example.com", TextOverflow.EllipsisAtEnd, "someone@e…")]
    [InlineData("long words here", TextOverflow.EllipsisAtEnd, "long word…")]
    [InlineData("name.surname@okhdfc", TextOverflow.EllipsisInMiddle, "name.…hdfc")]
    [InlineData("TVj7RNVHy6thbM7BWdSe9G6gXwKhjhdNZS", TextOverflow.EllipsisInMiddle, "TVj7R…dNZS")]
    public void TextWiderThanTheRoomIsShortenedWithAnEllipsisThatFits(string text, TextOverflow overflow, string shown)
    {
        var fitted = TextFitting.Fit(text, 50, 10, bold: false, overflow, Measure);

        Assert.Equal(shown, fitted);
        Assert.True(Measure.MeasureText(fitted, 10).X <= 50);
    }

    /// <summary>
    /// An emoji is two UTF-16 units and an accented letter here is a letter plus a combining mark,
    /// so cutting at an arbitrary index could separate them.
    /// </summary>
    [Theory]
    [InlineData("ab😀😀😀😀😀😀😀", TextOverflow.EllipsisAtEnd)]
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", TextOverflow.EllipsisInMiddle)]
    public void AShortenedTextNeverSplitsACharacter(string text, TextOverflow overflow)
    {
        var fitted = TextFitting.Fit(text, 50, 10, bold: false, overflow, Measure);

        // For a middle cut, only the part up to and including the ellipsis is compared. If there
        // were none, IndexOf gives -1, the slice is empty and the assertion fails.
        Assert.EndsWith(TextFitting.Ellipsis, overflow == TextOverflow.EllipsisAtEnd ? fitted : fitted[..(fitted.IndexOf('…') + 1)]);
        foreach (var part in fitted.Split('…'))
        {
            Assert.False(part.Length > 0 && char.IsLowSurrogate(part[0]), $"'{fitted}' starts a part with half a character");
            Assert.False(part.Length > 0 && char.IsHighSurrogate(part[^1]), $"'{fitted}' ends a part with half a character");
            Assert.False(part.Length > 0 && part[0] == '\u0301', $"'{fitted}' cuts an accent from its letter");
        }
    }

    /// <summary>
    /// The 8 characters of "1,234.56" are 4 times the size wide: 160 at size 40 fits in 200, and a
    /// width of 100 allows 25. The 22-character text would still be 220 wide at size 20, yet the
    /// size stops there.
    /// </summary>
    [Theory]
    [InlineData("1,234.56", 200, 40)]
    [InlineData("1,234.56", 100, 25)]
    [InlineData("987,654,321,987.654321", 100, 20)]
    [InlineData("987,654,321,987.654321", 200, 20)]
    public void ShrinkingFindsTheLargestSizeThatFitsAndStopsAtTheSmallest(string text, float width, float size)
    {
        Assert.Equal(size, TextFitting.ShrunkSize(text, width, 40, smallest: 20, bold: false, Measure));
        Assert.True(size == 20 || Measure.MeasureText(text, size).X <= width);
        // One size larger must be too wide, which proves the result is the largest whole size that
        // fits.
        Assert.True(size == 40 || Measure.MeasureText(text, size + 1).X > width);
    }

    /// <summary>
    /// Sixteen characters are 80 wide at size 10, so nine are kept and the ellipsis takes the tenth
    /// place.
    /// </summary>
    [Fact]
    public void AShrunkTextThatStillDoesNotFitEndsWithAnEllipsis() =>
        Assert.Equal("1,234,567…", TextFitting.Fit("1,234,567,890.12", 50, 10, bold: false, TextOverflow.ShrinkToFit, Measure));

    /// <summary>
    /// A width of 60 holds twelve characters, giving "two short", "lines of" and "text". The
    /// 40-character word has no spaces and is broken every ten characters into four lines.
    /// </summary>
    [Theory]
    [InlineData("one line", 100, 1)]
    [InlineData("two short lines of text", 60, 3)]
    [InlineData("averyveryverylongidwithoutanyspaces@bank", 50, 4)]
    public void WrappedLinesCountsAsTheTextWraps(string text, float width, int lines) =>
        Assert.Equal(lines, TextFitting.WrappedLines(text, width, 10, bold: false, Measure));
}
