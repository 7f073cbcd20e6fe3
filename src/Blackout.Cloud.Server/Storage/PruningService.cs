using Blackout.Cloud.Server.Auth;

namespace Blackout.Cloud.Server.Storage;

/// <summary>Deletes what has run out once a minute, so the file does not grow with every sign-in.</summary>
internal sealed class PruningService(AuthService auth, TimeProvider time, ILogger<PruningService> logger)
    : PeriodicSweep(TimeSpan.FromMinutes(1), time, logger)
{
    protected override void Sweep() => auth.DeleteExpired();
}
