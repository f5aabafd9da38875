using System.Runtime.InteropServices;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Anti-aliased rounded corners without multisampling: one small white texture per corner radius (and outline
/// thickness), its alpha the share of each pixel the corner covers, drawn tinted and flipped into the four corners.
/// Multisampling smooths edges by rasterising every pixel four times, which on a software rasteriser doubles the
/// cost of a frame; a corner texture costs one lookup per pixel. Masks not drawn for a while (a window resized to
/// another scale) are unloaded.
/// </summary>
internal sealed class CornerMasks : IDisposable
{
    // Radii and thicknesses are kept to a quarter of a pixel: finer steps change nothing visible.
    private const float Steps = 4f;
    private const long UnusedFramesBeforeUnload = 600;

    private readonly Dictionary<(int Radius, int Thickness), Entry> _masks = [];
    private readonly List<(int, int)> _stale = [];
    private long _frame;

    /// <summary>The mask of a corner of this radius, filled (thickness 0) or as an outline of this thickness.</summary>
    public Texture2D Get(float radius, float thickness)
    {
        var key = ((int)MathF.Round(radius * Steps), (int)MathF.Round(thickness * Steps));
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_masks, key, out var exists);
        if (!exists)
        {
            entry.Texture = Upload(key.Item1 / Steps, key.Item2 / Steps);
        }

        entry.LastFrame = _frame;
        return entry.Texture;
    }

    /// <summary>
    /// The side of a corner, in pixels: the corner's radius, or the outline's thickness when that is wider. The mask
    /// is a pixel wider and taller: its last column is the straight top edge's profile, its last row the left edge's,
    /// which an outline's straight sides are drawn from, so that a hairline is as smooth along a side as round a corner.
    /// </summary>
    public static int Size(float radius, float thickness) => Math.Max(1, (int)MathF.Ceiling(MathF.Max(radius, thickness)));

    /// <summary>
    /// Coverage of each pixel of a <paramref name="size"/> square at a top-left corner, row by row: 1 inside, 0 outside, the share of the pixel on the
    /// edge. Measured by the distance of the pixel's centre from the rounded edge (a one-pixel ramp across it); an
    /// outline is the filled corner less the corner inset by its thickness.
    /// </summary>
    public static float[] Coverage(float radius, float thickness, int size)
    {
        var coverage = new float[size * size];
        var innerRadius = MathF.Max(radius - thickness, 0f);
        var innerCentre = MathF.Max(radius, thickness);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var (px, py) = (x + 0.5f, y + 0.5f);
                var outer = Inside(SignedDistance(radius - px, radius - py, radius));
                var value = outer;
                if (thickness > 0)
                {
                    value -= MathF.Min(outer, Inside(SignedDistance(innerCentre - px, innerCentre - py, innerRadius)));
                }

                coverage[(y * size) + x] = value;
            }
        }

        return coverage;
    }

    /// <summary>Counts a drawn frame and unloads masks left undrawn; call between frames.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % UnusedFramesBeforeUnload != 0)
        {
            return;
        }

        _stale.Clear();
        foreach (var (key, entry) in _masks)
        {
            if (_frame - entry.LastFrame > UnusedFramesBeforeUnload)
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            Raylib.UnloadTexture(_masks[key].Texture);
            _masks.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _masks)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        _masks.Clear();
    }

    // Signed distance from the edge of a corner rounded with this radius about a centre (dx, dy) away, counted
    // towards the corner: beyond the centre's row or column the edge is straight, and inside it is negative.
    private static float SignedDistance(float dx, float dy, float radius) =>
        MathF.Sqrt(Sq(MathF.Max(dx, 0f)) + Sq(MathF.Max(dy, 0f))) + MathF.Min(MathF.Max(dx, dy), 0f) - radius;

    private static float Sq(float value) => value * value;

    private static float Inside(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    private static unsafe Texture2D Upload(float radius, float thickness)
    {
        var size = Size(radius, thickness) + 1;
        var coverage = Coverage(radius, thickness, size);
        var pixels = new byte[coverage.Length * 4];
        for (var i = 0; i < coverage.Length; i++)
        {
            pixels[i * 4] = 255;
            pixels[(i * 4) + 1] = 255;
            pixels[(i * 4) + 2] = 255;
            pixels[(i * 4) + 3] = (byte)MathF.Round(coverage[i] * 255f);
        }

        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = size,
                Height = size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);

            // Repeating would blend the far edge of the mask into its near edge.
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    private struct Entry
    {
        public Texture2D Texture;
        public long LastFrame;
    }
}
