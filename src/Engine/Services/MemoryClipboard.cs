namespace Engine.Services;

/// <summary>A clipboard in memory, for tests and for hosts without a system clipboard.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Label { get; private set; }

    public string? Text { get; private set; }

    public void SetPlainText(string label, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Label = label;
        Text = text;
    }

    public string? GetText() => Text;
}
