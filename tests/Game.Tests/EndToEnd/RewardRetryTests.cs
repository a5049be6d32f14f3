/*
 * Drives full games with ad presenters that misbehave in a chosen way, and checks the screen, the
 * player's data and the saved file. GameRig.AtLevel starts the game just after a given completed
 * level, and the tests solve the board if the offer appears only at its end. The presenter passed
 * to the rig decides how a video ends: FirstShowFails refuses the first rewarded one, ClosesEarly
 * stops each ad before its reward. One test uses no such presenter and looks at what is on disk
 * before a dialog opens.
 */
using Tintvale.Game.App;
using Tintvale.Game.Effects;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Services.Ads;
using Tintvale.Platform.Runtime;
using Tintvale.Sdk.AdMediation;

namespace Tintvale.Game.Tests.EndToEnd;

/// <summary>A rewarded video that cannot be shown costs the player nothing: the offer stays and a second try pays.</summary>
public sealed class RewardRetryTests
{
    [Fact]
    public void A_gift_video_that_fails_to_show_leaves_the_offer_open_and_the_second_try_grants_it_once()
    {
        var ads = new FirstShowFails();
        // Completing index 5 puts the game on index 6, shown as "Level 7". At 99 percent, the fill
        // from this level is sure to complete the gift.
        using var game = GameRig.AtLevel(lastCompleted: 5, giftFill: 99, ads: ads);
        game.WaitForAds();
        var model = game.Scene.GameModel!;
        game.WaitIdle();
        foreach (var move in PuzzleSolver.Solve(model.GetBottles()).Moves)
        {
            game.Pour(move.FromBottleId, move.ToBottleId);
        }
        var dialog = game.LevelComplete;
        game.Host.RunUntil(() => dialog.IsVisible && dialog.Footer!.ActiveSelf, 10);
        var gateway = TintvaleApplication.Current!.GetAdsGateway();
        game.Host.RunUntil(() => gateway.IsRewardedAdAvailable(AdPlacement.RewardedAd.GiftTake), 20);

        game.Host.TapAt(dialog.TakeGiftButton!.Node);
        game.Host.StepSeconds(0.5f);
        // The video was requested once and failed, so the checks that follow describe an offer
        // left as it was: both buttons present, a toast with the reason, no gift counted.
        Assert.Equal(1, ads.Shows);
        Assert.True(dialog.IsVisible);
        Assert.True(dialog.TakeGiftButton.SceneObject.ActiveInHierarchy);
        Assert.True(dialog.SkipGiftButton!.SceneObject.ActiveInHierarchy);
        Assert.False(game.GiftClaim.IsVisible);
        Assert.Equal(RewardedAdViewer.NoAdMessage, ToastInGameInstance.Instance!.Message!.Content);
        Assert.True(ToastInGameInstance.Instance.IsVisible);
        Assert.Equal(0, new UserDataGateway().TakenGiftsCounter);

        // The second try waits for availability again, because the tap needs a video that is ready
        // to show.
        game.Host.RunUntil(() => gateway.IsRewardedAdAvailable(AdPlacement.RewardedAd.GiftTake), 20);
        game.Host.TapAt(dialog.TakeGiftButton.Node);
        game.Host.RunUntil(() => game.GiftClaim.IsVisible, 20);
        // Two requests, yet the counter checked at the end stands at one: only the video that
        // played was paid out.
        Assert.Equal(2, ads.Shows);
        game.Host.StepSeconds(1);
        // The result card beneath is hidden while the gift shows over it: no ribbon or "No, thanks" shows through.
        Assert.True(dialog.IsVisible);
        Assert.False(dialog.Card!.ActiveSelf);
        // The claim dialog may have no card object; if it has one, it must be showing.
        Assert.True(game.GiftClaim.Card is null || game.GiftClaim.Card.ActiveSelf);
        game.Host.TapAt(game.GiftClaim.ContinueButton!.Node);
        game.Host.RunUntil(() => game.LevelText == "Level 8" && game.Scene.IsBoardInputAllowed, 15);

        Assert.Equal(1, new UserDataGateway().TakenGiftsCounter);
        Assert.Equal(0, new UserDataGateway().GiftFillPercent);
        // The card hidden under the gift must be switched back on, or the next level's result
        // would open without it.
        Assert.True(dialog.Card.ActiveSelf);
    }

    [Fact]
    public void A_gift_filled_on_a_chest_level_is_on_disk_before_the_chest_dialog_opens()
    {
        // The next level has index 13, a chest level, and the fill it earns takes the meter from
        // 95 past full.
        using var game = GameRig.AtLevel(lastCompleted: 12, giftFill: 95);
        game.WaitIdle();
        var moves = PuzzleSolver.Solve(game.Scene.GameModel!.GetBottles()).Moves;
        foreach (var move in moves)
        {
            game.Pour(move.FromBottleId, move.ToBottleId);
        }
        // Two frames are enough for the completed level to be handled but too few for the chest
        // dialog to open, so the save cannot depend on that dialog.
        game.Host.StepFrames(2);
        Assert.False(Tintvale.Game.Chest.ChestClaimDialogInGameInstance.Instance!.IsVisible);

        // What a kill now would leave behind.
        using var disk = Tintvale.Platform.Storage.FileKeyValueStore.InFolder(game.DataFolder);
        // A second store on the same folder reads the file and not the running game's memory. Each
        // fallback differs from the expected value, so a key that was never written fails the
        // check.
        Assert.Equal(1, disk.GetInt(UserDataGateway.PrefsKeys.PendingGifts, 0));
        Assert.Equal(0, disk.GetInt(UserDataGateway.PrefsKeys.GiftFillPercent, -1));
        Assert.Equal(13, disk.GetInt(UserDataGateway.PrefsKeys.LastCompletedLevelIndex, -1));
    }

    [Fact]
    public void A_hint_video_closed_early_changes_nothing_and_says_why()
    {
        using var game = GameRig.AtLevel(5, ads: new ClosesEarly());
        game.WaitForAds();
        game.WaitIdle();
        var gateway = TintvaleApplication.Current!.GetAdsGateway();
        game.Host.RunUntil(() => gateway.IsRewardedAdAvailable(AdPlacement.RewardedAd.AddBottleUse), 20);
        // Counted before the tap, because a completed video would add a bottle.
        var bottles = game.Scene.GameModel!.GetBottles().Count;

        game.Host.TapAt(game.Scene.AddBottleButton!.Node);
        game.Host.StepSeconds(0.5);

        Assert.Equal(bottles, game.Scene.GameModel.GetBottles().Count);
        // The button must stay usable so that the player can try again.
        Assert.True(game.Scene.AddBottleButton.IsInteractable);
        Assert.Equal(RewardedAdViewer.ClosedEarlyMessage, ToastInGameInstance.Instance!.Message!.Content);
        Assert.True(ToastInGameInstance.Instance.IsVisible);
    }

    /// <summary>Every ad is closed the moment it opens.</summary>
    private sealed class ClosesEarly : IAdPresenter
    {
        private readonly UnattendedAdPresenter _inner = new(watchToEnd: false);

        public void ShowBanner(BannerAdSession banner) => _inner.ShowBanner(banner);

        public void HideBanner() => _inner.HideBanner();

        public void ShowFullScreen(FullScreenAdSession ad) => _inner.ShowFullScreen(ad);
    }

    /// <summary>The first rewarded video cannot be put on screen; every other ad plays unattended to its end.</summary>
    private sealed class FirstShowFails : IAdPresenter
    {
        private UnattendedAdPresenter? _inner;

        /// <summary>Rewarded videos asked for.</summary>
        public int Shows { get; private set; }

        public void ShowBanner(BannerAdSession banner) => Inner.ShowBanner(banner);

        public void HideBanner() => Inner.HideBanner();

        public void ShowFullScreen(FullScreenAdSession ad)
        {
            // The counter goes up only for rewarded ads, since && skips the increment for others.
            // The first makes it 1 and fails; the second makes it 2 and is passed on.
            if (ad.IsRewarded && ++Shows == 1)
            {
                // Reports the failure to the session and returns, so the inner presenter never
                // sees this ad.
                ad.Failed("the window could not show it");
                return;
            }
            Inner.ShowFullScreen(ad);
        }

        /// <summary>
        /// Created on first use because the presenter is constructed before the game rig, when
        /// there may be no current runtime whose clock it could take.
        /// </summary>
        private UnattendedAdPresenter Inner => _inner ??= new UnattendedAdPresenter(GameRuntime.Current!.RealTime);
    }
}
