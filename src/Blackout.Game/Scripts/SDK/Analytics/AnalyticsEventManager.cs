using Blackout.Engine;

namespace Blackout.Game.SDK.Analytics;

/// <summary>
/// The one door for analytics events: each report goes to the analytics service and to the debug log.
/// Main thread only: one shared dictionary holds the parameter during a report.
/// </summary>
public static class AnalyticsEventManager
{
    private static readonly Dictionary<string, string> _eventParameters = new(1);

    /// <summary>The service reports go to; set by <see cref="AnalyticsInit.Activate"/>. None: log only.</summary>
    public static IAnalyticsService? Service { get; internal set; }

    /// <summary>Reports an event with one parameter, sent as a one-member JSON object.</summary>
    public static void OnEvent(string Event, string parameterName, string value)
    {
        _eventParameters[parameterName] = value;
        try
        {
            Service?.ReportEvent(Event, AnalyticsJson.Write(_eventParameters));
            Debug.Log(Event + ", " + AnalyticsJson.Write(_eventParameters));
        }
        finally
        {
            _eventParameters.Clear();
        }
    }

    /// <summary>Reports an event without parameters.</summary>
    public static void OnEvent(string Event)
    {
        Service?.ReportEvent(Event, null);
        Debug.Log(Event);
    }
}
