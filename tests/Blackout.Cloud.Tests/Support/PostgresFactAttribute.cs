namespace Blackout.Cloud.Tests.Support;

/// <summary>A test that needs a PostgreSQL server (BLACKOUT_TEST_POSTGRES); skipped without one.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestStorage.PostgresServer is null)
            Skip = "BLACKOUT_TEST_POSTGRES is not set.";
    }
}
