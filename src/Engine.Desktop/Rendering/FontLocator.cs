using System.ComponentModel;
using System.Diagnostics;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Finds the TrueType files for text: USDTSELLER_FONT and USDTSELLER_FONT_BOLD when set, else what fontconfig
/// picks for a regular and a bold sans-serif. A path is null when nothing usable is found.
/// </summary>
internal static class FontLocator
{
    public const string RegularVariable = "USDTSELLER_FONT";
    public const string BoldVariable = "USDTSELLER_FONT_BOLD";

    public static (string? Regular, string? Bold) Find()
    {
        var regular = FromVariable(RegularVariable) ?? Match("sans-serif:style=Regular");
        var bold = FromVariable(BoldVariable) ?? Match("sans-serif:style=Bold") ?? regular;
        return (regular, bold);
    }

    private static string? FromVariable(string name)
    {
        var path = Environment.GetEnvironmentVariable(name);
        if (string.IsNullOrWhiteSpace(path))
        {
            return null;
        }

        if (!IsUsable(path))
        {
            Services.Log.Warning($"{name} names no readable .ttf or .otf file; looking for a system font instead.");
            return null;
        }

        return path;
    }

    private static string? Match(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            return process.ExitCode == 0 && IsUsable(path) ? path : null;
        }
        catch (Win32Exception)
        {
            // No fontconfig on this machine.
            return null;
        }
    }

    // raylib reads TrueType and OpenType outlines only (no collections, no bitmap formats).
    private static bool IsUsable(string path) =>
        File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
