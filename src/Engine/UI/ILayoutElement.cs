namespace Engine.UI;

/// <summary>A component that arranges rectangles before input is routed and before drawing.</summary>
internal interface ILayoutElement
{
    void Layout();
}
