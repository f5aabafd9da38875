using App.Tests.Support;
using Identity;

namespace App.Tests.Payout;

/// <summary>
/// The local identity service on 127.0.0.1 with one signed-up user, shared by a test class: the backend client
/// sends a POST only for a signed-in user and carries that user's ID token.
/// </summary>
public sealed class SignedInUser : IAsyncLifetime
{
    private const string ApiKey = "payout-tests-key";

    private readonly TestIdentityService _service = new(ApiKey, "payout-");

    public IdentityAuth Auth { get; private set; } = null!;

    public string UserId => Auth.CurrentUser!.UserId;

    public async Task InitializeAsync()
    {
        await _service.StartAsync();
        Auth = new IdentityAuth(_service.KitOptions(_service.PathFor("kit")));
        await Auth.CreateUserWithEmailAndPasswordAsync("payout@example.com", "Secret1!");
    }

    public async Task DisposeAsync()
    {
        Auth.Dispose();
        await _service.DisposeAsync();
    }
}
