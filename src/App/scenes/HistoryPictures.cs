using App.Style;
using Engine.UI;

namespace App.Scenes;

/// <summary>The status pictures of the history rows, painted in their own colours (shown untinted).</summary>
public static class HistoryPictures
{
    private const float Stroke = 0.1f;

    /// <summary>A green disc with a white check mark.</summary>
    public static Picture Success { get; } = new PictureBuilder(128)
        .Circle(0.5f, 0.5f, 0.48f, Theme.Positive)
        .Line(0.29f, 0.52f, 0.44f, 0.67f, Stroke, Color.White).Line(0.44f, 0.67f, 0.72f, 0.37f, Stroke, Color.White)
        .Build("history-success");

    /// <summary>A red disc with a white cross.</summary>
    public static Picture Failed { get; } = new PictureBuilder(128)
        .Circle(0.5f, 0.5f, 0.48f, Theme.Negative)
        .Line(0.34f, 0.34f, 0.66f, 0.66f, Stroke, Color.White).Line(0.66f, 0.34f, 0.34f, 0.66f, Stroke, Color.White)
        .Build("history-failed");
}
