/*
 * Prints the screen stack, the request queue and the cache while each holds something, and
 * compares the whole info log with the expected text.
 */
using Engine.Services;
using static App.Tests.Screens.ScreenStackFixture;

namespace App.Tests.Screens;

public sealed class DiagnosticDumpTests : IDisposable
{
    private readonly ScreenStackFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void DumpsListStackQueueAndCacheUnderTheirHeaders()
    {
        // Popping the kept screen puts its template name in the cache.
        _fixture.AddTemplate("UI-Cached", s => s.keepCached = true);
        _fixture.Manager.QueuePush(Id("Kept"), null, "UI-Cached");
        _fixture.Manager.QueuePop();
        _fixture.Push("A");
        // B holds its push open, so the push of C and the pop stay queued. The pop names B, the
        // top screen when it was queued.
        _fixture.Push("B", s => s.HoldPush = true);
        _fixture.Manager.QueuePush(Id("C"));
        _fixture.Manager.QueuePop();
        _fixture.Log.Clear();

        _fixture.Manager.DebugPrintStack("after B");
        _fixture.Manager.DebugPrintQueue();
        _fixture.Manager.DebugPrintCache("");

        Assert.Equal(
            [
                "after B\n[UIManager Screen Stack]\nB\nA\n",
                "[UIManager Screen Queue]\n[Push] C\n[Pop] B\n",
                "[UIManager Screen Cache]\nUI-Cached\n",
            ],
            _fixture.Log.Messages(LogLevel.Info));
    }
}
