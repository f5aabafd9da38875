using Engine.Services;

namespace Engine.Platform;

/// <summary>The system clipboard as the Android API shows it; writes go to the host's clipboard.</summary>
public sealed class ClipboardManager
{
    private readonly IClipboard _clipboard;

    internal ClipboardManager(IClipboard clipboard) => _clipboard = clipboard;

    /// <summary>Replaces what the clipboard holds with <paramref name="clip"/>.</summary>
    public void SetPrimaryClip(ClipData clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clipboard.SetPlainText(clip.Label, clip.Text);
    }

    /// <summary>What the clipboard holds now, as plain text, or null when it holds no text; the host keeps no label.</summary>
    public ClipData? GetPrimaryClip() => _clipboard.GetText() is { } text ? ClipData.NewPlainText("", text) : null;
}
