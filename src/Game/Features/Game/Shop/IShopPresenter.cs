/*
 * Takes the shop screen's events: OnCreateView opens it on a page, and the other handlers answer
 * clicks.
 */
using Tintvale.Game.Styles;

namespace Tintvale.Game.Shop;

public interface IShopPresenter
{
    void AttachView(IShopView view);

    void DetachView();

    void OnCreateView(ShopPage shop);

    void OnOpenRandomButtonClick();

    void OnShopItemClick(ShopItem shopItem);

    void OnBottleTabButtonClick();

    void OnBackgroundTabButtonClick();

    void OnCloseButtonClick();
}
