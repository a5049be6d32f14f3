using System.Security.Cryptography;
using System.Text;
using Tintvale.Game.Puzzle;

namespace Tintvale.Game.Tests.Puzzle;

public class DailyPuzzleTests
{
    // The board of each date is fixed: same date, same board, on every machine. A change to the generator, the
    // solver or the random source that moves any of these is a change every player would see.
    public static TheoryData<string, int, string> Dates => new()
    {
        { "2026-12-21", 6, "6BB1C20611432846" }, // Monday
        { "2026-12-25", 10, "6A57C6E92AC94D15" }, // Friday
        { "2026-12-27", 12, "363F964193FF3DAA" }, // Sunday
        { "2026-12-31", 9, "6910741F84AD70B7" },
        { "2027-01-01", 10, "7AB1BEB1721B5993" },
        { "2028-02-29", 7, "982CEBAEFE12BFFB" },
        { "2030-06-15", 11, "314F870FC4000716" },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void The_board_of_a_date_is_fixed_and_proven_solvable(string date, int colors, string fingerprint)
    {
        var puzzle = DailyPuzzle.For(DateOnly.ParseExact(date, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(colors, puzzle.Colors);
        Assert.Equal(fingerprint, Fingerprint(puzzle.Bottles));

        // Proven: the solver's solution replays to a win through the model, without the extra bottle.
        var solution = PuzzleSolver.Solve(puzzle.Bottles);
        Assert.True(solution.IsSolved);
        var model = new GameModel(new FakeGameData(_ => new Level(0, [.. puzzle.Bottles])), new FakeUserData());
        model.StartGame();
        PourWaterResult? last = null;
        foreach (var move in solution.Moves)
        {
            last = model.PourWater(move.FromBottleId, move.ToBottleId);
            Assert.NotNull(last);
        }

        Assert.True(last!.IsLevelComplete);
    }

    [Fact]
    public void Boards_get_harder_from_Monday_to_Sunday()
    {
        var monday = new DateOnly(2027, 3, 1);
        var week = Enumerable.Range(0, 7).Select(d => DailyPuzzle.For(monday.AddDays(d))).ToList();
        Assert.Equal([6, 7, 8, 9, 10, 11, 12], week.Select(p => p.Colors));
        Assert.True(week[6].SolutionMoves > week[0].SolutionMoves);
        Assert.Equal(Fingerprint(week[3].Bottles), Fingerprint(DailyPuzzle.For(monday.AddDays(3)).Bottles));
        Assert.NotEqual(Fingerprint(week[3].Bottles), Fingerprint(DailyPuzzle.For(monday.AddDays(10)).Bottles));
    }

    private static string Fingerprint(IEnumerable<Bottle> bottles)
    {
        var text = string.Join("|", bottles.Select(b =>
            $"{b.Id}:{b.Volume}:" + string.Join(",", b.Content.Select(w => $"{w.Id}/{w.ColorId}/{w.Volume}/{(w.IsHidden ? 1 : 0)}"))));
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
    }
}
