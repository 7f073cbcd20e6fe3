using Blackout.Cloud;
using Blackout.Engine;
using Blackout.Game.SDK.Analytics;
using Blackout.Game.Tests.Economy;

namespace Blackout.Game.Tests.SDK;

/// <summary>The game's analytics as the menu activates them, over the real services host.</summary>
public sealed class SignedInAnalyticsTests : EconomyFixture
{
    private readonly string _offlineFile = Path.Combine(Path.GetTempPath(), "blackout-analytics-" + Guid.NewGuid().ToString("N") + ".jsonl");
    private CloudServices? _services;

    public SignedInAnalyticsTests() =>
        AnalyticsInit.Activate(new SignedInAnalyticsService(new LocalAnalyticsService(_offlineFile), () => _services),
            new AnalyticsSettings("5f0c7a7e-2b1d-4c3e-9a51-8d2f6b4e9c10"));

    private string[] OfflineEvents => File.Exists(_offlineFile) ? File.ReadAllLines(_offlineFile) : [];

    // Before the services exist and before the sign-in, events go to the local file; once signed in,
    // they queue for the services and reach them, and the file gets no more. The log lines never change.
    [Fact]
    public void Events_go_to_the_services_while_signed_in_and_to_the_file_otherwise()
    {
        AnalyticsEventManager.OnEvent("Entered the game", "enter", "1");
        _services = Services();
        AnalyticsEventManager.OnEvent("Offline is started");
        Assert.Equal(2, OfflineEvents.Length);

        Complete(_services.Authentication.SignInAnonymouslyAsync());
        AnalyticsEventManager.OnEvent("Buy skin", "buyed", "Доктор");
        AnalyticsEventManager.OnEvent("Created the lobby", "Create", "1");

        Assert.Equal(2, OfflineEvents.Length);
        Assert.True(_services.Analytics.IsActive);
        Assert.Equal(2, _services.Analytics.PendingCount);
        var sent = false;
        async Task Flush() => sent = await _services.Analytics.FlushAsync();
        Complete(Flush());
        Assert.True(sent);
        Assert.Equal(0, _services.Analytics.PendingCount);
        Assert.Equal(
            ["Entered the game, {\"enter\":\"1\"}", "Offline is started", "Buy skin, {\"buyed\":\"\\u0414\\u043e\\u043a\\u0442\\u043e\\u0440\"}", "Created the lobby, {\"Create\":\"1\"}"],
            Log.Messages(LogLevel.Info).Where(m => !m.StartsWith("Signed in", StringComparison.Ordinal)));
    }

    public override void Dispose()
    {
        AnalyticsEventManager.Service = null;
        File.Delete(_offlineFile);
        base.Dispose();
    }
}
