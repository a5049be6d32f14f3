/*
 * Checks the shop presenter without a scene: its calls land in a recording view, and the tests
 * compare what that view was last told. The player data and the shop model are real, while the
 * catalogue, the random source and the analytics are test helpers. A test first sets balance and
 * owned styles, then calls OnCreateView with a page, then the click handlers, because the
 * presenter reads the player data when the page is created. Dispose releases the store and the
 * static event channel held by the player data.
 */
using Tintvale.Game.Gifts;
using Tintvale.Game.Shop;
using Tintvale.Game.Styles;
using Tintvale.Game.Tests.Services;

namespace Tintvale.Game.Tests.Shop;

public sealed class ShopPresenterTests : IDisposable
{
    private readonly PlayerData _data = new();
    private readonly ListCatalog _catalog = ListCatalog.Of(10, 10);
    private readonly RecordingGameAnalytics _analytics = new();
    private readonly RecordingShopView _view = new();
    private readonly ShopPresenter _presenter;

    public ShopPresenterTests()
    {
        // Ten styles of each kind and the lowest pick: with the default style owned, a purchase
        // wins number 02.
        _presenter = Presenter(new TakeGiftUseCase(_data.Gateway, _catalog, ScriptedRandom.Lowest()));
        _presenter.AttachView(_view);
    }

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Lets a test swap the gift use case while gateway, shop catalogue and analytics stay the
    /// shared ones.
    /// </summary>
    private ShopPresenter Presenter(ITakeGiftUseCase takeGift) =>
        new(_data.Gateway, new RandomShopModel(_catalog, _data.Gateway, takeGift), _analytics);

    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    public void The_buy_button_and_its_marker_follow_the_balance(int balance, bool available)
    {
        _data.Gateway.Balance = balance;

        _presenter.OnCreateView(ShopPage.Bottle);

        Assert.Equal(available, _view.OpenRandomAvailable);
        Assert.Equal(balance, _view.Balance);
        Assert.Equal(1000, _view.Price);
    }

    [Fact]
    public void Created_without_a_page_the_shop_binds_no_cards_and_offers_nothing()
    {
        // Far above the price, so the missing offer below comes from the missing page and not from
        // the balance.
        _data.Gateway.Balance = 5000;

        _presenter.OnCreateView(ShopPage.None);

        // Still null, which shows that SetShopItems was not called at all, not even with an empty
        // list.
        Assert.Null(_view.Items);
        Assert.Equal(ShopPage.None, _presenter.ActivePage);
        Assert.False(_view.OpenRandomAvailable);
        Assert.Equal(5000, _view.Balance);
    }

    [Fact]
    public void A_page_shows_every_style_in_order_with_the_active_one_marked()
    {
        _data.Own("Bottle_03");
        _data.Gateway.ActiveBottleStyleId = "Bottle_03";

        _presenter.OnCreateView(ShopPage.Bottle);

        Assert.Equal(ShopPage.Bottle, _view.Page);
        Assert.Equal(Enumerable.Range(1, 10).Select(n => $"Bottle_{n:00}"), _view.Items!.Select(i => i.CatalogItem.ItemId));
        // Bottle_01 counts as owned though the test did not collect it, because it is the default
        // style.
        Assert.Equal(["Bottle_01", "Bottle_03"], _view.Items!.Where(i => i.IsOwned).Select(i => i.CatalogItem.ItemId));
        Assert.Equal(("Bottle_03", CatalogItemType.Bottle), _view.Active);
    }

    [Fact]
    public void Reopening_on_the_same_page_shows_a_style_won_in_the_meantime_as_owned()
    {
        _presenter.OnCreateView(ShopPage.Background);
        _presenter.OnCloseButtonClick();

        // A level gift grants a background while the shop is closed.
        _data.Own("Background_05");
        // Same page as before the closing, so a presenter that skipped the rebuild for an
        // unchanged page would show stale ownership here.
        _presenter.OnCreateView(ShopPage.Background);

        Assert.Contains(_view.Items!, i => i.CatalogItem.ItemId == "Background_05" && i.IsOwned);
        Assert.Equal(1, _view.Closes);
    }

    [Fact]
    public void Tabs_switch_the_page_and_rebuild_its_cards()
    {
        _presenter.OnCreateView(ShopPage.Bottle);

        _presenter.OnBackgroundTabButtonClick();

        Assert.Equal(ShopPage.Background, _view.Page);
        Assert.All(_view.Items!, i => Assert.Equal(CatalogItemType.Background, i.CatalogItem.ItemType));
        Assert.Equal(("Background_01", CatalogItemType.Background), _view.Active);
    }

    [Fact]
    public void Tapping_an_owned_card_puts_its_style_in_use_again_and_again_while_hidden_cards_do_nothing()
    {
        _data.Own("Bottle_04");
        _presenter.OnCreateView(ShopPage.Bottle);
        var owned = _view.Items!.Single(i => i.CatalogItem.ItemId == "Bottle_04");
        var hidden = _view.Items!.Single(i => i.CatalogItem.ItemId == "Bottle_05");
        // Drops events raised during the set-up, so the list below holds those of the three taps.
        _data.Events.Clear();

        _presenter.OnShopItemClick(owned);
        // The style is already in use, yet the tap must set it and raise the event again; the two
        // equal entries below depend on it.
        _presenter.OnShopItemClick(owned);
        _presenter.OnShopItemClick(hidden);

        Assert.Equal(["bottle Bottle_04", "bottle Bottle_04"], _data.Events);
        Assert.Equal(("Bottle_04", CatalogItemType.Bottle), _view.Active);
        Assert.Equal("Bottle_04", _data.Gateway.ActiveBottleStyleId);
    }

    [Fact]
    public void Buying_with_1000_coins_reveals_the_new_style_and_refreshes_the_shop()
    {
        _data.Gateway.Balance = 1000;
        // An arbitrary start that shows the counter going up by one, from 2 to 3: a bought style
        // counts as a taken gift.
        _data.Gateway.TakenGiftsCounter = 2;
        _presenter.OnCreateView(ShopPage.Background);

        _presenter.OnOpenRandomButtonClick();

        Assert.Equal(new TakeGiftResult(GiftType.Background, ListCatalog.Background(2), 1), _view.Shown);
        // 1000 less the price of 1000 leaves 0, so the offer is withdrawn in the same refresh.
        Assert.Equal((0, false), (_view.Balance, _view.OpenRandomAvailable));
        Assert.True(_view.Items!.Single(i => i.CatalogItem.ItemId == "Background_02").IsOwned);
        Assert.Equal(("Background_02", CatalogItemType.Background), _view.Active);
        Assert.Equal(3, _data.Gateway.TakenGiftsCounter);
        Assert.Equal(["shop_buy Background Background_02"], _analytics.Calls);
    }

    [Fact]
    public void A_purchase_that_fell_back_to_coins_is_reported_without_failing()
    {
        _data.Gateway.Balance = 1000;
        // The use case sees one bottle and one background, both owned by default, so there is
        // nothing left to win and it pays 100 coins. The shop model still lists the full
        // catalogue.
        var presenter = Presenter(new TakeGiftUseCase(_data.Gateway, ListCatalog.Of(1, 1), ScriptedRandom.Lowest()));
        // Shares the recording view with the presenter from the constructor, which this test does
        // not drive.
        presenter.AttachView(_view);
        presenter.OnCreateView(ShopPage.Bottle);

        presenter.OnOpenRandomButtonClick();

        Assert.Equal(TakeGiftResult.Coins(100), _view.Shown);
        Assert.Equal(["shop_buy Balance 100"], _analytics.Calls);
    }

    [Fact]
    public void A_refused_purchase_changes_nothing_and_reports_nothing()
    {
        _data.Gateway.Balance = 999;
        _presenter.OnCreateView(ShopPage.Bottle);

        // Calls the handler directly, past the disabled button, so the refusal has to come from
        // behind the view.
        _presenter.OnOpenRandomButtonClick();

        Assert.Null(_view.Shown);
        Assert.Empty(_analytics.Calls);
        Assert.Equal(999, _data.Gateway.Balance);
    }

    /// <summary>
    /// Keeps the last value of each setter and counts the closings. A nullable property that is
    /// still null tells that its method was not called.
    /// </summary>
    private sealed class RecordingShopView : IShopView
    {
        /// <summary>
        /// Starts at -1, a value no test expects, so that a recorded 0 proves the presenter set it.
        /// </summary>
        public int Balance { get; private set; } = -1;

        public int Price { get; private set; } = -1;

        public ShopPage Page { get; private set; }

        public (string, CatalogItemType)? Active { get; private set; }

        public List<ShopItem>? Items { get; private set; }

        public TakeGiftResult? Shown { get; private set; }

        public bool OpenRandomAvailable { get; private set; }

        public int Closes { get; private set; }

        public void SetBalance(int balance) => Balance = balance;

        public void SetPurchasePrice(int price) => Price = price;

        public void SetActivePage(ShopPage shopPage) => Page = shopPage;

        public void SetActiveShopItem(string itemId, CatalogItemType itemType) => Active = (itemId, itemType);

        public void SetShopItems(List<ShopItem> shopItems) => Items = shopItems;

        public void ShowOpenRandomResult(TakeGiftResult takeGiftResult) => Shown = takeGiftResult;

        public void SetOpenRandomAvailable(bool available) => OpenRandomAvailable = available;

        public void Close() => Closes++;
    }
}
