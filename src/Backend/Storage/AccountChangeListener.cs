using Backend.Settings;
using Npgsql;

namespace Backend.Storage;

/// <summary>
/// Listens on PostgreSQL for the accounts other commits change and hands them to the <see cref="AccountChangeFeed"/>,
/// on a connection of its own that mostly sleeps in the server's wait. A lost connection is opened again after a
/// second; meanwhile the feed is down and reads go to the database.
/// </summary>
internal sealed class AccountChangeListener(BackendSettings settings, AccountChangeFeed feed, TimeProvider time, ILogger<AccountChangeListener> log)
    : BackgroundService
{
    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var connectionString = new NpgsqlConnectionStringBuilder(settings.PostgresConnectionString)
        {
            ApplicationName = feed.ListenerName,
            Pooling = false,
            KeepAlive = 10,
        }.ToString();
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await using var connection = new NpgsqlConnection(connectionString);
                await connection.OpenAsync(stoppingToken);
                var schema = await SchemaOfAsync(connection, stoppingToken);
                var prefix = schema + ".";
                connection.Notification += (_, e) =>
                {
                    // Other schemas of the same database (other deployments, tests) announce on the channels too.
                    if (e.Channel == AccountChangeFeed.WorkChannel)
                    {
                        if (e.Payload == schema)
                        {
                            feed.Work.Raise();
                        }
                    }
                    else if (e.Payload.StartsWith(prefix, StringComparison.Ordinal))
                    {
                        feed.Announced(e.Payload[prefix.Length..]);
                    }
                };
                await using (var listen = new NpgsqlCommand(
                    $"LISTEN {AccountChangeFeed.Channel}; LISTEN {AccountChangeFeed.WorkChannel}", connection))
                {
                    await listen.ExecuteNonQueryAsync(stoppingToken);
                }

                feed.Connected();
                // Work announced while the connection was down would otherwise wait for the worker's long timer.
                feed.Work.Raise();
                while (true)
                {
                    await connection.WaitAsync(stoppingToken);
                }
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                break;
            }
            catch (Exception ex) when (ex is NpgsqlException or System.Net.Sockets.SocketException or IOException or TimeoutException)
            {
                feed.Lost();
                log.LogWarning("The account change listener lost its connection, reading through until it is back: {Reason}", ex.Message);
                await Task.Delay(RetryAfter, time, stoppingToken).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            }
        }

        feed.Lost();
    }

    private static async Task<string> SchemaOfAsync(NpgsqlConnection connection, CancellationToken ct)
    {
        await using var command = new NpgsqlCommand("SELECT current_schema()", connection);
        return (string?)await command.ExecuteScalarAsync(ct) ?? "public";
    }
}
