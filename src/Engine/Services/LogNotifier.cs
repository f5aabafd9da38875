namespace Engine.Services;

/// <summary>For hosts with no notification service: each notification becomes a log line.</summary>
public sealed class LogNotifier : IDesktopNotifier
{
    public void Notify(string appName, string summary, string body) =>
        Log.Info($"Desktop notification (no notification service here): {summary}");
}
