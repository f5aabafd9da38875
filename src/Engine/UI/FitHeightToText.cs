using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Makes its object as tall as the wrapped text of the label on it needs (never shorter than <see cref="MinHeight"/>),
/// so a dialog's message shows whole and the card stacked around it grows with it.
/// </summary>
public sealed class FitHeightToText : Component, ILayoutElement
{
    public float MinHeight { get; set; }

    void ILayoutElement.Layout()
    {
        if (GetComponent<Label>() is not { } label)
        {
            return;
        }

        var ui = UiSystem.Of(Runtime);
        var lines = label.Text.Length == 0 ? 1 : TextFitting.WrappedLines(label.Text, GameObject.Rect.Width, label.FontSize, label.Bold, ui.Measurer);
        var lineHeight = ui.Measurer.MeasureText("Ag", label.FontSize, label.Bold).Y;
        var height = Math.Max(MinHeight, (lines * lineHeight) + (label.FontSize * 0.5f));
        GameObject.Rect.SizeDelta = GameObject.Rect.SizeDelta with { Y = height };
    }

    protected override void OnActivated() => UiSystem.Of(Runtime).AddLayoutElement(this);

    protected override void OnDeactivated() => UiSystem.Of(Runtime).RemoveLayoutElement(this);
}
