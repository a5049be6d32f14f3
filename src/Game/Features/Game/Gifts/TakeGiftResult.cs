using Tintvale.Game.Styles;

namespace Tintvale.Game.Gifts;

/// <summary>A granted gift: a style (with its catalogue item, amount 1) or coins (no item).</summary>
public sealed record TakeGiftResult(GiftType GiftType, CatalogItem? CatalogItem, int Amount)
{
    public static TakeGiftResult Coins(int amount) => new(GiftType.Balance, null, amount);
}
