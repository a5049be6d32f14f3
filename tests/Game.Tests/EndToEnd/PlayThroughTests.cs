/*
 * Plays a new player's first four levels through the real scene, then restarts on the same folder
 * and checks the saved progress. The first level begins with the tutorial's pointing finger,
 * tapped by hand; SolveAndFinish completes it and the three that follow. That helper pours the
 * solver's moves, watches the balance count up, takes the gift if one is due and returns only when
 * the next level accepts input. Each call therefore starts where the last one stopped, and the
 * calls have to follow the level order.
 */
using Tintvale.Engine.Localizations;
using Tintvale.Game.App;
using Tintvale.Game.Gifts;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Services.Ads;
using Tintvale.Game.Tests.Services;
using Tintvale.Platform;

namespace Tintvale.Game.Tests.EndToEnd;

public sealed class PlayThroughTests : IDisposable
{
    /// <summary>
    /// Both rigs open this folder, which is how the second run finds the progress of the first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tintvale-e2e-" + Guid.NewGuid().ToString("N"));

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
    public void The_tutorial_and_three_levels_play_through_their_dialogs_and_the_progress_survives_a_restart()
    {
        Directory.CreateDirectory(_folder);
        using var log = new LogCapture();
        string giftStyle;
        using (var game = new GameRig(_folder))
        {
            game.WaitForAds();
            Assert.Equal("Level 1", game.LevelText);
            Assert.False(game.Scene.GameHeaderView!.IsVisible);

            // The first level: only the bottle under the finger takes a tap, then the finger moves to the target.
            var balance = new UserDataGateway().Balance;
            var source = game.PointedBottle();
            // Any bottle the finger does not point at will do; it serves as the wrong tap.
            var other = game.Board.BottlesViews.First(v => v.GetBottleId() != source).GetBottleId();
            game.WaitIdle();
            game.TapBottle(other);
            // A tap beside the finger must be ignored, otherwise the next tap could pour from the
            // wrong bottle.
            Assert.NotEqual(Tintvale.Game.Presenter.BottleViewState.Selected, game.View(other).GetState());
            game.TapBottle(source);
            var target = game.PointedBottle();
            Assert.NotEqual(source, target);
            game.TapBottle(target);
            // Two guided taps make one pour, and after it the finger is gone.
            Assert.False(game.Scene.ClickFingerPointerView!.SceneObject.ActiveSelf);
            SolveAndFinish(game, balance, expectGift: false);

            // Three more levels with the solver's moves as taps; the fourth fills the gift meter.
            for (var index = 1; index <= 3; index++)
            {
                Assert.Equal($"Level {index + 1}", game.LevelText);
                SolveAndFinish(game, new UserDataGateway().Balance, expectGift: index == 3);
            }

            Assert.Equal("Level 5", game.LevelText);
            giftStyle = new UserDataGateway().ActiveBottleStyleId;
            // The gift is a bottle and becomes active when granted, so the active style can no
            // longer be the default.
            Assert.NotEqual(UserDataGateway.DefaultBottleStyleId, giftStyle);
            Assert.Equal(giftStyle, game.Board.BottlesViews[0].StyleId);
            game.Host.StepFrames(5);
        }

        using (var again = new GameRig(_folder))
        {
            Assert.Equal("Level 5", again.LevelText);
            // The coins of the four levels together; the bottle gift adds none.
            Assert.Equal("80", again.BalanceText);
            Assert.Equal(giftStyle, again.Board.BottlesViews[0].StyleId);
            var user = new UserDataGateway();
            // Index 3 is the level shown as "Level 4".
            Assert.Equal(3, user.LastCompletedLevelIndex);
            Assert.Equal(0, user.GiftFillPercent);
            Assert.Equal(1, user.TakenGiftsCounter);
        }
        Assert.Empty(log.Errors);
    }

    /// <summary>Plays the level to its end with the solver's moves, then goes through the level-complete dialog (and the
    /// gift, when the meter fills) to the next level.</summary>
    private static void SolveAndFinish(GameRig game, int balanceBefore, bool expectGift)
    {
        var model = game.Scene.GameModel!;
        var level = model.GetLevel();
        // On the first level the tutorial's pour may already have completed the board; the wait is
        // only for a level still in play.
        if (!model.IsLevelCompleted())
        {
            game.WaitIdle();
        }
        var solution = PuzzleSolver.Solve(model.GetBottles());
        Assert.True(solution.IsSolved, $"level {level.Index} has no solution from here");
        foreach (var move in solution.Moves)
        {
            game.Pour(move.FromBottleId, move.ToBottleId);
        }
        Assert.True(model.IsLevelCompleted());

        // The dialog opens once the last pour has played; its balance counts up while the coins fly.
        game.Host.RunUntil(() => game.LevelComplete.IsVisible, 10);
        // The reward is stored by the time the dialog opens, while the dialog's label still starts
        // from the old amount.
        var reward = new UserDataGateway().Balance - balanceBefore;
        Assert.True(reward > 0);
        var shown = new List<string>();
        var final = (balanceBefore + reward).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The condition also takes the samples: each check records the text on the label. It ends
        // once the footer is active and the label shows the final amount.
        game.Host.RunUntil(() =>
        {
            shown.Add(game.LevelComplete.Balance!.Content);
            return game.LevelComplete.Footer!.ActiveSelf && shown[^1] == final;
        }, 10);
        // Repeated samples collapse to one value each, in order of appearance. Parsing also
        // requires plain digits: an empty label or a group separator would throw.
        var values = shown.Distinct().Select(int.Parse).ToList();
        Assert.Equal(balanceBefore, values[0]);
        Assert.Equal(balanceBefore + reward, values[^1]);
        Assert.True(values.Count > 3, "the balance jumped instead of counting up");
        // Equal to its own sorted copy means that the shown balance never went down.
        Assert.Equal(values.Order(), values);

        if (expectGift)
        {
            Assert.Equal(100, game.LevelComplete.ShownGiftProgress);
            // While a gift is due, the plain way onward is hidden and the player is offered the
            // gift instead.
            Assert.False(game.LevelComplete.ContinueButton!.SceneObject.ActiveSelf);
            var gateway = TintvaleApplication.Current!.GetAdsGateway();
            game.Host.RunUntil(() => gateway.IsRewardedAdAvailable(AdPlacement.RewardedAd.GiftTake), 20);
            game.Host.TapAt(game.LevelComplete.TakeGiftButton!.Node);
            game.Host.RunUntil(() => game.GiftClaim.IsVisible, 20);
            Assert.Equal(GiftType.Bottle, game.GiftClaim.GiftResult!.GiftType);
            Assert.Equal(GiftClaimDialogInGameInstance.NewTubeText.Text(), game.GiftClaim.RewardText!.Content);
            game.Host.StepSeconds(1);
            game.Host.TapAt(game.GiftClaim.ContinueButton!.Node);
        }
        else
        {
            Assert.True(game.LevelComplete.ContinueButton!.SceneObject.ActiveSelf);
            game.Host.TapAt(game.LevelComplete.ContinueButton.Node);
        }

        // The index counts from zero and the label from one, so after index 0 comes "Level 2".
        var next = $"Level {level.Index + 2}";
        // The new level's text alone is not enough: the canvas must have faded in and the board
        // must accept input, or the next taps would be lost.
        game.Host.RunUntil(() => game.LevelText == next && game.Scene.UiCanvas!.Alpha >= 1f && game.Scene.IsBoardInputAllowed, 15);
        Assert.False(game.LevelComplete.IsVisible);
        Assert.Equal((balanceBefore + reward).ToString(System.Globalization.CultureInfo.InvariantCulture), game.BalanceText);
    }
}
