using Backend.Auth;
using Backend.Settings;
#if HOST_IDENTITY_SERVICE
using IdentityService;
using IdentityService.Http;
#endif

namespace Backend.Identity;

/// <summary>
/// The local identity service, mapped into this host when its library is part of the build. This is
/// the one place that knows whether it is.
/// </summary>
internal static class IdentityHosting
{
    public static void AddHostedIdentity(this IServiceCollection services, BackendSettings settings)
    {
#if HOST_IDENTITY_SERVICE
        if (!settings.HostIdentityService)
        {
            return;
        }
        // One data folder for both services: their files (identity.db, the signing key, outbox/) sit beside backend.db.
        var directory = settings.DataDirectory;
        var defaults = new IdentityServiceOptions { DataDirectory = directory };
        services.AddIdentityService(new IdentityServiceOptions
        {
            DataDirectory = directory,
            ApiKey = settings.IdentityApiKey ?? defaults.ApiKey,
            ProjectId = settings.IdentityProjectId ?? defaults.ProjectId,
            PasswordHashIterations = settings.IdentityPasswordHashIterations ?? defaults.PasswordHashIterations,
        });
#endif
    }

    /// <summary>Behind the configured reverse proxies, the identity service's throttles see each client's own address.</summary>
    public static void UseTrustedProxiesForIdentity(this WebApplication app, BackendSettings settings)
    {
#if HOST_IDENTITY_SERVICE
        if (settings.HostIdentityService)
        {
            app.UseTrustedProxies(settings.TrustedProxies);
        }
#endif
    }

    public static void MapHostedIdentity(this WebApplication app, BackendSettings settings)
    {
#if HOST_IDENTITY_SERVICE
        if (settings.HostIdentityService)
        {
            app.MapIdentityService();
        }
#endif
    }

    /// <summary>The key source of the identity service in this process, when there is one.</summary>
    public static ISigningKeySource? InProcessKeys(IServiceProvider services, BackendSettings settings)
    {
#if HOST_IDENTITY_SERVICE
        if (settings.HostIdentityService && services.GetService<IdentitySigningKeys>() is { } keys)
        {
            return new StaticKeySource(settings.IdentityProjectId ?? keys.ProjectId, () => keys.PublicKeySet);
        }
#endif
        return null;
    }

    public static async Task<bool> ApplyLatestVerificationLinkAsync(IServiceProvider services, string email, CancellationToken ct)
    {
#if HOST_IDENTITY_SERVICE
        if (services.GetService<IdentityOperator>() is { } identity)
        {
            return await identity.ApplyLatestVerificationLinkAsync(email, ct);
        }
#endif
        await Task.CompletedTask;
        return false;
    }
}
