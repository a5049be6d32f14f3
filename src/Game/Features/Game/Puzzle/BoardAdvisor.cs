namespace Tintvale.Game.Puzzle;

/// <summary>What the solver says about a board as it stands.</summary>
public enum BoardOutlook
{
    /// <summary>A solution was found.</summary>
    Solvable,

    /// <summary>Every reachable board was searched and none is solved.</summary>
    DeadEnd,

    /// <summary>The search ran out of budget (or the board is outside what the solver handles).</summary>
    Undecided,
}

/// <summary>The solver's answer for the hint: the next pour, or why there is none.</summary>
public readonly record struct HintAnswer(BoardOutlook Outlook, SolverMove? Move, int SolutionLength);

/// <summary>
/// The solver put to the player's service: the next pour of a shortest solution from the board as it stands, and
/// whether a board can still be solved. Pure and thread-safe (each call searches on its own), so callers run it off
/// the main loop. The board holds the true layers: hidden colours are known to the solver.
/// </summary>
public static class BoardAdvisor
{
    /// <summary>
    /// The dead-end check's search: greedy passes that find a solution fast when there is one; a dead board is proven
    /// by exhausting its (small) reachable space. A search that runs out of budget decides nothing.
    /// </summary>
    public static SolverOptions DeadEndSearch { get; } = new() { Passes = [(6.0, 150_000)] };

    /// <summary>
    /// The first pour of the shortest solution the solver finds (its first pass is an A* search whose bound never
    /// overestimates; the later, greedier passes only run when that pass's budget is spent).
    /// </summary>
    public static HintAnswer NextMove(IReadOnlyList<Bottle> board)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (PuzzleSolver.IsSolved(board))
        {
            return new HintAnswer(BoardOutlook.Solvable, null, 0);
        }

        var result = PuzzleSolver.Solve(board);
        if (result.IsSolved)
        {
            return new HintAnswer(BoardOutlook.Solvable, result.Moves[0], result.MoveCount);
        }

        return new HintAnswer(Undecided(result) ? BoardOutlook.Undecided : BoardOutlook.DeadEnd, null, 0);
    }

    /// <summary>
    /// Whether the board can still be solved; with <paramref name="extraBottleCapacity"/> above 0 an empty bottle of
    /// that capacity counts as available (the extra bottle not yet taken).
    /// </summary>
    public static BoardOutlook Assess(IReadOnlyList<Bottle> board, int extraBottleCapacity = 0)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (PuzzleSolver.IsSolved(board))
        {
            return BoardOutlook.Solvable;
        }

        IReadOnlyList<Bottle> searched = board;
        if (extraBottleCapacity > 0)
        {
            var id = board.Count == 0 ? 0 : board.Max(b => b.Id) + 1;
            searched = [.. board, new Bottle(id, extraBottleCapacity, [])];
        }

        var result = PuzzleSolver.Solve(searched, DeadEndSearch);
        return result.IsSolved ? BoardOutlook.Solvable : Undecided(result) ? BoardOutlook.Undecided : BoardOutlook.DeadEnd;
    }

    private static bool Undecided(SolverResult result) => result.BudgetExhausted || result.Unsupported is not null;
}
