using System.Net;

namespace IdentityService;

/// <summary>Where the local identity service keeps its data, and the key and project it answers to.</summary>
public sealed class IdentityServiceOptions
{
    /// <summary>The folder that holds the signing key, the accounts database and the <c>outbox/</c> of verification mails.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The API key every protocol call must carry as <c>?key=</c>.</summary>
    public string ApiKey { get; init; } = "usdtseller-local-key";

    /// <summary>The project named in the tokens' issuer and audience.</summary>
    public string ProjectId { get; init; } = "usdtseller-local";

    /// <summary>
    /// PBKDF2 iterations for new password hashes. Tests lower it to spare seconds of hashing; a service keeps the
    /// default, and hashes made with another count are replaced at their next sign-in.
    /// </summary>
    public int PasswordHashIterations { get; init; } = Accounts.PasswordHasher.DefaultIterations;

    /// <summary>
    /// The reverse proxies whose X-Forwarded-For names the client (none by default). The standalone test host
    /// applies them; a host that maps the service itself calls <see cref="Http.TrustedProxies.UseTrustedProxies"/>.
    /// </summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; init; } = [];

    /// <summary>The clock for token lifetimes, code expiry and sign-in throttling.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
