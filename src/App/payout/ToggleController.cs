using Engine.Core;
using Engine.UI;

namespace App.Payout;

/// <summary>
/// The on/off switch of a payout row: a track with a knob that slides to the right end when on and to the left end
/// when off, its picture swapped with the state. A tap flips it and reports the new state once the knob has arrived;
/// code sets it with or without the slide and the report. The whole switch is the button on this object.
/// </summary>
public sealed class ToggleController : Component
{
    /// <summary>The track; its width bounds the knob's travel.</summary>
    public RectTransform? HandleContainer;

    /// <summary>The knob; its anchored horizontal position is 0 at the off end.</summary>
    public RectTransform? handle;

    public Picture? offHandleBg;

    public Picture? onHandleBg;

    /// <summary>Seconds the knob takes to slide.</summary>
    public float time = 0.2f;

    /// <summary>Raised when a reported flip has finished sliding, with the state that flip set.</summary>
    public event Action<bool>? onToggle;

    public bool isOn;

    public Image? handleImg;

    /// <summary>The track's image and its colour in each state: the primary colour says at a glance that it is on.</summary>
    public Image? trackImg;

    public Color onTrackColor = Color.White;

    public Color offTrackColor = Color.White;

    public void BtnToggle() => Toggle(!isOn, true);

    public void Toggle(bool isOn, bool fireEvent)
    {
        this.isOn = isOn;
        var knob = handle ?? throw new InvalidOperationException($"The switch '{Name}' has no knob.");
        var track = HandleContainer ?? throw new InvalidOperationException($"The switch '{Name}' has no track.");
        var target = isOn ? track.Width - knob.Width : 0f;

        // The tween only writes on the next frame; a switch drawn without a slide must stand right at once.
        if (time <= 0f)
        {
            knob.AnchoredPosition = knob.AnchoredPosition with { X = target };
        }

        // A running slide is never stopped: the new one runs beside it on the same knob.
        Runtime.Tweens.AnchoredX(knob, target, time)
            .SetSnapping(false)
            .OnComplete(() =>
            {
                if (fireEvent)
                {
                    onToggle?.Invoke(isOn);
                }
            });
        handleImg?.Picture = isOn ? onHandleBg : offHandleBg;
        trackImg?.Color = isOn ? onTrackColor : offTrackColor;
    }

    public void ToggleImmediate(bool isOn)
    {
        var slide = time;
        time = 0f;
        try
        {
            Toggle(isOn, false);
        }
        finally
        {
            time = slide;
        }
    }

    protected override void OnCreated()
    {
        handleImg = handle?.GameObject.GetComponent<Image>();
        var button = GetComponent<Button>() ?? throw new InvalidOperationException($"The switch '{Name}' needs a button on its object.");
        button.AddListener(BtnToggle);
    }
}
