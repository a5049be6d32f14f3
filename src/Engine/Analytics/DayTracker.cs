using System.Globalization;
using Tintvale.Engine.Logging;

namespace Tintvale.Engine.Analytics;

/// <summary>
/// Keeps the set of day stamps (whole seconds from 0001-01-01 to local midnight of the day) in the preference store.
/// Days come from the local wall clock, so a daylight-saving change never splits or merges days: consecutive days
/// always differ by exactly one day of seconds. The clock is injectable for tests.
/// </summary>
public sealed class DayTracker : IDayTracker
{
    public const string PrefsKey_DaysHistory = "qmx-ndt-history";
    private const long SecondsPerDay = 86_400;

    private readonly TimeProvider _clock;
    private HashSet<long>? _historyCache;

    public DayTracker(TimeProvider? clock = null) => _clock = clock ?? TimeProvider.System;

    /// <summary>Reading gives a copy of the history (read from the store once, then cached); writing stores it and flushes.</summary>
    public HashSet<long> DaysHistory
    {
        get
        {
            _historyCache ??= PlayerPrefsPlus.GetLongSet(PrefsKey_DaysHistory) ?? [];
            return [.. _historyCache];
        }
        set
        {
            _historyCache = null;
            PlayerPrefsPlus.SetLongArray(PrefsKey_DaysHistory, value);
        }
    }

    /// <summary>The stamp of the local calendar day of <paramref name="dateTime"/>.</summary>
    public static long DayStamp(DateTime dateTime) => (dateTime - dateTime.TimeOfDay).Ticks / TimeSpan.TicksPerSecond;

    /// <summary>Records today, by the clock's local time.</summary>
    public void TrackNow() => Track(LocalNow());

    public void Track(DateTime dateTime)
    {
        var history = DaysHistory;
        var stamp = DayStamp(dateTime);
        history.Add(stamp);
        DaysHistory = history;
        if (VLLog.IsLoggerActive)
        {
            VLLog.LogPublicMessage("DayTracker: current day time " + stamp.ToString(CultureInfo.InvariantCulture));
            VLLog.LogPublicMessage("DayTracker: history " + PlayerPrefsPlus.ConvertArrayIntoString(history));
        }
    }

    public void TrackByTicks(IEnumerable<long>? days)
    {
        if (days is null)
        {
            return;
        }
        var history = DaysHistory;
        foreach (var ticks in days)
        {
            history.Add(DayStamp(new DateTime(ticks)));
        }
        DaysHistory = history;
        if (VLLog.IsLoggerActive)
        {
            VLLog.LogPublicMessage("DayTracker: history " + PlayerPrefsPlus.ConvertArrayIntoString(history));
        }
    }

    public int GetCurrentNDay()
    {
        var history = DaysHistory;
        if (history.Count == 0)
        {
            return 0;
        }
        var first = history.Min();
        var now = LocalNow().Ticks / TimeSpan.TicksPerSecond;
        return now > first ? (int)((now - first) / SecondsPerDay) : 0;
    }

    public List<int> GetNDayRetentions()
    {
        var result = new List<int> { 0 };
        var history = DaysHistory;
        if (history.Count < 2)
        {
            return result;
        }
        var sorted = history.Order().ToArray();
        var first = sorted[0];
        var seen = new HashSet<int> { 0 };
        for (var i = 1; i < sorted.Length; i++)
        {
            var offset = (int)((sorted[i] - first) / SecondsPerDay);
            if (seen.Add(offset))
            {
                result.Add(offset);
            }
        }
        return result;
    }

    public int GetRDayRetention() => GetNDayRetentions().Count - 1;

    public int GetSDayRetention()
    {
        var days = GetNDayRetentions();
        var last = days.Count > 0 ? days[^1] : 0;
        var count = 0;
        for (var i = days.Count - 1; i >= 0; i--)
        {
            if (last - days[i] > 1)
            {
                return count;
            }
            count++;
            last = days[i];
        }
        return days.Count;
    }

    private DateTime LocalNow() => _clock.GetLocalNow().DateTime;
}
