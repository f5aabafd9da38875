namespace Engine.UI;

/// <summary>A control that can hold the keyboard focus (a text input, a button reached by Tab).</summary>
public interface IKeyboardFocusable
{
    /// <summary>Whether it can take the focus now (active and interactable).</summary>
    bool CanFocus { get; }

    /// <summary>Whether a press on it takes the focus; a button is focused only by Tab, so a tap on it still ends editing.</summary>
    bool TakesFocusOnPress => true;

    void OnFocusGained();

    void OnFocusLost();

    /// <summary>Handles a key; returns false to let the UI system handle it (Tab, Escape).</summary>
    bool OnKey(Key key, KeyModifiers modifiers);

    void OnText(string text);

    /// <summary>When the control next needs a frame while focused (its caret blink), or null.</summary>
    double? NextDue(double now);
}
