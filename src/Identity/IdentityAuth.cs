using Identity.Events;
using Identity.Protocol;
using Identity.Session;

namespace Identity;

/// <summary>
/// One authentication instance: signs users up, in and out against the identity service, keeps the
/// signed-in user in the session file of its data folder and reports every change of sign-in state.
/// </summary>
public sealed class IdentityAuth : IDisposable
{
    private readonly IdentityOptions _options;
    private readonly DependencyStatus _status;
    private readonly IdentityRestClient? _rest;
    private readonly SessionStore _session;
    private readonly ThreadPoolEventQueue _notifications = new();
    private readonly Lock _gate = new();
    private EventHandler[] _handlers = [];
    private IdentityUser? _current;
    private bool _disposed;

    public IdentityAuth(IdentityOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        _status = IdentityEndpoints.TryCreate(options, out var endpoints);
        _rest = endpoints is null ? null : new IdentityRestClient(endpoints, options);
        _session = new SessionStore(options.DataDirectory);
    }

    /// <summary>The instance made from the options given to <see cref="IdentityApp.Configure"/>.</summary>
    public static IdentityAuth DefaultInstance => IdentityApp.Default;

    /// <summary>The signed-in user, or null when nobody is signed in.</summary>
    public IdentityUser? CurrentUser
    {
        get { lock (_gate) { return _current; } }
    }

    /// <summary>
    /// Raised once for each new handler with the state at that moment, then on every sign-in, sign-out and
    /// change of user (never on a mere token renewal); always on a thread-pool thread, never in the caller's call,
    /// one notification at a time. A handler that throws ends the process, as on any thread-pool thread.
    /// </summary>
    public event EventHandler? StateChanged
    {
        add
        {
            if (value is null)
            {
                return;
            }
            lock (_gate)
            {
                _handlers = [.. _handlers, value];
                _notifications.Post(() => value(this, EventArgs.Empty));
            }
        }
        remove
        {
            lock (_gate)
            {
                var index = Array.LastIndexOf(_handlers, value);
                if (index >= 0)
                {
                    _handlers = [.. _handlers[..index], .. _handlers[(index + 1)..]];
                }
            }
        }
    }

    internal IdentityOptions Options => _options;

    internal TimeProvider Time => _options.Time;

    internal IdentityRestClient Rest
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _rest ?? throw new IdentityException(IdentityErrorCodes.NotConfigured);
        }
    }

    private void ThrowIfUnusable() => _ = Rest;

    public Task<DependencyStatus> CheckDependenciesAsync() => Task.FromResult(_status);

    /// <summary>
    /// Signs the user of the session file back in: renews the token and looks the account up. A refusal that
    /// means the user is signed out leaves nobody signed in and the file deleted; any other failure (such as
    /// no connection) keeps the saved user signed in, with the verified flag last saved, and is thrown.
    /// </summary>
    public async Task RestoreAsync(CancellationToken cancellationToken = default)
    {
        ThrowIfUnusable();
        IdentityUser user;
        lock (_gate)
        {
            if (_current is not null || LoadSaved() is not { } saved)
            {
                return;
            }
            user = new IdentityUser(this, saved.UserId, saved.Email, saved.EmailVerified, saved.RefreshToken);
            InstallLocked(user, save: false);
        }
        Log("Restoring the saved sign-in");
        try
        {
            await user.ReloadAsync(cancellationToken);
        }
        catch (IdentityException e) when (IdentityErrorCodes.MeansSignedOut(e.Code))
        {
            // The reload has signed the saved user out: that is the answer, not a failure.
        }
    }

    public async Task<AuthResult> CreateUserWithEmailAndPasswordAsync(
        string email, string password, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(email);
        ArgumentNullException.ThrowIfNull(password);
        var asked = Time.GetUtcNow();
        var reply = await Rest.SignUpAsync(email, password, cancellationToken);
        var user = new IdentityUser(this, reply.LocalId, reply.Email, false, reply.RefreshToken);
        user.SetIdToken(reply.IdToken, asked + TimeSpan.FromSeconds(reply.ExpiresIn));
        Install(user);
        Log("Signed up a new user");
        return new AuthResult(user);
    }

    public async Task<AuthResult> SignInWithEmailAndPasswordAsync(
        string email, string password, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(email);
        ArgumentNullException.ThrowIfNull(password);
        var asked = Time.GetUtcNow();
        var reply = await Rest.SignInAsync(email, password, cancellationToken);
        // The sign-in reply does not say whether the address is verified; the account record does.
        var lookup = await Rest.LookupAsync(reply.IdToken, cancellationToken);
        var account = lookup.Users?.FirstOrDefault(a => a.LocalId == reply.LocalId)
            ?? throw new IdentityException(IdentityErrorCodes.UserNotFound);
        if (account.Disabled)
        {
            throw new IdentityException(IdentityErrorCodes.UserDisabled);
        }
        var user = new IdentityUser(this, reply.LocalId, account.Email ?? reply.Email, account.EmailVerified, reply.RefreshToken);
        user.SetIdToken(reply.IdToken, asked + TimeSpan.FromSeconds(reply.ExpiresIn));
        Install(user);
        Log("Signed in");
        return new AuthResult(user);
    }

    /// <summary>
    /// Asks the service to mail a password-reset link to the address. The hosted service may answer
    /// <c>EMAIL_NOT_FOUND</c> for an address without an account (thrown like any refusal), or may answer alike for
    /// every address; a caller that must reveal nothing treats both answers the same.
    /// </summary>
    public async Task SendPasswordResetEmailAsync(string email, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(email);
        await Rest.SendPasswordResetEmailAsync(email, cancellationToken);
        Log("Asked for a password reset mail");
    }

    /// <summary>Sets a new password with the code of a reset link; the account's other sign-ins end at their next renewal.</summary>
    public async Task ConfirmPasswordResetAsync(string code, string newPassword, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(code);
        ArgumentNullException.ThrowIfNull(newPassword);
        await Rest.ResetPasswordAsync(code, newPassword, cancellationToken);
        Log("Password reset");
    }

    /// <summary>Signs the current user out and deletes the session file.</summary>
    public void SignOut()
    {
        lock (_gate)
        {
            Forget();
            if (_current is null)
            {
                return;
            }
            _current = null;
            PublishLocked();
        }
        Log("Signed out");
    }

    internal bool IsCurrent(IdentityUser user)
    {
        lock (_gate)
        {
            return ReferenceEquals(_current, user);
        }
    }

    internal void SignOutIfCurrent(IdentityUser user)
    {
        lock (_gate)
        {
            if (!ReferenceEquals(_current, user))
            {
                return;
            }
            Forget();
            _current = null;
            PublishLocked();
        }
        Log("The service no longer accepts the saved sign-in; signed out");
    }

    internal void SaveIfCurrent(IdentityUser user)
    {
        lock (_gate)
        {
            if (ReferenceEquals(_current, user))
            {
                Remember(user);
            }
        }
    }

    private void Install(IdentityUser user)
    {
        lock (_gate)
        {
            InstallLocked(user, save: true);
        }
    }

    private void InstallLocked(IdentityUser user, bool save)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (save)
        {
            Remember(user);
        }
        _current = user;
        PublishLocked();
    }

    private void PublishLocked()
    {
        var handlers = _handlers;
        if (handlers.Length == 0)
        {
            return;
        }
        _notifications.Post(() =>
        {
            foreach (var handler in handlers)
            {
                handler(this, EventArgs.Empty);
            }
        });
    }

    private static SessionRecord RecordOf(IdentityUser user) => new(user.UserId, user.Email, user.RefreshToken, user.IsEmailVerified);

    private void Log(string line) => _options.Log?.Invoke(line);

    // A disk that is full or read-only must not undo a sign-in the service has granted (after a sign-up the account
    // exists either way): the user stays signed in for this run, and only the next start asks again.
    private void Remember(IdentityUser user)
    {
        try
        {
            _session.Save(RecordOf(user));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"The sign-in could not be saved, so it lasts for this run only: {e.Message}");
        }
    }

    // A session file that cannot be read (another user's, a disk error) signs nobody in: the user signs in again,
    // rather than the start waiting on a file that will never open.
    private SessionRecord? LoadSaved()
    {
        try
        {
            return _session.Load();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"The saved sign-in could not be read; nobody is signed in: {e.Message}");
            return null;
        }
    }

    // Signing out always ends the sign-in in this run, even where the file cannot be removed.
    private void Forget()
    {
        try
        {
            _session.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"The saved sign-in could not be removed; the next start may restore it: {e.Message}");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            _handlers = [];
        }
        _rest?.Dispose();
    }
}
