namespace Engine.Services;

/// <summary>Desktop notifications: a short message the system shows outside the app's window.</summary>
public interface IDesktopNotifier
{
    /// <summary>Shows the notification without waiting for it; where the system shows none, a log line says what it was.</summary>
    void Notify(string appName, string summary, string body);
}
