using System.Numerics;

namespace Engine.UI;

/// <summary>Measures text in a font size, so widgets can place carets, wrap lines and size lists.</summary>
public interface ITextMeasurer
{
    Vector2 MeasureText(string text, float fontSize, bool bold = false);
}
