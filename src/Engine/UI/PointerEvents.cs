using System.Numerics;

namespace Engine.UI;

/// <summary>A pointer event; positions in the root canvas's reference units.</summary>
public sealed record PointerEvent(Vector2 Position);

/// <summary>Receives a press and release on its object (the topmost one under the pointer).</summary>
public interface IPointerPressHandler
{
    void OnPointerDown(PointerEvent e);

    void OnPointerUp(PointerEvent e, bool stillOver);
}

/// <summary>Receives a click: a press and a release over the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>Receives pointer moves while pressed (dragging) after a press on its object or a child.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e, Vector2 delta);
}

/// <summary>Receives the mouse wheel while the pointer is over its object or a child.</summary>
public interface IScrollHandler
{
    void OnScroll(float wheelDelta);
}

/// <summary>Tells whether the pointer is over the object, for hover looks.</summary>
public interface IPointerHoverHandler
{
    void OnPointerEnter();

    void OnPointerExit();
}
