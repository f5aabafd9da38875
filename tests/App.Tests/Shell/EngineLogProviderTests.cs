/*
 * Writes through loggers made by EngineLogProvider and reads the result back from a memory sink.
 * The constructor adds the sink to the app's log and Dispose removes it, so it listens just for
 * the length of one test. Both tests tag their message with a fresh marker, pick out the line
 * carrying it, then compare its level and its whole text.
 */
using App.Shell;
using Engine.Services;
using Microsoft.Extensions.Logging;
using EngineLogLevel = Engine.Services.LogLevel;
using HostLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace App.Tests.Shell;

/// <summary>The in-process services' log lines arrive in the app's log, their routine lines as debug lines.</summary>
public sealed class EngineLogProviderTests : IDisposable
{
    private readonly MemoryLogSink _sink = new();

    public EngineLogProviderTests() => Log.AddScopedSink(_sink);

    public void Dispose() => Log.RemoveScopedSink(_sink);

    [Theory]
    [InlineData(HostLogLevel.Trace, EngineLogLevel.Debug)]
    [InlineData(HostLogLevel.Debug, EngineLogLevel.Debug)]
    [InlineData(HostLogLevel.Information, EngineLogLevel.Debug)]
    [InlineData(HostLogLevel.Warning, EngineLogLevel.Warning)]
    [InlineData(HostLogLevel.Error, EngineLogLevel.Error)]
    [InlineData(HostLogLevel.Critical, EngineLogLevel.Error)]
    public void EachHostLevelLandsAtItsAppLevelUnderTheCategorysShortName(HostLogLevel hostLevel, EngineLogLevel expected)
    {
        // Assert.Single needs exactly one match, so the unique marker keeps other lines in the
        // sink from counting and also catches a message written twice.
        var marker = Guid.NewGuid().ToString("N");
        using var provider = new EngineLogProvider();
        var logger = provider.CreateLogger("Backend.Logging.RequestLogMiddleware");

        logger.Log(hostLevel, "GET /api/v1/transaction/getRate -> 200 {Marker}", marker);

        var line = Assert.Single(_sink.Lines, l => l.Message.Contains(marker, StringComparison.Ordinal));
        Assert.Equal(expected, line.Level);
        // The last segment of the dotted category becomes the prefix, and the {Marker} placeholder
        // is already filled in.
        Assert.Equal($"RequestLogMiddleware: GET /api/v1/transaction/getRate -> 200 {marker}", line.Message);
    }

    [Fact]
    public void AnExceptionIsNamedWithItsMessage()
    {
        var marker = Guid.NewGuid().ToString("N");
        using var provider = new EngineLogProvider();

        provider.CreateLogger("Backend.Workers.SellingWorker").LogError(new InvalidOperationException("disk full"), "cycle {Marker} failed", marker);

        var line = Assert.Single(_sink.Lines, l => l.Message.Contains(marker, StringComparison.Ordinal));
        Assert.Equal(EngineLogLevel.Error, line.Level);
        // The exception follows the message in brackets as its short type name and message; the
        // stack trace is not part of the line.
        Assert.Equal($"SellingWorker: cycle {marker} failed (InvalidOperationException: disk full)", line.Message);
    }
}
