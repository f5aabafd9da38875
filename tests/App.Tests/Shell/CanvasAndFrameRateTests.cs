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

    [Theory]
    [InlineData(1200, 1920, 0f)] // 16:10: 1.6000000238 in single precision, above 1.6
    [InlineData(1080, 1920, 0f)] // 16:9
    [InlineData(1500, 2400, 0f)] // another exact 16:10
    [InlineData(1440, 1920, 1f)] // 4:3
    [InlineData(1920, 1080, 1f)] // landscape
    public void TallScreensFollowTheWidthAndOthersTheHeight(int width, int height, float expected)
    {
        UiSystem.Of(_runtime).ScreenSize = new Vector2(width, height);
        var canvas = new GameObject("Canvas");
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;

        canvas.AddComponent<CanvasSetter>();

        Assert.Equal(expected, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void TheScaleIsChosenOnceAtCreation()
    {
        var ui = UiSystem.Of(_runtime);
        ui.ScreenSize = new Vector2(1080, 1920);
        var canvas = new GameObject("Canvas");
        var scaler = canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<CanvasSetter>();

        ui.ScreenSize = new Vector2(1920, 1080);
        canvas.SetActive(false);
        canvas.SetActive(true);
        _runtime.Frame();

        Assert.Equal(0f, scaler.MatchWidthOrHeight);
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
