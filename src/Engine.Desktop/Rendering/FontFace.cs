using Engine.Services;

namespace Engine.Desktop.Rendering;

/// <summary>
/// One typeface (regular or bold) at every size asked for. Text is rasterised at its exact whole pixel size, so a
/// glyph maps one to one onto the screen and stays crisp at any window size; sizes not drawn for a while are
/// unloaded so that resizing the window does not pile up atlases.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private const int MinSize = 6;
    private const int MaxSize = 200;
    private const int KeptSizes = 24;

    private readonly FontSource _source;
    private readonly Dictionary<int, (FontAtlas Atlas, long LastUse)> _atlases = [];
    private readonly List<int> _evict = [];
    private FontAtlas? _builtIn;
    private GlyphIndex? _index;
    private long _uses;

    public FontFace(FontSource source) => _source = source;

    /// <summary>The atlas and the scale at which it draws text of <paramref name="fontSize"/> pixels.</summary>
    public SizedFont At(float fontSize)
    {
        var size = Math.Clamp((int)MathF.Round(fontSize), MinSize, MaxSize);
        // A font that could not be read once is not tried again at every size.
        if (_builtIn is not null)
        {
            return new SizedFont(_builtIn, size, (float)size / _builtIn.BaseSize);
        }

        _uses++;
        if (_atlases.TryGetValue(size, out var entry))
        {
            _atlases[size] = (entry.Atlas, _uses);
            return new SizedFont(entry.Atlas, size, 1f);
        }

        var atlas = FontAtlas.Load(_source, size, _index);
        if (atlas is null)
        {
            Log.Warning($"The font {_source.Name} could not be read; text falls back to the built-in font.");
            _builtIn = FontAtlas.BuiltIn();
            return new SizedFont(_builtIn, size, (float)size / _builtIn.BaseSize);
        }

        _index ??= atlas.Index;
        _atlases[size] = (atlas, _uses);
        return new SizedFont(atlas, size, 1f);
    }

    /// <summary>Unloads the least recently used sizes beyond those kept; only between frames, never mid-batch.</summary>
    public void Trim()
    {
        if (_atlases.Count <= KeptSizes)
        {
            return;
        }

        _evict.Clear();
        foreach (var (size, entry) in _atlases)
        {
            _evict.Add(size);
        }

        _evict.Sort((a, b) => _atlases[a].LastUse.CompareTo(_atlases[b].LastUse));
        for (var i = 0; i < _evict.Count - KeptSizes; i++)
        {
            _atlases[_evict[i]].Atlas.Dispose();
            _atlases.Remove(_evict[i]);
        }
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _atlases)
        {
            entry.Atlas.Dispose();
        }

        _atlases.Clear();
        _builtIn?.Dispose();
    }
}
