using Microsoft.Extensions.Logging.Abstractions;
using Backend.Settings;
using UsdtSeller.Platform;

namespace Backend.Storage;

internal static class StorageServices
{
    /// <summary>PostgreSQL when a connection string is set, else the SQLite file in the data folder.</summary>
    public static IAccountStore Open(BackendSettings settings) => Open(settings, new AccountChangeFeed(), NullLogger.Instance);

    /// <summary>The same, telling <paramref name="feed"/> of each commit so that the instance's cache stays honest.</summary>
    public static IAccountStore Open(BackendSettings settings, AccountChangeFeed feed, ILogger log)
    {
        if (settings.PostgresConnectionString is { } postgres)
        {
            return new PostgresAccountStore(postgres, feed, log);
        }
        PrivateDataFolder.PrepareDatabaseFile(settings.SqlitePath);
        return new SqliteAccountStore(settings.SqlitePath, feed.Work);
    }

    public static IServiceCollection AddAccountStore(this IServiceCollection services, BackendSettings settings)
    {
        services.AddSingleton<AccountChangeFeed>();
        services.AddSingleton(p => Open(settings, p.GetRequiredService<AccountChangeFeed>(), p.GetRequiredService<ILogger<PostgresAccountStore>>()));
        services.AddHostedService<SchemaMigration>();
        if (settings.PostgresConnectionString is not null)
        {
            services.AddHostedService<AccountChangeListener>();
        }
        return services;
    }

    /// <summary>Brings the schema up to date before the host starts listening.</summary>
    private sealed class SchemaMigration(IAccountStore store) : IHostedService
    {
        public Task StartAsync(CancellationToken cancellationToken) => store.MigrateAsync(cancellationToken);

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
