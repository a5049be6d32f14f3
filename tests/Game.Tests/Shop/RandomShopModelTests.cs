/*
 * Tests buying a random style in the shop: when a purchase is allowed, what it costs, and what
 * remains if it fails half-way. The model asks a gift use case to hand out the style and settles
 * the price through the user data gateway, so the tests vary the gift, the catalogue and the store
 * around it. Balance, owned styles and the gift counter live in the gateway. The main rule is that
 * coins and style change together, even when an exception interrupts the purchase.
 */
using Tintvale.Game.Gifts;
using Tintvale.Game.Progress;
using Tintvale.Game.Shop;
using Tintvale.Game.Styles;
using Tintvale.Platform.Storage;

namespace Tintvale.Game.Tests.Shop;

public sealed class RandomShopModelTests : IDisposable
{
    private readonly PlayerData _data = new();
    private readonly ListCatalog _catalog = ListCatalog.Of(10, 10);

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The default gift draws with the highest random value, so it picks the last style not yet
    /// owned. Purchase results are therefore predictable.
    /// </summary>
    private RandomShopModel Model(ITakeGiftUseCase? takeGift = null) =>
        new(_catalog, _data.Gateway, takeGift ?? new TakeGiftUseCase(_data.Gateway, _catalog, ScriptedRandom.Highest()));

    /// <summary>
    /// The price is 1000. The rows sit one coin below it, exactly on it, and above it, where 2500
    /// leaves 1500.
    /// </summary>
    [Theory]
    [InlineData(999, false, 999)]
    [InlineData(1000, true, 0)]
    [InlineData(2500, true, 1500)]
    public void A_purchase_needs_the_price_and_takes_exactly_it(int balance, bool bought, int balanceAfter)
    {
        _data.Gateway.Balance = balance;
        _data.Gateway.TakenGiftsCounter = 4;

        var result = Model().PurchaseRandomItem(CatalogItemType.Bottle);

        Assert.Equal(bought, result is not null);
        Assert.Equal(balanceAfter, _data.Gateway.Balance);
        Assert.Equal(bought ? 5 : 4, _data.Gateway.TakenGiftsCounter);
        if (bought)
        {
            // Any unowned bottle may be drawn, not only the next six.
            Assert.Equal(new TakeGiftResult(GiftType.Bottle, ListCatalog.Bottle(10), 1), result);
            Assert.Equal("Bottle_10", _data.Gateway.ActiveBottleStyleId);
            // The style event comes before the balance event, and the balance is announced once,
            // with its final value.
            Assert.Equal(["bottle Bottle_10", "balance " + balanceAfter], _data.Events);
        }
        else
        {
            Assert.Empty(_data.Events);
        }
    }

    [Fact]
    public void With_everything_owned_nothing_is_for_sale_whatever_the_balance()
    {
        // Bottles 2 to 10 are added; Bottle_01 is the default and already owned, which completes
        // the ten.
        _data.Own([.. Enumerable.Range(2, 9).Select(n => ListCatalog.Bottle(n).ItemId)]);
        _data.Gateway.Balance = 1_000_000;
        var model = Model();

        Assert.False(model.HasAvailableItems(CatalogItemType.Bottle));
        Assert.True(model.HasAvailableItems(CatalogItemType.Background));
        Assert.Null(model.PurchaseRandomItem(CatalogItemType.Bottle));
        Assert.Equal(1_000_000, _data.Gateway.Balance);
        // A refused purchase must not count as a taken gift, since the counter is stored with the
        // player's data.
        Assert.Equal(0, _data.Gateway.TakenGiftsCounter);
    }

    [Fact]
    public void Shop_items_list_the_kind_in_catalogue_order_with_the_active_style_counted_as_owned()
    {
        _data.Own("Background_04");
        _data.Gateway.ActiveBackgroundStyleId = "Background_07";

        var items = Model().GetShopItems(CatalogItemType.Background);

        Assert.Equal(Enumerable.Range(1, 10).Select(ListCatalog.Background), items.Select(i => i.CatalogItem));
        // The index is raised by one to match the style numbers: 1 is the default, 4 was
        // collected, and 7 is merely active.
        Assert.Equal([1, 4, 7], items.Select((item, i) => (item, i)).Where(p => p.item.IsOwned).Select(p => p.i + 1));
        Assert.Empty(Model().GetShopItems(CatalogItemType.None));
    }

    [Fact]
    public void A_gift_that_fails_before_the_style_is_collected_takes_no_coins()
    {
        _data.Gateway.Balance = 1200;
        var model = Model(new ThrowingTakeGift(_data.Gateway));

        Assert.Throws<InvalidOperationException>(() => model.PurchaseRandomItem(CatalogItemType.Bottle));

        // The exception reaches the caller, but no style was collected, so the full 1200 coins
        // remain.
        Assert.Equal(1200, _data.Gateway.Balance);
        Assert.Equal(["Bottle_01"], _data.Gateway.CollectedBottlesStylesIds);
    }

    [Fact]
    public void A_style_handed_out_before_a_failure_is_still_paid_for()
    {
        _data.Gateway.Balance = 1200;
        // The failure comes from a listener of the active-style event, after the style was collected.
        void Broken(string id) => throw new InvalidOperationException("screen failed to switch");
        // The events channel is static and outlives the test, so the handler has to be removed in
        // the finally block or it would throw in later tests.
        IUserDataGateway.EventsChannel.OnActiveBottleStyleIdChanged += Broken;
        try
        {
            Assert.Throws<InvalidOperationException>(() => Model().PurchaseRandomItem(CatalogItemType.Bottle));
        }
        finally
        {
            IUserDataGateway.EventsChannel.OnActiveBottleStyleIdChanged -= Broken;
        }

        // The style was already collected when the listener threw, so the price is still taken:
        // 1200 - 1000 = 200.
        Assert.Equal(200, _data.Gateway.Balance);
        Assert.Equal(["Bottle_10", "Bottle_01"], _data.Gateway.CollectedBottlesStylesIds);
    }

    [Fact]
    public void A_gift_that_falls_back_to_coins_gives_the_price_back()
    {
        _data.Gateway.Balance = 1000;
        // The gift sees a catalogue with nothing left (another repository), so it pays its coins instead.
        var model = Model(new TakeGiftUseCase(_data.Gateway, ListCatalog.Of(1, 1), ScriptedRandom.Lowest()));

        var result = model.PurchaseRandomItem(CatalogItemType.Bottle);

        Assert.Equal(TakeGiftResult.Coins(100), result);
        // The player ends with the 1000 coins they started with plus the gift's 100, so the price
        // is not kept when no style was handed out.
        Assert.Equal(1100, _data.Gateway.Balance);
    }

    [Fact]
    public void Every_state_the_store_makes_durable_during_a_purchase_has_coins_and_style_together()
    {
        var store = new SnapshotStore();
        using var data = new PlayerData(store);
        data.Gateway.Balance = 1000;
        // Records the state before the purchase, so the list holds a starting point to compare
        // with.
        store.Flush();
        var model = new RandomShopModel(_catalog, data.Gateway, new TakeGiftUseCase(data.Gateway, _catalog, ScriptedRandom.Lowest()));

        Assert.NotNull(model.PurchaseRandomItem(CatalogItemType.Background));
        store.Flush();

        // What a kill at any moment would leave on disk: the last durable state.
        Assert.True(store.Snapshots.Count >= 2);
        foreach (var snapshot in store.Snapshots)
        {
            // A missing balance key reads as 0 and a missing collection as empty. That pair
            // matches neither allowed state, so a snapshot with coins gone and no style fails.
            var balance = snapshot.TryGetValue(UserDataGateway.PrefsKeys.Balance, out var b) ? (int)b : 0;
            var collected = snapshot.TryGetValue(UserDataGateway.PrefsKeys.CollectedBackgroundsStylesIds, out var c) ? (string)c : "";
            // Only two states may reach the disk: full balance with nothing collected, or no coins
            // with the new style. Background_02 is the lowest draw because the default,
            // Background_01, is already owned.
            Assert.True((balance, collected) is (1000, "") or (0, "Background_02|"), $"balance {balance} with \"{collected}\"");
        }
    }

    /// <summary>A gift use case that fails half-way.</summary>
    private sealed class ThrowingTakeGift(IUserDataGateway data) : ITakeGiftUseCase
    {
        public TakeGiftResult Execute(GiftRequestType requestType)
        {
            // Raises the counter before throwing, so the failure strikes after the player's data
            // has changed but before any style is collected.
            data.TakenGiftsCounter++;
            throw new InvalidOperationException("gift failed");
        }
    }

    /// <summary>A store that keeps a copy of its content each time it becomes durable (every save outside a frame).</summary>
    private sealed class SnapshotStore : IKeyValueStore
    {
        private readonly MemoryKeyValueStore _inner = new();

        public List<IReadOnlyDictionary<string, object>> Snapshots { get; } = [];

        /// <summary>
        /// While this is true, Save records nothing and changes stay in memory until Flush is
        /// called.
        /// </summary>
        public bool DeferSaves { get; set; }

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => _inner.SetInt(key, value);

        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetString(string key, string value) => _inner.SetString(key, value);

        public bool HasKey(string key) => _inner.HasKey(key);

        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public void DeleteAll() => _inner.DeleteAll();

        public void Save()
        {
            if (!DeferSaves)
            {
                Flush();
            }
        }

        /// <summary>
        /// Ignores DeferSaves and adds a snapshot even when nothing has changed, so the list may
        /// hold equal neighbours.
        /// </summary>
        public void Flush() => Snapshots.Add(_inner.Snapshot());
    }
}
