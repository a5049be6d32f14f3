using Tintvale.Game.Gifts;
using Tintvale.Game.Progress;
using Tintvale.Game.Styles;

namespace Tintvale.Game.Shop;

/// <summary>
/// The shop's one offer: a random style of the page's kind, not yet owned, for a fixed price.
/// <para>A purchase charges the price only when a new style reached the player. The coins go first and come back when
/// the gift did not bring a style (it fell back to coins, or it failed before the style was collected), so neither an
/// exception nor a kill between the two steps can hand out a style for free or take coins for nothing: every write
/// that makes the style owned comes after the charge, in the same frame's single store write.</para>
/// </summary>
public sealed class RandomShopModel : IRandomShopModel
{
    public const int DefaultPrice = 1000;

    private readonly int _price;
    private readonly ICatalogItemsRepository _catalogItemsRepository;
    private readonly IUserDataGateway _userDataGateway;
    private readonly ITakeGiftUseCase _takeGiftUseCase;

    public RandomShopModel(ICatalogItemsRepository catalogItemsRepository, IUserDataGateway userDataGateway, ITakeGiftUseCase takeGiftUseCase)
    {
        ArgumentNullException.ThrowIfNull(catalogItemsRepository);
        ArgumentNullException.ThrowIfNull(userDataGateway);
        ArgumentNullException.ThrowIfNull(takeGiftUseCase);
        _catalogItemsRepository = catalogItemsRepository;
        _userDataGateway = userDataGateway;
        _takeGiftUseCase = takeGiftUseCase;
        _price = DefaultPrice;
    }

    public int GetPrice() => _price;

    public bool HasAvailableItems(CatalogItemType catalogItemType) => GetAvailableCount(catalogItemType) > 0;

    public TakeGiftResult? PurchaseRandomItem(CatalogItemType catalogItemType)
    {
        var balance = _userDataGateway.Balance;
        if (GetAvailableCount(catalogItemType) == 0 || balance < _price)
        {
            return null;
        }
        var ownedBefore = GetOwnedIds(catalogItemType);
        var charge = _price;
        _userDataGateway.Balance = balance - charge;
        TakeGiftResult result;
        try
        {
            result = _takeGiftUseCase.Execute(catalogItemType == CatalogItemType.Background
                ? GiftRequestType.OnlyBackgrounds
                : GiftRequestType.OnlyBottles);
        }
        catch
        {
            RefundUnlessStyleGained(catalogItemType, ownedBefore, charge);
            throw;
        }
        RefundUnlessStyleGained(catalogItemType, ownedBefore, charge);
        _userDataGateway.NotifyBalanceChanged();
        return result;
    }

    public List<ShopItem> GetShopItems(CatalogItemType catalogItemType)
    {
        var owned = GetOwnedIds(catalogItemType);
        var items = new List<ShopItem>();
        foreach (var item in _catalogItemsRepository.GetCatalogItems())
        {
            if (item.ItemType == catalogItemType)
            {
                items.Add(new ShopItem(item, owned.Contains(item.ItemId)));
            }
        }
        return items;
    }

    // A coin fallback keeps the coins it granted; only the price goes back.
    private void RefundUnlessStyleGained(CatalogItemType catalogItemType, HashSet<string> ownedBefore, int charge)
    {
        if (!GetOwnedIds(catalogItemType).IsSubsetOf(ownedBefore))
        {
            return;
        }
        _userDataGateway.Balance = (int)Math.Min((long)_userDataGateway.Balance + charge, int.MaxValue);
    }

    private int GetAvailableCount(CatalogItemType catalogItemType)
    {
        var owned = GetOwnedIds(catalogItemType);
        var count = 0;
        foreach (var item in _catalogItemsRepository.GetCatalogItems())
        {
            if (item.ItemType == catalogItemType && !owned.Contains(item.ItemId))
            {
                count++;
            }
        }
        return count;
    }

    // Any type other than backgrounds reads the bottle lists, as the gift and chest logic do.
    private HashSet<string> GetOwnedIds(CatalogItemType catalogItemType) =>
        catalogItemType == CatalogItemType.Background
            ? new HashSet<string>(_userDataGateway.CollectedBackgroundsStylesIds, StringComparer.Ordinal) { _userDataGateway.ActiveBackgroundStyleId }
            : new HashSet<string>(_userDataGateway.CollectedBottlesStylesIds, StringComparer.Ordinal) { _userDataGateway.ActiveBottleStyleId };
}
