using App.Style;
using Engine.UI;

namespace App.Widgets;

/// <summary>The payout switch's knob pictures, painted in their own colours (drawn untinted).</summary>
public static class ToggleKnobs
{
    // White on the primary-coloured track of a switch that is on, with the tick in the primary colour.
    public static Picture On { get; } = new PictureBuilder()
        .Circle(0.5f, 0.5f, 0.47f, Theme.OnPrimary)
        .Line(0.32f, 0.51f, 0.45f, 0.64f, 0.1f, Theme.Primary).Line(0.45f, 0.64f, 0.69f, 0.38f, 0.1f, Theme.Primary)
        .Build("knob-on");

    public static Picture Off { get; } = new PictureBuilder()
        .Circle(0.5f, 0.5f, 0.47f, Theme.TextMuted)
        .Circle(0.5f, 0.5f, 0.41f, Theme.Surface)
        .Build("knob-off");
}
