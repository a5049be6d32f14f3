/*
 * Checks the shop dialog from end to end: real layout, presenter, model and player data, with taps
 * sent through a headless host. The constructor builds the scene and steps one frame; the scene
 * callback fills in the shop and gift dialog that the tests then use. A test sets up the player
 * data, opens a page, steps time and reads the card views back. The last two tests leave the
 * presenter aside and work on a card and on the card adapter directly.
 */
using Tintvale.Game.Gifts;
using Tintvale.Game.Layouts;
using Tintvale.Game.Progress;
using Tintvale.Game.Shop;
using Tintvale.Game.Styles;
using Tintvale.Game.Tests.Services;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;

namespace Tintvale.Game.Tests.Shop;

/// <summary>The shop as built by its layout, driven through the headless host.</summary>
public sealed class ShopDialogTests : IDisposable
{
    private readonly RecordingGameAnalytics _analytics = new();
    private readonly UserDataGateway _data = new();
    private readonly ListCatalog _catalog = ListCatalog.Of(10, 10);
    private readonly HeadlessHost _host;
    /// <summary>
    /// Assigned inside the scene callback, so it is null until the host has built the scene.
    /// </summary>
    private ShopInGameInstance _shop = null!;
    private GiftClaimDialogInGameInstance _gift = null!;

    public ShopDialogTests()
    {
        _host = new HeadlessHost(new SceneDefinition("Game", _ =>
        {
            var root = new SceneObject("Game");
            root.Node.Stretch();
            // The lowest pick makes a purchase predictable: the first style in catalogue order
            // that the player does not own.
            var model = new RandomShopModel(_catalog, _data, new TakeGiftUseCase(_data, _catalog, ScriptedRandom.Lowest()));
            _shop = ShopLayout.Build(root, new ShopPresenter(_data, model, _analytics));
            _gift = BareGiftDialog.Build(root);
        }));
        _host.StepFrame();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Views that the adapter has switched off stay in ViewInstances, so they are filtered out
    /// here. The list is built anew on each read and follows the current page.
    /// </summary>
    private List<ShopCardView> Cards => [.. _shop.CardsAdapter!.ViewInstances.Where(c => c.SceneObject.ActiveSelf)];

    /// <summary>
    /// Single throws when no visible card, or more than one, carries the id, so a lookup also
    /// checks that the card is there exactly once.
    /// </summary>
    private ShopCardView Card(string id) => Cards.Single(c => c.GetViewData<ShopItem?>(null)!.CatalogItem.ItemId == id);

    /// <summary>
    /// Needs both signs at once: the button can be pressed and its blinking marker is on.
    /// </summary>
    private bool BuyOffered => _shop.OpenRandomButton!.IsInteractable && _shop.OpenRandomBlinkIndicator!.ActiveSelf;

    [Fact]
    public void A_page_shows_a_card_per_style_with_previews_only_on_owned_cards()
    {
        _data.CollectBottleStyleId("Bottle_04");

        _shop.Open(ShopPage.Bottle);
        _host.StepSeconds(0.5);

        Assert.True(_shop.IsVisible);
        Assert.True(_shop.BottleTabButton!.IsSelected);
        Assert.False(_shop.BackgroundTabButton!.IsSelected);
        Assert.Equal(10, Cards.Count);
        // Bottle_01 is in use without having been collected, being the default style; Bottle_04 is
        // owned but not in use, hence Idle in fourth place.
        Assert.Equal(
            ["Active", "Hidden", "Hidden", "Idle", "Hidden", "Hidden", "Hidden", "Hidden", "Hidden", "Hidden"],
            Cards.Select(c => c.State.ToString()));
        Assert.Equal("Previews/Bottle_04", Card("Bottle_04").Preview!.Sprite!.Name);
        Assert.True(Card("Bottle_01").ActiveIndicator!.ActiveSelf);
        Assert.True(Card("Bottle_02").HiddenIndicator!.ActiveSelf && !Card("Bottle_02").Content!.ActiveSelf);
        // The cards are laid out in rows of three, top to bottom.
        Assert.True(Card("Bottle_04").Node.WorldPosition.Y < Card("Bottle_01").Node.WorldPosition.Y);
        // With three cards to a row, the fourth starts the second row, straight below the first.
        Assert.Equal(Card("Bottle_04").Node.WorldPosition.X, Card("Bottle_01").Node.WorldPosition.X, 0.01f);
    }

    [Fact]
    public void Switching_tabs_reuses_the_cards_and_reopening_keeps_them()
    {
        _shop.Open(ShopPage.Bottle);
        _host.StepSeconds(0.5);
        var cards = Cards;

        _host.TapAt(_shop.BackgroundTabButton!.Node);
        Assert.True(_shop.BackgroundTabButton.IsSelected);
        // The same view objects in the same order; what changed is the data bound to them, as the
        // next check shows.
        Assert.Equal(cards, Cards);
        Assert.Equal("Background_01", Cards[0].GetViewData<ShopItem?>(null)!.CatalogItem.ItemId);

        _host.TapAt(_shop.CloseButton!.Node);
        _host.StepSeconds(0.5);
        Assert.False(_shop.IsVisible);
        _shop.Open(ShopPage.Background);
        _host.StepSeconds(0.5);
        // Counts hidden views too, so 10 means that closing and reopening added no second set of
        // cards.
        Assert.Equal(10, _shop.CardsAdapter!.ViewInstances.Count);
    }

    [Fact]
    public void Tapping_an_owned_card_switches_the_style_and_moves_the_mark_while_hidden_cards_stay_put()
    {
        _data.CollectBackgroundStyleId("Background_03");
        _shop.Open(ShopPage.Background);
        _host.StepSeconds(0.5);

        _host.TapAt(Card("Background_03").Node);
        // Tapped last on purpose: had the hidden card reacted, Background_05 would now be the
        // active style.
        _host.TapAt(Card("Background_05").Node);

        Assert.Equal("Background_03", _data.ActiveBackgroundStyleId);
        Assert.Equal(ShopCardViewState.Active, Card("Background_03").State);
        Assert.Equal(ShopCardViewState.Idle, Card("Background_01").State);
        Assert.Equal(ShopCardViewState.Hidden, Card("Background_05").State);
    }

    [Fact]
    public void Buying_shows_the_won_style_in_the_gift_dialog_and_updates_the_shop()
    {
        // One coin below the price of 1000.
        _data.Balance = 999;
        _shop.Open(ShopPage.Bottle);
        _host.StepSeconds(0.5);
        Assert.False(BuyOffered);

        _data.Balance = 1000;
        _shop.Open(ShopPage.Bottle);
        _host.StepSeconds(0.5);
        Assert.True(BuyOffered);
        Assert.Equal(("1,000", "1,000"), (_shop.Balance!.Content, _shop.Price!.Content));

        _host.TapAt(_shop.OpenRandomButton!.Node);
        _host.StepSeconds(0.5);

        // Bottle_01 is already owned, so the lowest pick among the rest is Bottle_02.
        Assert.Equal("Bottle_02", _gift.GiftResult!.CatalogItem!.ItemId);
        Assert.Equal(ShopCardViewState.Active, Card("Bottle_02").State);
        // The whole 1000 went on the purchase, which is also why no further one is offered.
        Assert.Equal("0", _shop.Balance.Content);
        Assert.False(BuyOffered);
        Assert.Equal(["shop_buy Bottle Bottle_02"], _analytics.Calls);
    }

    [Fact]
    public void A_card_refuses_the_none_state()
    {
        var card = Templates.Instantiate<ShopCardView>(ShopLayout.CardTemplate, _shop.SceneObject);

        var error = Assert.Throws<ArgumentException>(() => card.SetState(ShopCardViewState.None));

        // Compares the start, since ArgumentException appends the parameter name to its message
        // when it has one.
        Assert.StartsWith("State can not be None", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_adapter_takes_cards_already_in_the_container_first_and_hides_the_surplus()
    {
        var container = new SceneObject("Container", _shop.SceneObject);
        // Placed in the container before the adapter exists, so the adapter has to find it there.
        var preloaded = Templates.Instantiate<ShopCardView>(ShopLayout.CardTemplate, container);
        var adapter = new ShopCardsAdapter(ShopLayout.CardTemplate, container);
        var items = _catalog.GetCatalogItems().Take(4).Select(i => new ShopItem(i, true)).ToList();

        adapter.SetData(items);
        adapter.SetData(items.Take(2).ToList());

        Assert.Same(preloaded, adapter.ViewInstances[0]);
        // One preloaded card plus three new ones. A fifth child would mean that the preloaded card
        // was passed over; fewer than four, that the surplus was destroyed and not hidden.
        Assert.Equal(4, container.Children.Count);
        Assert.Equal([true, true, false, false], adapter.ViewInstances.Select(v => v.SceneObject.ActiveSelf));
    }
}
