/*
 * Checks GameModel's rules one by one on small boards: which pours are allowed, undo, the extra
 * bottle, restart, and what the end of a level pays and stores. Start returns the model with its
 * fake data and user, so a test can set rewards and balances after the game has begun and read
 * back what was written. Several tests call SkipLevel as a short way to the level's end. The log
 * test stands in a class of its own because it replaces process-wide log settings.
 */
using Tintvale.Game.Puzzle;
using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;

namespace Tintvale.Game.Tests.Puzzle;

public class GameModelTests
{
    /// <summary>
    /// Each string is one level, in index order. StartGame has already run when this returns, so
    /// the model is on the first board.
    /// </summary>
    private static (GameModel Model, FakeGameData Data, FakeUserData User) Start(params string[] boards)
    {
        var data = new FakeGameData(boards);
        var user = new FakeUserData();
        var model = new GameModel(data, user);
        model.StartGame();
        return (model, data, user);
    }

    [Theory]
    // board, from, to, moved volume (0 = refused), board afterwards
    [InlineData("r3 | b2 r1", 1, 2, 1, "r2 | b2 r2")] // only the target's room moves
    [InlineData("b1 r1 r1 | g1", 1, 2, 0, "b1 r1 r1 | g1")] // different top colour
    [InlineData("b1 r1 r1 | -", 1, 2, 1, "b1 r1 | r1")] // only the top layer record moves
    [InlineData("r2 | g4", 1, 2, 0, "r2 | g4")] // full target
    [InlineData("- | r1", 1, 2, 0, "- | r1")] // empty source
    [InlineData("b1 r2 | r1*", 1, 2, 2, "b1 | r3*")] // hidden flags play no part in the colour test
    [InlineData("g1 r1* b2 | b1", 1, 2, 2, "g1 r1 | b3")] // a spent layer reveals the one beneath
    public void Pour_legality_and_volume(string board, int from, int to, int moved, string after)
    {
        var (model, _, _) = Start(board);
        var result = model.PourWater(from, to);

        // A refused pour returns null, which counts as a volume of 0 here.
        Assert.Equal(moved, result?.PourWaterVolume ?? 0);
        Assert.Equal(after, Boards.Show(model.GetBottles()));
        // Undo doubles as a check on the history: a refused pour must leave nothing to undo.
        Assert.Equal(moved > 0, model.Undo());
    }

    [Fact]
    public void Pour_result_names_the_layers_and_new_layers_get_model_ids()
    {
        var (model, _, _) = Start("r1 b2 | - | - | g1");
        var first = model.PourWater(1, 2)!;
        Assert.Equal(101, first.PourOutWaterId);
        // Layers made by the model are numbered upwards from int.MinValue, which keeps them apart
        // from stored ids, since the gateway refuses negative ones.
        Assert.Equal(int.MinValue, first.PourInWaterId);
        Assert.Equal("r1", Boards.Show([first.FromBottle]));
        Assert.Equal("b2", Boards.Show([first.ToBottle]));

        var second = model.PourWater(1, 3)!;
        Assert.Equal(int.MinValue + 1, second.PourInWaterId);

        Assert.True(model.AddBottle());
        // Bottles have a count of their own: the extra one gets int.MinValue although two new
        // layers have already taken ids.
        Assert.Equal(int.MinValue, model.GetBottles()[^1].Id);
        Assert.True(model.IsBottleEmpty(int.MinValue));
        Assert.False(model.IsBottleEmpty(4));
        // An unknown id answers false and does not throw.
        Assert.False(model.IsBottleEmpty(99));
    }

    [Fact]
    public void Invalid_pours_throw_with_the_ids()
    {
        // Wrong ids throw, unlike a pour the rules forbid, which returns null. Assert.Throws
        // accepts only the exact exception type.
        var (model, _, _) = Start("r1 | -");
        var same = Assert.Throws<InvalidOperationException>(() => model.PourWater(2, 2));
        Assert.Equal("Pour water from same bottle is not permitted: fromBottleId '2' = toBottleId '2'", same.Message);
        var missing = Assert.Throws<ArgumentNullException>(() => model.PourWater(1, 9));
        Assert.Contains("Bottles not found for 1 & 9", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Undo_rehides_revealed_layers_and_restores_the_board_exactly()
    {
        var (model, _, _) = Start("g1* r1* b2 | b2 | -");
        Assert.NotNull(model.PourWater(1, 2));
        Assert.Equal("g1* r1 | b4 | -", Boards.Show(model.GetBottles()));
        // Bottle 1 gives up its r1, which reveals g1. The undo below must therefore hide g1 again
        // as well as move the water back.
        Assert.NotNull(model.PourWater(1, 3));
        Assert.Equal("g1 | b4 | r1", Boards.Show(model.GetBottles()));

        Assert.True(model.Undo());
        Assert.Equal("g1* r1 | b4 | -", Boards.Show(model.GetBottles()));
        Assert.True(model.Undo());
        Assert.Equal("g1* r1* b2 | b2 | -", Boards.Show(model.GetBottles()));
        // The layers return with their first ids, not as new layers with model-made ones.
        Assert.Equal([100, 101, 102], model.GetBottles()[0].Content.Select(w => w.Id));
    }

    [Fact]
    public void Winning_pour_reveals_everything_records_progress_and_blocks_play()
    {
        var (model, data, user) = Start("b1* b1 r2 | r2 | b2");
        // The rewards are set after StartGame and still count, because they are fetched when the
        // level ends.
        data.BalanceReward = 40;
        data.GiftReward = 25;
        data.ChestLevels.Add(0);
        user.Balance = 100;
        user.GiftFillPercent = 30;
        // Cleared after the set-up, so the list compared below holds only what the play stores.
        user.Writes.Clear();

        var first = model.PourWater(1, 2)!;
        Assert.False(first.IsLevelComplete);
        Assert.Null(first.LevelResult);
        Assert.Equal("b1* b1", Boards.Show([first.FromBottle]));

        // Bottle 1 holds two b1 records. The pour enlarges the top one to b3, and the bottle
        // counts as complete with two records, so completion goes by colour and fill, not by the
        // number of layers.
        var win = model.PourWater(3, 1)!;
        Assert.True(win.IsLevelComplete);
        Assert.Equal("b1 b3", Boards.Show([win.ToBottle])); // joins the revealed top layer
        var result = win.LevelResult!;
        Assert.Equal("b1 b3 | r4 | -", Boards.Show(result.Bottles));
        // The balance is 100 + 40 = 140 and the meter 30 + 25 = 55. That is short of 100, so no
        // gift is due, while index 0 was marked as a chest level.
        Assert.Equal(new LevelResult(model.GetLevel(), result.Bottles, 40, 25, 140, 55, false, true), result);
        // The order counts in this comparison: progress is stored first, then the balance, then
        // the meter.
        Assert.Equal(["LastCompletedLevelIndex=0", "Balance=140", "GiftFillPercent=55"], user.Writes);

        Assert.True(model.IsLevelCompleted());
        Assert.Null(model.PourWater(1, 3));
        Assert.False(model.Undo());
        Assert.False(model.AddBottle());
        Assert.False(model.RestartLevel());
        // Still three bottles, so the refused AddBottle changed nothing.
        Assert.Equal(3, model.GetBottles().Count);
    }

    [Theory]
    // meter before, level reward, reported reward, result meter, gift, stored meter
    [InlineData(90, 25, 10, 100, true, 0)]
    [InlineData(60, 25, 25, 85, false, 85)]
    [InlineData(75, 25, 25, 100, true, 0)]
    [InlineData(0, 0, 0, 0, false, 0)]
    [InlineData(99, 1, 1, 100, true, 0)]
    [InlineData(250, 10, 0, 100, true, 0)] // a damaged store never yields a negative reward
    public void Gift_meter(int before, int reward, int reported, int resultMeter, bool gift, int stored)
    {
        var (model, data, user) = Start("r1 | -");
        data.GiftReward = reward;
        user.GiftFillPercent = before;

        var result = model.SkipLevel();

        // The reported reward is what the meter really gained: 90 + 25 stops at 100, so 10 is
        // reported. From 250 the meter is cut to 100 and the gain is held at 0.
        Assert.Equal(reported, result.GifFillPercentReward);
        Assert.Equal(resultMeter, result.ResultGiftFillPercent);
        Assert.Equal(gift, result.IsGiftAvailable);
        // A full meter is reported as 100 but stored as 0, ready for the next gift. Below 100 both
        // values are the same.
        Assert.Equal(stored, user.GiftFillPercent);
    }

    [Theory]
    // chest level, meter before, reward, pending before -> gift offered, result meter, reported reward, stored meter, pending after
    [InlineData(true, 90, 25, 0, true, 100, 10, 0, 1)] // filled on a chest level: kept for later
    [InlineData(false, 0, 30, 1, true, 30, 30, 30, 0)] // offered at the next end, whose own fill still counts
    [InlineData(false, 90, 25, 1, true, 100, 10, 0, 1)] // the meter fills again: one offered, one still kept
    [InlineData(true, 40, 25, 1, false, 65, 25, 65, 1)] // a later chest level keeps it too
    [InlineData(false, 40, 25, 0, false, 65, 25, 65, 0)]
    public void A_gift_filled_on_a_chest_level_waits_in_its_own_slot_for_the_next_level_end(bool chest, int before, int reward,
        int pendingBefore, bool gift, int resultMeter, int reported, int stored, int pendingAfter)
    {
        var (model, data, user) = Start("r1 | -");
        data.GiftReward = reward;
        if (chest)
        {
            data.ChestLevels.Add(0);
        }
        user.GiftFillPercent = before;
        user.PendingGifts = pendingBefore;
        user.Writes.Clear();

        var result = model.SkipLevel();

        Assert.Equal((gift, resultMeter, reported), (result.IsGiftAvailable, result.ResultGiftFillPercent, result.GifFillPercentReward));
        // The meter and the waiting gifts are stored separately. Filling on a chest level empties
        // the meter and raises the waiting count from 0 to 1. On a plain level with one waiting, 0
        // + 30 stays in the meter while the count drops to 0. If the meter fills there too, one
        // gift is offered and one remains.
        Assert.Equal((stored, pendingAfter), (user.GiftFillPercent, user.PendingGifts));
        // Written with the level's completion, not later by a dialog: a kill after it loses nothing.
        Assert.Equal(pendingAfter != pendingBefore, user.Writes.Contains($"PendingGifts={pendingAfter}"));
    }

    [Fact]
    public void The_level_reward_saturates_at_the_largest_balance()
    {
        var (model, data, user) = Start("r1 | -");
        data.BalanceReward = 40;
        // Ten below the limit with a reward of 40: a plain int addition would wrap round to a
        // negative balance.
        user.Balance = int.MaxValue - 10;
        var result = model.SkipLevel();
        Assert.Equal((int.MaxValue, int.MaxValue), (user.Balance, result.ResultBalance));
    }

    [Fact]
    public void SkipLevel_pays_once_and_then_the_next_level_follows()
    {
        var (model, _, user) = Start("r1 b1 | -", "g2 | g2");
        var first = model.SkipLevel();
        var again = model.SkipLevel();

        // The second call returns the stored result itself, so the balance below shows one reward
        // of 10 and not 20.
        Assert.Same(first, again);
        Assert.Equal(10, user.Balance);
        Assert.Equal(0, user.LastCompletedLevelIndex);
        // Skipping does not solve the board: the result shows it as it stood.
        Assert.Equal("r1 b1 | -", Boards.Show(first.Bottles));

        Assert.True(model.StartNextLevel());
        Assert.Equal(1, model.GetLevel().Index);
        Assert.Equal("g2 | g2", Boards.Show(model.GetBottles()));
        // The level just started is not completed, so there is no next one to go to yet.
        Assert.False(model.StartNextLevel());
    }

    [Fact]
    public void StartGame_plays_the_level_after_the_last_completed_one()
    {
        var data = new FakeGameData("r1 | -");
        var user = new FakeUserData();
        var model = new GameModel(data, user);
        model.StartGame();
        Assert.Equal(0, model.GetLevel().Index);

        user.LastCompletedLevelIndex = 6;
        // Leaves a changed board and one history entry behind, both of which StartGame has to
        // discard.
        Assert.NotNull(model.PourWater(1, 2));
        model.StartGame();
        var state = model.GetGameState();
        // The stored index is read again on each StartGame: 6 completed gives 7.
        Assert.Equal(7, state.Level.Index);
        Assert.Equal("r1 | -", Boards.Show(state.Bottles));
        Assert.Equal((1, 5, false), (state.AddBottleHintsCount, state.UndoHintsCount, state.IsLevelCompleted));
        Assert.False(model.Undo());
    }

    [Fact]
    public void Undo_hints_run_out_after_five_and_are_restored_by_the_ad()
    {
        var (model, _, _) = Start("r1 | -");
        // Six pours move the same unit back and forth, one more than the undo allowance, so a pour
        // is left to undo after the ad.
        for (var i = 0; i < 6; i++)
        {
            Assert.NotNull(i % 2 == 0 ? model.PourWater(1, 2) : model.PourWater(2, 1));
        }

        for (var i = 0; i < 5; i++)
        {
            Assert.True(model.Undo());
        }

        Assert.Equal(0, model.GetUndoHintsCount());
        // Refused for want of hints alone, since one pour is still in the history.
        Assert.False(model.Undo());
        model.RestoreUndoHintCount();
        Assert.True(model.Undo());
        // The allowance is back at five, less the undo just made.
        Assert.Equal(4, model.GetUndoHintsCount());
        Assert.Equal("r1 | -", Boards.Show(model.GetBottles()));
    }

    [Fact]
    public void Extra_bottle_survives_undo_and_restart_but_only_one_per_level()
    {
        var (model, _, _) = Start("g1 r2 | r2");
        Assert.NotNull(model.PourWater(1, 2));
        Assert.True(model.AddBottle());
        Assert.False(model.AddBottle());
        // The extra bottle is addressed by its model-made id. With bottle 2 full of r, it is the
        // only place g1 can go.
        Assert.NotNull(model.PourWater(1, int.MinValue));
        Assert.Equal("- | r4 | g1", Boards.Show(model.GetBottles()));

        // Undo past the moment the bottle was added: it stays, emptied.
        Assert.True(model.Undo());
        Assert.True(model.Undo());
        Assert.Equal("g1 r2 | r2 | -", Boards.Show(model.GetBottles()));

        Assert.NotNull(model.PourWater(1, 2));
        Assert.True(model.RestartLevel());
        Assert.Equal("g1 r2 | r2 | -", Boards.Show(model.GetBottles()));
        // Restart gives the two spent undos back, but not the extra bottle's hint, because the
        // bottle itself stays on the board.
        Assert.Equal(5, model.GetUndoHintsCount());
        Assert.Equal(0, model.GetAddBottleHintsCount());
        Assert.False(model.AddBottle());
        Assert.False(model.Undo()); // restart clears the history
    }

    [Fact]
    public void Added_bottle_takes_the_first_bottles_capacity()
    {
        // The capacities 3 and 5 differ, so the result shows which bottle was copied from. The
        // level is built directly to give each bottle its own capacity.
        var level = new Level(0, [new Bottle(1, 3, [new Water(1, 0, 1, false)]), new Bottle(2, 5, [])]);
        var model = new GameModel(new FakeGameData(_ => level), new FakeUserData());
        model.StartGame();
        Assert.True(model.AddBottle());
        Assert.Equal(3, model.GetBottles()[^1].Volume);
    }
}

/// <summary>
/// PlatformLog's sink and build flag are shared by the whole process, so this class must not run
/// beside tests that might log.
/// </summary>
[Collection(LogCaptureCollection.Name)]
public class GameModelLogTests
{
    [Fact]
    public void Refused_actions_say_why_in_the_development_log()
    {
        var sink = new RecordingLogSink();
        // Both settings are saved before they are replaced and put back in the finally block, so a
        // failed assertion does not leave them changed for later tests.
        var previous = PlatformLog.Sink;
        PlatformLog.Sink = sink;
        var wasDevelopment = PlatformLog.IsDevelopmentBuild;
        PlatformLog.IsDevelopmentBuild = true;
        try
        {
            var model = new GameModel(new FakeGameData("r1 | -"), new FakeUserData());
            model.StartGame();
            Assert.False(model.Undo());
            Assert.False(model.StartNextLevel());
            // Completes the level, so the three actions that follow are refused for that reason.
            model.SkipLevel();
            Assert.False(model.AddBottle());
            Assert.False(model.RestartLevel());
            Assert.Null(model.PourWater(1, 2)); // refused pours stay silent

            // The list is compared in order and in full, so an extra message, such as one from the
            // refused pour, would fail the test. Undo was refused for its empty history with 5
            // hints left, and AddBottle for the completed level with 1 left.
            Assert.Equal(
                [
                    "[VL] Undo hint is not available: hints count 5, history 0, level completed False;",
                    "[VL] Active level is not completed!",
                    "[VL] Add Bottle hint is not available: add bottles hints count 1, level completed True;",
                    "[VL] Can't restart level: level completed;",
                ],
                sink.Entries.Select(e => e.Message));
        }
        finally
        {
            PlatformLog.Sink = previous;
            PlatformLog.IsDevelopmentBuild = wasDevelopment;
        }
    }
}

/// <summary>
/// With parallel running disabled, xUnit does not run this collection alongside others. The shared
/// Name ties the definition to the classes that join it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCaptureCollection
{
    public const string Name = "Process-wide log";
}
