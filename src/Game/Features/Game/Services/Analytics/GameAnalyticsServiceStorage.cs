/*
 * Gives typed access to values in the preference store, each under its own key from PrefsKeys.
 * Nothing is cached here: each read and write goes to the store. GameAnalyticsService reads a set,
 * adds the days it sends and assigns the set back.
 */
using Tintvale.Engine;

namespace Tintvale.Game.Services.Analytics;

/// <summary>Which retention thresholds were already sent, kept in the preference store.</summary>
public sealed class GameAnalyticsServiceStorage
{
    public HashSet<int> LoggedNDays
    {
        // With nothing stored this returns a new empty set that is not tied to the store, so
        // additions last only if the set is assigned back.
        get => PlayerPrefsPlus.GetIntSet(PrefsKeys.LoggedNDays) ?? [];
        set => PlayerPrefsPlus.SetIntArray(PrefsKeys.LoggedNDays, value);
    }

    public HashSet<int> LoggedRDays
    {
        get => PlayerPrefsPlus.GetIntSet(PrefsKeys.LoggedRDays) ?? [];
        set => PlayerPrefsPlus.SetIntArray(PrefsKeys.LoggedRDays, value);
    }

    public HashSet<int> LoggedSDays
    {
        get => PlayerPrefsPlus.GetIntSet(PrefsKeys.LoggedSDays) ?? [];
        set => PlayerPrefsPlus.SetIntArray(PrefsKeys.LoggedSDays, value);
    }

    public List<string> LoggedOnce
    {
        get => PlayerPrefsPlus.GetStringList(PrefsKeys.LoggedOnce) ?? [];
        set => PlayerPrefsPlus.SetArray(PrefsKeys.LoggedOnce, value);
    }

    public long AppFirstOpenTime
    {
        // Zero stands for no stored time.
        get => PlayerPrefsPlus.GetLong(PrefsKeys.AppFirstOpenTime, 0);
        set => PlayerPrefsPlus.SetLong(PrefsKeys.AppFirstOpenTime, value);
    }

    public static class PrefsKeys
    {
        /// <summary>
        /// These keys locate data already saved on devices. With a changed day key the old set
        /// would no longer be found, and its thresholds would be sent again.
        /// </summary>
        public const string LoggedNDays = "dca-am-n-days";
        public const string LoggedRDays = "dca-am-r-days";
        public const string LoggedSDays = "dca-am-s-days";
        public const string LoggedOnce = "dca-am-logged-once";
        public const string AppFirstOpenTime = "vl-d-d-r-first-open-time";
    }
}
