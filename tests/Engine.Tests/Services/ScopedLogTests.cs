/*
 * Checks that a scoped sink hears log lines from its own async flow and from tasks started there,
 * but none from another scope or after its removal. A global sink serves as the control that hears
 * all of them.
 */
using Engine.Services;
using UsdtSeller.Platform;

namespace Engine.Tests.Services;

public sealed class ScopedLogTests
{
    [Fact]
    public async Task AScopedSinkHearsItsOwnFlowAndWhatItStartsButNotAnotherScope()
    {
        var everything = new MemoryLogSink();
        var mine = new MemoryLogSink();
        Log.AddSink(everything);
        try
        {
            AmbientScope.Begin();
            Log.AddScopedSink(mine);
            // The global sink can also pick up lines from tests running in parallel, so the tag
            // picks out this test's own.
            var tag = Guid.NewGuid().ToString("N");

            Log.Info($"{tag} here");
            await Task.Run(() => Log.Info($"{tag} started from here"));
            await Task.Run(() =>
            {
                // The task starts inside the outer scope, but opening its own must cut it off from
                // that scope's sink.
                AmbientScope.Begin();
                Log.Info($"{tag} another scope");
            });
            Log.RemoveScopedSink(mine);
            Log.Info($"{tag} after removal");

            Assert.Equal([$"{tag} here", $"{tag} started from here"], mine.Messages(LogLevel.Info));
            Assert.Equal(
                [$"{tag} here", $"{tag} started from here", $"{tag} another scope", $"{tag} after removal"],
                everything.Messages(LogLevel.Info).Where(m => m.StartsWith(tag, StringComparison.Ordinal)));
        }
        finally
        {
            Log.RemoveSink(everything);
        }
    }
}
