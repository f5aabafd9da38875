using Identity.Protocol;

namespace Identity;

/// <summary>A user handle of one <see cref="IdentityAuth"/>; it stays valid while that user is its signed-in user.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "The token gate never makes a wait handle, so it holds nothing to release, and calls in flight still pass it while they unwind.")]
public sealed class IdentityUser
{
    // A token this close to its end is renewed before use, so that it cannot expire on its way.
    private static readonly TimeSpan RenewalMargin = TimeSpan.FromMinutes(5);

    private readonly IdentityAuth _auth;
    private readonly SemaphoreSlim _tokenGate = new(1, 1);
    private readonly Lock _gate = new();
    private string _email;
    private bool _emailVerified;
    private string? _idToken;
    private DateTimeOffset _idTokenEnd;
    private string _refreshToken;

    internal IdentityUser(IdentityAuth auth, string userId, string email, bool emailVerified, string refreshToken)
    {
        _auth = auth;
        UserId = userId;
        _email = email;
        _emailVerified = emailVerified;
        _refreshToken = refreshToken;
    }

    public string UserId { get; }

    public string Email
    {
        get { lock (_gate) { return _email; } }
    }

    public bool IsEmailVerified
    {
        get { lock (_gate) { return _emailVerified; } }
    }

    private string? HeldIdToken
    {
        get { lock (_gate) { return _idToken; } }
    }

    internal string RefreshToken
    {
        get { lock (_gate) { return _refreshToken; } }
    }

    /// <summary>True while this user is its instance's signed-in user: not signed out, replaced or disabled.</summary>
    public bool IsValid() => _auth.IsCurrent(this);

    /// <summary>
    /// Fetches the account again, so that <see cref="IsEmailVerified"/> and <see cref="Email"/> are current. An ID
    /// token keeps the claims it was issued with, so when the address is verified and the token held says it is
    /// not, the token is renewed before this returns: the next request already carries a verified token.
    /// </summary>
    public async Task ReloadAsync(CancellationToken cancellationToken = default)
    {
        var idToken = await GetIdTokenAsync(false, cancellationToken);
        var reply = await SignOutOnRefusalAsync(_auth.Rest.LookupAsync(idToken, cancellationToken));
        var account = reply.Users?.FirstOrDefault(a => a.LocalId == UserId);
        if (account is null || account.Disabled)
        {
            _auth.SignOutIfCurrent(this);
            throw new IdentityException(account is null ? IdentityErrorCodes.UserNotFound : IdentityErrorCodes.UserDisabled);
        }
        bool changed;
        lock (_gate)
        {
            changed = (account.Email is { } email && email != _email) || account.EmailVerified != _emailVerified;
            _email = account.Email ?? _email;
            _emailVerified = account.EmailVerified;
        }
        if (changed)
        {
            _auth.SaveIfCurrent(this);
        }
        if (account.EmailVerified && !IdTokenClaims.SaysEmailVerified(HeldIdToken))
        {
            await GetIdTokenAsync(forceRefresh: true, cancellationToken);
        }
    }

    /// <summary>Asks the service to mail the address-verification link to this user.</summary>
    public async Task SendEmailVerificationAsync(CancellationToken cancellationToken = default)
    {
        var idToken = await GetIdTokenAsync(false, cancellationToken);
        await SignOutOnRefusalAsync(_auth.Rest.SendVerificationEmailAsync(idToken, cancellationToken));
    }

    /// <summary>The user's ID token, renewed first when it has expired or is about to.</summary>
    public async Task<string> GetIdTokenAsync(bool forceRefresh = false, CancellationToken cancellationToken = default)
    {
        ThrowIfNotCurrent();
        // One renewal at a time: the service may rotate the refresh token, and a second renewal with the
        // old one would be refused.
        await _tokenGate.WaitAsync(cancellationToken);
        try
        {
            ThrowIfNotCurrent();
            var asked = _auth.Time.GetUtcNow();
            lock (_gate)
            {
                if (!forceRefresh && _idToken is { } current && asked < _idTokenEnd - RenewalMargin)
                {
                    return current;
                }
            }
            var reply = await SignOutOnRefusalAsync(_auth.Rest.RefreshAsync(RefreshToken, cancellationToken));
            bool rotated;
            lock (_gate)
            {
                rotated = reply.RefreshToken != _refreshToken;
                _refreshToken = reply.RefreshToken;
                _idToken = reply.IdToken;
                _idTokenEnd = asked + TimeSpan.FromSeconds(reply.ExpiresIn);
            }
            if (rotated)
            {
                _auth.SaveIfCurrent(this);
            }
            return reply.IdToken;
        }
        finally
        {
            _tokenGate.Release();
        }
    }

    internal void SetIdToken(string idToken, DateTimeOffset end)
    {
        lock (_gate)
        {
            _idToken = idToken;
            _idTokenEnd = end;
        }
    }

    private void ThrowIfNotCurrent()
    {
        if (!IsValid())
        {
            throw new IdentityException(IdentityErrorCodes.UserSignedOut);
        }
    }

    private async Task<T> SignOutOnRefusalAsync<T>(Task<T> call)
    {
        try
        {
            return await call;
        }
        catch (IdentityException e) when (IdentityErrorCodes.MeansSignedOut(e.Code))
        {
            _auth.SignOutIfCurrent(this);
            throw;
        }
    }
}
