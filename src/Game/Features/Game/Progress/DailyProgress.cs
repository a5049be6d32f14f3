using Tintvale.Engine;

namespace Tintvale.Game.Progress;

/// <summary>
/// The daily puzzle's record: the last day solved and the run of consecutive days ending there. A day counts once;
/// solving a later day extends the run when it follows the last one and starts a new run otherwise.
/// </summary>
public readonly record struct DailyStreak(int LastSolvedDay, int Length, int Best)
{
    /// <summary>Nothing solved yet.</summary>
    public static DailyStreak None { get; } = new(-1, 0, 0);

    public bool IsSolved(DateOnly day) => LastSolvedDay == day.DayNumber;

    /// <summary>The run as it stands on <paramref name="today"/>: gone once a whole day has passed without a solve.</summary>
    public int CurrentLength(DateOnly today) => LastSolvedDay >= today.DayNumber - 1 && LastSolvedDay <= today.DayNumber ? Length : 0;

    /// <summary>The record after solving <paramref name="day"/>; unchanged for a day already counted or an earlier one.</summary>
    public DailyStreak Solve(DateOnly day)
    {
        if (day.DayNumber <= LastSolvedDay)
        {
            return this;
        }

        var length = LastSolvedDay == day.DayNumber - 1 ? Length + 1 : 1;
        return new DailyStreak(day.DayNumber, length, Math.Max(Best, length));
    }
}

/// <summary>Where the daily record is kept.</summary>
public interface IDailyProgress
{
    DailyStreak Streak { get; set; }
}

/// <summary>The daily record in the preference store.</summary>
public sealed class DailyProgress : IDailyProgress
{
    public DailyStreak Streak
    {
        get => new(
            PlayerPrefsPlus.GetInt(PrefsKeys.LastSolvedDay, DailyStreak.None.LastSolvedDay),
            Math.Max(0, PlayerPrefsPlus.GetInt(PrefsKeys.Length, 0)),
            Math.Max(0, PlayerPrefsPlus.GetInt(PrefsKeys.Best, 0)));
        set
        {
            PlayerPrefsPlus.SetInt(PrefsKeys.LastSolvedDay, value.LastSolvedDay);
            PlayerPrefsPlus.SetInt(PrefsKeys.Length, value.Length);
            PlayerPrefsPlus.SetInt(PrefsKeys.Best, value.Best);
        }
    }

    public static class PrefsKeys
    {
        public const string LastSolvedDay = "vl-tv-f-g-daily-last-solved-day";
        public const string Length = "vl-tv-f-g-daily-streak";
        public const string Best = "vl-tv-f-g-daily-best-streak";
    }
}
