using Engine.Services;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The faces text is drawn in: the bundled family unless USDTSELLER_FONT (and USDTSELLER_FONT_BOLD) name a
/// TrueType or OpenType file. An overriding regular face without a bold one draws bold text in the regular face
/// too, so that one screen never mixes two families.
/// </summary>
internal static class FontChoice
{
    public const string RegularVariable = "USDTSELLER_FONT";
    public const string BoldVariable = "USDTSELLER_FONT_BOLD";

    public static (FontSource Regular, FontSource Bold) Resolve() => Resolve(Environment.GetEnvironmentVariable);

    internal static (FontSource Regular, FontSource Bold) Resolve(Func<string, string?> variable)
    {
        var regular = FromVariable(variable, RegularVariable);
        var bold = FromVariable(variable, BoldVariable);
        return (regular, bold) switch
        {
            ({ } r, { } b) => (r, b),
            ({ } r, null) => (r, r),
            (null, { } b) => (BundledFonts.LoadRegular(), b),
            _ => (BundledFonts.LoadRegular(), BundledFonts.LoadBold()),
        };
    }

    private static FontSource? FromVariable(Func<string, string?> variable, string name)
    {
        var path = variable(name);
        if (string.IsNullOrWhiteSpace(path))
        {
            return null;
        }

        var font = FontSource.FromFile(path);
        if (font is null)
        {
            Log.Warning($"{name} names no readable .ttf or .otf file; the bundled font is used instead.");
        }

        return font;
    }
}
