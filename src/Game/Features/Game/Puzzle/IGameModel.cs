namespace Tintvale.Game.Puzzle;

/// <summary>The rules of the puzzle and the state of the level being played.</summary>
public interface IGameModel
{
    /// <summary>Sets up the level after the last completed one, going on from its saved board when there is one.</summary>
    void StartGame();

    /// <summary>True when the level now set up went on from a saved board (it may differ from the level's start).</summary>
    bool IsResumed { get; }

    /// <summary>Sets up the next level; false (and a log line) while the active level is not complete.</summary>
    bool StartNextLevel();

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
