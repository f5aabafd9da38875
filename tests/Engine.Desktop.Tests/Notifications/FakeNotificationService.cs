/*
 * Answers the freedesktop Notify call on a test's bus and keeps what each call carried. StartAsync
 * connects, registers the handler and then takes the service name; from then on HandleMethodAsync
 * decodes each matching call, queues it in Calls and replies with a new id. Dispose closes the
 * connection.
 */
using System.Collections.Concurrent;
using Engine.Desktop.Platform;
using Tmds.DBus.Protocol;

namespace Engine.Desktop.Tests.Notifications;

/// <summary>Stands in for a desktop's notification daemon on a bus: owns the service's name and records each Notify call.</summary>
public sealed class FakeNotificationService : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection _connection;
    private uint _lastId;

    private FakeNotificationService(DBusConnection connection) => _connection = connection;

    public ConcurrentQueue<NotifyCall> Calls { get; } = new();

    public string Path => FreedesktopNotifier.ObjectPath;

    public bool HandlesChildPaths => false;

    public static async Task<FakeNotificationService> StartAsync(string busAddress)
    {
        var connection = new DBusConnection(busAddress);
        await connection.ConnectAsync();
        var service = new FakeNotificationService(connection);
        // Registered before the name is requested, so a caller that finds the name also finds a
        // handler at the path.
        connection.AddMethodHandler(service);
        await connection.RequestNameAsync(FreedesktopNotifier.ServiceName, RequestNameOptions.Default);
        return service;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // The signature has to match exactly, because the reads below take the body in that fixed
        // order.
        if (request.InterfaceAsString != FreedesktopNotifier.ServiceName || request.MemberAsString != "Notify" || request.SignatureAsString != "susssasa{sv}i")
        {
            context.ReplyUnknownMethodError();
            return default;
        }

        var reader = request.GetBodyReader();
        var call = new NotifyCall(
            reader.ReadString(), reader.ReadUInt32(), reader.ReadString(), reader.ReadString(), reader.ReadString(),
            reader.ReadArrayOfString(), reader.ReadDictionaryOfStringToVariantValue().Count, reader.ReadInt32());
        // Queued before the reply goes out, so a sender that has its answer can already find the
        // call here.
        Calls.Enqueue(call);
        using var writer = context.CreateReplyWriter("u");
        // Incremented before use, so the first notification gets id 1.
        writer.WriteUInt32(Interlocked.Increment(ref _lastId));
        context.Reply(writer.CreateMessage());
        return default;
    }

    public void Dispose() => _connection.Dispose();
}

public sealed record NotifyCall(string AppName, uint ReplacesId, string Icon, string Summary, string Body, string[] Actions, int Hints, int ExpireTimeout);
