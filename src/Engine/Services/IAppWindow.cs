namespace Engine.Services;

/// <summary>The app's window as the app sees it: whether the user is looking at it, and its title.</summary>
public interface IAppWindow
{
    /// <summary>True while the window has the input focus and is not minimised.</summary>
    bool IsFocused { get; }

    string Title { get; set; }

    /// <summary>Raised on the main thread when the window comes back to the front: focused again, or restored.</summary>
    event Action? FocusGained;
}
