/*
 * Checks the chain of ever smaller copies built from a picture of four bytes a pixel: its length
 * and order, how transparent pixels weigh in the averages and how odd sides are halved. The last
 * level is a single pixel, so chain[^4..] reads it whole.
 */
using Engine.Desktop.Rendering;

namespace Engine.Desktop.Tests;

public sealed class MipChainTests
{
    /// <summary>
    /// 96 halves to 48, 24, 12, 6, 3 and 1, which makes seven levels. A side that reaches 1 stays
    /// there while the longer one goes on, as with 128 × 64.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(96, 96, 7)]
    [InlineData(128, 64, 8)]
    [InlineData(3, 1, 2)]
    public void EveryLevelDownToOnePixelFollowsThePictureInOrder(int width, int height, int levels)
    {
        var picture = Uniform(width, height, 10, 20, 30, 255);

        var chain = MipChain.Build(picture, width, height);

        Assert.Equal(levels, MipChain.Levels(width, height));
        var (w, h, length) = (width, height, 0);
        for (var level = 0; level < levels; level++)
        {
            length += w * h * 4;
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
        }

        Assert.Equal(length, chain.Length);
        Assert.Equal(picture, chain[..picture.Length]);

        // An even colour stays that colour at every size.
        Assert.Equal(Uniform(1, 1, 10, 20, 30, 255), chain[^4..]);
    }

    [Fact]
    public void AnEdgeKeepsItsColourAndLosesCoverageInsteadOfDarkening()
    {
        // One white pixel on a transparent black ground: a plain average would turn the edge grey.
        var picture = new byte[2 * 2 * 4];
        picture[0] = picture[1] = picture[2] = picture[3] = 255;

        var chain = MipChain.Build(picture, 2, 2);

        // Coverage is 255 / 4 = 63.75, rounded to 64; the colour stays white because the
        // transparent pixels carry no weight in it.
        Assert.Equal(new byte[] { 255, 255, 255, 64 }, chain[^4..]);
    }

    [Fact]
    public void AnOddSidesLastRowAndColumnCountInTheSmallerLevel()
    {
        // Only the last column and row of a 3 × 3 picture are covered; halving by 2 × 2 blocks would drop them.
        var picture = new byte[3 * 3 * 4];
        foreach (var (x, y) in new[] { (2, 0), (2, 1), (2, 2), (0, 2), (1, 2) })
        {
            var at = ((y * 3) + x) * 4;
            picture[at] = picture[at + 1] = picture[at + 2] = picture[at + 3] = 255;
        }

        var chain = MipChain.Build(picture, 3, 3);

        Assert.Equal((3 * 3 * 4) + 4, chain.Length);
        // Five of the nine pixels are covered: 255 × 5 / 9 is about 141.7, rounded to 142.
        Assert.Equal(new byte[] { 255, 255, 255, 142 }, chain[^4..]);
    }

    private static byte[] Uniform(int width, int height, byte r, byte g, byte b, byte a)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
        }

        return pixels;
    }
}
