/*
 * Plays a real chest level to its end and taps Open twice, to prove that a double tap cannot open
 * the chest twice. Solve finishes the level through the game's own pours, which brings up the
 * chest dialog.
 */
using Tintvale.Game.App;
using Tintvale.Game.Chest;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Services.Ads;
using Tintvale.Testing;

namespace Tintvale.Game.Tests.Chest;

/// <summary>The chest's Open button through the whole game, with the real ads stand-in.</summary>
public sealed class ChestAdTapTests
{
    [Fact]
    public void Two_taps_on_open_in_consecutive_frames_still_open_the_chest_once()
    {
        using var log = new LogCapture();
        using var game = GameRig.AtLevel(12, balance: 500);
        game.WaitForAds();
        Solve(game);
        var chest = ChestClaimDialogInGameInstance.Instance!;
        game.Host.RunUntil(() => chest.IsVisible, 10);
        game.Host.StepSeconds(0.5);
        var gateway = TintvaleApplication.Current!.GetAdsGateway();
        // The tap is worth testing only once a rewarded ad for the chest is ready, so the test
        // waits for one.
        game.Host.RunUntil(() => gateway.IsRewardedAdAvailable(AdPlacement.RewardedAd.ChestOpen), 20);

        game.Host.TapAt(chest.OpenChestButton!.Node);
        game.Host.TapAt(chest.OpenChestButton!.Node);
        game.Host.RunUntil(() => game.GiftClaim.IsVisible, 20);

        // A fresh gateway reads the saved counter, so a second opening would show up here as 2.
        Assert.Equal(1, new UserDataGateway().OpenedChestsCounter);
        Assert.True(chest.IsVisible);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Plans the moves from the model's current bottles, then plays them one by one. The closing
    /// check makes a failed solve show up here and not later as a missing dialog.
    /// </summary>
    private static void Solve(GameRig game)
    {
        var model = game.Scene.GameModel!;
        game.WaitIdle();
        foreach (var move in PuzzleSolver.Solve(model.GetBottles()).Moves)
        {
            game.Pour(move.FromBottleId, move.ToBottleId);
        }
        Assert.True(model.IsLevelCompleted());
    }
}
