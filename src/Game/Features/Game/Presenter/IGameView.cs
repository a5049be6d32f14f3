using Tintvale.Engine.Localizations;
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

    /// <summary>Raises or lowers the bottle; its view reports the new state at once.</summary>
    void SetBottleSelected(int bottleId, bool selected);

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

    void SetHint(StringId hint);

    void OpenSettings();
}
