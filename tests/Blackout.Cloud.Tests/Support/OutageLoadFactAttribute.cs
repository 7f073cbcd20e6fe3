namespace Blackout.Cloud.Tests.Support;

/// <summary>A long check run by hand (BLACKOUT_OUTAGE_LOAD=1), on a PostgreSQL server of its own.</summary>
public sealed class OutageLoadFactAttribute : FactAttribute
{
    public OutageLoadFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("BLACKOUT_OUTAGE_LOAD") != "1")
            Skip = "A long run by hand: set BLACKOUT_OUTAGE_LOAD=1.";
        else if (PostgresCluster.Binaries is null)
            Skip = "No PostgreSQL binaries (BLACKOUT_TEST_PGBIN, /usr/lib/postgresql/*/bin).";
    }
}
