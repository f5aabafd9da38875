/*
 * Starts a backend on a temporary data folder, makes it write to its databases and its outbox, and
 * checks the Unix permission bits of what lies on disk. StartAsync does the start and the writes,
 * and AssertPrivate first demands that the expected files exist and then checks their modes. One
 * test lets the backend create the folder; the other prepares a folder and files that are too open
 * and starts a second time on them. The modes are read while the backend still runs, because
 * SQLite removes its side files on a clean close.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Backend.Tests.Infrastructure;
using TestSupport;

namespace Backend.Tests;

/// <summary>The data folder and every file the backend and its identity service write are the running user's alone.</summary>
public sealed class FileModeTests : IAsyncLifetime
{
    /// <summary>
    /// Octal 600.
    /// </summary>
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Octal 700; a folder needs the execute bit before its owner can enter it.
    /// </summary>
    private const UnixFileMode PrivateFolder = Private | UnixFileMode.UserExecute;

    /// <summary>
    /// xUnit builds a new instance for each test row, so no two rows share this folder.
    /// </summary>
    private readonly string parent = Directory.CreateTempSubdirectory("usdtseller-modes-").FullName;
    /// <summary>
    /// Stays null until a Postgres row starts a backend, which tells DisposeAsync whether there is
    /// a schema to drop.
    /// </summary>
    private string? postgres;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (postgres is not null)
        {
            await TestPostgres.DropSchemaAsync(postgres);
        }
        // Runs after the test has disposed its backend, so the files are no longer in use.
        Directory.Delete(parent, recursive: true);
    }

    private async Task<RunningBackend> StartAsync(string data, StoreKind kind, CapturedLogs? logs = null)
    {
        if (kind == StoreKind.Postgres)
        {
            // A second start in the same test reuses the first schema, as it reuses the data
            // folder.
            postgres ??= await TestPostgres.CreateSchemaAsync();
        }
        var backend = await BackendHost.StartAsync(new BackendHostOptions
        {
            DataDirectory = data,
            PostgresConnectionString = kind == StoreKind.Postgres ? postgres : null,
            LogProvider = logs,
            Settings = new Dictionary<string, string?>
            {
                ["Workers:Enabled"] = "false",
                ["Logging:LogLevel:Default"] = "Warning",
                ["Identity:PasswordHashIterations"] = TestPasswordHash.Iterations.ToString(System.Globalization.CultureInfo.InvariantCulture),
            },
        });
        // Writes to both databases and a mail to the outbox, so that every file the services keep exists.
        using var http = new HttpClient { BaseAddress = new Uri(backend.BaseAddress) };
        // The random address lets the same data folder be started twice; a fixed one would already
        // be registered the second time.
        using var signUp = await http.PostAsJsonAsync("/identitytoolkit.googleapis.com/v1/accounts:signUp?key=usdtseller-local-key",
            new { email = $"modes-{Guid.NewGuid():N}@example.com", password = "correct horse", returnSecureToken = true });
        Assert.Equal(HttpStatusCode.OK, signUp.StatusCode);
        // The mail request below identifies the new user by this token, so the sign-up has to come
        // first.
        var idToken = JsonDocument.Parse(await signUp.Content.ReadAsStringAsync()).RootElement.GetProperty("idToken").GetString();
        using var mail = await http.PostAsJsonAsync("/identitytoolkit.googleapis.com/v1/accounts:sendOobCode?key=usdtseller-local-key",
            new { requestType = "VERIFY_EMAIL", idToken });
        Assert.Equal(HttpStatusCode.OK, mail.StatusCode);
        // The rate is the write that goes to the backend's own database; the two requests above go
        // to the identity service.
        await backend.Operator.SetExchangeRateAsync(88.5m);
        return backend;
    }

    private static void AssertPrivate(string data, StoreKind kind)
    {
        // Relative paths let files in the root be matched by bare name and mails by their outbox
        // prefix.
        var files = Directory.GetFiles(data, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(data, f)).ToList();
        Assert.Contains("identity.db-wal", files);
        Assert.Contains("identity.db-shm", files);
        Assert.Contains("signing-key.pem", files);
        Assert.Contains(files, f => f.StartsWith("outbox", StringComparison.Ordinal) && f.EndsWith(".eml", StringComparison.Ordinal));
        // With Postgres the backend's data is not in this folder, so only the identity files are
        // expected.
        if (kind == StoreKind.Sqlite)
        {
            Assert.Contains("backend.db-wal", files);
            Assert.Contains("backend.db-shm", files);
        }
        // .NET does not support Unix file modes on Windows; the existence checks above still run
        // there.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(PrivateFolder, File.GetUnixFileMode(data));
            Assert.Equal(PrivateFolder, File.GetUnixFileMode(Path.Combine(data, "outbox")));
            foreach (var file in files)
            {
                var mode = File.GetUnixFileMode(Path.Combine(data, file));
                Assert.True(mode == Private, $"{file}: {mode}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task AFolderTheBackendCreatesAndEveryFileInItAreTheUsersAlone(StoreKind kind)
    {
        // Neither "new" nor "data" exists yet, so the backend has to create both levels.
        var data = Path.Combine(parent, "new", "data");

        await using (await StartAsync(data, kind))
        {
            AssertPrivate(data, kind);
        }
    }

    [Theory]
    [MemberData(nameof(RequestRows.Kinds), MemberType = typeof(RequestRows))]
    public async Task AnExistingWideFolderIsReportedAndItsFilesAreMadePrivate(StoreKind kind)
    {
        if (OperatingSystem.IsWindows())
        {
            // Modes mean nothing there; the folder inherits the user's profile, which only the user may open.
            return;
        }
        var data = Directory.CreateDirectory(Path.Combine(parent, "shared")).FullName;
        // 700 plus 050 for the group and 005 for others gives 755, the mode the warning must name.
        File.SetUnixFileMode(data, PrivateFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        // Files an earlier version left readable by everyone.
        await using (await StartAsync(data, kind))
        {
        }
        foreach (var file in Directory.GetFiles(data, "*", SearchOption.AllDirectories))
        {
            // 600 plus 040 and 004 gives 644, which the next start has to bring back to 600.
            File.SetUnixFileMode(file, Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        // Handed only to the second start, so the warning found below cannot come from the first.
        var logs = new CapturedLogs();

        await using (await StartAsync(data, kind, logs))
        {
            Assert.Contains(logs.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal)
                && l.Contains($"The data folder {data} can be opened by other users (mode 755)", StringComparison.Ordinal));
            var files = Directory.GetFiles(data, "*.db*", SearchOption.AllDirectories);
            // An empty list would let the loop pass without checking anything.
            Assert.NotEmpty(files);
            foreach (var file in files)
            {
                Assert.Equal(Private, File.GetUnixFileMode(file));
            }
        }
    }
}
