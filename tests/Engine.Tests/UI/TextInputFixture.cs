/*
 * Sets up a page with one text field for the input tests and turns short scripts into key presses.
 * The constructor hooks the field's events to a counter and two lists, which tests compare with
 * what they expect. AddInput places further fields, whose events aren't recorded.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A page with a text input named "Field", 600x100 reference units at (100, 100), counting its events.</summary>
public sealed class TextInputFixture : IDisposable
{
    /// <summary>
    /// Property initializers run before this body, so the UI fixture already exists when the canvas
    /// is created.
    /// </summary>
    public TextInputFixture()
    {
        Page = UiFixture.RootCanvas("Page");
        Input = AddInput(Page, "Field", 100);
        Input.Focused += () => FocusCount++;
        Input.EditingEnded += text => Ended.Add(text);
        Input.ValueChanged += text => Changes.Add(text);
    }

    public UiFixture Ui { get; } = new();

    public GameObject Page { get; }

    public TextInput Input { get; }

    public int FocusCount { get; private set; }

    public List<string> Ended { get; } = [];

    public List<string> Changes { get; } = [];

    public static TextInput AddInput(GameObject parent, string name, float y)
    {
        var gameObject = new GameObject(name, parent);
        gameObject.Rect.Place(Vector2.Zero, new Vector2(600, 100), new Vector2(100, y));
        gameObject.AddComponent<Image>();
        return gameObject.AddComponent<TextInput>();
    }

    /// <summary>Runs keys written as "Left", "S+Home" (with Shift), "C+A" (with Control) or ">text" (typed).</summary>
    public void Keys(string script)
    {
        foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Scripts are split at spaces, so typed text can't contain one; tests call the
            // driver's Type for that.
            if (token.StartsWith('>'))
            {
                Ui.Driver.Type(token[1..]);
                continue;
            }

            var modifiers = KeyModifiers.None;
            var name = token;
            // Only one prefix is taken off. "C+A" becomes A with Control, while combined modifiers
            // such as "S+C+A" would fail to parse.
            if (token.StartsWith("S+", StringComparison.Ordinal))
            {
                modifiers = KeyModifiers.Shift;
                name = token[2..];
            }
            else if (token.StartsWith("C+", StringComparison.Ordinal))
            {
                modifiers = KeyModifiers.Control;
                name = token[2..];
            }

            // Names must match the Key enum in exact case; an unknown name throws and fails the
            // test.
            Ui.Driver.Press(Enum.Parse<Key>(name), modifiers);
        }
    }

    public void Dispose() => Ui.Dispose();
}
