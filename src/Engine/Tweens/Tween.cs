namespace Engine.Tweens;

/// <summary>
/// A running animation of one value over a duration, or a delayed call. Several tweens on one target run side by
/// side; each writes its value every frame in the order the tweens were started.
/// </summary>
public sealed class Tween
{
    private readonly Action<float>? _apply;
    private Action? _onComplete;

    internal Tween(float duration, Action<float>? apply, bool ignoreTimeScale)
    {
        Duration = Math.Max(0f, duration);
        _apply = apply;
        IgnoreTimeScale = ignoreTimeScale;
    }

    public float Duration { get; }

    public float Elapsed { get; private set; }

    public Ease Ease { get; private set; } = EaseCurves.Default;

    /// <summary>When set, the tween advances in real time and runs also while the time scale is 0.</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>When set, moved values are rounded to whole units.</summary>
    public bool Snapping { get; private set; }

    public bool IsPlaying { get; private set; } = true;

    internal bool IsAnimating => _apply is not null;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoreTimeScale = ignore;
        return this;
    }

    public Tween SetSnapping(bool snapping)
    {
        Snapping = snapping;
        return this;
    }

    /// <summary>Adds an action that runs once, on the frame the tween reaches its end.</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween where it is; its completion actions do not run.</summary>
    public void Kill() => IsPlaying = false;

    internal float Snap(float value) => Snapping ? MathF.Round(value) : value;

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsPlaying)
        {
            return;
        }

        Elapsed += IgnoreTimeScale ? unscaledDelta : scaledDelta;
        var done = Elapsed >= Duration;
        var fraction = Duration <= 0f || done ? 1f : Elapsed / Duration;
        _apply?.Invoke(EaseCurves.Evaluate(Ease, fraction));
        if (!done)
        {
            return;
        }

        IsPlaying = false;
        try
        {
            _onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Services.Log.Error($"Tween completion failed: {e}");
        }
    }
}
