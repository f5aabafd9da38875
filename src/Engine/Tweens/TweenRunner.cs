using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tweens;

/// <summary>Starts tweens and advances them once per frame.</summary>
public sealed class TweenRunner
{
    private readonly FrameTime _time;
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _snapshot = [];

    internal TweenRunner(FrameTime time) => _time = time;

    public int PlayingCount => _tweens.Count(t => t.IsPlaying);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of real time.</summary>
    public Tween DelayedCall(float seconds, Action action) =>
        Add(new Tween(seconds, null, ignoreTimeScale: true).OnComplete(action));

    /// <summary>Moves an object's world position from where it is now to <paramref name="to"/>.</summary>
    public Tween MoveWorld(GameObject target, Vector3 to, float duration)
    {
        var from = target.Rect.WorldPosition;
        Tween? tween = null;
        tween = new Tween(duration, p =>
        {
            var v = Vector3.Lerp(from, to, p);
            target.Rect.WorldPosition = new Vector3(tween!.Snap(v.X), tween.Snap(v.Y), tween.Snap(v.Z));
        }, ignoreTimeScale: false);
        return Add(tween);
    }

    /// <summary>
    /// Moves a rectangle's anchored position from where it is now to <paramref name="to"/>: an offset within its
    /// parent, so the move holds however the window is sized while it runs.
    /// </summary>
    public Tween Anchored(RectTransform target, Vector2 to, float duration)
    {
        var from = target.AnchoredPosition;
        Tween? tween = null;
        tween = new Tween(duration, p =>
        {
            var v = Vector2.Lerp(from, to, p);
            target.AnchoredPosition = new Vector2(tween!.Snap(v.X), tween.Snap(v.Y));
        }, ignoreTimeScale: false);
        return Add(tween);
    }

    /// <summary>Moves a rectangle's anchored horizontal position from where it is now to <paramref name="to"/>.</summary>
    public Tween AnchoredX(RectTransform target, float to, float duration)
    {
        var from = target.AnchoredPosition.X;
        Tween? tween = null;
        tween = new Tween(duration, p =>
            target.AnchoredPosition = target.AnchoredPosition with { X = tween!.Snap(from + ((to - from) * p)) },
            ignoreTimeScale: false);
        return Add(tween);
    }

    /// <summary>Fades a number (an audio volume, an opacity) from its current value to <paramref name="to"/>.</summary>
    public Tween Float(Func<float> get, Action<float> set, float to, float duration)
    {
        var from = get();
        return Add(new Tween(duration, p => set(from + ((to - from) * p)), ignoreTimeScale: false));
    }

    internal void AdvanceAll()
    {
        if (_tweens.Count == 0)
        {
            return;
        }

        _snapshot.Clear();
        _snapshot.AddRange(_tweens);
        foreach (var tween in _snapshot)
        {
            tween.Advance(_time.DeltaTime, _time.UnscaledDeltaTime);
        }

        _tweens.RemoveAll(static t => !t.IsPlaying);
    }

    /// <summary>The earliest unscaled time a tween needs a frame, or null when none runs.</summary>
    internal double? NextDue()
    {
        double? due = null;
        foreach (var tween in _tweens)
        {
            if (!tween.IsPlaying)
            {
                continue;
            }

            // A tween that moves something needs every frame; a delayed call only its end.
            double at = tween.IsAnimating ? _time.UnscaledTime : DelayedEnd(tween);
            if (due is null || at < due)
            {
                due = at;
            }
        }

        return due;
    }

    private double DelayedEnd(Tween tween)
    {
        var remaining = tween.Duration - tween.Elapsed;
        if (tween.IgnoreTimeScale)
        {
            return _time.UnscaledTime + remaining;
        }

        return _time.TimeScale > 0 ? _time.UnscaledTime + (remaining / _time.TimeScale) : double.MaxValue;
    }

    private Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }
}
