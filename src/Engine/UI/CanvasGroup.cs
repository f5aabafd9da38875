using Engine.Core;

namespace Engine.UI;

/// <summary>Fades and disables everything below its object: opacity multiplies down the tree.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;

    public float Alpha
    {
        get => _alpha;
        set => Set(ref _alpha, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>When false, controls below take no input.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => Set(ref _interactable, value);
    }

    /// <summary>When false, pointer input passes through everything below as if it were not there.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => Set(ref _blocksRaycasts, value);
    }

    private void Set<T>(ref T field, T value) => RedrawOnChange.Set(GameObject, ref field, value);
}
