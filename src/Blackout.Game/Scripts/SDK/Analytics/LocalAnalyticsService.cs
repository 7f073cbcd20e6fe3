/*
 * Activate creates the target folder, which the file append does not do itself, so it must run
 * before the first report. The two-argument ReportEvent stamps the clock's UTC time and passes on
 * to the timed one, which builds the line in memory and appends it in one call.
 */
using System.Text;
using System.Text.Json;

namespace Blackout.Game.SDK.Analytics;

/// <summary>Appends each event as one JSON object per line to a file in the user's data folder.</summary>
public sealed class LocalAnalyticsService(string path, TimeProvider? clock = null) : IAnalyticsService
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;

    /// <summary>The events file.</summary>
    public string Path { get; } = path;

    /// <inheritdoc />
    public void Activate(AnalyticsConfiguration configuration)
        => Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);

    /// <inheritdoc />
    public void ReportEvent(string name, string? parametersJson) => ReportEvent(name, parametersJson, _clock.GetUtcNow());

    /// <inheritdoc />
    public void ReportEvent(string name, string? parametersJson, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        // Disposed before the buffer is read, because disposal flushes the bytes still pending.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            if (parametersJson is not null)
            {
                json.WritePropertyName("params");
                // Written raw so the object nests instead of becoming a quoted string; invalid
                // JSON throws here, before the file is touched.
                json.WriteRawValue(parametersJson);
            }
            json.WriteString("time", time);
            json.WriteEndObject();
        }
        File.AppendAllText(Path, Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
    }
}
