namespace Engine.Desktop.Rendering;

/// <summary>
/// A TrueType or OpenType font read into memory once; every size of its face is rasterised from these bytes.
/// </summary>
/// <param name="Name">The file's name, for log lines.</param>
/// <param name="FileType">".ttf" or ".otf": how raylib is told to read <paramref name="Data"/>.</param>
internal sealed record FontSource(string Name, string FileType, byte[] Data)
{
    /// <summary>
    /// The exact advances every size's pens move by; read with the bytes, on the thread that reads the font, rather
    /// than on the window's thread at the first draw.
    /// </summary>
    public HorizontalMetrics? Metrics { get; } = HorizontalMetrics.Read(Data);

    // raylib reads TrueType and OpenType outlines only (no collections, no bitmap formats).
    private static readonly string[] Readable = [".ttf", ".otf"];

    public static bool IsReadableType(string path) =>
        Readable.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    /// <summary>The font at <paramref name="path"/>, or null when it is missing, unreadable, of another format or not whole.</summary>
    public static FontSource? FromFile(string path)
    {
        if (!IsReadableType(path))
        {
            return null;
        }

        try
        {
            var data = File.ReadAllBytes(path);
            return FontFileCheck.IsWholeFont(data)
                ? new FontSource(Path.GetFileName(path), Path.GetExtension(path).ToLowerInvariant(), data)
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
