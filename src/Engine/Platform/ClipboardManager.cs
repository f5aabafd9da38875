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
}
