using App.Style;
using Engine.UI;

namespace App.Scenes;

/// <summary>A short message under a form field that says what is wrong with its text; hidden while nothing is.</summary>
public static class FieldHint
{
    /// <summary>
    /// A hidden, wrapping stack row for the hint, to be placed right under <paramref name="field"/>. Any change to
    /// the field's text hides it again: the message was about the text that is gone.
    /// </summary>
    internal static Label Under(Engine.Core.GameObject stack, string name, TextInput field)
    {
        var hint = MainSceneKit.StackText(stack, name, "", 60, Theme.TypeSmall, Theme.Negative, wrap: true);
        hint.GameObject.SetActive(false);
        field.ValueChanged += _ => Set(hint, null);
        return hint;
    }

    /// <summary>Shows <paramref name="text"/> under the field, or hides the hint when it is null.</summary>
    public static void Set(Label? hint, string? text)
    {
        if (hint is null)
        {
            return;
        }

        hint.Text = text ?? "";
        hint.GameObject.SetActive(text is not null);
    }
}
