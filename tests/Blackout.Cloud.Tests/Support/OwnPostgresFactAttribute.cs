namespace Blackout.Cloud.Tests.Support;

/// <summary>A test that stops and starts a PostgreSQL server of its own (<see cref="PostgresCluster"/>); skipped where none is installed.</summary>
public sealed class OwnPostgresFactAttribute : FactAttribute
{
    public OwnPostgresFactAttribute()
    {
        if (PostgresCluster.Binaries is null)
            Skip = "No PostgreSQL binaries (BLACKOUT_TEST_PGBIN, /usr/lib/postgresql/*/bin).";
    }
}
