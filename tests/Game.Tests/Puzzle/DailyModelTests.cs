/*
 * Checks how GameModel plays a daily puzzle beside the player's own level: it pays once, only on
 * the puzzle's day, and leaves the level's progress and board to come back to. Start builds the
 * model over in-memory fakes and passes today as a delegate, so a test can move the clock while a
 * puzzle is open. Rewards are read from the pour's result, and user.Writes shows what was stored.
 */
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;

namespace Tintvale.Game.Tests.Puzzle;

public class DailyModelTests
{
    private sealed class MemoryDaily : IDailyProgress
    {
        public DailyStreak Streak { get; set; } = DailyStreak.None;
    }

    private static readonly DateOnly s_christmas = new(2026, 12, 25);

    // One pour wins: the second bottle's b layer joins the first's.
    private static DailyPuzzle Puzzle(DateOnly date) => new(date, Boards.Parse("a4 | b2 | b2").Bottles, 2, 1);

    private static (GameModel Model, FakeUserData User, MemoryDaily Daily) Start(Func<DateOnly> today)
    {
        // Index 41 completed puts the player on 42, which must still be the level index during and
        // after the daily puzzle.
        var user = new FakeUserData { LastCompletedLevelIndex = 41, Balance = 500, GiftFillPercent = 60 };
        var daily = new MemoryDaily();
        var model = new GameModel(new FakeGameData("c2 | c2", "d2 | d2"), user, daily, today);
        model.StartGame();
        // Dropped here so that later assertions see only what the daily play stores.
        user.Writes.Clear();
        return (model, user, daily);
    }

    [Fact]
    public void The_first_solve_of_the_day_pays_once_and_leaves_the_level_progress_alone()
    {
        var (model, user, daily) = Start(() => s_christmas);
        model.StartDaily(Puzzle(s_christmas));
        Assert.Equal(42, model.GetLevel().Index);
        // Bottles 2 and 3 hold b2 each, so this pour leaves a4, an empty bottle and b4.
        var first = model.PourWater(2, 3)!.LevelResult!;
        // The balance goes from 500 to 600, so the test holds only while DailyReward is 100. The
        // gift meter stays at 60.
        Assert.Equal((GameModel.DailyReward, 0, 600, 60, false, false),
            (first.BalanceReward, first.GifFillPercentReward, first.ResultBalance, first.ResultGiftFillPercent, first.IsGiftAvailable,
             first.IsChestAvailable));
        Assert.Equal(["Balance=600"], user.Writes);
        Assert.Equal(new DailyStreak(s_christmas.DayNumber, 1, 1), daily.Streak);

        // A replay the same day wins but pays nothing and writes nothing.
        model.StartDaily(Puzzle(s_christmas));
        var replay = model.PourWater(2, 3)!.LevelResult!;
        Assert.Equal((0, 600), (replay.BalanceReward, replay.ResultBalance));
        Assert.Equal(["Balance=600"], user.Writes);

        // Back to the player's level.
        Assert.True(model.StartNextLevel());
        Assert.Null(model.ActiveDaily);
        Assert.Equal(42, model.GetLevel().Index);
    }

    [Fact]
    public void A_puzzle_finished_after_its_day_has_ended_pays_nothing()
    {
        var today = s_christmas;
        var (model, user, daily) = Start(() => today);
        model.StartDaily(Puzzle(s_christmas));
        // The lambda captured the variable, not its value, so the model now sees the day after the
        // puzzle's date.
        today = today.AddDays(1);
        Assert.Equal(0, model.PourWater(2, 3)!.LevelResult!.BalanceReward);
        Assert.Empty(user.Writes);
        Assert.Equal(DailyStreak.None, daily.Streak);
    }

    [Fact]
    public void Restart_and_undo_work_on_the_daily_board_and_starting_the_game_leaves_it()
    {
        var (model, _, _) = Start(() => s_christmas);
        model.StartDaily(new DailyPuzzle(s_christmas, Boards.Parse("a2 b2 | a2 b2 | -").Bottles, 2, 3));
        Assert.NotNull(model.PourWater(1, 3));
        Assert.True(model.Undo());
        Assert.NotNull(model.PourWater(1, 3));
        Assert.True(model.RestartLevel());
        Assert.Equal("a2 b2 | a2 b2 | -", Boards.Show(model.GetBottles()));
        model.StartGame();
        Assert.Null(model.ActiveDaily);
        Assert.Equal("c2 | c2", Boards.Show(model.GetBottles()));
    }

    [Fact]
    public void Returning_from_the_daily_puzzle_finds_the_level_as_it_was_left()
    {
        var level = new GameModel(new FakeGameData("a2 b2 | a2 b2 | -"), new FakeUserData(), new MemoryDaily(), () => s_christmas);
        level.StartGame();
        // A level part-way: one pour made, one undo used, the extra bottle taken.
        Assert.NotNull(level.PourWater(1, 3));
        Assert.NotNull(level.PourWater(2, 3));
        Assert.True(level.Undo());
        Assert.True(level.AddBottle());
        var board = Boards.Show(level.GetBottles());

        level.StartDaily(Puzzle(s_christmas));
        Assert.NotEqual(board, Boards.Show(level.GetBottles()));
        Assert.True(level.ReturnFromDaily());
        Assert.Null(level.ActiveDaily);
        Assert.Equal(board, Boards.Show(level.GetBottles()));
        // One of five undos and the only extra bottle were spent before the daily puzzle; both
        // counts must come back unchanged.
        Assert.Equal((4, 0), (level.GetUndoHintsCount(), level.GetAddBottleHintsCount()));
        Assert.True(level.Undo());
        // The first pour is still in the history after the return. Undoing it gives bottle 1 its
        // b2 back, and the extra bottle stays as the last empty one.
        Assert.Equal("a2 b2 | a2 b2 | - | -", Boards.Show(level.GetBottles()));
        Assert.False(level.ReturnFromDaily());
    }
}
