namespace Tintvale.Game.Puzzle;

/// <summary>The puzzle of one calendar day: its date and its starting bottles.</summary>
public sealed record DailyPuzzle(DateOnly Date, IReadOnlyList<Bottle> Bottles, int Colors, int SolutionMoves)
{
    /// <summary>Colours of the palette the daily boards draw from.</summary>
    public const int PaletteSize = 12;

    private const int Candidates = 4;

    /// <summary>The local calendar date by <paramref name="clock"/>, the run's wall clock: a run with simulated time (the
    /// headless host's) has a date of its own rather than the machine's.</summary>
    public static Func<DateOnly> Today(TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        return () => DateOnly.FromDateTime(clock.GetLocalNow().DateTime);
    }

    /// <summary>
    /// Makes the board of <paramref name="date"/>: the level generator, seeded by the date alone, so every machine
    /// gets the same board. Monday is the gentlest, Sunday the hardest (more colours, more hidden and single layers,
    /// the harder end of the candidates). Every board is solved before it is returned. Takes a few milliseconds to
    /// a few tens: call it off the main loop.
    /// </summary>
    public static DailyPuzzle For(DateOnly date)
    {
        var step = ((int)date.DayOfWeek + 6) % 7; // Monday 0 .. Sunday 6
        var plan = new LevelPlan(
            Index: 10_000 + date.DayNumber,
            Colors: 6 + step,
            EmptyBottles: 2,
            SpareBottles: 0,
            SingleUnitShare: 0.3 + (0.07 * step),
            HiddenShare: 0.15 + (0.05 * step),
            CyclePosition: step);
        var seed = unchecked((date.Year * 10_000) + (date.Month * 100) + date.Day);
        var level = LevelGenerator.GenerateOne(plan, new Random(seed), PaletteSize, Candidates, step / 6.0);
        return new DailyPuzzle(date, LevelGenerator.ToBottles(level.Entry), plan.Colors, level.Moves);
    }
}
