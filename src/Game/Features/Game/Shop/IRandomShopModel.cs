using Tintvale.Game.Gifts;
using Tintvale.Game.Styles;

namespace Tintvale.Game.Shop;

public interface IRandomShopModel
{
    int GetPrice();

    bool HasAvailableItems(CatalogItemType catalogItemType);

    /// <summary>Buys a random unowned style of the type; null when nothing is left or the coins do not reach.</summary>
    TakeGiftResult? PurchaseRandomItem(CatalogItemType catalogItemType);

    /// <summary>Every catalogue item of the type, in catalogue order, with whether the player owns it.</summary>
    List<ShopItem> GetShopItems(CatalogItemType catalogItemType);
}
