/*
 * Plays the game with the ads setting stored as 0 and checks that rewards then hang on a
 * confirmation dialog instead of a video. Start writes the preferences for a named run into its
 * own subfolder, Solve pours a level to completion, and the tests tap through the dialogs that
 * follow. Counters and bottles are checked while a game is running. The chest and gift test then
 * ends both games and has Events read back the analytics lines that each run left under its name.
 */
using System.Text.Json;
using Tintvale.Game.Chest;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Rewards;
using Tintvale.Game.Services.Ads;
using Tintvale.Testing;

namespace Tintvale.Game.Tests.Rewards;

/// <summary>The whole game with the "Ads" setting off: no video anywhere, rewards after a confirmation, each once.</summary>
public sealed class AdsOffTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives every test its own
    /// folder and no saved progress carries over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tintvale-adsoff-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is still in use or was never created raises an IOException, which is
        // swallowed so that cleanup can't fail a test that passed. Other exceptions still surface.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The name becomes the subfolder, so Events must be given the same name to find this run's
    /// records.
    /// </summary>
    private GameRig Start(string name, int lastCompleted, int giftFill) => new(Path.Combine(_dir, name), new Dictionary<string, object>
    {
        [UserDataGateway.PrefsKeys.LastCompletedLevelIndex] = lastCompleted,
        [UserDataGateway.PrefsKeys.GiftFillPercent] = giftFill,
        [AdsChoice.PrefsKeys.AdsEnabled] = 0,
    });

    [Fact]
    public void A_chest_and_a_gift_are_each_granted_once_after_a_confirmation_with_no_video()
    {
        // A chest level (13), then the gift of a level that fills the meter (6).
        using (var game = Start("chest", 12, 0))
        {
            game.WaitForAds();
            Solve(game);
            var chest = ChestClaimDialogInGameInstance.Instance!;
            game.Host.RunUntil(() => chest.IsVisible, 10);
            game.Host.StepSeconds(0.5);
            game.Host.TapAt(chest.OpenChestButton!.Node);
            var confirm = game.Scene.Dialogs.Find<RewardConfirmDialog>()!;
            game.Host.RunUntil(() => confirm.IsVisible, 5);
            game.Host.StepSeconds(0.5);
            game.Host.TapAt(confirm.YesButton!.Node);
            game.Host.RunUntil(() => game.GiftClaim.IsVisible, 10);
            // The gateway is given no path, so the count is read inside the using block, while
            // this game is still the running one.
            Assert.Equal(1, new UserDataGateway().OpenedChestsCounter);
            Assert.False(confirm.IsVisible);
        }
        using (var game = Start("gift", 4, 95))
        {
            game.WaitForAds();
            Solve(game);
            var dialog = game.LevelComplete;
            // A visible dialog is not enough: the footer and the gift button are switched on
            // separately, and the tap needs both.
            game.Host.RunUntil(() => dialog.IsVisible && dialog.Footer!.ActiveSelf && dialog.TakeGiftButton!.SceneObject.ActiveInHierarchy, 20);
            game.Host.TapAt(dialog.TakeGiftButton!.Node);
            var confirm = game.Scene.Dialogs.Find<RewardConfirmDialog>()!;
            game.Host.RunUntil(() => confirm.IsVisible, 5);
            game.Host.StepSeconds(0.5);
            game.Host.TapAt(confirm.YesButton!.Node);
            game.Host.RunUntil(() => game.GiftClaim.IsVisible, 10);
            Assert.Equal(1, new UserDataGateway().TakenGiftsCounter);
        }

        // The back-ends write every parameter as text.
        foreach (var (name, placement) in new[] { ("chest", AdPlacement.RewardedAd.ChestOpen), ("gift", AdPlacement.RewardedAd.GiftTake) })
        {
            // Both using blocks have ended by now, so neither game is still writing to the files
            // read here.
            var events = Events(name);
            // The placement may match anywhere in the parameter text, while the ad flag must match
            // as a whole name and value pair.
            Assert.Equal(1, events.Count(e => e.Event == "rewarded_ad_open" && e.Params.Contains(placement, StringComparison.Ordinal)
                && e.Params.Contains("\"ad\":\"False\"", StringComparison.Ordinal)));
            // No placement is asked for here, so a second successful close without an ad fails the
            // count wherever in the run it came from.
            Assert.Equal(1, events.Count(e => e.Event == "rewarded_ad_close" && e.Params.Contains("\"success\":\"True\"", StringComparison.Ordinal)
                && e.Params.Contains("\"ad\":\"False\"", StringComparison.Ordinal)));
            Assert.DoesNotContain(events, e => e.Event.StartsWith("interstitial_ad", StringComparison.Ordinal));
            // The ad stand-in never showed anything: nothing was paid for.
            Assert.DoesNotContain(Events(name, "attribution.jsonl"), e => e.Event == "impression");
        }
    }

    [Fact]
    public void Declining_the_question_grants_nothing()
    {
        using var game = Start("decline", 5, 0);
        game.WaitForAds();
        game.WaitIdle();
        var bottles = game.Scene.GameModel!.GetBottles().Count;
        game.Host.TapAt(game.Scene.AddBottleButton!.Node);
        var confirm = game.Scene.Dialogs.Find<RewardConfirmDialog>()!;
        game.Host.RunUntil(() => confirm.IsVisible, 5);
        // Escape stands for the refusal: the dialog must go away and the bottle count must stay as
        // it was.
        game.Host.PressKey(Platform.InputHandling.Key.Escape);
        game.Host.StepSeconds(0.5);
        Assert.False(confirm.IsVisible);
        Assert.Equal(bottles, game.Scene.GameModel!.GetBottles().Count);

        // Asking again after the refusal shows that the offer is still open, and that one yes adds
        // exactly one bottle.
        game.Host.TapAt(game.Scene.AddBottleButton!.Node);
        game.Host.RunUntil(() => confirm.IsVisible, 5);
        game.Host.StepSeconds(0.5);
        game.Host.TapAt(confirm.YesButton!.Node);
        game.Host.StepSeconds(0.5);
        Assert.Equal(bottles + 1, game.Scene.GameModel!.GetBottles().Count);
    }

    private List<(string Event, string Params)> Events(string name, string file = "analytics-crash.jsonl")
    {
        // A missing file gives an empty list, so the checks for absent events pass on it while
        // those that count one event fail. Spaces are stripped from the raw parameters, so {"ad":
        // "False"} is matched as {"ad":"False"}; a search text containing a space would never
        // match.
        var path = Path.Combine(_dir, name, "analytics", file);
        return !File.Exists(path) ? [] : [.. File.ReadLines(path).Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("params").GetRawText().Replace(" ", "", StringComparison.Ordinal)))];
    }

    private static void Solve(GameRig game)
    {
        var model = game.Scene.GameModel!;
        game.WaitIdle();
        // The solver runs once, on the bottles as they stand after the wait, so its moves are
        // valid only when played in order with nothing poured in between.
        foreach (var move in PuzzleSolver.Solve(model.GetBottles()).Moves)
        {
            game.Pour(move.FromBottleId, move.ToBottleId);
        }
        // This checks the model only. The dialogs that follow may still be on their way, so
        // callers wait for them.
        Assert.True(model.IsLevelCompleted());
    }
}
