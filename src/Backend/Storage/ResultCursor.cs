/*
 * Walks the results of a list of statements through one Reader, however the dialect sends them.
 * OpenAsync runs the whole joined batch or just the first statement; the caller reads Reader,
 * calls NextAsync before each further result and disposes the cursor at the end. Each command is
 * given the same args, so the statements share one set of parameter names.
 */
using System.Data.Common;

namespace Backend.Storage;

/// <summary>
/// The results of several statements read one after another: from one batched command where the
/// dialect batches, else from one command per statement on the same connection.
/// </summary>
internal sealed class ResultCursor : IAsyncDisposable
{
    private readonly StoreSession session;
    private readonly IReadOnlyList<string> statements;
    private readonly (string Name, object? Value)[] args;
    private DbCommand? command;
    private int index;

    private ResultCursor(StoreSession session, IReadOnlyList<string> statements, (string Name, object? Value)[] args)
    {
        this.session = session;
        this.statements = statements;
        this.args = args;
    }

    /// <summary>
    /// Without batching, NextAsync disposes this reader and puts a new one here, so fetch it again
    /// after each move.
    /// </summary>
    public DbDataReader Reader { get; private set; } = null!;

    public static async Task<ResultCursor> OpenAsync(StoreSession session, IReadOnlyList<string> statements, params (string Name, object? Value)[] args)
    {
        var cursor = new ResultCursor(session, statements, args);
        var sql = session.Dialect.BatchStatements ? string.Join(";\n", statements) : statements[0];
        await cursor.ExecuteAsync(sql);
        return cursor;
    }

    /// <summary>Moves to the next statement's result.</summary>
    public async Task NextAsync()
    {
        index++;
        if (session.Dialect.BatchStatements)
        {
            if (!await Reader.NextResultAsync())
            {
                throw new InvalidOperationException("The batch has no further result.");
            }
            return;
        }
        // Closed first because ExecuteAsync overwrites both fields, and the old reader and command
        // would then never be disposed.
        await CloseAsync();
        await ExecuteAsync(statements[index]);
    }

    public ValueTask DisposeAsync() => CloseAsync();

    private async Task ExecuteAsync(string sql)
    {
        command = session.Command(sql, args);
        Reader = await command.ExecuteReaderAsync();
    }

    private async ValueTask CloseAsync()
    {
        // Null once closed, so a second dispose does nothing.
        if (command is not null)
        {
            await Reader.DisposeAsync();
            await command.DisposeAsync();
            command = null;
        }
    }
}
