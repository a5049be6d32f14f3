/*
 * Checks how GameModel saves a level in progress and takes it up again through an IBoardSaveStore.
 * Start builds a model over an in-memory store, so two models given the same store act as two runs
 * of the game. The first test compares such runs step by step, the second covers the cases with
 * nothing to resume, and the last feeds in damaged saves. Those come from SavedBoardWith, which
 * plays two pours, reads back the save and alters one thing in it.
 */
using Tintvale.Game.Puzzle;
using Tintvale.Platform.Diagnostics;

namespace Tintvale.Game.Tests.Puzzle;

/// <summary>A level in progress kept between runs: taken up exactly, or discarded when it does not fit its level.</summary>
public sealed class SavedBoardTests
{
    // Level index 1: the first level that is taken up again.
    private const string Board = "r1 g1* b2 | b2 r1 g1 | g2 r2 | -";

    private sealed class MemoryBoards : IBoardSaveStore
    {
        /// <summary>
        /// Null stands for no saved board. Tests read it to see what the model left behind and set
        /// it to plant a save before the start.
        /// </summary>
        public string? Json { get; set; }

        public string? Load() => Json;

        public void Save(string board) => Json = board;

        public void Clear() => Json = null;
    }

    /// <summary>
    /// StartGame opens the level after the last completed one, so level - 1 is stored as progress;
    /// level 0 gives -1. The board is listed twice so that indexes 0 and 1 have the same content.
    /// </summary>
    private static GameModel Start(MemoryBoards store, int level = 1)
    {
        var model = new GameModel(new FakeGameData(Board, Board), new FakeUserData { LastCompletedLevelIndex = level - 1 }, boardSaves: store);
        model.StartGame();
        return model;
    }

    [Fact]
    public void A_new_start_goes_on_with_the_board_hints_extra_bottle_and_undo_history()
    {
        var store = new MemoryBoards();
        var first = Start(store);
        // b2 moves into the empty bottle 4 and uncovers g1 in bottle 1. Pouring bottle 2 into
        // bottle 1 then makes that layer g2, which the last pour sends to the added bottle before
        // Undo.
        Assert.NotNull(first.PourWater(1, 4));
        Assert.True(first.AddBottle());
        Assert.NotNull(first.PourWater(2, 1));
        Assert.NotNull(first.PourWater(1, first.GetBottles()[^1].Id));
        Assert.True(first.Undo());

        var again = Start(store);

        Assert.True(again.IsResumed);
        Assert.Equal(Boards.Show(first.GetBottles()), Boards.Show(again.GetBottles()));
        // Show leaves ids out, so the layer ids need this comparison of their own.
        Assert.Equal([.. first.GetBottles().SelectMany(b => b.Content).Select(w => w.Id)], again.GetBottles().SelectMany(b => b.Content).Select(w => w.Id));
        Assert.Equal(first.GetUndoHintsCount(), again.GetUndoHintsCount());
        Assert.Equal(0, again.GetAddBottleHintsCount());
        // The history goes back step by step to the level's start, as it would have in the first run.
        while (first.Undo())
        {
            Assert.True(again.Undo());
            Assert.Equal(Boards.Show(first.GetBottles()), Boards.Show(again.GetBottles()));
        }
        Assert.False(again.Undo());
        // New layers made after the start do not reuse the ids of saved ones.
        var ids = again.GetBottles().SelectMany(b => b.Content).Select(w => w.Id).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void A_finished_level_keeps_nothing_and_the_first_level_always_starts_afresh()
    {
        var store = new MemoryBoards();
        var model = new GameModel(new FakeGameData("r2 | r2 | -", "r2 | r2 | -"), new FakeUserData { LastCompletedLevelIndex = 0 }, boardSaves: store);
        model.StartGame();
        // The pour joins 2 + 2 into one full bottle of 4, which completes the level, and the store
        // must then be empty.
        Assert.NotNull(model.PourWater(1, 2));
        Assert.True(model.IsLevelCompleted());
        Assert.Null(store.Json);

        var tutorial = Start(new MemoryBoards(), level: 0);
        tutorial.PourWater(1, 4);
        // Level 0 has the same board as the level the save came from, so once its index is changed
        // the save would fit. What refuses it is the rule for the first level.
        var saved = new MemoryBoards { Json = SavedBoardWith(b => b.LevelIndex = 0) };
        Assert.False(Start(saved, level: 0).IsResumed);
    }

    /// <summary>
    /// Pairs the name of a damage with a fragment of the logged reason. Levels are counted from 1
    /// in the log, so index 2 appears as "level 3".
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "level", "is for level 3" },
        { "colour", "does not hold the level's water" },
        { "overfill", "overfills bottle" },
        { "hidden top", "hides layer" },
        { "missing bottle", "lacks bottles" },
        { "extra without its hint", "still to add" },
        { "hints", "undo hints" },
        { "history", "undo step 1" },
        { "text", "not readable" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_saved_board_that_does_not_fit_its_level_is_discarded_with_a_log_line(string damage, string reason)
    {
        // Before the change the bottles hold "r1 g2", "b2 r1", "g2 r2" and "b2". Recolouring r1
        // leaves 3 units of r where the level has 4, and volume 9 makes 9 + 2 = 11 in a bottle of
        // 4. The history case alters a past state and leaves the current board intact. The last
        // arm also catches unknown names, so a new Damage row needs its own arm.
        var json = damage switch
        {
            "level" => SavedBoardWith(b => b.LevelIndex = 2),
            "colour" => SavedBoardWith(b => b.Bottles[0].Content[0].ColorId = 5),
            "overfill" => SavedBoardWith(b => b.Bottles[0].Content[0].Volume = 9),
            "hidden top" => SavedBoardWith(b => b.Bottles[2].Content[^1].IsHidden = true),
            "missing bottle" => SavedBoardWith(b => b.Bottles.RemoveAt(3)),
            "extra without its hint" => SavedBoardWith(b => b.Bottles.Add(new SavedBottle { Id = -5, Volume = 4 })),
            "hints" => SavedBoardWith(b => b.UndoHints = 9),
            "history" => SavedBoardWith(b => b.History[0][1].Content[0].Volume = 1),
            _ => "{\"levelIndex\": 1, \"bottles\": [",
        };
        var store = new MemoryBoards { Json = json };
        // Capture has to begin before Start, because the warning is logged while the model starts.
        using var log = new LogCapture();

        var model = Start(store);

        Assert.False(model.IsResumed);
        Assert.Equal(Board, Boards.Show(model.GetBottles()));
        // The rejected save is removed, and starting afresh does not write a new one.
        Assert.Null(store.Json);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Saved board discarded", StringComparison.Ordinal)
            && l.Text.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>A real save after two pours (one with history), changed by <paramref name="damage"/>.</summary>
    private static string SavedBoardWith(Action<SavedBoard> damage)
    {
        // The save exists because the model writes to the store as pours are made; without them
        // there would be no JSON to read back.
        var store = new MemoryBoards();
        var model = Start(store);
        model.PourWater(1, 4);
        model.PourWater(2, 1);
        var saved = SavedBoard.FromJson(store.Json!, out _)!;
        damage(saved);
        return saved.ToJson();
    }
}
