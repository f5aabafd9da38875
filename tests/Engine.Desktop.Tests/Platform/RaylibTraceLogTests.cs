/*
 * Checks that lines taken while RaylibTraceLog is held stay back, then reach the log in order once
 * it is let go, by Release or by Dispose. A scoped sink collects the log, and Ours picks out this
 * test's lines.
 */
using Engine.Desktop.Platform;
using Engine.Services;

namespace Engine.Desktop.Tests.Platform;

public sealed class RaylibTraceLogTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Ends each line of this test, so lines logged from elsewhere are not counted.
    /// </summary>
    private readonly string _tag = Guid.NewGuid().ToString("N");

    public RaylibTraceLogTests() => Log.AddScopedSink(_log);

    public void Dispose() => Log.RemoveScopedSink(_log);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HeldLinesWaitThenComeOutInOrderAheadOfTheNextLine(bool releasedOnThePool)
    {
        var held = RaylibTraceLog.Hold();
        RaylibTraceLog.Take(Line("first"));
        RaylibTraceLog.Take(Line("second"));
        Assert.Empty(Ours());

        if (releasedOnThePool)
        {
            held.Release();
        }
        else
        {
            // A window that cannot open writes them out before its error surfaces.
            held.Dispose();
            // Disposal writes before it returns, so the lines can be checked at once; after
            // Release they may come later, hence the polling below.
            Assert.Equal([Line("first"), Line("second")], Ours());
        }

        // Taken possibly while the release is still writing, yet it must come out last.
        RaylibTraceLog.Take(Line("third"));
        Assert.True(SpinWait.SpinUntil(() => Ours().Count == 3, TimeSpan.FromSeconds(10)), "the held lines never came out");
        Assert.Equal([Line("first"), Line("second"), Line("third")], Ours());

        // Released once, a second release or the disposal writes nothing twice.
        held.Release();
        held.Dispose();
        Assert.Equal(3, Ours().Count);
    }

    private string Line(string text) => $"raylib info: {text} {_tag}";

    private List<string> Ours() => [.. _log.Messages(LogLevel.Debug).Where(m => m.EndsWith(_tag, StringComparison.Ordinal))];
}
