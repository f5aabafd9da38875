/*
 * Pins how TextBlock.Place turns a line count, rectangle and alignment into the number of lines
 * shown and the first line's top.
 */
using Engine.Desktop.Rendering;
using Engine.UI;

namespace Engine.Desktop.Tests;

public sealed class TextBlockTests
{
    // Text of 20 pixels on lines 24 pixels apart, in a rectangle 100 pixels tall starting at y = 10.
    [Theory]
    [InlineData(1, VerticalAlignment.Top, 1, 10f)]
    [InlineData(1, VerticalAlignment.Middle, 1, 48f)]
    [InlineData(1, VerticalAlignment.Bottom, 1, 86f)]
    [InlineData(3, VerticalAlignment.Middle, 3, 24f)]
    [InlineData(9, VerticalAlignment.Top, 4, 10f)]
    [InlineData(9, VerticalAlignment.Bottom, 4, 14f)]
    public void LinesAreAlignedAndThoseThatDoNotFitAreCutOff(int lines, VerticalAlignment vertical, int shown, float top)
    {
        // Each shown line counts as 24 pixels: four take 96, so Bottom gives 10 + 100 - 96 = 14.
        var placed = TextBlock.Place(lines, new RectF(0, 10, 300, 100), vertical, 20f, 24f);

        Assert.Equal((shown, top), placed);
    }

    [Fact]
    public void TheFirstLineShowsEvenInARectangleShorterThanTheText()
    {
        // One line centred gives (12 - 24) / 2 = -6, above the rectangle.
        var (count, top) = TextBlock.Place(2, new RectF(0, 0, 300, 12), VerticalAlignment.Middle, 20f, 24f);

        Assert.Equal(1, count);
        Assert.Equal(-6f, top);
    }
}
