/*
 * Checks how day histories turn into retention figures and how sessions are numbered. The
 * constructor points PlayerPrefsPlus at a store owned by the test instance, and Dispose ends that
 * redirection, so the trackers and sessions built inside a test reach the store without being
 * handed it. Trackers do receive the fake clock, whose time moves only when a test sets UtcNow.
 * Tests record days through Track, TrackNow or TrackByTicks, then read the figures back from the
 * same tracker, from a new one, or from the raw stored string.
 */
using Tintvale.Engine.Analytics;
using Tintvale.Platform.Storage;

namespace Tintvale.Engine.Tests.Analytics;

public sealed class DayTrackerTests : IDisposable
{
    private const long Day = 86_400;
    private static readonly long s_firstDay = DayTracker.DayStamp(new DateTime(2026, 3, 1));
    private readonly MemoryKeyValueStore _store = new();
    private readonly IDisposable _scope;
    private readonly FakeClock _clock = new(LondonLikeZone());

    public DayTrackerTests() => _scope = PlayerPrefsPlus.UseStore(_store);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// In these rows the R-day is the number of recorded days after the first, and the S-day is the
    /// run of consecutive days that ends at the latest one. So [0, 1, 2, 4] gives 3 and 1, because
    /// the gap before day 4 restarts the run, while [0, 1, 2, 5, 6, 7] gives 5 and 3. An empty
    /// history reads like a single recorded day.
    /// </summary>
    public static TheoryData<int[], int[], int, int> Histories => new()
    {
        // day offsets recorded (any order) -> N-day list, R-day, S-day
        { [], [0], 0, 1 },
        { [0], [0], 0, 1 },
        { [0, 3], [0, 3], 1, 1 },
        { [0, 1, 2, 3], [0, 1, 2, 3], 3, 4 },
        { [0, 1, 2, 5, 6, 7], [0, 1, 2, 5, 6, 7], 5, 3 },
        { [7, 0, 6, 1], [0, 1, 6, 7], 3, 2 },
        { [0, 1, 2, 4], [0, 1, 2, 4], 3, 1 },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void Retention_figures_follow_the_recorded_days(int[] offsets, int[] nDays, int rDay, int sDay)
    {
        var tracker = new DayTracker(_clock);
        foreach (var offset in offsets)
        {
            // The mid-afternoon time must drop out: the expected offsets are whole days.
            tracker.Track(new DateTime(2026, 3, 1, 15, 30, 0).AddDays(offset));
        }

        Assert.Equal(nDays, tracker.GetNDayRetentions());
        Assert.Equal(rDay, tracker.GetRDayRetention());
        Assert.Equal(sDay, tracker.GetSDayRetention());
    }

    [Fact]
    public void The_history_is_stored_in_the_list_form_and_read_by_a_new_tracker()
    {
        var tracker = new DayTracker(_clock);
        tracker.Track(new DateTime(2026, 3, 1, 8, 0, 0));
        tracker.Track(new DateTime(2026, 3, 1, 22, 0, 0));
        tracker.Track(new DateTime(2026, 3, 2, 0, 0, 0));

        // The 08:00 and 22:00 visits share one stamp, while midnight exactly already belongs to 2
        // March. Every stamp is followed by a separator, including the last.
        Assert.Equal($"{s_firstDay}|{s_firstDay + Day}|", _store.GetString(DayTracker.PrefsKey_DaysHistory));
        Assert.Equal([0, 1], new DayTracker(_clock).GetNDayRetentions());
        Assert.Equal(63_907_920_000L, s_firstDay); // 739,675 days after 0001-01-01
    }

    [Fact]
    public void A_malformed_stamp_counts_as_a_very_early_first_day()
    {
        _store.SetString(DayTracker.PrefsKey_DaysHistory, $"junk|{s_firstDay}|");

        var nDays = new DayTracker(_clock).GetNDayRetentions();

        // The unreadable entry takes part as stamp 0 instead of being dropped, so it becomes day 0
        // and the real day lands 739,675 days after it.
        Assert.Equal([0, (int)(s_firstDay / Day)], nDays);
    }

    [Theory]
    // Local wall-clock times in a zone that springs forward on 29 March and falls back on 25 October 2026.
    [InlineData("2026-03-28T23:59:00Z", "2026-03-29T00:01:00Z", 2)] // 23:59 then 00:01, winter time
    [InlineData("2026-03-28T23:30:00Z", "2026-03-29T22:30:00Z", 2)] // into the 23-hour day: 23:30 GMT, 23:30 BST
    [InlineData("2026-03-29T00:30:00Z", "2026-03-29T22:59:00Z", 1)] // both ends of the 23-hour day
    [InlineData("2026-10-25T00:30:00Z", "2026-10-25T01:30:00Z", 1)] // 01:30 twice on the 25-hour day
    [InlineData("2026-10-24T22:59:00Z", "2026-10-24T23:01:00Z", 2)] // 23:59 then 00:01, summer time
    public void Days_come_from_the_local_wall_clock_across_daylight_saving_changes(string first, string second, int days)
    {
        var tracker = new DayTracker(_clock);

        _clock.UtcNow = DateTimeOffset.Parse(first);
        tracker.TrackNow();
        _clock.UtcNow = DateTimeOffset.Parse(second);
        tracker.TrackNow();

        // Sorting here keeps the test independent of the order in which DaysHistory yields its
        // stamps.
        var history = tracker.DaysHistory.Order().ToArray();
        Assert.Equal(days, history.Length);
        if (days == 2)
        {
            // Stamps are built from calendar dates, not elapsed time, so neighbouring days differ
            // by exactly 86,400 even when the day between them lasted 23 hours. Otherwise the
            // streak below would break at a clock change.
            Assert.Equal(Day, history[1] - history[0]);
            Assert.Equal(2, tracker.GetSDayRetention());
        }
    }

    [Fact]
    public void The_current_day_counts_calendar_days_even_over_a_short_day()
    {
        var tracker = new DayTracker(_clock);
        Assert.Equal(0, tracker.GetCurrentNDay());

        _clock.UtcNow = DateTimeOffset.Parse("2026-03-28T12:00:00Z");
        tracker.TrackNow();
        // 00:30 BST on 30 March: two calendar days later, though only 47.5 hours after midnight of the 28th.
        _clock.UtcNow = DateTimeOffset.Parse("2026-03-29T23:30:00Z");
        Assert.Equal(2, tracker.GetCurrentNDay());

        // A clock set back to before the first recorded day gives 0, not -1.
        _clock.UtcNow = DateTimeOffset.Parse("2026-03-27T12:00:00Z");
        Assert.Equal(0, tracker.GetCurrentNDay());
    }

    [Fact]
    public void Tracking_by_ticks_adds_every_day_once_and_ignores_null()
    {
        var tracker = new DayTracker(_clock);
        tracker.TrackByTicks(null);
        // A null list must not even create the key, so the store still looks like one that was
        // never used.
        Assert.False(_store.HasKey(DayTracker.PrefsKey_DaysHistory));

        var monday = new DateTime(2026, 3, 2, 9, 0, 0);
        // The first two ticks fall on the same Monday and collapse into one day, which leaves
        // offsets 0 and 2.
        tracker.TrackByTicks([monday.Ticks, monday.AddHours(5).Ticks, monday.AddDays(2).Ticks]);

        Assert.Equal([0, 2], tracker.GetNDayRetentions());
    }

    [Fact]
    public void A_session_reads_its_number_once_and_stores_the_next()
    {
        var first = new GameSession();
        Assert.True(first.IsFirstSession());

        first.StartSession();
        first.StartSession();

        // The instance keeps the number it read, 0, although the store already holds 1. The
        // repeated StartSession does not push the stored value on to 2.
        Assert.Equal(0, first.GetSession());
        Assert.Equal(1, _store.GetInt(GameSession.DataSessionKey));
        var second = new GameSession();
        Assert.False(second.IsFirstSession());
        Assert.Equal(1, second.GetSession());
    }

    private static TimeZoneInfo LondonLikeZone()
    {
        // Week 5 means the last such weekday of the month, which in 2026 gives 29 March and 25
        // October. Both times are local wall-clock times, 01:00 in winter time and 02:00 in summer
        // time, so both changes happen at 01:00 UTC. Building the zone by hand avoids relying on
        // the time zone data of the machine.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 1, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 10, 5, DayOfWeek.Sunday));
        return TimeZoneInfo.CreateCustomTimeZone("Test/London", TimeSpan.Zero, "Test London", "GMT", "BST", [rule]);
    }

    /// <summary>
    /// TimeProvider derives local time from these two overrides, so setting UtcNow also moves the
    /// local wall clock, with daylight saving applied by the zone.
    /// </summary>
    private sealed class FakeClock(TimeZoneInfo zone) : TimeProvider
    {
        public DateTimeOffset UtcNow { get; set; } = DateTimeOffset.Parse("2026-03-05T12:00:00Z");

        public override TimeZoneInfo LocalTimeZone => zone;

        public override DateTimeOffset GetUtcNow() => UtcNow;
    }
}
