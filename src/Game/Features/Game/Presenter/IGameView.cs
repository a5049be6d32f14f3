using Tintvale.Game.Puzzle;

namespace Tintvale.Game.Presenter;

/// <summary>What the game presenter asks of the game screen.</summary>
public interface IGameView
{
    void SetBottles(List<Bottle> bottles);

    void SetBalance(int balance);

    void SetUndoHintsCount(int count);

    void SetUndoHintsDefaultCount(int count);

    void SetAddBottleHintsAvailable(bool available);

    /// <summary>Free solver hints left this level; 0 shows the video marker.</summary>
    void SetSolverHintsCount(int count);

    /// <summary>Shows the pour from one bottle to another on the board until the board changes.</summary>
    void ShowSolverHint(int fromBottleId, int toBottleId);

    /// <summary>No solution without the extra bottle, but one with it: points at the add-bottle button.</summary>
    void ShowAddBottleAdvice();

    /// <summary>A hint was asked for but the solver could not decide in its budget.</summary>
    void ShowNoHint();

    /// <summary>
    /// Once the pours on the board have settled, and if <paramref name="stillCurrent"/> is still true then, tells the
    /// player the board cannot be solved and pulses Undo (or Restart).
    /// </summary>
    void ShowDeadEnd(bool pulseRestart, Func<bool> stillCurrent);

    /// <summary>Shows a rewarded ad and reports its outcome to <see cref="IGamePresenter.OnAdResultForSolverHints"/>.</summary>
    void ShowAdForSolverHints();

    /// <summary>The daily puzzle is on the board: its header label in place of the level number.</summary>
    void StartDaily(Level level, DateOnly date);

    /// <summary>The run of consecutive daily solves, shown on the calendar button (0 hides the number).</summary>
    void SetDailyStreak(int days);

    /// <summary>Raises or lowers the bottle; its view reports the new state at once.</summary>
    void SetBottleSelected(int bottleId, bool selected);

    /// <summary>The bottle cannot take the pour asked of it: a short shake and the click sound.</summary>
    void RefusePour(int bottleId);

    void SetBottlesStyle(string styleId);

    void SetBackground(string backgroundId);

    /// <summary>Animates a pour the model has already made; the two views report their states while it runs.</summary>
    void PourWater(PourWaterResult pourWaterResult);

    /// <summary>Shows a rewarded ad and reports its outcome to <see cref="IGamePresenter.OnAdResultForAddBottleHint"/>.</summary>
    void ShowAdForAddBottleHint();

    /// <summary>Shows a rewarded ad and reports its outcome to <see cref="IGamePresenter.OnAdResultForUndoHints"/>.</summary>
    void ShowAdForUndoHints();

    void ShowBannerAd();

    void StartLevel(Level level, bool showInterAd, bool showBannerAd);

    /// <summary>Runs the completion sequence; it ends with <see cref="IGamePresenter.OnLevelComplete"/>.</summary>
    void CompleteLevel(LevelResult levelResult, bool showInterAd);

    void RestartLevel(List<Bottle> bottles, int undoHints, bool addBottleHintAvailable, bool showInterAd);

    void SetFingerPointerEnabled(bool enabled);

    void SetFingerPointerBottle(int bottleId);

    void SetHintEnabled(bool enabled);

    void SetHint(string hint);

    void OpenSettings();
}
