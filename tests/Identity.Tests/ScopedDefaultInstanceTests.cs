/*
 * Checks that the default identity instance belongs to the scope it was configured in. One flow
 * begins a scope and configures the kit, a second does the same inside Task.Run, and the first
 * then compares both instances and their data folders. In each flow AmbientScope.Begin comes
 * before IdentityApp.Configure.
 */
using UsdtSeller.Platform;

namespace Identity.Tests;

// Apps run side by side in one process (the app tests) each configure the kit inside a scope of their own.
public sealed class ScopedDefaultInstanceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("identity-scope-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task ADefaultConfiguredInsideAnAsyncSetUpIsTheScopesAloneAndOutlivesAnotherScopesConfiguration()
    {
        // The scope begins here in the caller, while the configuring happens inside an awaited
        // helper, so reading DefaultInstance afterwards shows that the configuration is visible
        // outside the helper too.
        AmbientScope.Begin();
        await ConfigureAfterAYieldAsync(Path.Combine(_folder, "mine"));
        var mine = IdentityAuth.DefaultInstance;

        var theirs = await Task.Run(() =>
        {
            AmbientScope.Begin();
            IdentityApp.Configure(new IdentityOptions { DataDirectory = Path.Combine(_folder, "theirs") });
            return IdentityAuth.DefaultInstance;
        });

        Assert.NotSame(mine, theirs);
        Assert.Same(mine, IdentityAuth.DefaultInstance);
        Assert.Equal(Path.Combine(_folder, "mine"), mine.Options.DataDirectory);
        Assert.Equal(Path.Combine(_folder, "theirs"), theirs.Options.DataDirectory);

        // Configuring again replaces only this scope's instance.
        IdentityApp.Configure(new IdentityOptions { DataDirectory = Path.Combine(_folder, "again") });
        Assert.Equal(Path.Combine(_folder, "again"), IdentityAuth.DefaultInstance.Options.DataDirectory);
    }

    private static async Task ConfigureAfterAYieldAsync(string folder)
    {
        // The yield makes Configure run in a continuation, after the caller has already been
        // handed an unfinished task.
        await Task.Yield();
        IdentityApp.Configure(new IdentityOptions { DataDirectory = folder });
    }
}
