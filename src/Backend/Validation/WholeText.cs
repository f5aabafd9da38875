namespace Backend.Validation;

/// <summary>
/// What every text a user stores must be besides its own rule: something, with no blank at either end, no control
/// character (a line break included) and no bidirectional control, which would make a text look like another.
/// </summary>
internal static class WholeText
{
    public static bool IsClean(string? text) =>
        !string.IsNullOrEmpty(text) && !char.IsWhiteSpace(text[0]) && !char.IsWhiteSpace(text[^1])
        && !text.Any(c => char.IsControl(c) || IsBidiControl(c));

    // The embeddings, overrides and isolates, the two marks and the Arabic letter mark.
    private static bool IsBidiControl(char c) => c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F' or '\u061C';
}
