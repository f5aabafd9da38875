namespace Backend.Storage;

/// <summary>
/// The one storage seam. A read runs on its own connection; a write runs inside a transaction and its
/// task completes only after that transaction has been committed durably, so a reply built from it
/// never acknowledges a change that could still be lost.
/// </summary>
internal interface IAccountStore : IAsyncDisposable
{
    SqlDialect Dialect { get; }

    Task MigrateAsync(CancellationToken ct);

    Task<T> ReadAsync<T>(Func<StoreSession, Task<T>> read, CancellationToken ct);

    Task<T> WriteAsync<T>(Func<StoreSession, Task<T>> change, CancellationToken ct);
}
