namespace Blackout.Cloud.Tests.Support;

/// <summary>A theory that needs a PostgreSQL server (BLACKOUT_TEST_POSTGRES); skipped without one.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (TestStorage.PostgresServer is null)
            Skip = "BLACKOUT_TEST_POSTGRES is not set.";
    }
}
