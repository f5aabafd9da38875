using System.Numerics;
using Engine.Core;
using Engine.Services;
using Engine.UI;
using UsdtSeller.Platform;
using VantryUI;

namespace App.Tests.Screens;

// A runtime on a manual clock with a root canvas, a screen manager over it and recording screen templates
// registered under Directory. Disposing destroys the managers, so the class-wide instance is free again.
public sealed class ScreenStackFixture : IDisposable
{
    public const string Directory = "UI";

    private readonly List<GameObject> _owned = [];

    public ScreenStackFixture()
    {
        AmbientScope.Ensure();
        Runtime = new Runtime(Clock);
        Engine.Services.Log.AddScopedSink(Log);
        RootObject = Own(new GameObject("RootCanvas"));
        RootCanvas = RootObject.AddComponent<Canvas>();
        RootObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        Manager = CreateManager(RootCanvas);
    }

    public ManualClock Clock { get; } = new();

    public Runtime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    public List<string> Journal { get; } = [];

    public GameObject RootObject { get; }

    public Canvas RootCanvas { get; }

    public UIManager Manager { get; }

    public IEnumerable<string> Warnings => Log.Messages(LogLevel.Warning);

    // The screens under the root canvas in sibling order, hidden ones included.
    public IEnumerable<Screen> ScreensUnderRoot => RootObject.Children.Select(c => c.GetComponent<Screen>()).OfType<Screen>();

    public static Screen.Id Id(string name) => new(name);

    // The stacked ids from the top, read back through the manager's stack dump.
    public List<string> StackDump()
    {
        Manager.DebugPrintStack();
        var dump = Log.Messages(LogLevel.Info).Last().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("[UIManager Screen Stack]", dump[0]);
        return [.. dump.Skip(1)];
    }

    // Adds a manager the way a scene does: its fields are assigned before its creation hook runs.
    public UIManager CreateManager(Canvas rootCanvas, string directory = Directory, int startingOrder = 0, bool inputOrderFix = true)
    {
        var host = Own(new GameObject("UIManager"));
        host.SetActive(false);
        var manager = host.AddComponent<UIManager>();
        manager.rootCanvas = rootCanvas;
        manager.resourcePrefabDirectory = directory;
        manager.startingOrder = startingOrder;
        manager.inputOrderFixEnabled = inputOrderFix;
        host.SetActive(true);
        return manager;
    }

    public void AddTemplate(string name, Action<RecordingScreen>? configure = null) =>
        Runtime.Templates.Register($"{Directory}/{name}", root =>
        {
            root.AddComponent<Canvas>();
            root.AddComponent<GraphicRaycaster>();
            var screen = root.AddComponent(new RecordingScreen { Journal = Journal });
            configure?.Invoke(screen);
        });

    // Pushes a screen from a template named like the id, registering the template on first use.
    public RecordingScreen Push(string name, Action<RecordingScreen>? configure = null, Screen.Data? data = null)
    {
        if (!Runtime.Templates.Contains($"{Directory}/{name}"))
        {
            AddTemplate(name, configure);
        }

        Manager.QueuePush(Id(name), data);
        return (RecordingScreen)Manager.GetScreen(Id(name))!;
    }

    public void EndFrame()
    {
        Clock.Advance(1.0 / 60);
        Runtime.Frame();
    }

    public GameObject Own(GameObject gameObject)
    {
        _owned.Add(gameObject);
        return gameObject;
    }

    public void Dispose()
    {
        foreach (var gameObject in _owned)
        {
            GameObject.Destroy(gameObject);
        }

        Runtime.Frame();
        Engine.Services.Log.RemoveScopedSink(Log);
    }
}
