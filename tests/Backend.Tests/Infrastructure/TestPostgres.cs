using Npgsql;

namespace Backend.Tests.Infrastructure;

/// <summary>
/// The PostgreSQL server for the storage tests: USDTSELLER_TEST_POSTGRES when set, else the database
/// that .ci/setup-postgres.sh creates on loopback. When nothing answers there, the PostgreSQL rows of
/// the tests are left out.
/// </summary>
public static class TestPostgres
{
    public const string EnvironmentVariable = "USDTSELLER_TEST_POSTGRES";
    public const string WellKnown = "Host=127.0.0.1;Port=5432;Username=usdtseller;Password=usdtseller-test;Database=usdtseller_test";

    private static readonly Lazy<bool> Reachable = new(Probe);

    public static string ConnectionString => Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } value ? value : WellKnown;

    public static bool IsAvailable => Reachable.Value;

    public static IEnumerable<StoreKind> Kinds => IsAvailable ? [StoreKind.Sqlite, StoreKind.Postgres] : [StoreKind.Sqlite];

    /// <summary>A schema of its own for one backend, so that runs never see each other's rows or settings.</summary>
    public static async Task<string> CreateSchemaAsync()
    {
        var schema = "t_" + Guid.NewGuid().ToString("N")[..16];
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
        await command.ExecuteNonQueryAsync();
        // The server's connections are shared by every backend of the run (each test class has its own, and two runs
        // may go at once): a backend gives back what it no longer uses within seconds, and holds at most 30 at a time.
        return new NpgsqlConnectionStringBuilder(ConnectionString)
        {
            SearchPath = schema,
            MaxPoolSize = 30,
            ConnectionIdleLifetime = 2,
            ConnectionPruningInterval = 1,
        }.ToString();
    }

    public static async Task DropSchemaAsync(string connectionString)
    {
        var schema = new NpgsqlConnectionStringBuilder(connectionString).SearchPath;
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }

    // A loaded machine can take seconds to accept a connection, and a miss here silently drops every PostgreSQL
    // row of the run, so the probe tries a few times before it decides the server is not there.
    private static bool Probe()
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(ConnectionString) { Timeout = 5 }.ToString());
                connection.Open();
                return true;
            }
            catch (Exception ex) when (ex is NpgsqlException or System.Net.Sockets.SocketException or TimeoutException)
            {
                if (attempt == 3 || ex is NpgsqlException { InnerException: System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.ConnectionRefused } })
                {
                    return false;
                }
            }
        }
    }
}
