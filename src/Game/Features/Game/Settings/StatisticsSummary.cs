using System.Globalization;
using Tintvale.Engine.Localizations;

namespace Tintvale.Game.Settings;

/// <summary>The figures the settings dialog shows.</summary>
public sealed record StatisticsSummary(int LevelsCompleted, int Pours, int Undos, int Hints, int DailyStreak, int BestStreak, TimeSpan TimePlayed)
{
    /// <summary>Label and value of each figure, in the order shown.</summary>
    public IReadOnlyList<(string Label, string Value)> Rows() =>
    [
        (StringId.StatLevelsCompleted.Text(), Number(LevelsCompleted)),
        (StringId.StatPours.Text(), Number(Pours)),
        (StringId.StatUndos.Text(), Number(Undos)),
        (StringId.StatHints.Text(), Number(Hints)),
        (StringId.StatDailyStreak.Text(), Number(DailyStreak)),
        (StringId.StatBestStreak.Text(), Number(BestStreak)),
        (StringId.StatTimePlayed.Text(), Duration(TimePlayed)),
    ];

    /// <summary>"2 h 05 min" from an hour on, "12 min" below (whole minutes, rounded down).</summary>
    public static string Duration(TimeSpan time)
    {
        var minutes = (long)Math.Max(0, time.TotalMinutes);
        return minutes >= 60
            ? StringId.DurationHoursMinutes.Format(Number(minutes / 60),
                (minutes % 60).ToString("00", CultureInfo.InvariantCulture))
            : StringId.DurationMinutes.Format(minutes.ToString(CultureInfo.InvariantCulture));
    }

    private static string Number(long value) => value.ToReadableNumber();
}
