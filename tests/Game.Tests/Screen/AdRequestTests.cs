/*
 * Records which ads the game screen puts up by standing in as the presenter at the end of the ad
 * path. RecordingAds notes each interstitial's placement and whether the banner is on, then passes
 * the call to an UnattendedAdPresenter so that the ad runs its course and play goes on. The tests
 * drive a game through level start, restart and completion, and compare the recorded list.
 */
using Tintvale.Game.Puzzle;
using Tintvale.Game.Services.Ads;
using Tintvale.Platform.Runtime;
using Tintvale.Sdk.AdMediation;

namespace Tintvale.Game.Tests.Screen;

/// <summary>Which ads the game screen puts up, seen where they reach the screen.</summary>
public sealed class AdRequestTests
{
    [Fact]
    public void The_screen_asks_for_the_banner_and_an_interstitial_at_level_start_restart_and_completion()
    {
        var ads = new RecordingAds();
        using var game = GameRig.AtLevel(5, ads: ads);
        game.WaitForAds();
        game.Host.RunUntil(() => ads.Banner, 10);
        game.WaitIdle();
        var scene = game.Scene;
        var model = scene.GameModel!;

        scene.StartLevel(model.GetLevel(), showInterAd: true, showBannerAd: true);
        game.Host.StepSeconds(37); // past the ad and its pacing
        scene.RestartLevel(model.GetBottles(), 5, true, showInterAd: true);
        game.Host.StepSeconds(37);
        game.WaitIdle();
        // Solved from the bottles as they stand after the restart, so the moves fit the board now
        // in play.
        foreach (var move in PuzzleSolver.Solve(model.GetBottles()).Moves)
        {
            game.Pour(move.FromBottleId, move.ToBottleId);
        }
        game.Host.RunUntil(() => game.LevelComplete.IsVisible, 10);

        // Compares the whole list, so an extra, missing or reordered interstitial fails the test.
        Assert.Equal([AdPlacement.InterstitialAd.LevelStart, AdPlacement.InterstitialAd.LevelRestart, AdPlacement.InterstitialAd.LevelComplete],
            ads.Shown);
        // The banner leaves while the result shows.
        Assert.False(ads.Banner);
    }

    [Fact]
    public void A_chest_level_shows_no_interstitial_at_its_end()
    {
        var ads = new RecordingAds();
        using var game = GameRig.AtLevel(12, ads: ads);
        game.WaitForAds();
        game.WaitIdle();
        var model = game.Scene.GameModel!;
        // Guards the premise: if this level offered no chest, the rest of the test would prove
        // nothing about chest levels.
        Assert.True(new GameDataGateway().IsChestAvailableForLevel(model.GetLevel().Index));
        foreach (var move in PuzzleSolver.Solve(model.GetBottles()).Moves)
        {
            game.Pour(move.FromBottleId, move.ToBottleId);
        }
        game.Host.RunUntil(() => Tintvale.Game.Chest.ChestClaimDialogInGameInstance.Instance!.IsVisible, 10);
        // Leaves time for a late interstitial to turn up before the list is checked.
        game.Host.StepSeconds(2);
        Assert.Empty(ads.Shown);
    }

    /// <summary>Records the interstitials and the banner put on screen; every ad plays unattended to its end.</summary>
    private sealed class RecordingAds : IAdPresenter
    {
        private UnattendedAdPresenter? _inner;

        public List<string> Shown { get; } = [];

        public bool Banner { get; private set; }

        public void ShowBanner(BannerAdSession banner)
        {
            Banner = true;
            Inner.ShowBanner(banner);
        }

        public void HideBanner()
        {
            Banner = false;
            Inner.HideBanner();
        }

        public void ShowFullScreen(FullScreenAdSession ad)
        {
            // Rewarded ads are left out of the list but still forwarded, or they would never
            // finish.
            if (!ad.IsRewarded)
            {
                Shown.Add(ad.Placement);
            }
            Inner.ShowFullScreen(ad);
        }

        /// <summary>
        /// Created on first use because the recorder is constructed before the game, and the
        /// presenter needs the running game's clock. It is then kept, so that showing and hiding
        /// the banner reach the same presenter.
        /// </summary>
        private UnattendedAdPresenter Inner => _inner ??= new UnattendedAdPresenter(GameRuntime.Current!.RealTime);
    }
}
