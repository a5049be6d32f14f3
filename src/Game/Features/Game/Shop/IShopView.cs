/*
 * Lets the shop's logic drive its screen without knowing the scene: balance, price, page, cards,
 * purchase result and closing all go through here.
 */
using Tintvale.Game.Gifts;
using Tintvale.Game.Styles;

namespace Tintvale.Game.Shop;

public interface IShopView
{
    void SetBalance(int balance);

    void SetPurchasePrice(int price);

    void SetActivePage(ShopPage shopPage);

    void SetActiveShopItem(string itemId, CatalogItemType itemType);

    void SetShopItems(List<ShopItem> shopItems);

    void ShowOpenRandomResult(TakeGiftResult takeGiftResult);

    void SetOpenRandomAvailable(bool available);

    void Close();
}
