/*
 * Walks from an object up through its parents and combines the canvas groups it meets: a single
 * refusal settles the two yes-or-no questions, while opacities multiply. Nothing is cached, so
 * each call sees the current groups.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>What canvas groups above an object say about it.</summary>
public static class UiHierarchy
{
    /// <summary>
    /// The object's own group counts as well, and with no groups at all the answer is true.
    /// </summary>
    public static bool GroupsAllowInteraction(GameObject gameObject)
    {
        for (var current = gameObject; current is not null; current = current.Parent)
        {
            if (current.GetComponent<CanvasGroup>() is { Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    public static bool GroupsBlockRaycasts(GameObject gameObject)
    {
        for (var current = gameObject; current is not null; current = current.Parent)
        {
            if (current.GetComponent<CanvasGroup>() is { BlocksRaycasts: false })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The opacity of the object after every canvas group above it (its own included).</summary>
    public static float GroupOpacity(GameObject gameObject)
    {
        var opacity = 1f;
        for (var current = gameObject; current is not null; current = current.Parent)
        {
            if (current.GetComponent<CanvasGroup>() is { } group)
            {
                // Two nested groups at 0.5 give 0.25.
                opacity *= group.Alpha;
            }
        }

        return opacity;
    }
}
