namespace Tintvale.Game.Puzzle;

/// <summary>The rules of the puzzle and the state of the level being played.</summary>
public interface IGameModel
{
    /// <summary>Sets up the level after the last completed one, going on from its saved board when there is one.</summary>
    void StartGame();

    /// <summary>True when the level now set up went on from a saved board (it may differ from the level's start).</summary>
    bool IsResumed { get; }

    /// <summary>Sets up the next level; false (and a log line) while the active level is not complete. After a daily
    /// puzzle the next level is the player's own level again.</summary>
    bool StartNextLevel();

    /// <summary>
    /// Sets up a daily puzzle in place of the level, discarding the current board. Its level carries the index of the
    /// player's level; solving it leaves the level progress and the gift meter alone and pays
    /// <see cref="GameModel.DailyReward"/> coins the first time the puzzle of that day is solved on that day.
    /// </summary>
    void StartDaily(DailyPuzzle puzzle);

    /// <summary>
    /// Leaves the daily puzzle for the player's level, as it was when the daily puzzle was opened (board, undo history
    /// and hints), or freshly set up when the progress has moved on since; false when no daily puzzle is on the board.
    /// </summary>
    bool ReturnFromDaily();

    /// <summary>The daily puzzle on the board, or null while a level is played.</summary>
    DailyPuzzle? ActiveDaily { get; }

    /// <summary>Finishes the active level as if solved. On a level already finished it pays nothing again.</summary>
    LevelResult SkipLevel();

    List<Bottle> GetBottles();

    Level GetLevel();

    GameState GetGameState();

    /// <summary>
    /// Pours the source's top layer onto the target, as much as fits. No result when the rules refuse it.
    /// Throws for a pour onto itself or for ids not on the board.
    /// </summary>
    PourWaterResult? PourWater(int fromBottleId, int toBottleId);

    void RestoreUndoHintCount();

    int GetUndoHintsCount();

    int GetAddBottleHintsCount();

    bool IsBottleEmpty(int bottleId);

    bool IsLevelCompleted();

    bool Undo();

    bool AddBottle();

    bool RestartLevel();
}
