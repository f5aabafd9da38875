namespace Engine.UI;

/// <summary>
/// A text label. Its text is shown as set; a line too wide for the rectangle ends with an ellipsis (or has one in
/// its middle, or is first drawn smaller, see <see cref="Overflow"/>), and wrapped lines that do not fit the
/// rectangle's height are cut off.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private float _fontSize = 32f;
    private HorizontalAlignment _horizontal = HorizontalAlignment.Left;
    private VerticalAlignment _vertical = VerticalAlignment.Middle;
    private bool _wrap;
    private bool _bold;
    private TextOverflow _overflow;

    // The last fitting, kept so a still page measures nothing while it is drawn again.
    private (string Text, float Width, float FontSize, bool Bold, TextOverflow Overflow, string Shown) _fitted = ("", 0, 0, false, default, "");
    private (string Text, float Width, float FontSize, bool Bold, float Size) _shrunk = ("", 0, 0, false, 0);

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    /// <summary>Font size in reference units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public HorizontalAlignment Horizontal
    {
        get => _horizontal;
        set => Set(ref _horizontal, value);
    }

    public VerticalAlignment Vertical
    {
        get => _vertical;
        set => Set(ref _vertical, value);
    }

    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    public TextOverflow Overflow
    {
        get => _overflow;
        set => Set(ref _overflow, value);
    }

    public override void Draw(DrawContext context, RectF rect, float opacity)
    {
        if (_text.Length == 0)
        {
            return;
        }

        var style = new TextStyle(_fontSize * context.Scale, _horizontal, _vertical, _wrap, _bold);
        if (!_wrap && _overflow == TextOverflow.ShrinkToFit)
        {
            style = style with { FontSize = ShrunkSize(rect.Width, style.FontSize, context.Renderer) };
        }

        var shown = _wrap ? _text : Fitted(rect.Width, style.FontSize, context.Renderer);
        context.Renderer.DrawText(shown, rect, style, Color.Fade(opacity));
    }

    /// <summary>The pixel size a <see cref="TextOverflow.ShrinkToFit"/> label of this width draws its text at.</summary>
    public float ShrunkSize(float width, float fontSize, ITextMeasurer measurer)
    {
        var key = (_text, width, fontSize, _bold);
        if (key != (_shrunk.Text, _shrunk.Width, _shrunk.FontSize, _shrunk.Bold))
        {
            _shrunk = (_text, width, fontSize, _bold, TextFitting.ShrunkSize(_text, width + 0.5f, fontSize, fontSize / 2f, _bold, measurer));
        }

        return _shrunk.Size;
    }

    /// <summary>The text as a one-line label of this width (pixels) at this size shows it.</summary>
    public string Fitted(float width, float fontSize, ITextMeasurer measurer)
    {
        var key = (_text, width, fontSize, _bold, _overflow);
        if (key != (_fitted.Text, _fitted.Width, _fitted.FontSize, _fitted.Bold, _fitted.Overflow))
        {
            // A hair of slack, so text measured to fit exactly is not shortened by rounding.
            _fitted = (_text, width, fontSize, _bold, _overflow, TextFitting.Fit(_text, width + 0.5f, fontSize, _bold, _overflow, measurer));
        }

        return _fitted.Shown;
    }

    private void Set<T>(ref T field, T value) => RedrawOnChange.Set(GameObject, ref field, value);
}
