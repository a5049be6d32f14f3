/*
 * Carries one snapshot of the player's figures and turns it into label and value texts. Rows looks
 * the labels up at each call, which lets the dialog call it again after a language change and get
 * the new wording from the same figures.
 */
using System.Globalization;
using Tintvale.Engine.Localizations;

namespace Tintvale.Game.Settings;

/// <summary>The figures the settings dialog shows.</summary>
public sealed record StatisticsSummary(int LevelsCompleted, int Pours, int Undos, int Hints, int DailyStreak, int BestStreak, TimeSpan TimePlayed)
{
    /// <summary>Label and value of each figure, in the order shown.</summary>
    public IReadOnlyList<(string Label, string Value)> Rows() =>
    [
        (GameText.Get(StringId.StatLevelsCompleted, "Levels"), Number(LevelsCompleted)),
        (GameText.Get(StringId.StatPours, "Pours"), Number(Pours)),
        (GameText.Get(StringId.StatUndos, "Undos"), Number(Undos)),
        (GameText.Get(StringId.StatHints, "Hints"), Number(Hints)),
        (GameText.Get(StringId.StatDailyStreak, "Daily streak"), Number(DailyStreak)),
        (GameText.Get(StringId.StatBestStreak, "Best streak"), Number(BestStreak)),
        (GameText.Get(StringId.StatTimePlayed, "Time played"), Duration(TimePlayed)),
    ];

    /// <summary>"2 h 05 min" from an hour on, "12 min" below (whole minutes, rounded down).</summary>
    public static string Duration(TimeSpan time)
    {
        // A negative time counts as zero, and the cast drops the fraction: 2:05:59 is 125.98
        // minutes and becomes 125.
        var minutes = (long)Math.Max(0, time.TotalMinutes);
        // 125 minutes give 2 hours and "05", padded to two digits; 59 stay below the limit and
        // show as minutes alone.
        return minutes >= 60
            ? GameText.Format(StringId.DurationHoursMinutes, "{0} h {1} min", Number(minutes / 60),
                (minutes % 60).ToString("00", CultureInfo.InvariantCulture))
            : GameText.Format(StringId.DurationMinutes, "{0} min", minutes.ToString(CultureInfo.InvariantCulture));
    }

    private static string Number(long value) => value.ToReadableNumber();
}
