/*
 * Registers what ID token checks need: a signing key source, the verifier built on it and the user
 * request filter. The key source is created by a factory on first resolution, so a missing
 * identity setting throws then, not while services are being added.
 */
using Backend.Identity;
using Backend.Settings;

namespace Backend.Auth;

internal static class AuthServices
{
    /// <summary>
    /// Chooses whose tokens are accepted: the key set at Identity:KeySetUrl (the hosted service's, or
    /// our identity service's elsewhere), else the identity service in this process.
    /// </summary>
    public static IServiceCollection AddIdTokenVerification(this IServiceCollection services, BackendSettings settings)
    {
        services.AddSingleton<ISigningKeySource>(provider =>
        {
            if (settings.IdentityKeySetUrl is { } url)
            {
                var project = settings.IdentityProjectId
                    ?? throw new InvalidOperationException("Identity:ProjectId must be set together with Identity:KeySetUrl.");
                // This client lives as long as the singleton that holds it, and its requests fail
                // after 10 seconds instead of HttpClient's default 100.
                return new RemoteKeySetSource(
                    new HttpClient { Timeout = TimeSpan.FromSeconds(10) }, new Uri(url), project,
                    provider.GetRequiredService<TimeProvider>(), provider.GetRequiredService<ILogger<RemoteKeySetSource>>());
            }
            // Reached only when no key set URL is configured; a null from the in-process service
            // becomes an error naming the settings to supply.
            return IdentityHosting.InProcessKeys(provider, settings)
                ?? throw new InvalidOperationException(
                    "No identity key set: set Identity:KeySetUrl and Identity:ProjectId, or host the local identity service.");
        });
        services.AddSingleton(provider => new IdTokenVerifier(
            provider.GetRequiredService<ISigningKeySource>(), settings.AcceptEmulatorTokens, provider.GetRequiredService<TimeProvider>()));
        services.AddSingleton<UserRequestFilter>();
        return services;
    }
}
