/*
 * Checks what an analytics event looks like once it leaves AnalyticsEventManager, both at the
 * service and in the info log. The constructor activates a recording service, OnEvent passes each
 * event to it, and the tests compare the recorded name and JSON with the logged line. The last
 * test skips the manager and drives LocalAnalyticsService directly against a temporary file.
 */
using Blackout.Engine;
using Blackout.Game.SDK.Analytics;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.SDK;

public sealed class AnalyticsEventManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the log is already there when the
    /// service is activated.
    /// </summary>
    private readonly LoggedErrors _errors = new();
    private readonly RecordingService _service = new();

    public AnalyticsEventManagerTests() => AnalyticsInit.Activate(_service, new AnalyticsSettings("5f0c7a7e-2b1d-4c3e-9a51-8d2f6b4e9c10"));

    public void Dispose()
    {
        // Service is static and would otherwise outlive this test's instance and receive events
        // from later tests.
        AnalyticsEventManager.Service = null;
        _errors.Dispose();
    }

    [Fact]
    public void ActivationSwitchesOffTheFirstStartAsUpdate()
    {
        Assert.False(_service.Configuration!.CountFirstActivationAsUpdate);
        Assert.Equal("5f0c7a7e-2b1d-4c3e-9a51-8d2f6b4e9c10", _service.Configuration.ApplicationKey);
    }

    /// <summary>
    /// Two reports in a row with different keys: a parameter kept from the first would show up as
    /// "Spawn" in the second event's JSON.
    /// </summary>
    [Fact]
    public void ConsecutiveReportsCarryOnlyTheirOwnParameter()
    {
        AnalyticsEventManager.OnEvent("Player Spawned", "Spawn", "1");
        AnalyticsEventManager.OnEvent("Repaired generator", "Repaired", "3");
        Assert.Equal([("Player Spawned", "{\"Spawn\":\"1\"}"), ("Repaired generator", "{\"Repaired\":\"3\"}")], _service.Events);
        Assert.Equal(["Player Spawned, {\"Spawn\":\"1\"}", "Repaired generator, {\"Repaired\":\"3\"}"], _errors.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Without a parameter the service gets null rather than an empty object, and the log line has
    /// no comma or JSON after the name.
    /// </summary>
    [Fact]
    public void NameOnlyFormSendsNoParametersAndLogsTheNameAlone()
    {
        AnalyticsEventManager.OnEvent("Offline is started");
        Assert.Equal([("Offline is started", (string?)null)], _service.Events);
        Assert.Equal(["Offline is started"], _errors.Log.Messages(LogLevel.Info));
    }

    [Theory]
    [InlineData("Доктор", "{\"buyed\":\"\\u0414\\u043e\\u043a\\u0442\\u043e\\u0440\"}")]
    [InlineData("a\"b\\c", "{\"buyed\":\"a\\\"b\\\\c\"}")]
    [InlineData("t\tn\nx\u0001~\u007f", "{\"buyed\":\"t\\tn\\nx\\u0001~\\u007f\"}")]
    public void EscapesEverythingOutsidePrintableAscii(string skin, string expected)
    {
        AnalyticsEventManager.OnEvent("Buy skin", "buyed", skin);
        Assert.Equal(expected, _service.Events.Single().Json);
        Assert.Equal("Buy skin, " + expected, _errors.Log.Messages(LogLevel.Info).Single());
    }

    [Fact]
    public void LocalServiceWritesOneJsonObjectPerLine()
    {
        // The folder name is fresh and nothing here creates it, so the service has to do so before
        // its first write.
        var path = Path.Combine(Path.GetTempPath(), "blackout-analytics-" + Guid.NewGuid().ToString("N"), "events.jsonl");
        var local = new LocalAnalyticsService(path);
        local.Activate(new AnalyticsConfiguration("k"));
        local.ReportEvent("Buy skin", "{\"buyed\":\"\\u0414\"}");
        local.ReportEvent("Offline is started", null);
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        using var first = System.Text.Json.JsonDocument.Parse(lines[0]);
        Assert.Equal("Д", first.RootElement.GetProperty("params").GetProperty("buyed").GetString());
        using var second = System.Text.Json.JsonDocument.Parse(lines[1]);
        // Null parameters leave the key out altogether instead of writing "params": null.
        Assert.False(second.RootElement.TryGetProperty("params", out _));
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    private sealed class RecordingService : IAnalyticsService
    {
        /// <summary>
        /// Null until Activate runs, which the test class's constructor brings about before each
        /// test body.
        /// </summary>
        public AnalyticsConfiguration? Configuration;
        public readonly List<(string Name, string? Json)> Events = [];
        public void Activate(AnalyticsConfiguration configuration) => Configuration = configuration;
        public void ReportEvent(string name, string? parametersJson) => Events.Add((name, parametersJson));
    }
}
