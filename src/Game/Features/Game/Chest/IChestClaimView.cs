using Tintvale.Game.Gifts;
using Tintvale.Game.Puzzle;

namespace Tintvale.Game.Chest;

public interface IChestClaimView
{
    /// <summary>Shows the balance and hides the skip button for <paramref name="delayToShowSkipButton"/> seconds of
    /// real time.</summary>
    void SetLevelResult(LevelResult levelResult, float delayToShowSkipButton);

    void ShowChestOpenResult(TakeGiftResult takeGiftResult);

    void ShowAdForChest();

    void Close();
}
