/*
 * Exercises delayed calls, ease curves and tweens by stepping a fixture engine through known
 * amounts of time. Tweens are created through the runtime's Tweens object, progress only when the
 * engine steps, and report their end through OnComplete callbacks that the tests count or list.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tests.Core;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ADelayedCallFiresInRealTimeAlsoAtTimeScaleZero()
    {
        _engine.Runtime.Time.TimeScale = 0;
        var calls = 0;
        _engine.Runtime.Tweens.DelayedCall(2, () => calls++);

        _engine.StepFor(1.9);
        Assert.Equal(0, calls);
        // Reaches 2.1 s in total, just past the 2 s delay; the further second shows that the call
        // does not repeat.
        _engine.StepFor(0.2);
        _engine.StepFor(1);

        Assert.Equal(1, calls);
    }

    /// <summary>
    /// At the halfway point OutSine gives sin(π/4) ≈ 0.7071 and OutQuad gives 1 − (1 − 0.5)² =
    /// 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutSine, 1f, 1f)]
    public void EaseCurvesCoverTheirShareOfTheWay(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 5);

    [Fact]
    public void AWorldMoveFollowsItsEaseAndCompletesOnce()
    {
        var parent = new GameObject("parent");
        parent.Rect.RootSize = new Vector2(400, 800);
        var block = new GameObject("block", parent);
        var start = block.Rect.WorldPosition;
        var completions = 0;
        _engine.Runtime.Tweens.MoveWorld(block, start + new Vector3(0, -100, 0), 0.5f)
            .SetEase(Ease.OutSine)
            .OnComplete(() => completions++);

        _engine.Step(0.25);
        // Half of the 0.5 s has passed, so the block has covered 0.7071 of its 100 units.
        Assert.Equal(start.Y - 70.710678f, block.Rect.WorldPosition.Y, 3);

        _engine.Step(0.25);
        // Steps beyond the end, to show that the position stays at the target and completion is
        // not reported again.
        _engine.Step(0.25);
        Assert.Equal(start.Y - 100, block.Rect.WorldPosition.Y, 3);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void TwoTweensOnOneTargetRunSideBySideAndEndInOrder()
    {
        var track = new GameObject("track");
        var knob = new GameObject("knob", track);
        var ends = new List<string>();
        _engine.Runtime.Tweens.AnchoredX(knob.Rect, 70, 0.2f).OnComplete(() => ends.Add("first"));
        _engine.Step(0.1);
        // Starts when the first tween is halfway, so they overlap: the first ends at about 0.2 s
        // and the second at about 0.3 s, which leaves the second's target of 0 as the final value.
        _engine.Runtime.Tweens.AnchoredX(knob.Rect, 0, 0.2f).OnComplete(() => ends.Add("second"));

        _engine.StepFor(0.5, 0.05);

        Assert.Equal(["first", "second"], ends);
        Assert.Equal(0, knob.Rect.AnchoredPosition.X, 3);
    }

    [Fact]
    public void AKilledTweenStopsWithoutCompleting()
    {
        var value = 0f;
        var completed = false;
        var tween = _engine.Runtime.Tweens.Float(() => value, v => value = v, 1, 1).OnComplete(() => completed = true);
        _engine.Step(0.5);
        tween.Kill();
        _engine.StepFor(1);

        Assert.False(completed);
        // Excludes both the start value 0 and the end value 1, so the tween must have moved and
        // then stayed where Kill left it.
        Assert.InRange(value, 0.01f, 0.99f);
    }
}
