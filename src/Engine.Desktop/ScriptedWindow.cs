using Engine.Core;
using Engine.Desktop.Platform;
using Engine.Desktop.Rendering;
using Engine.Services;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// The real window for a script that steps the runtime itself (a flow): the script runs the frames and calls
/// <see cref="Present"/> after each; the window draws what changed and keeps its events flowing. Input from the
/// person at the screen is ignored, so only the script drives the app.
/// </summary>
public sealed class ScriptedWindow : IDisposable
{
    private readonly Runtime _runtime;
    private readonly RaylibWindow _window;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudioDevice _audio;
    private readonly UiSystem _ui;

    public ScriptedWindow(Runtime runtime, string title = "USDT Seller")
    {
        _runtime = runtime;
        _window = RaylibWindow.Open(title);
        var fonts = FontChoice.Resolve();
        _renderer = new RaylibRenderer(fonts.Regular, fonts.Bold);
        _audio = RaylibAudioDevice.Open();
        runtime.Services.Add<IClipboard>(new RaylibClipboard());
        runtime.Services.Add<IAudioDevice>(_audio);
        runtime.Services.Add<IAppWindow>(_window);
        runtime.Services.GetOrAdd(FreedesktopNotifier.ForThisPlatform);
        _ui = UiSystem.Of(runtime);
        _ui.Measurer = _renderer;
        _window.TrackChanges(_ui);
    }

    public bool CloseRequested => _window.CloseRequested;

    /// <summary>Draws the current state of the UI when it changed or animates.</summary>
    public void Present()
    {
        Raylib_cs.Raylib.PollInputEvents();
        var resized = _window.TrackChanges(_ui);
        _audio.Update();
        if (_runtime.ConsumeRedrawRequest() | resized)
        {
            _window.Draw(_ui, _renderer);
        }
    }

    /// <summary>Draws the UI and saves the frame as a PNG at <paramref name="path"/>.</summary>
    public bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _window.Draw(_ui, _renderer, full);
        return File.Exists(full);
    }

    public void Dispose()
    {
        _ui.Measurer = new ApproximateTextMeasurer();
        _renderer.Dispose();
        _audio.Dispose();
        _window.Dispose();
    }
}
