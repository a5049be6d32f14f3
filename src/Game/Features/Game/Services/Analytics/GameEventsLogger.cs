/*
 * Sends events straight to the attribution SDK, bypassing the queue that AnalyticsService keeps,
 * so nothing here holds an event back until the SDK has started. Both log methods end in
 * LogEventAf, which reads the session at the moment of the call.
 */
using System.Globalization;
using Tintvale.Sdk.Attribution;

namespace Tintvale.Game.Services.Analytics;

/// <summary>Sends attribution events that carry the play session's id and uptime.</summary>
public sealed class GameEventsLogger
{
    public const string SessionIdKey = "session_id";
    public const string SessionUptimeKey = "session_uptime";

    private readonly IAttributionSdk _attribution;
    private readonly SessionController _session;

    public GameEventsLogger(IAttributionSdk attribution, SessionController session)
    {
        _attribution = attribution;
        _session = session;
    }

    /// <summary>Adds the two session values to <paramref name="eventValues"/> and sends the event.</summary>
    public void LogEventAf(string eventName, Dictionary<string, string> eventValues)
    {
        ArgumentNullException.ThrowIfNull(eventValues);
        // Writes into the caller's own map and replaces values already under these two keys.
        eventValues[SessionIdKey] = _session.SessionId;
        eventValues[SessionUptimeKey] = _session.SessionUptime.ToString(CultureInfo.InvariantCulture);
        _attribution.SendEvent(eventName, eventValues);
    }

    /// <summary>
    /// Passes a new map each time, since LogEventAf writes into the one it gets.
    /// </summary>
    public void LogEvent(string eventName) => LogEventAf(eventName, []);

    public static Dictionary<string, object?> GetCurrentDateDictionary() =>
        new() { ["Time"] = DateTime.UtcNow.ToString(CultureInfo.InvariantCulture) };
}
