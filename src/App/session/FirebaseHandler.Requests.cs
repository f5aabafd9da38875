using System.Collections;
using System.Text.Json;
using Engine.Services;
using Engine.UI;
using Identity;

namespace App.Session;

// The request life cycle shared by the backend operations, and the reading of their replies.
public sealed partial class FirebaseHandler
{
    /// <summary>Shows the toasts of a reply envelope; a reply without one shows <paramref name="def"/>.</summary>
    private static void HandleResponse(string txt, string def)
    {
        TryReadEnvelope(txt, out var envelope);
        ShowEnvelope(envelope, def);
    }

    private static void ShowEnvelope(Response? envelope, string def)
    {
        if (envelope is null)
        {
            ShowIfNotEmpty(def);
            return;
        }

        ShowIfNotEmpty(string.IsNullOrEmpty(envelope.Message) ? def : envelope.Message);
        ShowIfNotEmpty(envelope.Error);
    }

    private static void ShowIfNotEmpty(string? text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            Toasts.Show(text);
        }
    }

    private static bool TryReadEnvelope(string body, out Response? envelope)
    {
        try
        {
            envelope = AccountJson.ReadResponse(body);
            return true;
        }
        catch (JsonException e)
        {
            Log.Error("Error: the reply envelope cannot be read: " + e.Message);
            envelope = null;
            return false;
        }
    }

    private static T? Read<T>(string body, Func<string, T?> read)
        where T : class
    {
        try
        {
            return read(body);
        }
        catch (JsonException e)
        {
            Log.Error("Error: the reply cannot be read: " + e.Message);
            return null;
        }
    }

    // The callback runs while the reason can be read; a reason never outlives it.
    private void Fail(Reply reply, Action? onFail)
    {
        FailureReason = reply.Reason;
        try
        {
            onFail?.Invoke();
        }
        finally
        {
            FailureReason = null;
        }
    }

    // Only a refusal's own envelope counts; an error page or an empty body gives no reason.
    private static string? ReasonIn(string body)
    {
        Response? envelope;
        try
        {
            envelope = AccountJson.ReadResponse(body);
        }
        catch (JsonException)
        {
            return null;
        }

        var reason = string.IsNullOrWhiteSpace(envelope?.Error) ? envelope?.Message : envelope.Error;
        return string.IsNullOrWhiteSpace(reason) ? null : string.Join(' ', reason.Split((char[])['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries)).Trim();
    }

    private static KeyValuePair<string, string> Field(string name, string? value) => new(name, value ?? "");

    // A task cannot run on an inactive client; the caller still gets its callback.
    private void Begin(IEnumerator task, Action? onFail)
    {
        if (!IsActiveAndAlive)
        {
            Log.Error("Error: the backend client is not active; nothing was sent");
            onFail?.Invoke();
            return;
        }

        StartRoutine(task);
    }

    // The shape most operations share: send; on success read the reply (one that cannot be read fails the request) and
    // apply it to the hub, log the success and call back; any failure goes through Fail, so that its page can show
    // the backend's reason.
    private void Request<T>(
        string startLine,
        string url,
        Func<IdentityUser, KeyValuePair<string, string>[]>? form,
        Func<string, T?> read,
        Action<T> apply,
        Action? onFail,
        Action? onSuccess,
        bool logsBody = true)
        where T : class
    {
        Begin(Run(), onFail);

        IEnumerator Run()
        {
            var reply = new Reply();
            yield return Send(reply, startLine, url, form, logsBody);
            if (reply.Succeeded && Read(reply.Body, read) is { } value)
            {
                apply(value);
                Log.Info("success " + startLine);
                onSuccess?.Invoke();
                yield break;
            }

            Fail(reply, onFail);
        }
    }

    /// <summary>A request whose reply carries nothing the hub needs beyond its success.</summary>
    private void Request(
        string startLine, string url, Func<IdentityUser, KeyValuePair<string, string>[]> form, Action apply, Action? onFail, Action? onSuccess) =>
        Request(startLine, url, form, static body => body, _ => apply(), onFail, onSuccess);

    // What every request does up to its own success or failure steps: the signed-in user and the form (POST), the
    // start line, the exchange, the completion line and, on failure, the "Error: " lines. A POST with nobody signed
    // in sends nothing.
    private IEnumerator Send(
        Reply reply,
        string startLine,
        string url,
        Func<IdentityUser, KeyValuePair<string, string>[]>? form,
        bool logsBody = true)
    {
        KeyValuePair<string, string>[]? fields = null;
        IdentityUser? signedIn = null;
        if (form is not null)
        {
            user = auth?.CurrentUser;
            signedIn = user;
            if (signedIn is null)
            {
                Log.Error($"Error: {startLine}: nobody is signed in, so nothing was sent");
                yield break;
            }

            fields = form(signedIn);
        }

        Log.Info(startLine);
        var session = Hub.SessionEpoch;
        var exchange = new BackendExchange(url, fields, signedIn);
        try
        {
            yield return exchange.Run(Runtime.Services.TryGet<HttpTransport>());
            Log.Info(startLine + " request completed");
            if (exchange.Error is { } error)
            {
                reply.Body = exchange.Body;
                reply.Reason = ReasonIn(exchange.Body);
                Log.Error("Error: " + error);
                if (logsBody)
                {
                    Log.Error("Error: " + exchange.Body);
                }

                yield break;
            }

            // A reply to the account that has just signed out must not bring its data back into the hub.
            if (session != Hub.SessionEpoch)
            {
                Log.Error("Error: the user signed out while the request ran; the reply is dropped");
                yield break;
            }

            reply.Succeeded = true;
            reply.Body = exchange.Body;
        }
        finally
        {
            exchange.Release();
        }
    }

    private sealed class Reply
    {
        public bool Succeeded { get; set; }

        public string Body { get; set; } = "";

        public string? Reason { get; set; }
    }
}
