using System.Numerics;
using Engine.Core;
using Engine.Tweens;

namespace Engine.UI;

/// <summary>
/// Shows its object with a short fade and slide each time the object becomes active, and hides it again with
/// <see cref="PlayReverse"/>. Each play that runs to its end, forward or reverse, raises <see cref="Finished"/>
/// once; a play cut short by another play or by deactivation raises nothing. Runs in real time.
/// </summary>
public sealed class ShowAnimation : Component
{
    private CanvasGroup? _group;
    private Tween? _tween;
    private Vector2 _restPosition;
    private bool _atRest = true;

    /// <summary>Raised once when a play reaches its end; listeners may remove themselves and deactivate the object.</summary>
    public event Action? Finished;

    public float Duration { get; set; } = 0.2f;

    /// <summary>Where the object starts from (forward) and ends at (reverse), relative to its place, in reference units.</summary>
    public Vector2 SlideOffset { get; set; } = new(0f, 60f);

    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>When set (the default), the forward play starts each time the object becomes active.</summary>
    public bool PlayOnActivate { get; set; } = true;

    public bool IsPlaying => _tween is { IsPlaying: true };

    /// <summary>Whether the last play started was the reverse one.</summary>
    public bool IsReversed { get; private set; }

    /// <summary>Plays the show from the start: from transparent and offset to opaque at the object's place.</summary>
    public void Play()
    {
        var group = Group;
        CaptureRestPosition();
        group.Alpha = 0f;
        GameObject.Rect.AnchoredPosition = _restPosition + SlideOffset;
        Start(reversed: false);
    }

    /// <summary>Plays the show backwards from where it stands now, to transparent and offset.</summary>
    public void PlayReverse()
    {
        CaptureRestPosition();
        if (!IsActiveAndAlive)
        {
            // Nothing can be seen moving: end at once.
            _tween?.Kill();
            IsReversed = true;
            ApplyEnd(reversed: true);
            RaiseFinished();
            return;
        }

        Start(reversed: true);
    }

    protected override void OnActivated()
    {
        if (PlayOnActivate)
        {
            Play();
        }
    }

    protected override void OnDeactivated()
    {
        _tween?.Kill();
        _tween = null;
        if (!_atRest)
        {
            GameObject.Rect.AnchoredPosition = _restPosition;
            _atRest = true;
        }

        Group.Alpha = 1f;
    }

    private CanvasGroup Group => _group ??= GameObject.GetOrAddComponent<CanvasGroup>();

    // The object's own place is remembered while it stands there, so code may move it between plays.
    private void CaptureRestPosition()
    {
        if (_atRest)
        {
            _restPosition = GameObject.Rect.AnchoredPosition;
            _atRest = false;
        }
    }

    private void Start(bool reversed)
    {
        _tween?.Kill();
        IsReversed = reversed;
        var group = Group;
        var fromAlpha = group.Alpha;
        var fromPosition = GameObject.Rect.AnchoredPosition;
        var toAlpha = reversed ? 0f : 1f;
        var toPosition = reversed ? _restPosition + SlideOffset : _restPosition;
        var progress = 0f;
        Tween? tween = null;
        tween = Runtime.Tweens
            .Float(() => progress, p =>
            {
                progress = p;
                group.Alpha = fromAlpha + ((toAlpha - fromAlpha) * p);
                GameObject.Rect.AnchoredPosition = Vector2.Lerp(fromPosition, toPosition, p);
            }, 1f, Duration)
            .SetEase(Ease)
            .SetIgnoreTimeScale()
            .OnComplete(() =>
            {
                if (!ReferenceEquals(_tween, tween))
                {
                    return;
                }

                _tween = null;
                ApplyEnd(reversed);
                RaiseFinished();
            });
        _tween = tween;
    }

    private void ApplyEnd(bool reversed)
    {
        Group.Alpha = reversed ? 0f : 1f;
        GameObject.Rect.AnchoredPosition = reversed ? _restPosition + SlideOffset : _restPosition;
        _atRest = !reversed;
    }

    private void RaiseFinished()
    {
        try
        {
            Finished?.Invoke();
        }
        catch (Exception e)
        {
            Services.Log.Error($"Show-animation listener on '{Name}' failed: {e}");
        }
    }
}
