namespace Engine.UI;

/// <summary>A control that can hold the keyboard focus (a text input).</summary>
public interface IKeyboardFocusable
{
    /// <summary>Whether it can take the focus now (active and interactable).</summary>
    bool CanFocus { get; }

    void OnFocusGained();

    void OnFocusLost();

    /// <summary>Handles a key; returns false to let the UI system handle it (Tab, Escape).</summary>
    bool OnKey(Key key, KeyModifiers modifiers);

    void OnText(string text);

    /// <summary>When the control next needs a frame while focused (its caret blink), or null.</summary>
    double? NextDue(double now);
}
