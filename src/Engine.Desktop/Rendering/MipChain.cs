namespace Engine.Desktop.Rendering;

/// <summary>
/// A picture and every smaller level of it down to one pixel, each the area average of the one above, laid out one
/// after another as a texture upload takes them. Built here because asking the GL driver to build them costs a
/// software rasteriser far more on its first use (about 160 ms, before the first frame) than averaging a few
/// thousand pixels does. Colours are averaged by their coverage, so that a transparent pixel's colour does not
/// bleed into an edge.
/// </summary>
internal static class MipChain
{
    /// <summary>The levels of a <paramref name="width"/> × <paramref name="height"/> picture, the full size first.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            (width, height) = (Half(width), Half(height));
            levels++;
        }

        return levels;
    }

    /// <summary>Every level of <paramref name="rgba"/> (8 bits a channel, rows from the top), the picture itself first.</summary>
    public static byte[] Build(byte[] rgba, int width, int height)
    {
        var total = 0;
        for (var (w, h, i) = (width, height, 0); i < Levels(width, height); (w, h, i) = (Half(w), Half(h), i + 1))
        {
            total += w * h * 4;
        }

        var chain = new byte[total];
        rgba.AsSpan().CopyTo(chain);
        var (sourceAt, sourceWidth, sourceHeight) = (0, width, height);
        var targetAt = width * height * 4;
        while (sourceWidth > 1 || sourceHeight > 1)
        {
            var (targetWidth, targetHeight) = (Half(sourceWidth), Half(sourceHeight));
            var source = chain.AsSpan(sourceAt, sourceWidth * sourceHeight * 4);
            var target = chain.AsSpan(targetAt, targetWidth * targetHeight * 4);
            Shrink(source, sourceWidth, sourceHeight, target, targetWidth, targetHeight);
            (sourceAt, sourceWidth, sourceHeight) = (targetAt, targetWidth, targetHeight);
            targetAt += target.Length;
        }

        return chain;
    }

    private static int Half(int size) => Math.Max(1, size / 2);

    // Each target pixel averages the block of source pixels it spans; an odd side's last row or column joins the block before it.
    private static void Shrink(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, Span<byte> target, int targetWidth, int targetHeight)
    {
        for (var ty = 0; ty < targetHeight; ty++)
        {
            var (y0, y1) = (ty * sourceHeight / targetHeight, (ty + 1) * sourceHeight / targetHeight);
            for (var tx = 0; tx < targetWidth; tx++)
            {
                var (x0, x1) = (tx * sourceWidth / targetWidth, (tx + 1) * sourceWidth / targetWidth);
                long r = 0, g = 0, b = 0, a = 0;
                for (var y = y0; y < y1; y++)
                {
                    for (var x = x0; x < x1; x++)
                    {
                        var at = ((y * sourceWidth) + x) * 4;
                        var alpha = source[at + 3];
                        r += source[at] * alpha;
                        g += source[at + 1] * alpha;
                        b += source[at + 2] * alpha;
                        a += alpha;
                    }
                }

                var pixels = (x1 - x0) * (y1 - y0);
                var to = ((ty * targetWidth) + tx) * 4;
                if (a > 0)
                {
                    target[to] = (byte)((r + (a / 2)) / a);
                    target[to + 1] = (byte)((g + (a / 2)) / a);
                    target[to + 2] = (byte)((b + (a / 2)) / a);
                }

                target[to + 3] = (byte)((a + (pixels / 2)) / pixels);
            }
        }
    }
}
