/*
 * Tests the puzzle solver on small boards with known answers, on late shipped levels and on a
 * board it cannot encode. Small boards are written as text and turned into bottles by Board.
 * Solutions that are found go through LevelValidator.Replay, which returns null when it accepts
 * the moves, so the solver is not trusted on its own word.
 */
using Tintvale.Game.Puzzle;

namespace Tintvale.LevelForge.Tests;

public class SolverTests
{
    /// <summary>Bottles as '|'-separated stacks of colour letter + volume, bottom first; capacity 4.</summary>
    private static List<Bottle> Board(string text)
    {
        // One counter serves the whole board, so layer ids are unique across bottles and not just
        // within one.
        var id = 0;
        // "a2 b2 | " becomes bottle 0 with colour 0, volume 2 under colour 1, volume 2, and an
        // empty bottle 1. Volume is read from a single character, so it can be 9 at most.
        return [.. text.Split('|').Select((part, b) => new Bottle(b, 4, [.. part.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => new Water(id++, t[0] - 'a', t[1] - '0', false))]))];
    }

    [Theory]
    // board, shortest solution (-1 = none)
    [InlineData("a2 b2 | a2 | b2", 2)]
    [InlineData("a2 b2 | b2 a2 | ", 3)]
    [InlineData("a1 b1 a1 b1 | b1 a1 b1 a1", -1)] // full bottles with different tops: no pour at all
    [InlineData("a1 b1 a1 b1 | b1 a1 b1 a1 | | ", 7)]
    [InlineData("a1 a1 | a1 a1", 2)] // stacked records of one colour leave one at a time
    [InlineData("a2 | a2", 1)]
    public void Finds_shortest_solutions_under_the_game_rules(string board, int moves)
    {
        var bottles = Board(board);
        var result = PuzzleSolver.Solve(bottles);

        Assert.Equal(moves >= 0, result.IsSolved);
        // Makes "no solution" mean that the search ran to its end, not that it gave up on its
        // budget.
        Assert.False(result.BudgetExhausted);
        if (moves >= 0)
        {
            Assert.Equal(moves, result.MoveCount);
            Assert.Null(LevelValidator.Replay(new Level(0, bottles), result.Moves));

            // Breadth-first (weight 0) agrees that nothing shorter exists.
            var breadthFirst = PuzzleSolver.Solve(bottles, new SolverOptions { Passes = [(0.0, 1_000_000)] });
            Assert.Equal(moves, breadthFirst.MoveCount);
        }
    }

    [Fact]
    public void The_fast_search_proves_the_hardest_shipped_levels_and_the_model_accepts_its_moves()
    {
        var gateway = new GameDataGateway(new FileResourceText(Path.Combine(AppContext.BaseDirectory, "Resources")), null);
        // These indices require the shipped set to reach at least index 999.
        foreach (var index in new[] { 999, 998, 997 })
        {
            var level = gateway.GetLevel(index);
            var result = PuzzleSolver.Solve(level.Bottles, SolverOptions.Fast);
            Assert.True(result.IsSolved);
            Assert.Null(LevelValidator.Replay(level, result.Moves));
        }
    }

    [Fact]
    public void Boards_beyond_the_encoding_are_reported_not_guessed()
    {
        // A capacity of 20 is too large for the solver's encoding. It must answer with a reason in
        // Unsupported, without throwing.
        var wide = new List<Bottle> { new(0, 20, [new Water(0, 0, 1, false)]) };
        var result = PuzzleSolver.Solve(wide);
        Assert.False(result.IsSolved);
        Assert.Contains("capacity", result.Unsupported, StringComparison.Ordinal);
    }
}
