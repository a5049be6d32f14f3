/*
 * Checks the advice given on a board: whether it is solvable, dead or undecided, and which pour to
 * make next. Boards come from the text form or from the shipped level tables, and hints are judged
 * by playing them through a real GameModel, which Start builds over fakes. For the small boards a
 * plain breadth-first search over that same model supplies the shortest length, so the advisor's
 * own search is compared with the game's rules and not with itself.
 */
using Tintvale.Game.Puzzle;

namespace Tintvale.Game.Tests.Puzzle;

public class BoardAdvisorTests
{
    // Boards in the fixture's text form; capacity 4 unless the case says otherwise.
    public static TheoryData<string, int, BoardOutlook> Outlooks => new()
    {
        // Solvable with the room on the board.
        { "a2 b2 | b2 a2 | -", 0, BoardOutlook.Solvable },
        { "a1 b1 a1 b1 | b1 a1 b1 a1 | -", 0, BoardOutlook.Solvable },
        // Two full bottles, interleaved, no room anywhere: nothing can move.
        { "a1 b1 a1 b1 | b1 a1 b1 a1", 0, BoardOutlook.DeadEnd },
        // One empty bottle is not enough here, but the extra bottle still to take rescues it.
        { "b1 a2 c1 | b2 a1 c1 | c1 b1 c1 a1 | -", 0, BoardOutlook.DeadEnd },
        { "b1 a2 c1 | b2 a1 c1 | c1 b1 c1 a1 | -", 4, BoardOutlook.Solvable },
        { "a1 b2 c1 | a1 c1 b1 a1 | c2 b1 a1 | -", 0, BoardOutlook.DeadEnd },
        // Hidden flags change nothing: the true colours count.
        { "a2* b2 | b2* a2 | -", 0, BoardOutlook.Solvable },
        // Already solved.
        { "a4 | b4 | -", 0, BoardOutlook.Solvable },
    };

    [Theory]
    [MemberData(nameof(Outlooks))]
    public void Assess_tells_solvable_from_dead_boards(string board, int extraCapacity, BoardOutlook expected) =>
        Assert.Equal(expected, BoardAdvisor.Assess(Boards.Parse(board).Bottles, extraCapacity));

    [Fact]
    public void A_search_that_runs_out_of_budget_is_never_a_dead_end()
    {
        // Seventeen colours are outside what the solver encodes: it cannot decide, so no alarm.
        var board = string.Join(" | ", Enumerable.Range(0, 17).Select(c => $"{(char)('a' + c)}2 {(char)('a' + ((c + 1) % 17))}2")) + " | -";
        // Colour k lies in bottle k and in the one before it, two units each, so each colour has
        // its four units and only the number of colours is out of range.
        Assert.Equal(BoardOutlook.Undecided, BoardAdvisor.Assess(Boards.Parse(board).Bottles));
    }

    [Fact]
    public void Hints_followed_to_the_end_solve_a_sample_of_shipped_levels_through_the_model()
    {
        var gateway = new GameDataGateway();
        var count = gateway.LevelsCount;
        // The integer division spreads 24 indices over the table: i = 0 gives 0 and i = 23 gives
        // count - 1, so the first and last levels are in the sample.
        foreach (var index in Enumerable.Range(0, 24).Select(i => i * (count - 1) / 23))
        {
            // The delegate ignores the index asked for, so a new player, who starts at index 0, is
            // given the sampled level.
            var model = new GameModel(new FakeGameData(_ => gateway.GetLevel(index)), new FakeUserData());
            model.StartGame();
            var first = BoardAdvisor.NextMove(model.GetBottles());
            Assert.Equal(BoardOutlook.Solvable, first.Outlook);
            var pours = 0;
            while (!model.IsLevelCompleted())
            {
                var answer = BoardAdvisor.NextMove(model.GetBottles());
                Assert.True(answer.Move is not null, $"level index {index}: no hint after {pours} pours");
                var move = answer.Move.Value;
                // Each hint is a pour the model accepts, and the solution it starts gets no longer on the way.
                Assert.NotNull(model.PourWater(move.FromBottleId, move.ToBottleId));
                pours++;
                // This bound also ends the loop: hints that circled among the same boards would
                // otherwise keep it running for ever.
                Assert.True(pours <= first.SolutionLength, $"level index {index}: {pours} pours for a {first.SolutionLength}-pour solution");
            }
        }
    }

    public static TheoryData<string> SmallBoards => new()
    {
        "a2 b2 | a2 b2 | -",
        "a1 b1 a1 b1 | b1 a1 b1 a1 | -",
        "a1 b2 c1 | c2 a1 b1 | b1 c1 a2 | -",
        "a3 b1 | b3 a1 | -",
        "b1 a2 c1 | b2 a1 c1 | c1 b1 c1 a1 | - | -",
    };

    [Theory]
    [MemberData(nameof(SmallBoards))]
    public void The_hint_starts_a_solution_as_short_as_a_full_breadth_first_search_finds(string text)
    {
        var level = Boards.Parse(text);
        var shortest = ShortestByBreadthFirst(level);
        var answer = BoardAdvisor.NextMove(level.Bottles);
        Assert.Equal(shortest, answer.SolutionLength);
        var model = Start(level);
        Assert.NotNull(model.PourWater(answer.Move!.Value.FromBottleId, answer.Move.Value.ToBottleId));
        // A pour that is merely legal could leave the distance unchanged or longer. Only one that
        // lies on a shortest solution brings it down by exactly one.
        Assert.Equal(shortest - 1, ShortestByBreadthFirst(new Level(0, model.GetBottles())));
    }

    [Fact]
    public void No_hint_on_a_dead_or_a_solved_board()
    {
        Assert.Equal(BoardOutlook.DeadEnd, BoardAdvisor.NextMove(Boards.Parse("a1 b1 a1 b1 | b1 a1 b1 a1").Bottles).Outlook);
        Assert.Null(BoardAdvisor.NextMove(Boards.Parse("a4 | -").Bottles).Move);
    }

    private static GameModel Start(Level level)
    {
        var model = new GameModel(new FakeGameData(_ => level), new FakeUserData());
        model.StartGame();
        return model;
    }

    /// <summary>The oracle: every board reachable through the model, level by level, until one is solved.</summary>
    private static int ShortestByBreadthFirst(Level level)
    {
        // Each entry is a path of pours from the start board. The single empty path stands for the
        // start board itself.
        var frontier = new List<List<(int, int)>> { new() };
        // The text form leaves out layer ids, so two routes to the same arrangement count as one
        // board.
        var seen = new HashSet<string> { Boards.Show(level.Bottles) };
        for (var depth = 0; depth < 40; depth++)
        {
            var next = new List<List<(int, int)>>();
            foreach (var path in frontier)
            {
                foreach (var from in level.Bottles)
                {
                    foreach (var to in level.Bottles)
                    {
                        // PourWater throws for a bottle poured into itself, while an illegal pair
                        // only returns null.
                        if (from.Id == to.Id)
                        {
                            continue;
                        }

                        // A pour changes the model, so each pair is tried on a fresh one with the
                        // path replayed.
                        var model = Start(level);
                        foreach (var (f, t) in path)
                        {
                            model.PourWater(f, t);
                        }

                        var result = model.PourWater(from.Id, to.Id);
                        if (result is null)
                        {
                            continue;
                        }

                        if (result.IsLevelComplete)
                        {
                            // Paths here hold depth pours and shorter ones have been exhausted, so
                            // the first win is a shortest one. The least result is 1, even for a
                            // start board that is already solved.
                            return depth + 1;
                        }

                        // A board seen before was reached by a path no longer than this one, so
                        // dropping it cannot lose a shorter solution.
                        if (seen.Add(Boards.Show(model.GetBottles())))
                        {
                            next.Add([.. path, (from.Id, to.Id)]);
                        }
                    }
                }
            }

            frontier = next;
        }

        throw new InvalidOperationException("no solution within 40 pours");
    }
}
