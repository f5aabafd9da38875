namespace Backend.Tests.Infrastructure;

/// <summary>A table of tests of what only PostgreSQL does; skipped like <see cref="PostgresFactAttribute"/>.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (!TestPostgres.IsAvailable && Environment.GetEnvironmentVariable("CI") is null)
        {
            Skip = "No PostgreSQL answers at the test address; see .ci/setup-postgres.sh.";
        }
    }
}
