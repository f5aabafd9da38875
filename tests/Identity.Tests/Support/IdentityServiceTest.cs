/*
 * Gives the test classes a common setup: a started service, a temporary folder for the kit, and
 * helpers that build instances and sign users up. Instances share the folder and so the session
 * file, which is how tests play a restart.
 */
using Microsoft.Extensions.Time.Testing;

namespace Identity.Tests.Support;

/// <summary>Each test gets its own running service, a kit data folder and one clock shared by both.</summary>
public abstract class IdentityServiceTest : IAsyncLifetime
{
    public const string Password = "Secret1!";

    /// <summary>
    /// Holds what NewAuth built, for disposal after the test; an instance built directly from
    /// options is the test's own to dispose.
    /// </summary>
    private readonly List<IdentityAuth> _instances = [];
    private LocalIdentityService? _service;

    internal FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 6, 1, 8, 0, 0, TimeSpan.Zero));

    internal LocalIdentityService Service => _service ?? throw new InvalidOperationException("The service has not started.");

    protected string KitDirectory { get; } = TestDirectory.Create();

    protected string SessionFile => Path.Combine(KitDirectory, "identity-session.json");

    public async Task InitializeAsync() => _service = await LocalIdentityService.StartAsync(Time);

    public async Task DisposeAsync()
    {
        // The instances go first, while their service still runs, then the service, and last the
        // folder they wrote to.
        _instances.ForEach(i => i.Dispose());
        if (_service is not null)
        {
            await _service.DisposeAsync();
        }
        TestDirectory.Delete(KitDirectory);
    }

    protected IdentityAuth NewAuth(string? apiKey = null)
    {
        var auth = new IdentityAuth(Options(apiKey));
        _instances.Add(auth);
        return auth;
    }

    /// <summary>
    /// A null argument falls back to the running service's own value, so a test overrides just what
    /// it wants to be wrong.
    /// </summary>
    protected IdentityOptions Options(string? apiKey = null, string? emulatorHost = null) => new()
    {
        ApiKey = apiKey ?? LocalIdentityService.ApiKey,
        ProjectId = "usdtseller-local",
        EmulatorHost = emulatorHost ?? Service.EmulatorHost,
        DataDirectory = KitDirectory,
        Time = Time,
    };

    protected static async Task<IdentityUser> SignUpAsync(IdentityAuth auth, string email = "asha@example.com") =>
        (await auth.CreateUserWithEmailAndPasswordAsync(email, Password)).User;
}
