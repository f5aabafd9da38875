namespace Engine.Desktop.Rendering;

/// <summary>
/// The app's own typeface, Inter, built into this assembly so that text looks the same on every system and a
/// single-file build needs nothing beside it; its licence (SIL OFL 1.1) ships beside the program as Inter-OFL.txt.
/// </summary>
internal static class BundledFonts
{
    public const string RegularName = "Inter-Regular.otf";
    public const string BoldName = "Inter-Bold.otf";

    public static FontSource LoadRegular() => Load(RegularName);

    public static FontSource LoadBold() => Load(BoldName);

    private static FontSource Load(string name)
    {
        using var stream = typeof(BundledFonts).Assembly.GetManifestResourceStream("Fonts." + name)
            ?? throw new InvalidOperationException($"The bundled font {name} is missing from the build.");
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return new FontSource(name, Path.GetExtension(name), data);
    }
}
