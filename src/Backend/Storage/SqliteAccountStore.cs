using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Backend.Storage;

/// <summary>
/// SQLite in WAL mode. Reads use pooled connections of their own and never wait for writes. All
/// writes go through one writer that takes whatever has queued up, runs each change under its own
/// savepoint inside one transaction and commits with a full sync: one durable commit pays for a
/// whole batch, and no request queues on the database's write lock. A connection of its own watches SQLite's data
/// version, which moves with every commit of any other connection, so that reads can be answered from memory.
/// </summary>
internal sealed class SqliteAccountStore : IAccountStore, IChangeStamp
{
    private const int MaxBatch = 256;
    private const int UniqueConstraint = 2067;
    private const int PrimaryKeyConstraint = 1555;

    private readonly string connectionString;
    private readonly SqliteConnection writer;
    private readonly Channel<PendingWrite> queue = Channel.CreateUnbounded<PendingWrite>(
        new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writerLoop;
    private readonly Dictionary<string, DbCommand> prepared = new(StringComparer.Ordinal);
    private readonly SqliteConnection watcher;
    private readonly sqlite3_stmt dataVersion;
    private readonly Lock watcherGate = new();
    private readonly SharedAsk dataVersions;

    private readonly WorkSignal work;

    public SqliteAccountStore(string databasePath, WorkSignal work)
    {
        this.work = work;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        writer = new SqliteConnection(connectionString);
        writer.Open();
        using (var pragmas = writer.CreateCommand())
        {
            pragmas.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000;";
            pragmas.ExecuteNonQuery();
        }
        // Never the writer's own connection: a connection's data version ignores the commits it makes itself.
        watcher = new SqliteConnection(connectionString);
        watcher.Open();
        using (var wait = watcher.CreateCommand())
        {
            // A read that meets the database busy for a moment waits inside SQLite, as the writer's statements do.
            wait.CommandText = "PRAGMA busy_timeout = 30000;";
            wait.ExecuteNonQuery();
        }
        // Stepped straight through SQLite: asked before every read, where a command's reader would cost more than the answer.
        if (raw.sqlite3_prepare_v2(watcher.Handle, "PRAGMA data_version", out dataVersion) != raw.SQLITE_OK)
        {
            throw new InvalidOperationException("SQLite cannot watch the data version: " + raw.sqlite3_errmsg(watcher.Handle).utf8_to_string());
        }
        dataVersions = new SharedAsk(AskDataVersion);
        writerLoop = Task.Run(RunWriterAsync);
    }

    public SqlDialect Dialect => SqlDialect.Sqlite;

    public Task MigrateAsync(CancellationToken ct) => WriteAsync(Schema.ApplyAsync, ct);

    // Every read asks, so the readers of a moment share one asking rather than queue on the watcher one by one.
    public long ChangeStamp() => dataVersions.Ask();

    private long AskDataVersion()
    {
        lock (watcherGate)
        {
            ObjectDisposedException.ThrowIf(dataVersion.IsClosed, this);
            try
            {
                var step = raw.sqlite3_step(dataVersion);
                if (step != raw.SQLITE_ROW)
                {
                    throw new SqliteException("SQLite did not give its data version: " + raw.sqlite3_errstr(step).utf8_to_string(), step);
                }
                return raw.sqlite3_column_int64(dataVersion, 0);
            }
            finally
            {
                raw.sqlite3_reset(dataVersion);
            }
        }
    }

    public async Task<T> ReadAsync<T>(Func<StoreSession, Task<T>> read, CancellationToken ct)
    {
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        return await read(new StoreSession(connection, null, Dialect));
    }

    public Task<T> WriteAsync<T>(Func<StoreSession, Task<T>> change, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var pending = new PendingWrite<T>(change);
        ObjectDisposedException.ThrowIf(!queue.Writer.TryWrite(pending), this);
        return pending.Task;
    }

    private async Task RunWriterAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var pending))
            {
                batch.Add(pending);
            }
            await RunBatchAsync(batch);
            batch.Clear();
        }
    }

    private async Task RunBatchAsync(List<PendingWrite> batch)
    {
        try
        {
            await using var transaction = (SqliteTransaction)await writer.BeginTransactionAsync();
            var session = new StoreSession(writer, transaction, Dialect, prepared);
            foreach (var pending in batch)
            {
                await transaction.SaveAsync("change");
                try
                {
                    await pending.RunAsync(session);
                    await transaction.ReleaseAsync("change");
                }
                catch (SqliteException ex)
                {
                    await transaction.RollbackAsync("change");
                    pending.Failed = ex.SqliteExtendedErrorCode is UniqueConstraint or PrimaryKeyConstraint
                        ? new StoreConflictException("A uniqueness rule was broken.", ex)
                        : ex;
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    // Handed to the request that asked for the change; the others in the batch go on.
                    await transaction.RollbackAsync("change");
                    pending.Failed = ex;
                }
            }
            await transaction.CommitAsync();
            if (session.WakesWorker)
            {
                work.Raise();
            }
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            // Nothing of the batch was committed: every change in it fails, and the writer goes on.
            foreach (var pending in batch)
            {
                pending.Failed ??= ex;
            }
        }
        foreach (var pending in batch)
        {
            pending.Finish();
        }
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await writerLoop;
        foreach (var command in prepared.Values)
        {
            await command.DisposeAsync();
        }
        await writer.DisposeAsync();
        lock (watcherGate)
        {
            dataVersion.Dispose();
            watcher.Dispose();
        }
        // Pooled reader connections would otherwise keep the database file open after the store is gone.
        using var pooled = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(pooled);
    }

    private abstract class PendingWrite
    {
        public Exception? Failed { get; set; }

        public abstract Task RunAsync(StoreSession session);

        public abstract void Finish();
    }

    private sealed class PendingWrite<T>(Func<StoreSession, Task<T>> change) : PendingWrite
    {
        private readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;

        public Task<T> Task => completion.Task;

        public override async Task RunAsync(StoreSession session) => result = await change(session);

        public override void Finish()
        {
            if (Failed is not null)
            {
                completion.SetException(Failed);
            }
            else
            {
                completion.SetResult(result!);
            }
        }
    }
}
