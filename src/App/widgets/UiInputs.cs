using App.Style;
using Engine.Core;
using Engine.UI;

namespace App.Widgets;

/// <summary>Builders for the app's text fields: a caption above a rounded, outlined input.</summary>
public static class UiInputs
{
    public const float CaptionHeight = 56;

    /// <summary>The caption and the field together, from <paramref name="top"/> down.</summary>
    public const float FieldBlockHeight = CaptionHeight + Theme.ControlHeight;

    /// <summary>A labelled one-line field spanning its parent's width inside <paramref name="margin"/>.</summary>
    public static TextInput Field(
        GameObject parent,
        string name,
        string caption,
        float top,
        string placeholder = "",
        bool password = false,
        float margin = Theme.SpaceL)
    {
        Ui.TextRow(parent, name + "Caption", caption, top, Theme.TypeCaption, Theme.TextSecondary, margin: margin);
        var box = Ui.Row(parent, name, top + CaptionHeight, Theme.ControlHeight, margin);
        var input = StyledInput(box, placeholder).Input;
        input.Password = password;
        return input;
    }

    /// <summary>The rounded, outlined input on <paramref name="box"/>, with its background; the outline shows the focus.</summary>
    internal static (TextInput Input, Image Background) StyledInput(GameObject box, string placeholder)
    {
        var background = Ui.Panel(box, Theme.SurfaceMuted, Theme.RadiusControl);
        background.Outline = Theme.Border;
        var input = box.AddComponent<TextInput>();
        input.Color = Theme.TextPrimary;
        input.FontSize = Theme.TypeBody;
        input.Padding = Theme.SpaceM;
        input.Placeholder = placeholder;
        input.PlaceholderColor = Theme.TextMuted;
        input.CaretColor = Theme.Primary;
        input.SelectionColor = Theme.Primary.WithOpacity(0.25f);
        box.AddComponent<FocusOutline>().Follow(input, background);
        return (input, background);
    }

    /// <summary>Enter in <paramref name="last"/>, the form's last field, presses the form's <paramref name="submit"/> button.</summary>
    public static void SubmitOnEnter(TextInput last, Button submit) => last.Submitted += submit.Click;

    // The field's outline turns to the primary colour while it has the focus, so the user sees where typing goes.
    private sealed class FocusOutline : Component
    {
        public void Follow(TextInput input, Image background)
        {
            input.Focused += () => background.Outline = Theme.Primary;
            input.EditingEnded += _ => background.Outline = Theme.Border;
        }
    }
}
