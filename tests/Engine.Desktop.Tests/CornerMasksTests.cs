using Engine.Desktop.Rendering;

namespace Engine.Desktop.Tests;

public sealed class CornerMasksTests
{
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(7.5f, 0f)]
    [InlineData(24f, 0f)]
    [InlineData(10f, 1f)]
    [InlineData(12f, 2.5f)]
    public void APixelOnTheCornersEdgeIsPartlyCoveredAndOnesClearOfItAreEmptyOrFull(float radius, float thickness)
    {
        var size = CornerMasks.Size(radius, thickness) + 1;
        var coverage = CornerMasks.Coverage(radius, thickness, size);
        float At(int x, int y) => coverage[(y * size) + x];

        // The pixel in the very corner lies outside the rounding; along the top row coverage rises to full,
        // through pixels that the rounded edge crosses and covers in part.
        Assert.Equal(0f, At(0, 0));
        var row = Enumerable.Range(0, size).Select(x => At(x, 0)).ToList();
        Assert.Equal(row.Order(), row);
        Assert.Contains(row, c => c is > 0.05f and < 0.95f);

        // Along the straight top side, beyond the rounding, the first row is covered.
        Assert.Equal(1f, At(size - 1, 0));
        Assert.All(coverage, c => Assert.InRange(c, 0f, 1f));
    }

    [Fact]
    public void AFilledCornerGrowsTowardsItsCentreAndIsFullThere()
    {
        const int size = 17;
        var coverage = CornerMasks.Coverage(16f, 0f, size);

        var previous = -1f;
        for (var i = 0; i < size; i++)
        {
            var value = coverage[(i * size) + i];
            Assert.True(value >= previous, $"coverage fell along the diagonal at {i}");
            previous = value;
        }

        Assert.Equal(1f, coverage[(size * size) - 1]);
    }

    [Theory]
    [InlineData(16f, 1f)]
    [InlineData(16f, 3f)]
    [InlineData(2f, 4f)]
    public void AnOutlineCoversItsThicknessAlongTheSideAndNothingInside(float radius, float thickness)
    {
        var size = CornerMasks.Size(radius, thickness) + 1;
        var coverage = CornerMasks.Coverage(radius, thickness, size);
        var column = size - 1;

        // The mask's last column is the straight top side: covered through the thickness, empty below it.
        var covered = 0f;
        for (var y = 0; y < size; y++)
        {
            covered += coverage[(y * size) + column];
        }

        Assert.Equal(thickness, covered, 0.01f);
        Assert.Equal(0f, coverage[(size * size) - 1]);
    }

    [Fact]
    public void AHairlineOfAFractionOfAPixelIsCoveredByThatFraction()
    {
        const int size = 9;
        var coverage = CornerMasks.Coverage(8f, 0.4f, size);

        Assert.Equal(0.4f, coverage[size - 1], 0.01f);
        Assert.Equal(0f, coverage[size + size - 1]);
    }
}
