namespace App.Tests.Support;

/// <summary>How <see cref="RecordingHttpServer"/> answers a path: a status and a body, or a connection broken off.</summary>
public sealed record ServerReply(int Status, string Body, string ContentType = "application/json; charset=utf-8", bool BreakConnection = false)
{
    public static readonly ServerReply Empty = new(200, "");

    /// <summary>Closes the connection without an answer, as a crashed server or a cut line does.</summary>
    public static readonly ServerReply Broken = new(0, "", BreakConnection: true);
}
