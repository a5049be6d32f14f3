/*
 * Checks what opening a chest grants and what it writes back to the player's data. Each test
 * prepares the gateway in _data, runs a use case built over that gateway, a catalogue and a
 * scripted random source, then compares the returned result with the stored state. The recorded
 * draw ranges show how many candidates the use case considered, and the scripted source fixes
 * which one it took. xUnit creates a new instance of the class for each case, so the data starts
 * fresh and is disposed afterwards.
 */
using Tintvale.Game.Chest;
using Tintvale.Game.Gifts;
using Tintvale.Game.Styles;
using Tintvale.Game.Tests.Shop;

namespace Tintvale.Game.Tests.Chest;

public sealed class OpenChestUseCaseTests : IDisposable
{
    private readonly PlayerData _data = new();

    public void Dispose() => _data.Dispose();

    private OpenChestUseCase UseCase(ListCatalog catalog, ScriptedRandom random) => new(_data.Gateway, catalog, random);

    /// <summary>
    /// The rows describe a cycle of four: bottle, coins, background, coins. Counter 4 is back at
    /// bottle and 6 lands on background. The row with -3 requires a negative counter to map into
    /// the cycle as well, here to coins.
    /// </summary>
    [Theory]
    [InlineData(0, GiftType.Bottle)]
    [InlineData(1, GiftType.Balance)]
    [InlineData(2, GiftType.Background)]
    [InlineData(3, GiftType.Balance)]
    [InlineData(4, GiftType.Bottle)]
    [InlineData(6, GiftType.Background)]
    [InlineData(-3, GiftType.Balance)]
    public void The_chest_counter_picks_the_kind_from_the_cycle_and_advances(int counter, GiftType expected)
    {
        _data.Gateway.OpenedChestsCounter = counter;

        var result = UseCase(ListCatalog.Of(10, 10), ScriptedRandom.Lowest()).Execute();

        Assert.Equal(expected, result.GiftType);
        Assert.Equal(counter + 1, _data.Gateway.OpenedChestsCounter);
    }

    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 200)]
    public void A_coin_chest_draws_from_100_to_200_inclusive(bool highest, int expected)
    {
        // Slot 1 of the cycle is a coin chest.
        _data.Gateway.OpenedChestsCounter = 1;
        _data.Gateway.Balance = 50;
        var random = highest ? ScriptedRandom.Highest() : ScriptedRandom.Lowest();

        var result = UseCase(ListCatalog.Of(10, 10), random).Execute();

        // The upper bound of an integer draw is exclusive, so 201 is what makes 200 reachable.
        // Single also proves that one draw was made.
        Assert.Equal((100, 201), Assert.Single(random.Ranges));
        Assert.Equal(TakeGiftResult.Coins(expected), result);
        Assert.Equal(50 + expected, _data.Gateway.Balance);
        // Coins are written quietly: the dialogs count them up themselves.
        Assert.DoesNotContain(_data.Events, e => e.StartsWith("balance", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bottle_chest_picks_among_the_first_six_unowned_bottles_in_catalogue_order()
    {
        // Bottle_01 is the default and Bottle_03 the active style: eight of ten remain.
        _data.Gateway.ActiveBottleStyleId = "Bottle_03";
        // Drops whatever setting the active style recorded, so the last assertion sees the chest's
        // own events.
        _data.Events.Clear();
        var random = ScriptedRandom.Highest();

        var result = UseCase(ListCatalog.Of(10, 10), random).Execute();

        Assert.Equal((0, 6), Assert.Single(random.Ranges));
        // The unowned bottles are 02, 04, 05, 06, 07, 08, 09 and 10. The highest draw from the
        // first six is index 5, which is Bottle_08.
        Assert.Equal(new TakeGiftResult(GiftType.Bottle, ListCatalog.Bottle(8), 1), result);
        // Bottle_03 was active but never collected, so it is missing here although the draw
        // treated it as owned.
        Assert.Equal(["Bottle_08", "Bottle_01"], _data.Gateway.CollectedBottlesStylesIds);
        Assert.Equal("Bottle_08", _data.Gateway.ActiveBottleStyleId);
        Assert.Equal(["bottle Bottle_08"], _data.Events);
    }

    [Fact]
    public void A_background_chest_draws_from_every_unowned_background()
    {
        _data.Gateway.OpenedChestsCounter = 2;
        var random = ScriptedRandom.Highest();

        var result = UseCase(ListCatalog.Of(10, 10), random).Execute();

        // Nine backgrounds are left once the default is owned, and no limit of six applies: index
        // 8 is Background_10.
        Assert.Equal((0, 9), Assert.Single(random.Ranges));
        Assert.Equal(ListCatalog.Background(10), result.CatalogItem);
        Assert.Equal("Background_10", _data.Gateway.ActiveBackgroundStyleId);
        Assert.Equal(["Background_10", "Background_01"], _data.Gateway.CollectedBackgroundsStylesIds);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void With_every_style_of_the_kind_owned_the_chest_gives_coins_and_the_cycle_still_moves_on(int counter)
    {
        _data.Gateway.OpenedChestsCounter = counter;
        var random = ScriptedRandom.Lowest();

        // A catalogue of one bottle and one background holds just the defaults, so neither kind
        // has anything left to give.
        var result = UseCase(ListCatalog.Of(1, 1), random).Execute();

        Assert.Equal(TakeGiftResult.Coins(100), result);
        Assert.Equal(100, _data.Gateway.Balance);
        Assert.Equal(counter + 1, _data.Gateway.OpenedChestsCounter);
        Assert.Equal(["Bottle_01"], _data.Gateway.CollectedBottlesStylesIds);
    }
}
