namespace Engine.UI;

/// <summary>A text label. Its text is shown as set; lines that do not fit the rectangle are cut off.</summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private float _fontSize = 32f;
    private HorizontalAlignment _horizontal = HorizontalAlignment.Left;
    private VerticalAlignment _vertical = VerticalAlignment.Middle;
    private bool _wrap;
    private bool _bold;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    /// <summary>Font size in reference units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public HorizontalAlignment Horizontal
    {
        get => _horizontal;
        set => Set(ref _horizontal, value);
    }

    public VerticalAlignment Vertical
    {
        get => _vertical;
        set => Set(ref _vertical, value);
    }

    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    public override void Draw(DrawContext context, RectF rect, float opacity)
    {
        if (_text.Length == 0)
        {
            return;
        }

        var style = new TextStyle(_fontSize * context.Scale, _horizontal, _vertical, _wrap, _bold);
        context.Renderer.DrawText(_text, rect, style, Color.Fade(opacity));
    }

    private void Set<T>(ref T field, T value) => RedrawOnChange.Set(GameObject, ref field, value);
}
