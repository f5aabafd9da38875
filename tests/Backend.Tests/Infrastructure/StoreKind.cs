/*
 * Names the database engine that a test backend is started on.
 */
namespace Backend.Tests.Infrastructure;

public enum StoreKind
{
    Sqlite,
    Postgres,
}
