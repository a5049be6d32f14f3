namespace Tintvale.Engine.Analytics;

/// <summary>The calendar days on which the game ran, and the retention figures derived from them.</summary>
public interface IDayTracker
{
    /// <summary>Records the local calendar day of <paramref name="dateTime"/>.</summary>
    void Track(DateTime dateTime);

    /// <summary>Records the days of several date-times given as ticks since 0001-01-01; null does nothing.</summary>
    void TrackByTicks(IEnumerable<long>? days);

    /// <summary>Whole days from the first recorded day to now; 0 with no history or when now is not later.</summary>
    int GetCurrentNDay();

    /// <summary>0, then the day offsets of the later recorded days from the first, ascending.</summary>
    List<int> GetNDayRetentions();

    /// <summary>How many later days the game ran on.</summary>
    int GetRDayRetention();

    /// <summary>The length of the run of consecutive days ending at the latest recorded day.</summary>
    int GetSDayRetention();
}
