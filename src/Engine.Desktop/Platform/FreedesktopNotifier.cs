using System.Net.Sockets;
using Engine.Services;
using Tmds.DBus.Protocol;

namespace Engine.Desktop.Platform;

/// <summary>
/// Desktop notifications through the freedesktop notification service (org.freedesktop.Notifications) on the
/// session bus. Each one is sent in the background, one after the other; when no bus or no service answers, a log
/// line says what the notification was, and the next one tries again.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier, IAsyncDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    // A service that takes the call and never answers must not hold every later notification back.
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(10);

    private readonly string _busAddress;
    private readonly Lock _gate = new();
    private Task _queue = Task.CompletedTask;
    private DBusConnection? _connection;

    /// <param name="busAddress">The D-Bus address of the session bus, as DBUS_SESSION_BUS_ADDRESS gives it.</param>
    public FreedesktopNotifier(string busAddress) => _busAddress = busAddress;

    /// <summary>This notifier on Linux with a session bus; elsewhere notifications become log lines.</summary>
    public static IDesktopNotifier ForThisPlatform() =>
        OperatingSystem.IsLinux() && DBusAddress.Session is { Length: > 0 } address ? new FreedesktopNotifier(address) : new LogNotifier();

    public void Notify(string appName, string summary, string body)
    {
        lock (_gate)
        {
            _queue = _queue.ContinueWith(_ => SendAsync(appName, summary, body), TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary>Sends one notification; true when the service showed it, false when it only went to the log.</summary>
    internal async Task<bool> SendAsync(string appName, string summary, string body)
    {
        try
        {
            _connection ??= await ConnectAsync(_busAddress);
            var id = await _connection.CallMethodAsync(NotifyCall(_connection, appName, summary, body), (message, _) => message.GetBodyReader().ReadUInt32())
                .WaitAsync(AnswerLimit);
            Log.Info($"Desktop notification {id} shown: {summary}");
            return true;
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or SocketException or TimeoutException or ArgumentException)
        {
            if (e is not DBusErrorReplyException)
            {
                // The connection itself failed (or hangs): the next notification connects afresh.
                _connection?.Dispose();
                _connection = null;
            }

            Log.Info($"Desktop notification not shown ({e.Message}): {summary}");
            return false;
        }
    }

    /// <summary>Waits for the notifications sent so far, then closes the connection.</summary>
    public async ValueTask DisposeAsync()
    {
        Task queue;
        lock (_gate)
        {
            queue = _queue;
        }

        await queue;
        _connection?.Dispose();
        _connection = null;
    }

    private static async Task<DBusConnection> ConnectAsync(string address)
    {
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(AnswerLimit);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // Notify(app_name s, replaces_id u, app_icon s, summary s, body s, actions as, hints a{sv}, expire_timeout i) → id u.
    private static MessageBuffer NotifyCall(DBusConnection connection, string appName, string summary, string body)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(appName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(summary);
        writer.WriteString(EscapeMarkup(body));
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(new Dictionary<string, VariantValue>());
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    // Servers that read markup in the body would take a "<" in a transfer's text for a tag.
    private static string EscapeMarkup(string text) =>
        text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);
}
