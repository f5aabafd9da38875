namespace Engine.Core;

/// <summary>A stage that a layer above the core plugs into the frame (input routing, layout and drawing).</summary>
public interface IFrameStage
{
    void Run();

    /// <summary>When this stage next needs a frame (a caret blink, a held key), or null.</summary>
    double? NextDue();
}
