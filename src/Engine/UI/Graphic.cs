using Engine.Core;

namespace Engine.UI;

/// <summary>A component that draws something in its object's rectangle and may be hit by the pointer.</summary>
public abstract class Graphic : Component
{
    private Color _color;
    private bool _raycastTarget = true;

    protected Graphic()
        : this(Color.White)
    {
    }

    /// <summary>Starts with another colour than white (a text input's dark text), before the object is known.</summary>
    protected Graphic(Color color) => _color = color;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
            {
                return;
            }

            _color = value;
            GameObject.Runtime.RequestRedraw();
        }
    }

    /// <summary>Whether the pointer can hit this graphic (an overlay that swallows taps keeps it on).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>Draws into <paramref name="rect"/> (window pixels) at the given inherited opacity.</summary>
    public abstract void Draw(DrawContext context, RectF rect, float opacity);
}
