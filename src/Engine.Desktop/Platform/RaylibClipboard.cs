using Engine.Services;
using Raylib_cs;

namespace Engine.Desktop.Platform;

/// <summary>The system clipboard through the window; needs the window open.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    // Desktop clipboards have no label for a clip, so the label goes nowhere.
    public void SetPlainText(string label, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Raylib.SetClipboardText(text);
    }

    public string? GetText()
    {
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }
}
