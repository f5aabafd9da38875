namespace Backend.Tests.Infrastructure;

/// <summary>A test of what only PostgreSQL does (several instances, notifications); skipped where no server answers, never under CI.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!TestPostgres.IsAvailable && Environment.GetEnvironmentVariable("CI") is null)
        {
            Skip = "No PostgreSQL answers at the test address; see .ci/setup-postgres.sh.";
        }
    }
}
