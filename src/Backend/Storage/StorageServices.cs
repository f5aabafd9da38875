using Backend.Settings;

namespace Backend.Storage;

internal static class StorageServices
{
    /// <summary>PostgreSQL when a connection string is set, else the SQLite file in the data folder.</summary>
    public static IAccountStore Open(BackendSettings settings)
    {
        if (settings.PostgresConnectionString is { } postgres)
        {
            return new PostgresAccountStore(postgres);
        }
        Directory.CreateDirectory(settings.DataDirectory);
        return new SqliteAccountStore(settings.SqlitePath);
    }

    public static IServiceCollection AddAccountStore(this IServiceCollection services, BackendSettings settings)
    {
        services.AddSingleton(_ => Open(settings));
        services.AddHostedService<SchemaMigration>();
        return services;
    }

    /// <summary>Brings the schema up to date before the host starts listening.</summary>
    private sealed class SchemaMigration(IAccountStore store) : IHostedService
    {
        public Task StartAsync(CancellationToken cancellationToken) => store.MigrateAsync(cancellationToken);

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
