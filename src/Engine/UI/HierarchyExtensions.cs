using Engine.Core;

namespace Engine.UI;

public static class HierarchyExtensions
{
    /// <summary>The first component of the type on the object or one of its ancestors.</summary>
    public static T? GetComponentInParent<T>(this GameObject gameObject)
        where T : class
    {
        for (var current = gameObject; current is not null; current = current.Parent)
        {
            if (current.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds the component when the object has none of the type, and returns the one it has.</summary>
    public static T GetOrAddComponent<T>(this GameObject gameObject)
        where T : Component, new() => gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();
}
