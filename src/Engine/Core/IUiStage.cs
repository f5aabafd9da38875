namespace Engine.Core;

/// <summary>The UI layer's part of a frame, plugged in above the core: each step runs at its own place in the frame.</summary>
public interface IUiStage
{
    /// <summary>Sizes the canvases to the window and lays out, so that input is hit-tested against what is shown.</summary>
    void Layout();

    /// <summary>Routes the queued pointer, key and text events; focus leaves what can no longer take it first.</summary>
    void RouteInput();

    /// <summary>Ages the toasts: the shown one runs out, the next one comes up.</summary>
    void AgeToasts();

    /// <summary>When the UI next needs a frame (a caret blink, a toast running out, queued input), or null.</summary>
    double? NextDue();
}
