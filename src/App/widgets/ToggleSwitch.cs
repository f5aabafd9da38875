using System.Numerics;
using App.Payout;
using App.Style;
using Engine.Core;
using Engine.UI;

namespace App.Widgets;

/// <summary>Lays out a payout switch: a pill-shaped track that is the button, the knob's lane inside it, the knob.</summary>
public static class ToggleSwitch
{
    /// <summary>
    /// A switch named <paramref name="name"/> at the right middle of <paramref name="parent"/>, offset by
    /// <paramref name="offset"/>. The knob travels a lane <paramref name="laneWidth"/> wide; the track adds
    /// <paramref name="inset"/> around the lane.
    /// </summary>
    public static ToggleController Create(
        GameObject parent, string name, Vector2 offset = default, float laneWidth = 120, float knobSize = 64, float inset = 6)
    {
        var track = Ui.At(parent, name, Ui.RightCenter, new Vector2(laneWidth + (2 * inset), knobSize + (2 * inset)), offset);
        var trackImage = Ui.Panel(track, Theme.SurfaceMuted, Theme.RadiusPill);
        trackImage.Outline = Theme.Border;
        track.AddComponent<Button>();

        var lane = Ui.Fill(track, "HandleContainer", inset, inset, inset, inset);
        var knob = Ui.At(lane, "Handle", Ui.LeftCenter, new Vector2(knobSize, knobSize));
        var knobImage = knob.AddComponent<Image>();
        knobImage.Picture = ToggleKnobs.Off;
        knobImage.RaycastTarget = false;

        // Wired before it is added: outside a scene build the component's creation runs inside the add.
        return track.AddComponent(new ToggleController
        {
            HandleContainer = lane.Rect,
            handle = knob.Rect,
            offHandleBg = ToggleKnobs.Off,
            onHandleBg = ToggleKnobs.On,
            trackImg = trackImage,
            onTrackColor = Theme.Primary,
            offTrackColor = Theme.SurfaceMuted,
        });
    }
}
