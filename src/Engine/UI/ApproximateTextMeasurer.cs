using System.Numerics;

namespace Engine.UI;

/// <summary>A font-free measure for headless runs: every character half as wide as the size is tall.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 MeasureText(string text, float fontSize, bool bold = false) =>
        new(text.Length * fontSize * 0.5f, fontSize * 1.2f);
}
