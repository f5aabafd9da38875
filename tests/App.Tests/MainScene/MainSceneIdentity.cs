using App.Tests.Support;
using Identity;
using IdentityService;
using Microsoft.Extensions.DependencyInjection;

namespace App.Tests.MainScene;

/// <summary>
/// The real local identity service on a free 127.0.0.1 port with one verified account, shared by the main-scene
/// tests of one class (signing up and verifying cost password hashes). Each test signs the account in on its own
/// device folder.
/// </summary>
public sealed class MainSceneIdentity : IAsyncLifetime
{
    public const string Email = "main.seller@example.com";
    public const string Password = "Secret1!";
    public const string ApiKey = "main-scene-tests-key";

    private readonly TestIdentityService _service = new(ApiKey, "main-identity-");

    /// <summary>"127.0.0.1:port", the form the kit's emulator-host option takes.</summary>
    public string EmulatorHost => _service.EmulatorHost;

    public IdentityOptions OptionsFor(string deviceDirectory) => _service.KitOptions(deviceDirectory);

    /// <summary>Leaves the account signed in in the kit's session file under <paramref name="deviceDirectory"/>, as an earlier run would.</summary>
    public async Task SignInOnDeviceAsync(string deviceDirectory)
    {
        using var auth = new IdentityAuth(OptionsFor(deviceDirectory));
        await auth.SignInWithEmailAndPasswordAsync(Email, Password);
    }

    public async Task InitializeAsync()
    {
        await _service.StartAsync();
        using var auth = new IdentityAuth(OptionsFor(_service.PathFor("signup")));
        var user = (await auth.CreateUserWithEmailAndPasswordAsync(Email, Password)).User;
        await user.SendEmailVerificationAsync();
        var verified = await _service.App.Services.GetRequiredService<IdentityOperator>().ApplyLatestVerificationLinkAsync(Email);
        if (!verified)
        {
            throw new InvalidOperationException("The test account could not be verified.");
        }
    }

    public async Task DisposeAsync() => await _service.DisposeAsync();
}
