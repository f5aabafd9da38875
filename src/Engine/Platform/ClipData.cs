namespace Engine.Platform;

/// <summary>A clip for the clipboard: plain text under a label that describes it to the user.</summary>
public sealed class ClipData
{
    private ClipData(string label, string text)
    {
        Label = label;
        Text = text;
    }

    public string Label { get; }

    public string Text { get; }

    /// <summary>A clip holding <paramref name="text"/> as plain text.</summary>
    public static ClipData NewPlainText(string label, string text)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(text);
        return new ClipData(label, text);
    }
}
