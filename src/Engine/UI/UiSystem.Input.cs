using System.Numerics;
using Engine.Core;

namespace Engine.UI;

public sealed partial class UiSystem
{
    // A press that moves this far (in pixels) becomes a drag and no longer clicks.
    private const float DragThresholdPixels = 8f;

    private GameObject? _pressed;
    private IDragHandler? _dragTarget;
    private Vector2 _pressPixels;
    private Vector2 _lastPixels;
    private bool _dragging;
    private IPointerHoverHandler? _hovered;

    // The button pressed last (by a tap, Enter on it, or Enter in its form); a toast it caused keeps clear of it.
    private Component? _lastPressed;

    /// <summary>The topmost object under the point (window pixels) whose graphic takes pointer input, or null.</summary>
    public GameObject? HitTest(Vector2 pixels)
    {
        var canvases = CollectCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (canvas.GetComponent<GraphicRaycaster>() is null || !UiHierarchy.GroupsBlockRaycasts(canvas.GameObject))
            {
                continue;
            }

            var point = pixels / ScaleOf(canvas.GameObject);
            if (HitTest(canvas.GameObject, point, canvas.GameObject) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    private static GameObject? HitTest(GameObject gameObject, Vector2 point, GameObject canvasRoot)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return null;
        }

        if (gameObject != canvasRoot && gameObject.GetComponent<Canvas>() is { DrawsOnItsOwn: true })
        {
            return null;
        }

        if (gameObject.GetComponent<CanvasGroup>() is { BlocksRaycasts: false })
        {
            return null;
        }

        var contains = gameObject.Rect.WorldRect.Contains(point);
        if (gameObject.GetComponent<RectMask>() is not null && !contains)
        {
            return null;
        }

        var children = gameObject.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (HitTest(children[i], point, canvasRoot) is { } hit)
            {
                return hit;
            }
        }

        if (!contains)
        {
            return null;
        }

        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { RaycastTarget: true, IsDestroyed: false })
            {
                return gameObject;
            }
        }

        return null;
    }

    private void Route(InputEvent inputEvent)
    {
        switch (inputEvent)
        {
            case PointerMoved moved:
                OnPointerMoved(moved.Pixels);
                break;
            // Controls answer the primary button only.
            case PointerPressed { Button: PointerButton.Primary } pressed:
                OnPointerPressed(pressed.Pixels);
                break;
            case PointerReleased { Button: PointerButton.Primary } released:
                OnPointerReleased(released.Pixels);
                break;
            case WheelScrolled wheel:
                // Over the backdrop beside a narrow column, or a header, nothing under the pointer scrolls: the page of
                // that canvas takes the wheel, as it does Page Down. A popup's backdrop is on the popup's canvas, so the
                // page under it stays.
                var over = HitTest(_lastPixels);
                var scroller = over is null ? TopmostScrollable() : NearestScroller<IScrollHandler>(over) ?? ScrollableOf(DrawingCanvasOf(over));
                scroller?.OnScroll(wheel.Notches);
                break;
            case KeyPressed key:
                DropCoveredFocus();
                OnKey(key.Key, key.Modifiers);
                break;
            case TextTyped typed:
                DropCoveredFocus();
                Focused?.OnText(typed.Text);
                break;
        }
    }

    private void OnPointerMoved(Vector2 pixels)
    {
        var delta = pixels - _lastPixels;
        _lastPixels = pixels;
        if (_pressed is not null)
        {
            if (!_dragging && _dragTarget is not null && Vector2.Distance(pixels, _pressPixels) > DragThresholdPixels)
            {
                _dragging = true;
                Nearest<IPointerPressHandler>(_pressed)?.OnPointerUp(new PointerEvent(ToReference(_pressed, pixels)), stillOver: false);
            }

            if (_dragging && _dragTarget is Component target)
            {
                _dragTarget.OnDrag(new PointerEvent(ToReference(target.GameObject, pixels)), delta / ScaleOf(target.GameObject));
            }

            return;
        }

        var hovered = HitTest(pixels) is { } over ? Nearest<IPointerHoverHandler>(over) : null;
        if (!ReferenceEquals(hovered, _hovered))
        {
            _hovered?.OnPointerExit();
            _hovered = hovered;
            _hovered?.OnPointerEnter();
        }
    }

    private void OnPointerPressed(Vector2 pixels)
    {
        _lastPixels = pixels;
        _pressPixels = pixels;
        _dragging = false;
        var hit = HitTest(pixels);
        _pressed = hit;
        _dragTarget = hit is null ? null : NearestScroller<IDragHandler>(hit);
        var focusable = hit is null ? null : Nearest<IKeyboardFocusable>(hit);
        Focus(focusable is { CanFocus: true, TakesFocusOnPress: true } ? focusable : null);
        if (hit is not null && Nearest<IPointerPressHandler>(hit) is { } press)
        {
            press.OnPointerDown(new PointerEvent(ToReference(hit, pixels)));
        }
    }

    private void OnPointerReleased(Vector2 pixels)
    {
        _lastPixels = pixels;
        var pressed = _pressed;
        var dragging = _dragging;
        _pressed = null;
        _dragTarget = null;
        _dragging = false;
        if (pressed is null || dragging)
        {
            return;
        }

        var over = HitTest(pixels);
        var press = Nearest<IPointerPressHandler>(pressed);
        var click = Nearest<IPointerClickHandler>(pressed);
        var stillOver = over is not null && click is not null && ReferenceEquals(Nearest<IPointerClickHandler>(over), click);
        press?.OnPointerUp(new PointerEvent(ToReference(pressed, pixels)), stillOver);
        if (stillOver && click is Component { IsActiveAndAlive: true } clicked && UiHierarchy.GroupsAllowInteraction(clicked.GameObject))
        {
            click.OnPointerClick(new PointerEvent(ToReference(pressed, pixels)));
        }
    }

    private void OnKey(Key key, KeyModifiers modifiers)
    {
        if (Focused is not null && Focused.OnKey(key, modifiers))
        {
            return;
        }

        switch (key)
        {
            case Key.Tab:
                MoveFocus(backwards: modifiers.HasFlag(KeyModifiers.Shift));
                break;
            case Key.Escape when Focused is not null:
                Focus(null);
                break;
            case Key.Escape:
                BackKeys.PressBack();
                break;
            case Key.PageUp or Key.PageDown or Key.Home or Key.End:
                ScrollByKey(key);
                break;
        }
    }

    // The page keys move the scroll view under the pointer, or else the topmost one that can scroll.
    private void ScrollByKey(Key key)
    {
        var view = HitTest(_lastPixels) is { } over ? NearestScroller<ScrollView>(over) : null;
        if (view is not { MaxScroll: > 0f })
        {
            view = TopmostScrollable();
        }

        switch (key)
        {
            case Key.PageUp:
                view?.ScrollByPage(-1);
                break;
            case Key.PageDown:
                view?.ScrollByPage(1);
                break;
            case Key.Home:
                view?.ScrollToTop();
                break;
            case Key.End:
                view?.ScrollToBottom();
                break;
        }
    }

    // The first scroll view with something to scroll that the canvas itself draws (not one of the canvases above it).
    private static ScrollView? ScrollableOf(Canvas? canvas)
    {
        if (canvas is null)
        {
            return null;
        }

        foreach (var view in canvas.GameObject.GetComponentsInChildren<ScrollView>(includeInactive: false))
        {
            if (view.MaxScroll > 0f && ReferenceEquals(DrawingCanvasOf(view.GameObject), canvas) && UiHierarchy.GroupsBlockRaycasts(view.GameObject))
            {
                return view;
            }
        }

        return null;
    }

    private ScrollView? TopmostScrollable()
    {
        var canvases = CollectCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            foreach (var view in canvases[i].GameObject.GetComponentsInChildren<ScrollView>(includeInactive: false))
            {
                if (view.MaxScroll > 0f && UiHierarchy.GroupsBlockRaycasts(view.GameObject))
                {
                    return view;
                }
            }
        }

        return null;
    }

    // Scroll views inside scroll views (a list on a page that scrolls): the innermost one that can scroll takes the
    // wheel and the drag, so a list that fits hands them on to the page around it.
    private static T? NearestScroller<T>(GameObject gameObject)
        where T : class
    {
        T? first = null;
        for (var current = gameObject; current is not null; current = current.Parent)
        {
            var components = current.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T match && !components[i].IsDestroyed)
                {
                    if (components[i] is not ScrollView { MaxScroll: <= 0f })
                    {
                        return match;
                    }

                    first ??= match;
                }
            }
        }

        return first;
    }

    /// <summary>
    /// Moves the focus to the next (or previous) focusable control of the focused control's canvas, or with nothing
    /// focused of the topmost canvas that has any.
    /// </summary>
    private void MoveFocus(bool backwards)
    {
        var candidates = new List<IKeyboardFocusable>();
        var canvases = CollectCanvases();
        var scope = Focused is Component focused ? DrawingCanvasOf(focused.GameObject) : null;
        for (var i = canvases.Count - 1; i >= 0 && candidates.Count == 0; i--)
        {
            if (scope is not null && !ReferenceEquals(canvases[i], scope))
            {
                continue;
            }

            foreach (var focusable in canvases[i].GameObject.GetComponentsInChildren<IKeyboardFocusable>(includeInactive: false))
            {
                if (focusable.CanFocus)
                {
                    candidates.Add(focusable);
                }
            }
        }

        if (candidates.Count == 0)
        {
            return;
        }

        var index = Focused is null ? -1 : candidates.IndexOf(Focused);
        var next = index < 0
            ? (backwards ? candidates.Count - 1 : 0)
            : (index + (backwards ? candidates.Count - 1 : 1)) % candidates.Count;
        Focus(candidates[next]);
    }

    internal void NotePressed(Component control) => _lastPressed = control;

    // A control a popup now covers lets the focus go, before a key of the same frame reaches it: Enter would press
    // it, typing fill it and Tab walk the page under the popup, all unseen.
    private void DropCoveredFocus()
    {
        if (Focused is Component focused && IsCoveredByCanvasAbove(focused.GameObject))
        {
            Focus(null);
        }
    }

    /// <summary>Whether a tap on the middle of the object would land on a canvas drawn above its own.</summary>
    private bool IsCoveredByCanvasAbove(GameObject gameObject)
    {
        if (DrawingCanvasOf(gameObject) is not { } own)
        {
            return false;
        }

        var pixels = gameObject.Rect.WorldRect.Center * ScaleOf(gameObject);
        var canvases = CollectCanvases();
        for (var i = canvases.Count - 1; i >= 0 && !ReferenceEquals(canvases[i], own); i--)
        {
            var canvas = canvases[i];
            if (canvas.GetComponent<GraphicRaycaster>() is null || !UiHierarchy.GroupsBlockRaycasts(canvas.GameObject))
            {
                continue;
            }

            if (HitTest(canvas.GameObject, pixels / ScaleOf(canvas.GameObject), canvas.GameObject) is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The canvas that draws the object: the nearest one above it that draws on its own.</summary>
    internal static Canvas? DrawingCanvasOf(GameObject gameObject)
    {
        for (var current = gameObject; current is not null; current = current.Parent)
        {
            if (current.GetComponent<Canvas>() is { DrawsOnItsOwn: true } canvas)
            {
                return canvas;
            }
        }

        return null;
    }

    private Vector2 ToReference(GameObject gameObject, Vector2 pixels) => pixels / ScaleOf(gameObject);

    private static T? Nearest<T>(GameObject gameObject)
        where T : class
    {
        for (var current = gameObject; current is not null; current = current.Parent)
        {
            var components = current.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T match && !components[i].IsDestroyed)
                {
                    return match;
                }
            }
        }

        return null;
    }
}
