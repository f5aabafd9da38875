using Engine.Core;

namespace Engine.UI;

/// <summary>The setter of a drawn property: a new value asks for a frame, setting the same value again costs none.</summary>
internal static class RedrawOnChange
{
    /// <summary>Stores <paramref name="value"/> and requests a redraw when it differs; true when it did.</summary>
    public static bool Set<T>(GameObject owner, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }

        field = value;
        owner.Runtime.RequestRedraw();
        return true;
    }
}
