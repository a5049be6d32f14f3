/*
 * Seeds a preference folder, plays a chest level in one game rig, buys a bottle in the shop, then
 * starts a second rig on the same folder to see what was kept. Control moves by tapping buttons
 * and running the host until a dialog or level text appears, each wait with a time limit. Fresh
 * UserDataGateway objects read the stored values between steps. The rigs must not overlap: the
 * first is disposed before the second opens the folder. The log capture spans both, so an error in
 * either run fails the test.
 */
using Tintvale.Engine.Localizations;
using Tintvale.Game.App;
using Tintvale.Game.Chest;
using Tintvale.Game.Gifts;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Services.Ads;
using Tintvale.Game.Settings;
using Tintvale.Game.Shop;
using Tintvale.Game.Styles;
using Tintvale.Game.Tests.Services;
using Tintvale.Platform;
using Tintvale.Platform.Storage;

namespace Tintvale.Game.Tests.EndToEnd;

/// <summary>A chest level and the shop, played through the real game scene and its saved preference file.</summary>
public sealed class ChestShopFlowTests : IDisposable
{
    /// <summary>
    /// Level indexes count from zero while the label counts from one: index 13 is shown as "Level
    /// 14".
    /// </summary>
    private const int ChestLevelIndex = 13;

    /// <summary>
    /// The random suffix gives each run its own folder, so test runs cannot read each other's
    /// saves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tintvale-chest-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A folder that is missing or still in use raises an IOException, which is swallowed so that
    /// cleanup cannot fail a test that has passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_chest_opened_with_an_ad_and_a_style_bought_in_the_shop_both_survive_a_restart()
    {
        // A player about to play the first chest level, with coins to spend and the gift meter nearly full.
        Directory.CreateDirectory(_folder);
        // The store is closed at the end of this block, before the game opens the same folder.
        using (var store = FileKeyValueStore.InFolder(_folder))
        {
            store.SetInt(UserDataGateway.PrefsKeys.LastCompletedLevelIndex, ChestLevelIndex - 1);
            store.SetInt(UserDataGateway.PrefsKeys.Balance, 3000);
            // At 95 the fill earned on this one level is enough to complete a gift.
            store.SetInt(UserDataGateway.PrefsKeys.GiftFillPercent, 95);
        }
        using var log = new LogCapture();
        string chestBottle;
        string boughtBottle;
        int balance;
        using (var game = new GameRig(_folder))
        {
            game.WaitForAds();
            Assert.Equal("Level 14", game.LevelText);
            Solve(game);

            // The chest takes the level-complete dialog's place; it opens for a watched video.
            var chest = ChestClaimDialogInGameInstance.Instance!;
            game.Host.RunUntil(() => chest.IsVisible, 10);
            game.Host.StepSeconds(0.5);
            Assert.False(game.LevelComplete.IsVisible);
            var gateway = TintvaleApplication.Current!.GetAdsGateway();
            // The button leads to a rewarded video, so the tap waits until one is loaded.
            game.Host.RunUntil(() => gateway.IsRewardedAdAvailable(AdPlacement.RewardedAd.ChestOpen), 20);
            game.Host.TapAt(chest.OpenChestButton!.Node);
            game.Host.RunUntil(() => game.GiftClaim.IsVisible, 20);

            var gift = game.GiftClaim.GiftResult!;
            Assert.Equal(GiftType.Bottle, gift.GiftType);
            chestBottle = gift.CatalogItem!.ItemId;
            // A chest draws from the first six unowned bottles. With only Bottle_01 owned these
            // are Bottle_02 to Bottle_07; the arguments of Range are a start and a count.
            Assert.Contains(chestBottle, Enumerable.Range(2, 6).Select(n => $"Bottle_{n:00}"));
            // The board already wears the new style while the claim dialog is still open.
            Assert.Equal(chestBottle, game.Board.BottlesViews[0].StyleId);
            game.Host.StepSeconds(1);
            game.Host.TapAt(game.GiftClaim.ContinueButton!.Node);
            game.Host.RunUntil(() => game.LevelText == "Level 15" && game.Scene.IsBoardInputAllowed, 15);
            Assert.False(chest.IsVisible);
            // The gift that filled on the chest level waits for the next level's end.
            Assert.Equal((0, 1), (new UserDataGateway().GiftFillPercent, new UserDataGateway().PendingGifts));

            // Menu, the bottle shop, one purchase: the board takes the new bottles at once.
            game.WaitIdle();
            game.Host.TapAt(game.Scene.MenuButton!.Node);
            var settings = SettingsInGameInstance.Instance!;
            game.Host.RunUntil(() => settings.IsVisible, 5);
            game.Host.StepSeconds(0.5);
            game.Host.TapAt(settings.BottleButton!.Node);
            var shop = ShopInGameInstance.Instance!;
            game.Host.RunUntil(() => shop.IsVisible && !settings.IsVisible, 5);
            game.Host.StepSeconds(0.5);
            // Read just before the purchase, so that the price is the only thing that can separate
            // it from the balance read afterwards.
            var before = new UserDataGateway().Balance;
            Assert.Equal(before.ToReadableNumber(), shop.Balance!.Content);
            game.Host.TapAt(shop.OpenRandomButton!.Node);
            game.Host.RunUntil(() => game.GiftClaim.IsVisible, 5);

            boughtBottle = game.GiftClaim.GiftResult!.CatalogItem!.ItemId;
            // The chest's bottle is owned by now, so the shop's random draw must leave it out.
            Assert.NotEqual(chestBottle, boughtBottle);
            balance = new UserDataGateway().Balance;
            Assert.Equal(before - RandomShopModel.DefaultPrice, balance);
            Assert.Equal(boughtBottle, game.Board.BottlesViews[0].StyleId);
            Assert.Equal(balance.ToReadableNumber(), game.BalanceText);
            game.Host.StepSeconds(0.5);
            game.Host.TapAt(game.GiftClaim.ContinueButton!.Node);
            game.Host.StepSeconds(0.5);
            Assert.True(shop.IsVisible);
            // Exactly one card may carry the bought bottle, and it must be marked active without
            // the shop being reopened. A card without shop data simply does not match.
            Assert.Equal(ShopCardViewState.Active, shop.CardsAdapter!.ViewInstances
                .Single(c => c.GetViewData<ShopItem?>(null)?.CatalogItem.ItemId == boughtBottle).State);
            game.Host.TapAt(shop.CloseButton!.Node);
            game.Host.RunUntil(() => !shop.IsVisible && game.Scene.IsBoardInputAllowed, 5);
            game.Host.StepFrames(5);
        }

        // This rig shares nothing with the first but the folder, so the values below come from
        // what was saved.
        using (var again = new GameRig(_folder))
        {
            var user = new UserDataGateway();
            Assert.Equal("Level 15", again.LevelText);
            Assert.Equal(balance.ToReadableNumber(), again.BalanceText);
            Assert.Equal(boughtBottle, again.Board.BottlesViews[0].StyleId);
            // Styles are listed in the order they were collected, with the default last.
            Assert.Equal([chestBottle, boughtBottle, UserDataGateway.DefaultBottleStyleId], user.CollectedBottlesStylesIds);
            // In order: one chest opened, one gift taken, an empty meter, one gift waiting. The
            // shop purchase is what raised the taken-gifts counter; the chest has a counter of its
            // own.
            Assert.Equal((1, 1, 0, 1), (user.OpenedChestsCounter, user.TakenGiftsCounter, user.GiftFillPercent, user.PendingGifts));

            // The gift kept from the chest level is offered when the next level ends.
            Solve(again);
            again.Host.RunUntil(() => again.LevelComplete.IsVisible && again.LevelComplete.Footer!.ActiveSelf, 10);
            Assert.True(again.LevelComplete.TakeGiftButton!.SceneObject.ActiveSelf);
            // That level's own fill shows on the meter, from empty.
            Assert.Equal(user.GiftFillPercent, again.LevelComplete.ShownGiftProgress);
            // The meter has left zero but is not full, so the button offered here belongs to the
            // waiting gift and not to this level's fill.
            Assert.InRange(user.GiftFillPercent, 1, 99);
            // The waiting gift leaves the pending count when it is offered; the button has not
            // been tapped.
            Assert.Equal(0, user.PendingGifts);
        }
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Solves the current level through the view. The board must be idle before its bottles are
    /// read, and the moves must be poured in order because each relies on the state left by the one
    /// before.
    /// </summary>
    private static void Solve(GameRig game)
    {
        var model = game.Scene.GameModel!;
        game.WaitIdle();
        var solution = PuzzleSolver.Solve(model.GetBottles());
        Assert.True(solution.IsSolved, $"level {model.GetLevel().Index} has no solution");
        foreach (var move in solution.Moves)
        {
            game.Pour(move.FromBottleId, move.ToBottleId);
        }
        Assert.True(model.IsLevelCompleted());
    }
}
