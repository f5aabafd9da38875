namespace Identity;

/// <summary>How an <see cref="IdentityAuth"/> reaches the identity service and where it keeps the signed-in user.</summary>
public sealed class IdentityOptions
{
    public string ApiKey { get; init; } = "";

    /// <summary>The project the API key belongs to; callers that verify ID tokens compare it with the token's audience.</summary>
    public string ProjectId { get; init; } = "";

    /// <summary>
    /// "host:port" of a service that serves the emulator-form addresses over plain HTTP; loopback hosts only.
    /// Null selects the hosted service; a blank value counts as a missing address.
    /// </summary>
    public string? EmulatorHost { get; init; }

    /// <summary>The folder that holds the session file.</summary>
    public string DataDirectory { get; init; } = "";

    /// <summary>Replaces the default HTTP handler; the kit does not dispose it.</summary>
    public HttpMessageHandler? Handler { get; init; }

    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>How long one request may take before it fails as a network error.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Receives the service's time: the Date header of every reply and the issue time of every new ID token, on the
    /// thread that received the reply, before the call that got it completes.
    /// </summary>
    public Action<DateTimeOffset>? ServerTime { get; init; }

    /// <summary>Receives progress lines; they never hold a password or a token.</summary>
    public Action<string>? Log { get; init; }
}
