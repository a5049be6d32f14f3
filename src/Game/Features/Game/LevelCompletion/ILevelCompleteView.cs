using Tintvale.Game.Gifts;
using Tintvale.Game.Puzzle;

namespace Tintvale.Game.LevelCompletion;

public interface ILevelCompleteView
{
    /// <summary>Puts the dialog in its starting state: the values before this level.</summary>
    void PrepareShowLevelResult(LevelResult levelResult);

    /// <summary>Counts the coins and the gift meter up to the level's result.</summary>
    void ShowLevelResult(LevelResult levelResult);

    void ShowTakeGiftResult(TakeGiftResult takeGiftResult);

    /// <summary>Shows a rewarded ad and reports its outcome to <see cref="ILevelCompletePresenter.OnAdResultForGift"/>.</summary>
    void ShowAdForGift();

    void Close();
}

public interface ILevelCompletePresenter
{
    void AttachView(ILevelCompleteView levelCompleteView);

    void DetachView();

    void OnCreateView(LevelResult levelResult);

    void OnViewCreated();

    void OnAdResultForGift(bool success);

    void OnSkipGiftButtonClick();

    void OnTakeGiftButtonClick();

    void OnContinueButtonClick();

    void OnClaimButtonClick();
}
