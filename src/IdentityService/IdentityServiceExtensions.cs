using IdentityService.Accounts;
using IdentityService.Http;
using IdentityService.PasswordReset;
using IdentityService.Storage;
using IdentityService.Throttling;
using IdentityService.Tokens;
using IdentityService.Verification;
using Microsoft.Extensions.Logging;

namespace IdentityService;

/// <summary>Registers the local identity service and maps its routes into a host.</summary>
public static class IdentityServiceExtensions
{
    /// <summary>Registers the service's parts, with <see cref="IdentitySigningKeys"/> and <see cref="IdentityOperator"/> as singletons.</summary>
    public static IServiceCollection AddIdentityService(this IServiceCollection services, IdentityServiceOptions options)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(options.PasswordHashIterations, 1);
        services.AddSingleton(options);
        services.AddSingleton<IdentityDatabase>();
        services.AddSingleton(_ => new IdentitySigningKeys(options));
        services.AddSingleton<AccountStore>();
        services.AddSingleton<RefreshTokenStore>();
        services.AddSingleton<OobCodeStore>();
        services.AddSingleton<IdTokens>();
        services.AddSingleton<ThrottleStore>();
        services.AddSingleton<SignInThrottle>();
        services.AddSingleton<RequestThrottle>();
        services.AddSingleton<AccountService>();
        services.AddSingleton<VerificationMailer>();
        services.AddSingleton<VerificationService>();
        services.AddSingleton<PasswordResetService>();
        services.AddSingleton(sp => new IdentityOperator(sp.GetRequiredService<VerificationService>(),
            sp.GetRequiredService<AccountStore>(), sp.GetRequiredService<ILogger<IdentityOperator>>()));
        return services;
    }

    /// <summary>
    /// Maps the protocol's routes at their emulator-form addresses, the key set, the verification and password-reset pages and the
    /// loopback-only listing of pending codes. Creates the signing key and the database now, so a bad data folder
    /// fails the start rather than the first request.
    /// </summary>
    public static IEndpointRouteBuilder MapIdentityService(this IEndpointRouteBuilder endpoints)
    {
        endpoints.ServiceProvider.GetRequiredService<IdentityDatabase>();
        endpoints.ServiceProvider.GetRequiredService<IdentitySigningKeys>();
        var apiKey = new ApiKeyFilter(endpoints.ServiceProvider.GetRequiredService<IdentityServiceOptions>());
        // Filters are made here rather than by type: the by-type form builds each one's factory from a compiled
        // expression tree, which loads the expression compiler into the process for nothing else.
        var errors = new IdentityErrorFilter();

        var accounts = endpoints.MapGroup("/identitytoolkit.googleapis.com/v1");
        accounts.AddEndpointFilter(apiKey).AddEndpointFilter(errors);
        AccountsEndpoints.Map(accounts);

        var secureToken = endpoints.MapGroup("/securetoken.googleapis.com/v1");
        secureToken.AddEndpointFilter(apiKey).AddEndpointFilter(errors);
        SecureTokenEndpoints.Map(secureToken);

        PublicEndpoints.Map(endpoints);
        ResetPageEndpoints.Map(endpoints);
        EmulatorEndpoints.Map(endpoints);
        return endpoints;
    }
}
