using System.Numerics;
using Engine.Core;
using Engine.Services;
using Engine.UI;
using Engine.UI.Automation;

namespace Engine.Tests.UI;

/// <summary>
/// A runtime on a manual clock with its UI system in a 540x960 window and a driver; pages are built on root
/// canvases with a 1080x1920 reference, so one reference unit is half a pixel.
/// </summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Runtime = new Runtime(Clock);
        Ui = UiSystem.Of(Runtime);
        Ui.ScreenSize = new Vector2(540, 960);
        Driver = new UiDriver(Runtime, Clock);
        Log.AddScopedSink(LogSink);
    }

    public ManualClock Clock { get; } = new();

    public Runtime Runtime { get; }

    public UiSystem Ui { get; }

    public UiDriver Driver { get; }

    public MemoryLogSink LogSink { get; } = new();

    public static GameObject RootCanvas(string name, int sortOrder = 0, float match = 0f)
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;
        root.AddComponent<GraphicRaycaster>();
        return root;
    }

    /// <summary>An image at a top-left position and size in reference units.</summary>
    public static Image Box(GameObject parent, string name, float x, float y, float width, float height, Color? color = null)
    {
        var box = new GameObject(name, parent);
        box.Rect.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
        var image = box.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>A button with a caption label, counting its clicks in <paramref name="clicks"/>.</summary>
    public static Button ClickCounter(GameObject parent, string name, float x, float y, float width, float height, List<string> clicks)
    {
        var button = Box(parent, name, x, y, width, height).GameObject.AddComponent<Button>();
        button.AddListener(() => clicks.Add(name));
        var caption = new GameObject($"{name} caption", button.GameObject);
        caption.Rect.Stretch();
        caption.AddComponent<Label>().Text = $"{name} text";
        return button;
    }

    /// <summary>Draws one frame into a fresh recording renderer.</summary>
    public RecordingRenderer Draw()
    {
        var renderer = new RecordingRenderer();
        Ui.Draw(renderer);
        return renderer;
    }

    public void Dispose() => Log.RemoveScopedSink(LogSink);
}
