/*
 * Takes the chest dialog's events and answers through the attached view, so AttachView must come
 * before OnCreateView.
 */
using Tintvale.Game.Puzzle;

namespace Tintvale.Game.Chest;

public interface IChestClaimPresenter
{
    void AttachView(IChestClaimView view);

    void DetachView();

    void OnCreateView(LevelResult levelResult);

    void OnViewCreated();

    void OnAdResultForChest(bool success);

    void OnSkipChestButtonClick();

    void OnOpenChestButtonClick();

    void OnClaimButtonClick();
}
