/*
 * Draws the field and finds the caret index under a pointer. Draw works in pixels: Measure fills
 * the cached widths, ScrollInPixels reads them to bring the caret into view, and the selection,
 * text and caret are then painted in that order inside one clip. IndexAt works in reference units
 * and relies on the _scroll that the last Draw of a non-empty text stored. Both must compute the
 * text's left edge the same way, or clicks land beside the drawn characters.
 */
namespace Engine.UI;

public sealed partial class TextInput
{
    // How far the text is scrolled left (reference units) so the caret stays in view in a long text.
    private float _scroll;

    // Widths of the drawn text and of the parts before the caret and the selection, in pixels, measured again
    // only when one of the inputs changes, so a blinking caret costs no measuring and no strings.
    private string? _measuredText;
    private int _measuredCaret = -1;
    private int _measuredAnchor = -1;
    private float _measuredFontPixels = -1;
    private ITextMeasurer? _measuredWith;
    private float _textWidth;
    private float _caretX;
    private float _anchorX;
    private float _lineHeight;

    public override void Draw(DrawContext context, RectF rect, float opacity)
    {
        var renderer = context.Renderer;
        var fontPixels = _fontSize * context.Scale;
        var padding = _padding * context.Scale;
        var inner = new RectF(rect.X + padding, rect.Y, Math.Max(0, rect.Width - (2 * padding)), rect.Height);
        var display = DisplayText;
        var style = new TextStyle(fontPixels, _horizontal, VerticalAlignment.Middle);
        renderer.PushClip(inner);
        if (display.Length == 0)
        {
            if (_placeholder.Length > 0)
            {
                renderer.DrawText(_placeholder, inner, style, PlaceholderColor.Fade(opacity));
            }

            if (CaretShown(context.Time))
            {
                // There is no text to take a height from here, so a sample string gives the caret
                // its height.
                var lineHeight = renderer.MeasureText("Ag", fontPixels).Y;
                var x = inner.X + (AlignmentFraction * inner.Width);
                DrawCaret(renderer, inner, x, lineHeight, context.Scale, opacity);
            }

            renderer.PopClip();
            return;
        }

        Measure(renderer, display, fontPixels);
        var scroll = ScrollInPixels(inner.Width, context.Scale);
        // Alignment only shares out spare room: 120 pixels of text in a 200 pixel field, aligned
        // right, starts 80 in. A text wider than the field has no spare room, and then only the
        // scroll moves it.
        var left = inner.X - scroll + (Math.Max(0, inner.Width - _textWidth) * AlignmentFraction);
        var top = inner.Y + ((inner.Height - _lineHeight) / 2f);
        if (_isFocused && _caret != _anchor)
        {
            // The anchor may lie on either side of the caret, so the smaller offset is the left
            // edge.
            var from = Math.Min(_caretX, _anchorX);
            var selection = new RectF(left + from, top, Math.Abs(_caretX - _anchorX), _lineHeight);
            renderer.FillRect(selection, SelectionColor.Fade(opacity), 0);
        }

        // The left edge already holds the alignment, so the text is drawn left-aligned; aligning
        // it again would shift it twice. The extra font size leaves room beyond the measured
        // width.
        var textRect = new RectF(left, inner.Y, _textWidth + fontPixels, inner.Height);
        renderer.DrawText(display, textRect, style with { Horizontal = HorizontalAlignment.Left }, Color.Fade(opacity));
        if (CaretShown(context.Time))
        {
            DrawCaret(renderer, inner, left + _caretX, _lineHeight, context.Scale, opacity);
        }

        renderer.PopClip();
    }

    private float AlignmentFraction => _horizontal switch
    {
        HorizontalAlignment.Center => 0.5f,
        HorizontalAlignment.Right => 1f,
        _ => 0f,
    };

    /// <summary>The caret index nearest to a point at <paramref name="x"/> (reference units of the root).</summary>
    private int IndexAt(float x)
    {
        var measurer = UiSystem.Of(Runtime).Measurer;
        var display = DisplayText;
        var world = GameObject.Rect.WorldRect;
        var innerWidth = Math.Max(0, world.Width - (2 * _padding));
        var textWidth = measurer.MeasureText(display, _fontSize).X;
        var left = world.X + _padding - _scroll + (Math.Max(0, innerWidth - textWidth) * AlignmentFraction);
        var best = 0;
        var bestDistance = float.MaxValue;
        // Next steps through _text, yet its indexes fit the display, because a password shows one
        // bullet per UTF-16 unit. At the end Next returns the same index, so i + 1 is what ends
        // the loop.
        for (var i = 0; i <= display.Length; i = i < display.Length ? Next(i) : i + 1)
        {
            var distance = Math.Abs(left + measurer.MeasureText(display[..i], _fontSize).X - x);
            // On a tie the earlier index wins, as only a strictly smaller distance replaces it.
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }

        return best;
    }

    private void Measure(ITextMeasurer measurer, string display, float fontPixels)
    {
        // Comparing references is enough because DisplayText hands back the same string until the
        // text or the mask changes; an equal but new string only costs another measuring.
        if (ReferenceEquals(display, _measuredText) && _caret == _measuredCaret && _anchor == _measuredAnchor
            && fontPixels == _measuredFontPixels && ReferenceEquals(measurer, _measuredWith))
        {
            return;
        }

        var size = measurer.MeasureText(display, fontPixels);
        _textWidth = size.X;
        _lineHeight = size.Y;
        _caretX = Prefix(measurer, display, _caret, fontPixels);
        _anchorX = _anchor == _caret ? _caretX : Prefix(measurer, display, _anchor, fontPixels);
        _measuredText = display;
        _measuredCaret = _caret;
        _measuredAnchor = _anchor;
        _measuredFontPixels = fontPixels;
        _measuredWith = measurer;
    }

    private static float Prefix(ITextMeasurer measurer, string display, int length, float fontPixels) =>
        length <= 0 ? 0 : length >= display.Length ? measurer.MeasureText(display, fontPixels).X : measurer.MeasureText(display[..length], fontPixels).X;

    /// <summary>Scrolls just enough to keep the caret inside the field, and never past the text's end.</summary>
    private float ScrollInPixels(float innerWidth, float scale)
    {
        // With a field 100 wide, a caret at 130 and no scroll, the scroll becomes 30. If the caret
        // then goes to 10, the scroll drops to 10.
        var scroll = _scroll * scale;
        if (_caretX - scroll > innerWidth)
        {
            scroll = _caretX - innerWidth;
        }
        else if (_caretX < scroll)
        {
            scroll = _caretX;
        }

        // After a deletion the old scroll may exceed what the text needs, so it is pulled back,
        // down to 0 once the text fits.
        scroll = Math.Clamp(scroll, 0, Math.Max(0, _textWidth - innerWidth));
        // Stored without the scale, so it stays valid when the scale changes and IndexAt can use
        // it directly.
        _scroll = scale > 0 ? scroll / scale : 0;
        return scroll;
    }

    private void DrawCaret(IRenderer renderer, RectF inner, float x, float lineHeight, float scale, float opacity)
    {
        var width = Math.Max(1f, 2f * scale);
        // At the end of a scrolled text x equals the right edge, where the clip would hide the
        // caret, so it is moved left by its own width.
        var caret = new RectF(Math.Min(x, inner.Right - width), inner.Y + ((inner.Height - lineHeight) / 2f), width, lineHeight);
        renderer.FillRect(caret, CaretColor.Fade(opacity), 0);
    }
}
