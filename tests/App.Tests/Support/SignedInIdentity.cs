using Identity;

namespace App.Tests.Support;

/// <summary>
/// The real local identity service on a free 127.0.0.1 port with one signed-up user, and the identity kit's default
/// instance configured for it. Shared by the tests of a collection (signing up costs a password hash);
/// <see cref="EnsureSignedInAsync"/> puts the user back after a test that signed out.
/// </summary>
public sealed class SignedInIdentity : IAsyncLifetime
{
    public const string Email = "seller@example.com";
    public const string Password = "Secret1!";

    private const string ApiKey = "app-tests-key";

    private readonly TestIdentityService _service = new(ApiKey, "identity-");
    private IdentityOptions? _options;
    private IdentityAuth? _auth;

    /// <summary>The kit's default instance, as the app's client takes it.</summary>
    public IdentityAuth Auth => _auth ?? throw new InvalidOperationException("The identity service has not started.");

    public IdentityUser User => Auth.CurrentUser ?? throw new InvalidOperationException("Nobody is signed in.");

    public async Task InitializeAsync()
    {
        await _service.StartAsync();
        _options = _service.KitOptions(_service.PathFor("kit"));
        IdentityApp.Configure(_options);
        _auth = IdentityAuth.DefaultInstance;
        await Auth.CreateUserWithEmailAndPasswordAsync(Email, Password);
    }

    /// <summary>Makes this service's kit instance the default again if another test replaced it, and signs the user in.</summary>
    public async Task EnsureSignedInAsync()
    {
        if (!ReferenceEquals(IdentityAuth.DefaultInstance, _auth))
        {
            IdentityApp.Configure(_options!);
            _auth = IdentityAuth.DefaultInstance;
        }

        if (Auth.CurrentUser is null)
        {
            await Auth.SignInWithEmailAndPasswordAsync(Email, Password);
        }
    }

    public async Task DisposeAsync() => await _service.DisposeAsync();
}
