using System.Text.Json;
using Blackout.Cloud;
using Blackout.Cloud.Authentication;
using Blackout.Cloud.Core;
using Blackout.Engine;
using Blackout.Game.SDK.Analytics;
using Blackout.Game.Tests.Economy;
using Microsoft.Extensions.Time.Testing;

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

    // The menu's first event comes a moment before the sign-in ends. It waits, with every event after it,
    // and goes where the sign-in's outcome says, stamped with the time it was reported; once the sign-in
    // is over, events go at once.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Events_reported_during_a_sign_in_wait_for_its_outcome(bool succeeds)
    {
        var start = new DateTimeOffset(2031, 5, 1, 12, 0, 0, TimeSpan.Zero);
        var time = new FakeTimeProvider(start);
        var queue = _offlineFile + ".queue";
        using var services = new CloudServices(Url, new MemorySessionTokenStore(), queue, Requests.NewHandler(), time);
        Complete(services.InitializeAsync(new InitializationOptions().SetProfile("Player")));
        var signIn = new TaskCompletionSource();
        var analytics = new SignedInAnalyticsService(new LocalAnalyticsService(_offlineFile, time), () => services, () => signIn.Task, time);
        AnalyticsInit.Activate(analytics, new AnalyticsSettings("5f0c7a7e-2b1d-4c3e-9a51-8d2f6b4e9c10"));

        AnalyticsEventManager.OnEvent("Entered the game", "enter", "1");
        time.Advance(TimeSpan.FromSeconds(3));
        if (succeeds) Complete(services.Authentication.SignInAnonymouslyAsync());
        AnalyticsEventManager.OnEvent("Skin is Chosen", "buyed", "Doctor");
        Runtime.Step(0f);
        Assert.Equal(2, analytics.WaitingCount);
        Assert.Empty(OfflineEvents);
        Assert.Equal(0, services.Analytics.PendingCount);

        signIn.SetResult();
        StepUntil(() => analytics.WaitingCount == 0, "the held events to go");
        time.Advance(TimeSpan.FromSeconds(1));
        AnalyticsEventManager.OnEvent("Offline is started");

        var (sent, kept) = succeeds ? (File.ReadAllLines(queue), OfflineEvents) : (OfflineEvents, []);
        Assert.Empty(kept);
        Assert.Equal(
            [("Entered the game", start), ("Skin is Chosen", start.AddSeconds(3)), ("Offline is started", start.AddSeconds(4))],
            sent.Select(NameAndTime));
        File.Delete(queue);
    }

    private static (string, DateTimeOffset) NameAndTime(string line)
    {
        using var json = JsonDocument.Parse(line);
        return (json.RootElement.GetProperty("name").GetString()!, json.RootElement.GetProperty("time").GetDateTimeOffset());
    }

    public override void Dispose()
    {
        AnalyticsEventManager.Service = null;
        File.Delete(_offlineFile);
        base.Dispose();
    }
}
