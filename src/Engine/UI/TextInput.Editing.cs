/*
 * Turns keys and typed text into changes of the text, caret and anchor. HandleKey sends movement
 * to MoveCaret, and each edit to ReplaceSelection, which hands the new text to SetText. Deleting a
 * single character first selects it by moving the anchor, so it takes the same path. Caret and
 * anchor are UTF-16 indexes into _text, and equal values mean that nothing is selected.
 */
using System.Text;
using Engine.Services;

namespace Engine.UI;

public sealed partial class TextInput
{
    private bool HandleKey(Key key, KeyModifiers modifiers)
    {
        var shift = modifiers.HasFlag(KeyModifiers.Shift);
        var control = modifiers.HasFlag(KeyModifiers.Control);
        switch (key)
        {
            case Key.Enter:
                // Focus is let go first, so editing has ended by the time Submitted listeners run.
                UiSystem.Of(Runtime).Focus(null);
                Submitted?.Invoke();
                return true;
            case Key.Backspace:
                DeleteBackwards();
                return true;
            case Key.Delete:
                DeleteForwards();
                return true;
            case Key.Left:
                // Without Shift, a selection collapses to its edge instead of moving on: from 2 to
                // 5, Left goes to 2 and Right to 5.
                MoveCaret(shift || _caret == _anchor ? Previous(_caret) : SelectionStart, shift);
                return true;
            case Key.Right:
                MoveCaret(shift || _caret == _anchor ? Next(_caret) : SelectionEnd, shift);
                return true;
            case Key.Home:
                MoveCaret(0, shift);
                return true;
            case Key.End:
                MoveCaret(_text.Length, shift);
                return true;
            // The letter keys count only with Control; otherwise they reach the default case and
            // are reported as not handled.
            case Key.A when control:
                SelectAll();
                return true;
            case Key.C when control:
                Copy();
                return true;
            case Key.X when control:
                // Text is removed only once it was copied, so a password or a missing clipboard
                // leaves it in place.
                if (Copy())
                {
                    ReplaceSelection("");
                }

                return true;
            case Key.V when control:
                if (Runtime.Services.TryGet<IClipboard>()?.GetText() is { } pasted)
                {
                    Insert(pasted);
                }

                return true;
            default:
                return false;
        }
    }

    /// <summary>Types <paramref name="typed"/> at the caret, over the selection, within the character limit.</summary>
    private void Insert(string typed)
    {
        var clean = WithoutControlCharacters(typed);
        if (_characterLimit > 0)
        {
            // The selection is about to go, so its length counts as free: limit 10, text 8 and 3
            // selected leave room for 5. The result is negative when the text was set longer than
            // the limit, since SetText does not apply it.
            var room = _characterLimit - (_text.Length - (SelectionEnd - SelectionStart));
            clean = Cut(clean, Math.Max(0, room));
        }

        // Returning here keeps the selection when nothing is left to insert; replacing it with an
        // empty string would delete it.
        if (clean.Length == 0)
        {
            return;
        }

        ReplaceSelection(clean);
    }

    private void DeleteBackwards()
    {
        if (_caret != _anchor)
        {
            ReplaceSelection("");
        }
        else if (_caret > 0)
        {
            // At index 0 there is nothing before the caret, so this step is not reached and the
            // text stays.
            _anchor = Previous(_caret);
            ReplaceSelection("");
        }
    }

    private void DeleteForwards()
    {
        if (_caret != _anchor)
        {
            ReplaceSelection("");
        }
        else if (_caret < _text.Length)
        {
            _anchor = Next(_caret);
            ReplaceSelection("");
        }
    }

    /// <summary>Puts the selection on the clipboard; a password field never gives its text away.</summary>
    private bool Copy()
    {
        if (_password || _caret == _anchor || Runtime.Services.TryGet<IClipboard>() is not { } clipboard)
        {
            return false;
        }

        clipboard.SetPlainText(Name, SelectedText);
        return true;
    }

    private void ReplaceSelection(string replacement)
    {
        var start = SelectionStart;
        var text = string.Concat(_text.AsSpan(0, start), replacement, _text.AsSpan(SelectionEnd));
        // Set before SetText, because SetText clamps both to the new length and raises
        // ValueChanged, whose listeners should find the final caret. Replacing 1 to 3 of "hello"
        // with "X" gives "hXlo" and caret 2.
        _anchor = _caret = start + replacement.Length;
        RestartBlink();
        SetText(text, notify: true);
    }

    private void MoveCaret(int position, bool extend)
    {
        // Callers may pass any number, for example through CaretPosition or Select, so it is
        // brought into the text here.
        _caret = Math.Clamp(position, 0, _text.Length);
        if (!extend)
        {
            _anchor = _caret;
        }

        RestartBlink();
    }

    // The caret never stands inside a surrogate pair, so one step passes a whole character.
    private int Previous(int index) =>
        index <= 0 ? 0 : index >= 2 && char.IsLowSurrogate(_text[index - 1]) && char.IsHighSurrogate(_text[index - 2]) ? index - 2 : index - 1;

    /// <summary>
    /// With a surrogate pair at 1 and 2, Next(1) gives 3; half a pair on its own counts as one
    /// step.
    /// </summary>
    private int Next(int index) =>
        index >= _text.Length ? _text.Length
        : index + 1 < _text.Length && char.IsHighSurrogate(_text[index]) && char.IsLowSurrogate(_text[index + 1]) ? index + 2 : index + 1;

    // A one-line field takes no line breaks or tabs, also not from a pasted text.
    private static string WithoutControlCharacters(string text)
    {
        if (!text.Any(char.IsControl))
        {
            return text;
        }

        var kept = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!char.IsControl(c))
            {
                kept.Append(c);
            }
        }

        return kept.ToString();
    }

    private static string Cut(string text, int length)
    {
        if (text.Length <= length)
        {
            return text;
        }

        // A high surrogate in the last kept place would lose its other half, so it goes too: a
        // pair at 3 and 4 cut to length 4 leaves 3.
        if (length > 0 && char.IsHighSurrogate(text[length - 1]))
        {
            length--;
        }

        return text[..length];
    }
}
