namespace Engine.UI;

/// <summary>How a text is laid out in its rectangle; sizes in the renderer's units.</summary>
public readonly record struct TextStyle(
    float FontSize,
    HorizontalAlignment Horizontal = HorizontalAlignment.Left,
    VerticalAlignment Vertical = VerticalAlignment.Middle,
    bool Wrap = false,
    bool Bold = false);
