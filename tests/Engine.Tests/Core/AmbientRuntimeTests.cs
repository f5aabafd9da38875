using Engine.Core;
using UsdtSeller.Platform;

namespace Engine.Tests.Core;

// Tests run side by side in one process, so "the current runtime" must be the calling flow's, never just the last one made.
public sealed class AmbientRuntimeTests
{
    [Fact]
    public async Task ObjectsMadeWithoutAParentJoinTheRuntimeOfTheirOwnFlow()
    {
        // Both runtimes exist before either flow makes an object, so "the most recent one" is wrong for one of them.
        using var bothMade = new Barrier(2);

        (Runtime Own, Runtime Joined) MakeAndJoin() => RunInOwnScope(() =>
        {
            var own = new Runtime(new ManualClock());
            bothMade.SignalAndWait();
            return (own, new GameObject("Probe").Runtime);
        });

        var results = await Task.WhenAll(Task.Run(MakeAndJoin), Task.Run(MakeAndJoin));

        Assert.NotSame(results[0].Own, results[1].Own);
        Assert.All(results, r => Assert.Same(r.Own, r.Joined));
    }

    [Fact]
    public async Task ARuntimeMadeInsideAnAsyncSetUpStaysCurrentForTheCallerOfItsScope()
    {
        AmbientScope.Begin();
        var made = await MakeAfterAYieldAsync();
        var elsewhere = await Task.Run(() => RunInOwnScope(() => new Runtime(new ManualClock())));

        Assert.NotSame(made, elsewhere);
        Assert.Same(made, Runtime.Current);
        Assert.Same(made, new GameObject("Probe").Runtime);
    }

    [Fact]
    public void AFrameMakesItsRuntimeCurrentAgain()
    {
        AmbientScope.Begin();
        var first = new Runtime(new ManualClock());
        var second = new Runtime(new ManualClock());
        Assert.Same(second, Runtime.Current);

        first.Frame();

        Assert.Same(first, Runtime.Current);
        Assert.Same(first, new GameObject("Probe").Runtime);
    }

    private static async Task<Runtime> MakeAfterAYieldAsync()
    {
        await Task.Yield();
        return new Runtime(new ManualClock());
    }

    private static T RunInOwnScope<T>(Func<T> work)
    {
        AmbientScope.Begin();
        return work();
    }
}
