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
        return new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = schema, MaxPoolSize = 60 }.ToString();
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

    private static bool Probe()
    {
        try
        {
            using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(ConnectionString) { Timeout = 3 }.ToString());
            connection.Open();
            return true;
        }
        catch (Exception ex) when (ex is NpgsqlException or System.Net.Sockets.SocketException or TimeoutException)
        {
            return false;
        }
    }
}
