using System.Numerics;
using App.Shell;
using Engine.Core;
using Engine.UI;

namespace App.Tests.Shell;

public sealed class CanvasAndFrameRateTests : IDisposable
{
    private readonly ManualClock _clock = new();
    private readonly Runtime _runtime;

    public CanvasAndFrameRateTests() => _runtime = new Runtime(_clock);

    public void Dispose()
    {
        foreach (var root in _runtime.Scenes.ActiveScene.Roots.ToArray())
        {
            GameObject.Destroy(root);
        }

        _runtime.Frame();
    }

    // Pixels per reference unit of the 1080 x 1920 page: the tighter of width and height, never below the readable
    // floor unless the width asks for less, never above 1.
    [Theory]
    [InlineData(450, 900, 450f / 1080)] // the default window: the width is tighter
    [InlineData(360, 640, 360f / 1080)] // the smallest window: both nearly alike, the width wins
    [InlineData(1200, 800, 800f / 1920)] // a laptop: the whole height fits
    [InlineData(1920, 1080, 1080f / 1920)] // a wide monitor
    [InlineData(600, 660, 0.375f)] // short: the readable floor, and the pages scroll
    [InlineData(2160, 3840, 1f)] // a large monitor: never blown up
    public void ThePageFitsTheWindowWithinReadableBounds(int width, int height, float expected)
    {
        UiSystem.Of(_runtime).ScreenSize = new Vector2(width, height);
        var canvas = new GameObject("Canvas");
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);

        canvas.AddComponent<CanvasSetter>();

        Assert.Equal(expected, scaler.ScaleFor(new Vector2(width, height)), 4);
    }

    [Fact]
    public void TheFitFollowsTheWindowAfterCreation()
    {
        var ui = UiSystem.Of(_runtime);
        ui.ScreenSize = new Vector2(450, 900);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        canvas.AddComponent<CanvasSetter>();
        _runtime.Frame();

        ui.ScreenSize = new Vector2(1200, 800);
        _runtime.Frame();

        // The whole reference height is on the window, and the column's width with room beside it.
        Assert.Equal(1920f, canvas.Rect.Height, 1);
        Assert.True(canvas.Rect.Width > 1080f, $"the canvas is {canvas.Rect.Width} wide");
    }

    [Theory]
    [InlineData(60, 30)]
    [InlineData(45, 60)]
    public void AChangedTargetFrameRateIsSetBackOnTheNextFrame(int targetFps, int changedTo)
    {
        new GameObject("Limiter").AddComponent<FPSLimiter>().TargetFPS = targetFps;
        _runtime.Frame();
        Assert.Equal(targetFps, _runtime.Time.TargetFrameRate);

        _runtime.Time.TargetFrameRate = changedTo;
        _runtime.Frame();

        Assert.Equal(targetFps, _runtime.Time.TargetFrameRate);
    }
}
