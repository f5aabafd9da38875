using System.Runtime.InteropServices;
using Engine.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Pictures uploaded to textures once, by reference. A picture not drawn for a while (a page left, a code
/// replaced) is unloaded and uploaded again if it returns.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const long UnusedFramesBeforeUnload = 600;

    private readonly Dictionary<Picture, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _stale = [];
    private long _frame;

    public Texture2D Get(Picture picture)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_textures, picture, out var exists);
        if (!exists)
        {
            entry.Texture = Upload(picture);
        }

        entry.LastFrame = _frame;
        return entry.Texture;
    }

    /// <summary>Counts a drawn frame and unloads pictures left undrawn; call between frames.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % UnusedFramesBeforeUnload != 0)
        {
            return;
        }

        _stale.Clear();
        foreach (var (picture, entry) in _textures)
        {
            if (_frame - entry.LastFrame > UnusedFramesBeforeUnload)
            {
                _stale.Add(picture);
            }
        }

        foreach (var picture in _stale)
        {
            Raylib.UnloadTexture(_textures[picture].Texture);
            _textures.Remove(picture);
        }
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _textures)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        _textures.Clear();
    }

    // Mipmaps keep pictures drawn smaller than their size (icons on a small window) smooth.
    private static unsafe Texture2D Upload(Picture picture)
    {
        var levels = MipChain.Build(picture.Rgba, picture.Width, picture.Height);
        fixed (byte* pixels = levels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = MipChain.Levels(picture.Width, picture.Height),
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
    }

    private struct Entry
    {
        public Texture2D Texture;
        public long LastFrame;
    }
}
