/*
 * Opens the level-complete dialog of a full game scene with hand-made results, so the test chooses
 * the numbers instead of earning them by play. A result carries the final balance and meter value,
 * and the dialog starts from those values less the gain. The tests then step the host until the
 * footer turns active, which marks the end of the meter's run and the moment the buttons can be
 * tapped.
 */
using Tintvale.Game.App;
using Tintvale.Game.Layouts;
using Tintvale.Game.LevelCompletion;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Services.Ads;
using Tintvale.Game.Tests.EndToEnd;
using Tintvale.Game.Tests.Services;

namespace Tintvale.Game.Tests.LevelCompletion;

/// <summary>The dialog as laid out in the game scene, opened with made-up results.</summary>
public sealed class LevelCompleteDialogTests
{
    /// <summary>
    /// 40 + 30 stops at 70 and leaves only Continue; 80 + 20 reaches 100 and replaces it with the
    /// take and skip buttons.
    /// </summary>
    [Theory]
    [InlineData(40, 30, false, "You've done well!")]
    [InlineData(80, 20, true, "Awesome!")]
    public void The_meter_fills_from_its_old_value_and_a_full_meter_offers_the_gift(int before, int fill, bool happy, string verdict)
    {
        using var game = GameRig.AtLevel(4);
        var dialog = game.LevelComplete;
        // 25 is the reward and 275 the balance after it, so the dialog has to open at 275 - 25 =
        // 250.
        var result = new LevelResult(new Level(5, []), [], 25, fill, 275, before + fill, happy, false);
        dialog.Open(result);

        Assert.True(dialog.IsVisible);
        Assert.Equal(verdict, dialog.RibbonView!.Text!.Content);
        Assert.Equal(happy, dialog.RibbonView.IsHappy);
        var colors = happy ? LevelCompleteDialogLayout.HappyColor : LevelCompleteDialogLayout.IdleColor;
        Assert.Equal(colors.Foreground, dialog.RibbonView.Background.Foreground!.Color);
        // Read before any frame is stepped after Open, so the old values must still show.
        Assert.Equal($"{before}%", dialog.GiftProgressText!.Content);
        Assert.Equal("+25", dialog.BalanceReward!.Content);
        Assert.Equal("250", dialog.Balance!.Content);
        Assert.False(dialog.Footer!.ActiveSelf);

        var meter = new List<int>();
        // The condition doubles as a sampler: each poll records the meter until the footer
        // appears.
        game.Host.RunUntil(() =>
        {
            meter.Add(dialog.ShownGiftProgress);
            return dialog.Footer.ActiveSelf;
        }, 5);
        Assert.Equal(before, meter[0]);
        Assert.Equal(before + fill, meter[^1]);
        // Matching its own sorted copy means the meter never runs backwards; the distinct count
        // below rules out a jump straight to the end.
        Assert.Equal(meter.Order(), meter);
        Assert.True(meter.Distinct().Count() > 5);
        // The shafts brighten with the meter: 70 gives an alpha of 0.21, and 100 gives 0.3.
        Assert.Equal(0.3f * (before + fill) / 100f, dialog.LightShafts!.Alpha, 3);

        Assert.Equal(!happy, dialog.ContinueButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(happy, dialog.TakeGiftButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(happy, dialog.SkipGiftButton!.SceneObject.ActiveInHierarchy);
        // The balance may still be counting when the footer appears, so it is waited for.
        game.Host.RunUntil(() => dialog.Balance.Content == "275", 3);
    }

    [Fact]
    public void Balances_are_grouped_by_thousands_and_skipping_the_gift_grants_nothing()
    {
        using var game = GameRig.AtLevel(4);
        var dialog = game.LevelComplete;
        dialog.Open(new LevelResult(new Level(5, []), [], 25, 20, 12370, 100, true, false));
        Assert.Equal("12,345", dialog.Balance!.Content);
        game.Host.RunUntil(() => dialog.Footer!.ActiveSelf && dialog.Balance.Content == "12,370", 5);

        game.Host.TapAt(dialog.SkipGiftButton!.Node);
        game.Host.StepSeconds(0.5);
        Assert.False(dialog.IsVisible);
        Assert.Equal(0, new UserDataGateway().TakenGiftsCounter);
    }

    [Fact]
    public void A_second_tap_while_the_gift_video_plays_does_not_cost_the_player_the_gift()
    {
        using var game = GameRig.AtLevel(4);
        game.WaitForAds();
        var gateway = TintvaleApplication.Current!.GetAdsGateway();
        // The tap below needs a rewarded ad that is ready to play for this placement.
        game.Host.RunUntil(() => gateway.IsRewardedAdAvailable(AdPlacement.RewardedAd.GiftTake), 20);
        var dialog = game.LevelComplete;
        dialog.Open(new LevelResult(new Level(5, []), [], 25, 20, 275, 100, true, false));
        game.Host.RunUntil(() => dialog.Footer!.ActiveSelf, 5);

        game.Host.TapAt(dialog.TakeGiftButton!.Node);
        game.Host.TapAt(dialog.TakeGiftButton.Node);
        game.Host.RunUntil(() => game.GiftClaim.IsVisible, 20);
        Assert.Equal(1, new UserDataGateway().TakenGiftsCounter);
    }
}
