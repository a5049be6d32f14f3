using Tintvale.Game.Progress;

namespace Tintvale.Game.Tests.Progress;

public class DailyStreakTests
{
    private static DateOnly D(string text) => DateOnly.ParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    // Days solved in order, then the run and best after the last, and the run as seen on the "today" given.
    public static TheoryData<string[], int, int, string, int> Runs => new()
    {
        { ["2026-12-25"], 1, 1, "2026-12-25", 1 },
        { ["2027-01-30", "2027-01-31", "2027-02-01"], 3, 3, "2027-02-01", 3 }, // across a month end
        { ["2026-12-30", "2026-12-31", "2027-01-01", "2027-01-02"], 4, 4, "2027-01-03", 4 }, // across a year end, seen the next day
        { ["2028-02-28", "2028-02-29", "2028-03-01"], 3, 3, "2028-03-01", 3 }, // a leap day
        { ["2027-02-27", "2027-03-01"], 1, 1, "2027-03-01", 1 }, // 2027 has no 29 February: the 28th was missed
        { ["2026-12-01", "2026-12-02", "2026-12-03", "2026-12-05"], 1, 3, "2026-12-05", 1 }, // a missed day resets
        { ["2026-12-01", "2026-12-02"], 2, 2, "2026-12-04", 0 }, // not solved yesterday: shown as gone
        { ["2026-12-01", "2026-12-01", "2026-12-01"], 1, 1, "2026-12-01", 1 }, // replays count once
        { ["2026-12-05", "2026-12-04"], 1, 1, "2026-12-05", 1 }, // an earlier day changes nothing
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Streaks_count_consecutive_calendar_days(string[] solved, int length, int best, string today, int shown)
    {
        var streak = DailyStreak.None;
        foreach (var day in solved)
        {
            streak = streak.Solve(D(day));
        }

        Assert.Equal((length, best), (streak.Length, streak.Best));
        Assert.Equal(shown, streak.CurrentLength(D(today)));
    }
}
