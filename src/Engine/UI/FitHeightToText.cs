using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Makes its object as tall as the wrapped text of the label on it needs (never shorter than <see cref="MinHeight"/>),
/// so a dialog's message shows whole and the card stacked around it grows with it.
/// </summary>
public sealed class FitHeightToText : Component, ILayoutElement
{
    // The last measure, so a dialog left open measures nothing at each frame's layout.
    private (string Text, float Width, float FontSize, float Height) _measured;

    public float MinHeight { get; set; }

    void ILayoutElement.Layout()
    {
        if (GetComponent<Label>() is not { } label)
        {
            return;
        }

        var width = GameObject.Rect.Width;
        if ((label.Text, width, label.FontSize) != (_measured.Text, _measured.Width, _measured.FontSize))
        {
            var measurer = UiSystem.Of(Runtime).Measurer;
            var lines = label.Text.Length == 0 ? 1 : TextFitting.WrappedLines(label.Text, width, label.FontSize, label.Bold, measurer);
            var lineHeight = measurer.MeasureText("Ag", label.FontSize, label.Bold).Y;
            _measured = (label.Text, width, label.FontSize, (lines * lineHeight) + (label.FontSize * 0.5f));
        }

        GameObject.Rect.SizeDelta = GameObject.Rect.SizeDelta with { Y = Math.Max(MinHeight, _measured.Height) };
    }

    protected override void OnActivated() => UiSystem.Of(Runtime).AddLayoutElement(this);

    protected override void OnDeactivated() => UiSystem.Of(Runtime).RemoveLayoutElement(this);
}
