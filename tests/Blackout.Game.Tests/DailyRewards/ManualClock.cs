namespace Blackout.Game.Tests.DailyRewards;

/// <summary>A clock the test sets; its local zone is UTC so local and saved times agree.</summary>
internal sealed class ManualClock(DateTime localNow) : TimeProvider
{
    public DateTime LocalNow { get; set; } = localNow;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(LocalNow, DateTimeKind.Utc));
}
