using Engine.Core;
using Engine.UI;

namespace App.Shell;

/// <summary>
/// Plays a show animation backwards and hides its object when it has finished. A close cancelled by the object
/// being hidden some other way drops its listener, so the end of a later show animation does not hide it again.
/// </summary>
internal sealed class HideAfterReverse
{
    private ShowAnimation? _animator;
    private Action? _pending;

    public void Start(GameObject target, ShowAnimation? animator)
    {
        if (animator is null)
        {
            target.SetActive(false);
            return;
        }

        Cancel();
        _animator = animator;
        _pending = () =>
        {
            Cancel();
            target.SetActive(false);
        };
        animator.Finished += _pending;
        animator.PlayReverse();
    }

    public void Cancel()
    {
        if (_pending is not null && _animator is not null)
        {
            _animator.Finished -= _pending;
        }

        _pending = null;
        _animator = null;
    }
}
