using Tintvale.Game.Progress;
using Tintvale.Game.Styles;
using Tintvale.Platform;
using Tintvale.Platform.Maths;

namespace Tintvale.Game.Gifts;

/// <summary>What level gifts, chests and the shop share: drawing an unowned style and handing a gift to the player.</summary>
public static class GiftGrants
{
    /// <summary>
    /// A random style of <paramref name="type"/> the player does not own (the active one counts as owned), drawn from
    /// the first <paramref name="limit"/> candidates in catalogue order; null when every style of the kind is owned.
    /// </summary>
    public static CatalogItem? PickUnownedStyle(ICatalogItemsRepository catalog, IUserDataGateway user, CatalogItemType type,
        int limit, IRandom random)
    {
        var (collected, active) = type == CatalogItemType.Bottle
            ? (user.CollectedBottlesStylesIds, user.ActiveBottleStyleId)
            : (user.CollectedBackgroundsStylesIds, user.ActiveBackgroundStyleId);
        var owned = new HashSet<string>(collected, StringComparer.Ordinal) { active };
        var candidates = new List<CatalogItem>();
        foreach (var item in catalog.GetCatalogItems())
        {
            if (item.ItemType == type && !owned.Contains(item.ItemId))
            {
                candidates.Add(item);
            }
        }
        if (candidates.Count == 0)
        {
            return null;
        }
        var count = Math.Min(candidates.Count, limit);
        return candidates[random.Range(0, count)];
    }

    /// <summary>The gift of a style, as a result.</summary>
    public static TakeGiftResult StyleGift(CatalogItem item) =>
        new(item.ItemType == CatalogItemType.Bottle ? GiftType.Bottle : GiftType.Background, item, 1);

    /// <summary>Adds coins, or collects the style and makes it the active one.</summary>
    public static void Grant(IUserDataGateway user, TakeGiftResult result)
    {
        switch (result.GiftType)
        {
            case GiftType.Balance:
                user.Balance = user.Balance + result.Amount;
                break;
            case GiftType.Bottle:
                user.CollectBottleStyleId(result.CatalogItem!.ItemId);
                user.ActiveBottleStyleId = result.CatalogItem.ItemId;
                break;
            case GiftType.Background:
                user.CollectBackgroundStyleId(result.CatalogItem!.ItemId);
                user.ActiveBackgroundStyleId = result.CatalogItem.ItemId;
                break;
            default:
                throw new NotImplementedException($"Gift type {result.GiftType} is not supported.");
        }
    }

    /// <summary>A position in a queue of <paramref name="count"/> kinds; a damaged negative counter stays inside it.</summary>
    public static int QueuePosition(int counter, int count) => ((counter % count) + count) % count;
}
