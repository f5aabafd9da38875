using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A surface that draws its object's subtree. Root canvases, and nested ones with <see cref="OverrideSorting"/>,
/// draw in the order of their <see cref="SortOrder"/>, lowest first; a nested canvas without it draws with its parent.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;
    private bool _overrideSorting;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
            {
                return;
            }

            _sortOrder = value;
            GameObject.Runtime.RequestRedraw();
        }
    }

    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting == value)
            {
                return;
            }

            _overrideSorting = value;
            GameObject.Runtime.RequestRedraw();
        }
    }

    public bool IsRoot => GameObject.Parent is null;

    /// <summary>Whether this canvas draws on its own rather than as part of an enclosing canvas.</summary>
    public bool DrawsOnItsOwn => IsRoot || OverrideSorting || GameObject.Parent!.GetComponentInParent<Canvas>() is null;

    /// <summary>The sort order it draws at: its own when it draws on its own, else that of the canvas it is part of.</summary>
    public int EffectiveSortOrder => DrawsOnItsOwn ? SortOrder : GameObject.Parent!.GetComponentInParent<Canvas>()!.EffectiveSortOrder;
}
