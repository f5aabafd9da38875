using System.Data.Common;

namespace Backend.Storage;

/// <summary>A connection (and, for writes, its transaction) with small helpers for parameterised SQL.</summary>
/// <param name="prepared">
/// Commands kept prepared across uses, by SQL text, for a long-lived connection such as the SQLite
/// writer's; parsing and planning a statement costs more than running most of ours.
/// </param>
internal sealed class StoreSession(
    DbConnection connection, DbTransaction? transaction, SqlDialect dialect, Dictionary<string, DbCommand>? prepared = null)
{
    private List<string>? changed;

    public SqlDialect Dialect => dialect;

    /// <summary>The accounts this write changed, announced to the other instances once it has committed.</summary>
    public IReadOnlyList<string> ChangedAccounts => (IReadOnlyList<string>?)changed ?? [];

    /// <summary>Whether this write may make background work due; the store raises the <see cref="WorkSignal"/> once it has committed.</summary>
    public bool WakesWorker { get; private set; }

    /// <summary>Records that this write may make selling or a withdrawal's completion due.</summary>
    public void MakesWorkDue() => WakesWorker = true;

    /// <summary>Records that this write changes the account (its version counts up).</summary>
    public void Changes(string accountId)
    {
        changed ??= [];
        if (!changed.Contains(accountId, StringComparer.Ordinal))
        {
            changed.Add(accountId);
        }
    }

    /// <summary>A new command that the caller disposes.</summary>
    public DbCommand Command(string sql, params (string Name, object? Value)[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        Bind(command, args);
        return command;
    }

    public async Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] args)
    {
        await using var lease = Rent(sql, args);
        return await lease.Command.ExecuteNonQueryAsync();
    }

    public async Task<object?> ScalarAsync(string sql, params (string Name, object? Value)[] args)
    {
        await using var lease = Rent(sql, args);
        var value = await lease.Command.ExecuteScalarAsync();
        return value is DBNull ? null : value;
    }

    public async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args)
    {
        await using var lease = Rent(sql, args);
        await using var reader = await lease.Command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync())
        {
            rows.Add(map(reader));
        }
        return rows;
    }

    public async Task<T?> FirstOrDefaultAsync<T>(string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args)
        where T : class
    {
        await using var lease = Rent(sql, args);
        await using var reader = await lease.Command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? map(reader) : null;
    }

    /// <summary>
    /// Runs one step of a write under a savepoint of its own. When the step throws, its changes are undone and the
    /// exception is handed back, and the rest of the transaction goes on: one bad account does not stop a pass.
    /// </summary>
    public async Task<Exception?> IsolatedAsync(Func<Task> step)
    {
        await ExecuteAsync("SAVEPOINT step");
        try
        {
            await step();
            await ExecuteAsync("RELEASE SAVEPOINT step");
            return null;
        }
        catch (Exception ex) when (ex is not OperationCanceledException and not OutOfMemoryException)
        {
            await ExecuteAsync("ROLLBACK TO SAVEPOINT step");
            await ExecuteAsync("RELEASE SAVEPOINT step");
            return ex;
        }
    }

    private Lease Rent(string sql, (string Name, object? Value)[] args)
    {
        if (prepared is null)
        {
            return new Lease(Command(sql, args), Owned: true);
        }
        if (!prepared.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            prepared[sql] = command;
        }
        command.Parameters.Clear();
        Bind(command, args);
        return new Lease(command, Owned: false);
    }

    private void Bind(DbCommand command, (string Name, object? Value)[] args)
    {
        command.Transaction = transaction;
        foreach (var (name, value) in args)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
    }

    private readonly record struct Lease(DbCommand Command, bool Owned) : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => Owned ? Command.DisposeAsync() : ValueTask.CompletedTask;
    }
}
