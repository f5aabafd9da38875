using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A control that runs its click listeners when pressed and released over it while interactable, or when it has
/// the focus (reached by Tab) and Enter is pressed.
/// </summary>
public sealed class Button : Component, IPointerPressHandler, IPointerClickHandler, IPointerHoverHandler, IKeyboardFocusable
{
    private readonly List<Action> _listeners = [];
    private bool _interactable = true;
    private bool _hovered;
    private bool _pressed;

    public bool Interactable
    {
        get => _interactable;
        set => RedrawOnChange.Set(GameObject, ref _interactable, value);
    }

    public ButtonColors Colors { get; set; } = ButtonColors.Default;

    /// <summary>Interactable itself and not under a canvas group that turns input off.</summary>
    public bool IsInteractableInHierarchy => _interactable && UiHierarchy.GroupsAllowInteraction(GameObject);

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes one occurrence of the listener; removing one that is not there does nothing.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the click listeners as a tap would, when the button is interactable.</summary>
    public void Click()
    {
        if (!IsActiveAndAlive || !IsInteractableInHierarchy)
        {
            return;
        }

        UiSystem.Of(Runtime).NotePressed(this);
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Services.Log.Error($"Click on '{Name}' failed: {e}");
            }
        }
    }

    public Color TintFor(Color baseColor)
    {
        var tint = !IsInteractableInHierarchy ? Colors.Disabled
            : _pressed ? Colors.Pressed
            : _hovered ? Colors.Hovered
            : Colors.Normal;
        return baseColor.Tint(tint);
    }

    bool IKeyboardFocusable.CanFocus => IsActiveAndAlive && IsInteractableInHierarchy;

    bool IKeyboardFocusable.TakesFocusOnPress => false;

    void IKeyboardFocusable.OnFocusGained() => Runtime.RequestRedraw();

    void IKeyboardFocusable.OnFocusLost() => Runtime.RequestRedraw();

    bool IKeyboardFocusable.OnKey(Key key, KeyModifiers modifiers)
    {
        if (key != Key.Enter)
        {
            return false;
        }

        Click();
        return true;
    }

    void IKeyboardFocusable.OnText(string text)
    {
    }

    double? IKeyboardFocusable.NextDue(double now) => null;

    void IPointerPressHandler.OnPointerDown(PointerEvent e) => SetPressed(true);

    void IPointerPressHandler.OnPointerUp(PointerEvent e, bool stillOver) => SetPressed(false);

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Click();

    void IPointerHoverHandler.OnPointerEnter() => SetHovered(true);

    void IPointerHoverHandler.OnPointerExit() => SetHovered(false);

    protected override void OnDeactivated()
    {
        _pressed = false;
        _hovered = false;
    }

    private void SetPressed(bool pressed) => RedrawOnChange.Set(GameObject, ref _pressed, pressed);

    private void SetHovered(bool hovered) => RedrawOnChange.Set(GameObject, ref _hovered, hovered);
}
