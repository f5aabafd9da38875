/*
 * Checks that the runtime is asked for a new frame only when a drawn property really changes. One
 * theory runs per property name: it builds a small page, picks the setter for that name, and
 * applies the numbers 1, 1 and 2. The redraw flag is consumed between the steps, so each assertion
 * sees only the request of the assignment just before it.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A drawn property set to the value it holds asks for no redraw (a refresh that rewrites every label with the same
/// text must not cost a drawn frame), while a new value does.
/// </summary>
public sealed class RedrawRequestTests : IDisposable
{
    private readonly UiFixture _ui = new();

    /// <summary>
    /// These strings select the arms of the switch in the test. A name without an arm throws
    /// ArgumentOutOfRangeException, and an arm without a name here is never run.
    /// </summary>
    public static TheoryData<string> Properties => new()
    {
        "Label.Text", "Label.FontSize", "Label.Bold", "Label.Wrap", "Label.Horizontal", "Graphic.Color",
        "Image.CornerRadius", "Image.Outline", "RectTransform.AnchoredPosition", "RectTransform.SizeDelta",
        "GameObject.SetActive", "CanvasGroup.Alpha", "Button.Interactable", "TextInput.Text", "TextInput.Placeholder",
        "LineGraph.Points", "LineGraph.Thickness",
    };

    [Theory]
    [MemberData(nameof(Properties))]
    public void SettingTheCurrentValueAsksForNoRedrawAndANewValueDoes(string property)
    {
        var root = UiFixture.RootCanvas("Page");
        var image = UiFixture.Box(root, "Box", 0, 0, 200, 100);
        var label = new GameObject("Label", root).AddComponent<Label>();
        var group = image.GameObject.AddComponent<CanvasGroup>();
        var button = image.GameObject.AddComponent<Button>();
        var input = TextInputFixture.AddInput(root, "Field", 300);
        var child = new GameObject("Child", root);
        var graph = new GameObject("Graph", root).AddComponent<LineGraph>();

        // Each arm must give equal values for equal numbers and different values for 1 and 2, or
        // the assertions lose their meaning. Booleans use the parity, so 1 gives true and 2 gives
        // false. The label text is built anew on every call, so the repeated assignment passes an
        // equal string that is a different object.
        Action<int> set = property switch
        {
            "Label.Text" => n => label.Text = $"Balance {n}",
            "Label.FontSize" => n => label.FontSize = 30 + n,
            "Label.Bold" => n => label.Bold = n % 2 == 1,
            "Label.Wrap" => n => label.Wrap = n % 2 == 1,
            "Label.Horizontal" => n => label.Horizontal = n % 2 == 1 ? HorizontalAlignment.Right : HorizontalAlignment.Center,
            "Graphic.Color" => n => label.Color = new Color((byte)n, 10, 10),
            "Image.CornerRadius" => n => image.CornerRadius = 10 + n,
            "Image.Outline" => n => image.Outline = new Color(10, (byte)n, 10),
            "RectTransform.AnchoredPosition" => n => image.GameObject.Rect.AnchoredPosition = new Vector2(n, 5),
            "RectTransform.SizeDelta" => n => image.GameObject.Rect.SizeDelta = new Vector2(200, 100 + n),
            "GameObject.SetActive" => n => child.SetActive(n % 2 == 1),
            "CanvasGroup.Alpha" => n => group.Alpha = n / 10f,
            "Button.Interactable" => n => button.Interactable = n % 2 == 1,
            "TextInput.Text" => n => input.Text = $"seller{n}@upi",
            "TextInput.Placeholder" => n => input.Placeholder = $"Hint {n}",
            "LineGraph.Points" => n => graph.SetPoints([new Vector2(0, 1), new Vector2(1, n / 10f)]),
            "LineGraph.Thickness" => n => graph.Thickness = 2 + n,
            _ => throw new ArgumentOutOfRangeException(nameof(property)),
        };

        set(1);
        // Building the page and the first assignment also ask for redraws. Stepping, drawing and
        // then consuming the flag leaves a settled page with no request pending, so the next check
        // can't be satisfied or spoiled by leftovers.
        _ui.Driver.Step();
        _ui.Draw();
        _ui.Runtime.ConsumeRedrawRequest();

        set(1);
        Assert.False(_ui.Runtime.ConsumeRedrawRequest(), $"{property} set to its current value asked for a redraw");

        set(2);
        // The failed check above would have left no flag behind either way, since consuming also
        // clears it; a true result here comes from the new value.
        Assert.True(_ui.Runtime.ConsumeRedrawRequest(), $"{property} set to a new value asked for no redraw");
    }

    public void Dispose() => _ui.Dispose();
}
