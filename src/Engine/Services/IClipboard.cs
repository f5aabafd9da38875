namespace Engine.Services;

/// <summary>The system clipboard, for plain text.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; <paramref name="label"/> names it where the platform shows one.</summary>
    void SetPlainText(string label, string text);

    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetText();
}
