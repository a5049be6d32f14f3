/*
 * Checks which gift a request yields and how the player's data changes with it. Each test runs
 * TakeGiftUseCase over in-memory player data and a small numbered catalogue, with a random source
 * that takes the first or last candidate. The taken-gifts counter carries state from one Execute
 * call to the next, so tests that call it repeatedly depend on using the same use case and data.
 */
using Tintvale.Game.Gifts;
using Tintvale.Game.Styles;

namespace Tintvale.Game.Tests.Gifts;

public sealed class TakeGiftUseCaseTests
{
    [Fact]
    public void Level_gifts_follow_the_queue_by_the_taken_gifts_counter()
    {
        var user = new GiftUserData();
        var useCase = new TakeGiftUseCase(user, FixedCatalog.Styles(20, 20), PickRandom.First);
        var kinds = new List<GiftType>();
        for (var i = 0; i < 7; i++)
        {
            Assert.Equal(i, user.TakenGiftsCounter);
            kinds.Add(useCase.Execute(GiftRequestType.Any).GiftType);
        }
        // The queue has six places: bottle, coins, coins, background, coins, coins. The seventh
        // gift starts it again with a bottle.
        Assert.Equal(
        [
            GiftType.Bottle, GiftType.Balance, GiftType.Balance, GiftType.Background, GiftType.Balance, GiftType.Balance, GiftType.Bottle,
        ], kinds);
        // Four of the seven gifts were coins, each worth the default amount.
        Assert.Equal(4 * TakeGiftUseCase.DefaultGiftBalanceAmount, user.Balance);
    }

    [Theory]
    [InlineData(GiftRequestType.Any, "Bottle_07")]
    [InlineData(GiftRequestType.OnlyBottles, "Bottle_11")]
    public void A_level_gift_draws_from_the_next_six_bottles_a_purchase_from_all(GiftRequestType request, string lastCandidate)
    {
        // Bottle_01 is the default: ten unowned bottles remain.
        var user = new GiftUserData();
        // Taking the last candidate reveals the size of the pool. A level gift ends at the sixth
        // unowned bottle, Bottle_07; a purchase reaches the tenth, Bottle_11.
        var result = new TakeGiftUseCase(user, FixedCatalog.Styles(11, 3), PickRandom.Last).Execute(request);
        Assert.Equal(GiftType.Bottle, result.GiftType);
        Assert.Equal(lastCandidate, result.CatalogItem!.ItemId);
        Assert.Equal(1, result.Amount);
    }

    [Fact]
    public void A_granted_style_is_collected_before_the_default_and_becomes_active()
    {
        var user = new GiftUserData();
        // Background_01 is owned as the default, so the first candidate is Background_02.
        var result = new TakeGiftUseCase(user, FixedCatalog.Styles(3, 3), PickRandom.First).Execute(GiftRequestType.OnlyBackgrounds);
        Assert.Equal(new CatalogItem("Background_02", "", CatalogItemType.Background), result.CatalogItem);
        Assert.Equal(["Background_02", "Background_01"], user.CollectedBackgroundsStylesIds);
        Assert.Equal("Background_02", user.ActiveBackgroundStyleId);
        // A request for one kind counts as a taken gift too, and so moves the level queue on.
        Assert.Equal(1, user.TakenGiftsCounter);
    }

    [Fact]
    public void With_every_style_owned_the_gift_is_coins_and_the_queue_still_moves_on()
    {
        // The active style counts as owned although it was never collected.
        var user = new GiftUserData { ActiveBottleStyleId = "Bottle_02", Balance = 250 };
        // Of the two bottles one is the default and the other is active, so the bottle due first
        // has no candidates and coins are paid: 250 + 100 = 350.
        var useCase = new TakeGiftUseCase(user, FixedCatalog.Styles(2, 2), PickRandom.First);
        var first = useCase.Execute(GiftRequestType.Any);
        Assert.Equal(TakeGiftResult.Coins(100), first);
        Assert.Null(first.CatalogItem);
        Assert.Equal(350, user.Balance);
        Assert.Equal(1, user.TakenGiftsCounter);
        Assert.Equal(GiftType.Balance, useCase.Execute(GiftRequestType.Any).GiftType);
    }

    [Fact]
    public void An_unknown_request_is_refused()
    {
        var useCase = new TakeGiftUseCase(new GiftUserData(), FixedCatalog.Styles(2, 2));
        // The cast produces a request that no branch handles; it has to throw instead of falling
        // back to some gift.
        Assert.Throws<NotImplementedException>(() => useCase.Execute((GiftRequestType)7));
    }
}
