using Engine.Services;

namespace App.Tests.Support;

/// <summary>Records the desktop notifications the app raises.</summary>
public sealed class RecordingNotifier : IDesktopNotifier
{
    public List<(string AppName, string Summary, string Body)> Shown { get; } = [];

    public void Notify(string appName, string summary, string body) => Shown.Add((appName, summary, body));
}
