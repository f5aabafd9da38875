/*
 * Walks object trees and returns one line of text, path and reason, for each control that cannot
 * be reached. Unreachable lays out the canvases and starts Walk at each root; Walk skips hidden
 * branches and asks Problem about each control. Problem measures a control inside a scroll view
 * against that view, then judges the view itself the same way, and measures anything else against
 * the window in pixels.
 */
using Engine.Core;
using Engine.UI;

namespace App.Tests.Support;

/// <summary>
/// Finds the controls of the drawn canvases that a user could not reach: every shown button, field and text must lie
/// inside the window (and above <paramref name="floor"/>, the navigation bar's top, when it is in the area above it),
/// or inside the content of a scroll view that is itself reachable and can scroll to it.
/// </summary>
public sealed class LayoutCheck(UiSystem ui, GameObject? aboveFloor = null, float? floor = null)
{
    // Half a pixel of rounding either way.
    private const float Slack = 0.5f;

    public List<string> Unreachable(IEnumerable<GameObject> roots)
    {
        // Rectangles are read straight after this, so a pending layout change has to be applied
        // first.
        ui.Layout();
        var problems = new List<string>();
        foreach (var root in roots)
        {
            Walk(root, problems);
        }

        return problems;
    }

    private void Walk(GameObject gameObject, List<string> problems)
    {
        // Returning here drops the whole subtree, as children of an inactive or fully transparent
        // object are not seen either.
        if (!gameObject.ActiveInHierarchy || UiHierarchy.GroupOpacity(gameObject) <= 0f)
        {
            return;
        }

        if (IsControl(gameObject) && Problem(gameObject) is { } problem)
        {
            problems.Add($"{Path(gameObject)}: {problem}");
        }

        foreach (var child in gameObject.Children)
        {
            Walk(child, problems);
        }
    }

    /// <summary>
    /// A label with no text or a fully transparent colour shows nothing, so its position does not
    /// matter.
    /// </summary>
    private static bool IsControl(GameObject gameObject) =>
        gameObject.GetComponent<Button>() is not null
        || gameObject.GetComponent<TextInput>() is not null
        || gameObject.GetComponent<Label>() is { Text.Length: > 0, Color.A: > 0 };

    private string? Problem(GameObject gameObject)
    {
        var scale = ui.ScaleOf(gameObject);
        var rect = gameObject.Rect.WorldRect;
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return $"has no size ({rect.Width} x {rect.Height})";
        }

        // Only height may exceed the viewport, since scrolling is taken to be vertical: a control
        // must lie within the content's top and bottom but within the viewport's left and right.
        if (NearestScrollView(gameObject) is { } view)
        {
            var content = view.Content!.Rect.WorldRect;
            var viewport = view.GameObject.Rect.WorldRect;
            if (rect.Y < content.Y - Slack || rect.Bottom > content.Bottom + Slack)
            {
                return $"runs past the content of scroll view {view.Name} ({rect.Y:0}..{rect.Bottom:0} in {content.Y:0}..{content.Bottom:0})";
            }

            if (rect.X < viewport.X - Slack || rect.Right > viewport.Right + Slack)
            {
                return $"is beside the viewport of scroll view {view.Name}";
            }

            // The control is as reachable as its view, so the check climbs through nested views
            // until one has no scroll view around it and meets the window and floor tests.
            return Problem(view.GameObject);
        }

        // Layout units become window pixels here: at scale 0.5, a control from 1000 to 1100 spans
        // 500 to 550 pixels and overruns a window 540 wide.
        var pixels = new RectF(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);
        if (pixels.X < -Slack || pixels.Y < -Slack || pixels.Right > ui.ScreenSize.X + Slack || pixels.Bottom > ui.ScreenSize.Y + Slack)
        {
            return $"is off the {ui.ScreenSize.X} x {ui.ScreenSize.Y} window at {pixels.X:0},{pixels.Y:0} {pixels.Width:0} x {pixels.Height:0}";
        }

        // The floor is given in layout units, so it is scaled like the rectangle; it applies only
        // to objects under aboveFloor.
        if (floor is { } top && aboveFloor is not null && IsUnder(gameObject, aboveFloor) && pixels.Bottom > (top * scale) + Slack)
        {
            return $"reaches under the navigation bar ({pixels.Bottom:0} > {top * scale:0})";
        }

        return null;
    }

    private static ScrollView? NearestScrollView(GameObject gameObject)
    {
        for (var current = gameObject.Parent; current is not null; current = current.Parent)
        {
            // Being below the view is not enough: a child outside its content does not scroll with
            // it, so the search goes on upwards.
            if (current.GetComponent<ScrollView>() is { Content: not null } view && IsUnder(gameObject, view.Content))
            {
                return view;
            }
        }

        return null;
    }

    private static bool IsUnder(GameObject gameObject, GameObject ancestor)
    {
        // Starts at the object itself, so the content object counts as being under itself.
        for (var current = gameObject; current is not null; current = current.Parent)
        {
            if (current == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static string Path(GameObject gameObject) =>
        gameObject.Parent is null ? gameObject.Name : $"{Path(gameObject.Parent)}/{gameObject.Name}";
}
