namespace Engine.Services;

/// <summary>How an HTTP exchange ended.</summary>
public enum HttpResult
{
    /// <summary>Not sent yet, or its completion has not reached the main thread yet.</summary>
    InProgress,

    /// <summary>The server answered with a status below 400.</summary>
    Success,

    /// <summary>The exchange did not complete: no connection, name resolution, TLS set-up, a broken connection, a refused address, the time limit or the size limit.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or above.</summary>
    ProtocolError,
}
