/*
 * Counts an image's distinct RGB colours from a native pixel array, which the finally block hands
 * back to raylib.
 */
using Raylib_cs;

namespace Engine.Desktop.SmokeApp;

internal static class ScreenshotReader
{
    public static unsafe int DistinctColours(Image image)
    {
        var colours = Raylib.LoadImageColors(image);
        try
        {
            var seen = new HashSet<int>();
            for (var i = 0; i < image.Width * image.Height; i++)
            {
                var c = colours[i];
                // Packs the channels into one int and leaves alpha out.
                seen.Add((c.R << 16) | (c.G << 8) | c.B);
            }

            return seen.Count;
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
        }
    }
}
