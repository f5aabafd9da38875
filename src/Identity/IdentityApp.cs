using UsdtSeller.Platform;

namespace Identity;

/// <summary>
/// The app-wide entry point: configures the default instance and checks that it can be used. Configured inside an
/// <see cref="AmbientScope"/>, the default instance is that scope's; elsewhere, and in a scope that configured none,
/// the process-wide one serves.
/// </summary>
public static class IdentityApp
{
    private static readonly Defaults ProcessWide = new();

    internal static IdentityAuth Default =>
        Read().Auth
        ?? throw new InvalidOperationException("IdentityApp.Configure must be called before the default instance is used.");

    /// <summary>Makes the default instance from these options; an instance made earlier is disposed.</summary>
    public static void Configure(IdentityOptions options)
    {
        var defaults = ForWriting();
        Interlocked.Increment(ref defaults.Generation);
        Volatile.Write(ref defaults.Pending, null);
        defaults.Replace(options);
    }

    /// <summary>
    /// Configures the default instance once <paramref name="options"/> are known (an identity service still starting
    /// on a port it has yet to choose); <see cref="CheckAndFixDependenciesAsync"/> waits for them. Options that never
    /// come (the service failed to start) leave the kit unconfigured, and the check says so.
    /// </summary>
    public static void Configure(Task<IdentityOptions> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var defaults = ForWriting();
        var generation = Interlocked.Increment(ref defaults.Generation);
        Volatile.Write(ref defaults.Pending, defaults.ConfigureWhenKnownAsync(options, generation));
    }

    /// <summary>
    /// Checks the default instance's configuration and, when it is usable, signs the saved user back in so that
    /// <see cref="IdentityAuth.CurrentUser"/> is known once this completes.
    /// </summary>
    public static async Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var defaults = Read();
        if (Volatile.Read(ref defaults.Pending) is { } pending)
        {
            await pending;
        }

        if (defaults.Auth is not { } auth)
        {
            return DependencyStatus.UnavailableMissingApiKey;
        }
        var status = await auth.CheckDependenciesAsync();
        if (status != DependencyStatus.Available)
        {
            return status;
        }
        try
        {
            await auth.RestoreAsync();
        }
        catch (IdentityException e)
        {
            // The kit is usable even when the service cannot be reached now: the saved user stays signed
            // in and the next call that needs a token tries again.
            auth.Options.Log?.Invoke($"Could not restore the saved sign-in: {e.Message}");
        }
        return status;
    }

    // A scope that has configured its own default reads it; any other reads the process-wide one.
    private static Defaults Read() => AmbientScope.Current?.Find<Defaults>() is { } scoped && scoped.Generation > 0 ? scoped : ProcessWide;

    private static Defaults ForWriting() => AmbientScope.Current?.Get<Defaults>() ?? ProcessWide;

    private sealed class Defaults
    {
        public Task? Pending;
        public int Generation;
        private IdentityAuth? _auth;

        public IdentityAuth? Auth => Volatile.Read(ref _auth);

        public async Task ConfigureWhenKnownAsync(Task<IdentityOptions> options, int generation)
        {
            await ((Task)options).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);

            // A later configuration, given meanwhile, wins.
            if (Volatile.Read(ref Generation) == generation)
            {
                Replace(options.IsCompletedSuccessfully ? options.Result : null);
            }
        }

        public void Replace(IdentityOptions? options)
        {
            var previous = Interlocked.Exchange(ref _auth, options is null ? null : new IdentityAuth(options));
            previous?.Dispose();
        }
    }
}
