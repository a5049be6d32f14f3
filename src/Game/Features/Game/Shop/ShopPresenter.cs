/*
 * Decides what the shop shows and reacts to its clicks, keeping only the attached view and the
 * current page as state. Balance and styles in use are read from the gateway, and prices, cards
 * and purchases come from the model, at each refresh. Every path ends in the same private Refresh
 * methods, which push to the view and do nothing visible without one. AttachView therefore has to
 * come before OnCreateView for anything to appear.
 */
using System.Globalization;
using Tintvale.Game.Progress;
using Tintvale.Game.Services.Analytics;
using Tintvale.Game.Styles;
using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;

namespace Tintvale.Game.Shop;

/// <summary>
/// One page of cards per kind of style, a random purchase for the current page and taps on owned cards to put a style
/// in use. The cards are rebuilt whenever the shop opens, so styles won elsewhere since the last showing appear as
/// owned.
/// </summary>
public sealed class ShopPresenter : IShopPresenter
{
    private readonly IUserDataGateway _userDataGateway;
    private readonly IRandomShopModel _randomShopModel;
    private readonly IGameAnalyticsService _gameAnalyticsService;
    private IShopView? _view;
    /// <summary>
    /// None lasts only until the first real page is chosen; SetActivePage refuses None, so the
    /// presenter does not go back to it.
    /// </summary>
    private ShopPage _activePage = ShopPage.None;

    public ShopPresenter(IUserDataGateway userDataGateway, IRandomShopModel randomShopModel, IGameAnalyticsService gameAnalyticsService)
    {
        ArgumentNullException.ThrowIfNull(userDataGateway);
        ArgumentNullException.ThrowIfNull(randomShopModel);
        ArgumentNullException.ThrowIfNull(gameAnalyticsService);
        _userDataGateway = userDataGateway;
        _randomShopModel = randomShopModel;
        _gameAnalyticsService = gameAnalyticsService;
    }

    public ShopPage ActivePage => _activePage;

    public void AttachView(IShopView view) => _view = view;

    /// <summary>
    /// Later calls skip the view, but purchases and style changes still go through to the model and
    /// the gateway.
    /// </summary>
    public void DetachView() => _view = null;

    public void OnCreateView(ShopPage shop)
    {
        _view?.SetPurchasePrice(_randomShopModel.GetPrice());
        var changed = SetActivePage(shop);
        // SetActivePage has already built the cards if the page changed, so they are built here
        // only otherwise. Opening on Bottle twice gives true and then false, and each opening
        // builds the cards once.
        if (!changed)
        {
            RefreshShopItems();
        }
        RefreshActiveItem();
        RefreshPurchaseState();
    }

    public void OnOpenRandomButtonClick()
    {
        var result = _randomShopModel.PurchaseRandomItem(_activePage.ToCatalogItemType());
        if (result is null)
        {
            PlatformLog.Info($"OnOpenRandomButtonClick: nothing to buy on page {_activePage}");
            return;
        }
        // Cards carry ownership as it was when they were built, so they are fetched again to show
        // the new style as owned, and the active mark is sent after them.
        RefreshShopItems();
        RefreshActiveItem();
        RefreshPurchaseState();
        // A gift that fell back to coins has no item: report its kind and amount instead of failing.
        var itemType = result.CatalogItem?.ItemType.ToString() ?? result.GiftType.ToString();
        // For a result without an item, an amount of 50 is reported as "50"; the invariant culture
        // keeps the text the same on every device.
        var itemId = result.CatalogItem?.ItemId ?? result.Amount.ToString(CultureInfo.InvariantCulture);
        _gameAnalyticsService.TrackShopBuy(itemType, itemId);
        _view?.ShowOpenRandomResult(result);
    }

    public void OnShopItemClick(ShopItem shopItem)
    {
        ArgumentNullException.ThrowIfNull(shopItem);
        if (!shopItem.IsOwned)
        {
            PlatformLog.Info($"OnShopItemClick: {shopItem.CatalogItem.ItemId} is not owned");
            return;
        }
        switch (shopItem.CatalogItem.ItemType)
        {
            case CatalogItemType.Bottle:
                _userDataGateway.ActiveBottleStyleId = shopItem.CatalogItem.ItemId;
                break;
            case CatalogItemType.Background:
                _userDataGateway.ActiveBackgroundStyleId = shopItem.CatalogItem.ItemId;
                break;
            default:
                return;
        }
        // Reads the id just stored back from the gateway and moves the mark, without rebuilding
        // the cards.
        RefreshActiveItem();
    }

    public void OnBottleTabButtonClick() => ShowPage(ShopPage.Bottle);

    public void OnBackgroundTabButtonClick() => ShowPage(ShopPage.Background);

    public void OnCloseButtonClick() => _view?.Close();

    private void ShowPage(ShopPage page)
    {
        // The result is ignored: tapping the tab already shown keeps its cards, and only the mark
        // and purchase state are sent again.
        SetActivePage(page);
        RefreshActiveItem();
        RefreshPurchaseState();
    }

    /// <summary>Makes <paramref name="page"/> current and rebuilds its cards; true when the page changed.</summary>
    private bool SetActivePage(ShopPage page)
    {
        if (page == ShopPage.None || page == _activePage)
        {
            return false;
        }
        // Set before RefreshShopItems, which reads this field to choose whose cards to fetch.
        _activePage = page;
        _view?.SetActivePage(page);
        RefreshShopItems();
        return true;
    }

    private void RefreshShopItems()
    {
        if (_view is { } view && _activePage != ShopPage.None)
        {
            view.SetShopItems(_randomShopModel.GetShopItems(_activePage.ToCatalogItemType()));
        }
    }

    private void RefreshActiveItem()
    {
        if (_activePage == ShopPage.None || _view is not { } view)
        {
            return;
        }
        if (_activePage == ShopPage.Bottle)
        {
            view.SetActiveShopItem(_userDataGateway.ActiveBottleStyleId, CatalogItemType.Bottle);
        }
        else
        {
            // None has returned above, so only Background reaches this branch; a further page
            // would need a case of its own.
            view.SetActiveShopItem(_userDataGateway.ActiveBackgroundStyleId, CatalogItemType.Background);
        }
    }

    private void RefreshPurchaseState()
    {
        var balance = _userDataGateway.Balance;
        // A balance equal to the price is enough: at a price of 100, 100 coins enable the button
        // and 99 do not. With no unowned style left, no balance does.
        var possible = _randomShopModel.HasAvailableItems(_activePage.ToCatalogItemType()) && balance >= _randomShopModel.GetPrice();
        if (_view is { } view)
        {
            view.SetBalance(balance);
            view.SetOpenRandomAvailable(possible);
        }
    }
}
