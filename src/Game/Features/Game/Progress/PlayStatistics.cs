using Tintvale.Engine;

namespace Tintvale.Game.Progress;

/// <summary>What the player has done so far, for the statistics in the settings: counters in the preference store.</summary>
public sealed class PlayStatistics
{
    public int LevelsCompleted => PlayerPrefsPlus.GetInt(PrefsKeys.LevelsCompleted, 0);

    public int Pours => PlayerPrefsPlus.GetInt(PrefsKeys.Pours, 0);

    public int Undos => PlayerPrefsPlus.GetInt(PrefsKeys.Undos, 0);

    public int Hints => PlayerPrefsPlus.GetInt(PrefsKeys.Hints, 0);

    /// <summary>Whole seconds the game screen has run with focus.</summary>
    public long SecondsPlayed => PlayerPrefsPlus.GetLong(PrefsKeys.SecondsPlayed, 0);

    public void CountLevelCompleted() => Increment(PrefsKeys.LevelsCompleted);

    public void CountPour() => Increment(PrefsKeys.Pours);

    public void CountUndo() => Increment(PrefsKeys.Undos);

    public void CountHint() => Increment(PrefsKeys.Hints);

    public void AddSecondsPlayed(long seconds)
    {
        if (seconds > 0)
        {
            PlayerPrefsPlus.SetLong(PrefsKeys.SecondsPlayed, SaturatingAdd(SecondsPlayed, seconds));
        }
    }

    private static void Increment(string key)
    {
        var value = PlayerPrefsPlus.GetInt(key, 0);
        // A counter stops at its top rather than wrapping to a negative figure.
        PlayerPrefsPlus.SetInt(key, value == int.MaxValue ? value : Math.Max(0, value) + 1);
    }

    private static long SaturatingAdd(long a, long b) => a > long.MaxValue - b ? long.MaxValue : Math.Max(0, a) + b;

    public static class PrefsKeys
    {
        public const string LevelsCompleted = "vl-tv-f-g-stats-levels-completed";
        public const string Pours = "vl-tv-f-g-stats-pours";
        public const string Undos = "vl-tv-f-g-stats-undos";
        public const string Hints = "vl-tv-f-g-stats-hints";
        public const string SecondsPlayed = "vl-tv-f-g-stats-seconds-played";
    }
}
