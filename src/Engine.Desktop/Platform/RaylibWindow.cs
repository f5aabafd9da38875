using System.Numerics;
using Engine.Desktop.Rendering;
using Engine.Services;
using Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop.Platform;

/// <summary>
/// The native window: a resizable portrait window, high-DPI aware, drawn in framebuffer pixels. It reports its
/// size and the changes that need a redraw (resize, focus, restore) and draws a frame, optionally keeping a PNG.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The window is one object to its host, though raylib keeps its state globally.")]
internal sealed class RaylibWindow : IAppWindow, IDisposable
{
    private const int Width = 450;
    private const int Height = 900;
    private const int MinWidth = 360;
    private const int MinHeight = 640;

    private Vector2 _size;
    private bool _focused;
    private bool _minimized;

    private string _title;

    private RaylibWindow(string title, bool multisampling)
    {
        _title = title;
        if (DisplayCheck.Problem(out var checkedDisplay) is { } problem)
        {
            throw new WindowUnavailableException(problem);
        }

        using (checkedDisplay)
        {
            RaylibTraceLog.Route();

            // Multisampling is nearly free on a GPU but doubles the cost of a drawn frame (and slows the window's
            // opening) on a software rasteriser; without it the renderer smooths rounded corners itself.
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
            Raylib.SetConfigFlags(multisampling ? flags | ConfigFlags.Msaa4xHint : flags);
            if (RaylibGlfw.Start() is { } refused)
            {
                throw new WindowUnavailableException(DisplayCheck.NotStarted(refused));
            }

            Raylib.InitWindow(Width, Height, title);
            if (!Raylib.IsWindowReady())
            {
                throw new WindowUnavailableException("The window could not be opened (no display, or no OpenGL).");
            }
        }

        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        WindowExposure.Listen();

        // Escape is the app's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        FitToMonitor();
    }

    /// <summary>The drawable size in framebuffer pixels.</summary>
    public Vector2 PixelSize => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>Framebuffer pixels per window point (the pointer reports points).</summary>
    public Vector2 PixelsPerPoint
    {
        get
        {
            var points = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            return points.X > 0 && points.Y > 0 ? PixelSize / points : Vector2.One;
        }
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsMinimized => _minimized;

    public bool IsFocused => _focused && !_minimized;

    public string Title
    {
        get => _title;
        set
        {
            if (value == _title)
            {
                return;
            }

            _title = value;
            Raylib.SetWindowTitle(value);
        }
    }

    public event Action? FocusGained;

    /// <summary>Opens the window; throws when there is no display or no OpenGL to open it on.</summary>
    public static RaylibWindow Open(string title, bool multisampling = false) => new(title, multisampling);

    /// <summary>Keeps the UI's screen size in step with the window; returns whether a redraw is needed.</summary>
    public bool TrackChanges(UiSystem ui)
    {
        var changed = false;
        var size = PixelSize;
        if (size != _size)
        {
            _size = size;
            ui.ScreenSize = size;
            changed = true;
        }

        changed |= WindowExposure.Take();

        // Regaining focus or coming back from the task bar may have left the window's content stale too.
        var focused = Raylib.IsWindowFocused();
        var minimized = Raylib.IsWindowMinimized();
        if (focused != _focused || minimized != _minimized)
        {
            var wasFocused = IsFocused;
            changed |= focused && !_focused || !minimized && _minimized;
            _focused = focused;
            _minimized = minimized;
            if (IsFocused && !wasFocused)
            {
                FocusGained?.Invoke();
            }
        }

        return changed;
    }

    /// <summary>Draws the UI; when <paramref name="screenshotPath"/> is given the frame is also saved there as a PNG.</summary>
    public void Draw(UiSystem ui, RaylibRenderer renderer, string? screenshotPath = null)
    {
        Raylib.BeginDrawing();

        // BeginDrawing scales by the DPI factor for drawing in points; the UI draws in framebuffer pixels.
        Rlgl.LoadIdentity();
        Raylib.ClearBackground(RlColor.White);
        renderer.BeginFrame(_size.Y);
        ui.Draw(renderer);
        renderer.EndFrame();
        if (screenshotPath is not null)
        {
            Save(screenshotPath);
        }

        // Not EndDrawing: it would poll input behind the loop's back (losing what it read) and act on its own
        // screenshot keys.
        Raylib.SwapScreenBuffer();
    }

    public void Dispose() => Raylib.CloseWindow();

    private static void Save(string path)
    {
        // Read before the swap: afterwards the back buffer holds nothing defined.
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!Raylib.ExportImage(image, path))
            {
                Log.Error($"The screenshot could not be written to {path}.");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // A 900-point window does not fit a small laptop screen; shrink it to fit, keeping the portrait shape.
    private static void FitToMonitor()
    {
        var monitorHeight = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
        var room = (int)(monitorHeight * 0.9f);
        if (monitorHeight > 0 && room < Height)
        {
            var height = Math.Max(MinHeight, room);
            Raylib.SetWindowSize(Math.Max(MinWidth, height * Width / Height), height);
        }
    }
}
