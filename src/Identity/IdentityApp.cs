namespace Identity;

/// <summary>The app-wide entry point: configures the default instance and checks that it can be used.</summary>
public static class IdentityApp
{
    private static IdentityAuth? _default;
    private static Task? _pending;
    private static int _generation;

    internal static IdentityAuth Default =>
        Volatile.Read(ref _default)
        ?? throw new InvalidOperationException("IdentityApp.Configure must be called before the default instance is used.");

    /// <summary>Makes the default instance from these options; an instance made earlier is disposed.</summary>
    public static void Configure(IdentityOptions options)
    {
        Interlocked.Increment(ref _generation);
        Volatile.Write(ref _pending, null);
        Replace(options);
    }

    /// <summary>
    /// Configures the default instance once <paramref name="options"/> are known (an identity service still starting
    /// on a port it has yet to choose); <see cref="CheckAndFixDependenciesAsync"/> waits for them. Options that never
    /// come (the service failed to start) leave the kit unconfigured, and the check says so.
    /// </summary>
    public static void Configure(Task<IdentityOptions> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var generation = Interlocked.Increment(ref _generation);
        Volatile.Write(ref _pending, ConfigureWhenKnownAsync(options, generation));
    }

    /// <summary>
    /// Checks the default instance's configuration and, when it is usable, signs the saved user back in so that
    /// <see cref="IdentityAuth.CurrentUser"/> is known once this completes.
    /// </summary>
    public static async Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        if (Volatile.Read(ref _pending) is { } pending)
        {
            await pending;
        }

        if (Volatile.Read(ref _default) is not { } auth)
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

    private static async Task ConfigureWhenKnownAsync(Task<IdentityOptions> options, int generation)
    {
        await ((Task)options).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);

        // A later configuration, given meanwhile, wins.
        if (Volatile.Read(ref _generation) == generation)
        {
            Replace(options.IsCompletedSuccessfully ? options.Result : null);
        }
    }

    private static void Replace(IdentityOptions? options)
    {
        var previous = Interlocked.Exchange(ref _default, options is null ? null : new IdentityAuth(options));
        previous?.Dispose();
    }
}
