/*
 * Plays the game presenter through a rig with a recording view, player data, ads and analytics,
 * and compares the calls the view received as text. The rig takes the last completed level index,
 * so the level that opens is one higher. In a board string, bars separate the bottles, a dash is
 * an empty one and the last layer named is the top; taps count bottles from 1. A pour stays under
 * way until the test calls FinishPours, which is how bottles are caught in the middle of one.
 */
using Tintvale.Game.Presenter;
using Tintvale.Game.Progress;
using Tintvale.Game.Services.Notifications;
using Tintvale.Game.Tests.Services;
using Tintvale.Game.Tutorial;

namespace Tintvale.Game.Tests.Presenter;

public sealed class GamePresenterTests
{
    // Level 5 of this board: bottle 1 tops blue, 2 tops red, 3 is empty. No tutorial, no finger.
    private const string MixedBoard = "r2 b2 | b2 r2 | -";

    [Fact]
    public void Taps_select_lower_move_the_selection_and_pour_as_the_board_states_allow()
    {
        using var rig = new PresenterRig(4, MixedBoard).Open();
        rig.View.Clear();

        // Bottle 3 is empty, so with nothing raised it offers nothing to pour and is not selected.
        rig.Tap(3);
        Assert.Empty(rig.View.Named("SetBottleSelected"));

        rig.Tap(1);
        Assert.Equal(BottleViewState.Selected, rig.State(1));
        rig.Tap(1);
        Assert.Equal(BottleViewState.None, rig.State(1));
        Assert.Equal(["SetBottleSelected 1 True", "SetBottleSelected 1 False"], rig.View.Named("SetBottleSelected"));

        // Blue onto red is refused: the red bottle shakes and the blue one stays raised.
        rig.View.Clear();
        // Two numbers are two taps in turn: the first raises bottle 1, the second tries to pour it
        // into bottle 2.
        rig.Tap(1, 2);
        Assert.Equal(["SetBottleSelected 1 True"], rig.View.Named("SetBottleSelected"));
        Assert.Equal(["RefusePour 2"], rig.View.Named("RefusePour"));
        Assert.Empty(rig.View.Named("PourWater"));
        Assert.Equal(BottleViewState.Selected, rig.State(1));

        // Lowered, then red into the empty bottle pours; the source is not lowered by the presenter.
        rig.Tap(1, 2);
        // Forgets the lowering of bottle 1 and the raising of bottle 2, so only the calls of the
        // next tap remain.
        rig.View.Clear();
        rig.Tap(3);
        Assert.Equal(["PourWater 2>3"], rig.View.Named("PourWater"));
        Assert.Empty(rig.View.Named("SetBottleSelected"));
        Assert.Equal(BottleViewState.PouringOut, rig.State(2));
    }

    /// <summary>
    /// A tap on a bottle that is part of a pour is held back rather than refused, and FinishPours
    /// lets it take effect.
    /// </summary>
    [Fact]
    public void A_tap_on_a_bottle_still_pouring_is_kept_and_applied_once_it_has_settled()
    {
        using var rig = new PresenterRig(4, "b1 | b1 | -").Open();
        rig.Tap(1, 3);
        Assert.Equal(BottleViewState.PouringOut, rig.State(1));

        // A raised source, a target still pouring out: the pour into it waits until it has settled.
        rig.Tap(2);
        rig.View.Clear();
        rig.Tap(1);
        Assert.Empty(rig.View.Named("PourWater"));
        Assert.Empty(rig.View.Named("RefusePour"));
        // Once bottle 1 has settled it is empty, so the waiting tap starts the pour from bottle 2
        // within this call.
        rig.View.FinishPours();
        Assert.Equal(["PourWater 2>1"], rig.View.Named("PourWater"));

        // Nothing raised: a tap on a pouring bottle waits, and raises it once it has settled.
        rig.View.Clear();
        // Bottle 1 is now receiving the pour that the kept tap started, so it will hold blue and
        // can be raised once that ends.
        rig.Tap(1);
        Assert.Empty(rig.View.Named("SetBottleSelected"));
        rig.View.FinishPours();
        Assert.Equal(["SetBottleSelected 1 True"], rig.View.Named("SetBottleSelected"));
    }

    [Fact]
    public void A_bottle_still_receiving_can_take_a_second_pour_but_cannot_be_selected()
    {
        using var rig = new PresenterRig(4, "b1 | b1 | r2 b1 | r2").Open();
        rig.Tap(2, 1);
        Assert.Equal(BottleViewState.PouringIn, rig.State(1));

        // Bottle 3 gives its top blue while the pour from bottle 2 is still running: receiving
        // bars a bottle as a source, not as a target.
        rig.Tap(3, 1);
        Assert.Equal(["PourWater 2>1", "PourWater 3>1"], rig.View.Named("PourWater"));

        rig.View.Clear();
        rig.Tap(1);
        Assert.Empty(rig.View.Named("SetBottleSelected"));
    }

    /// <summary>
    /// The board is one pour from done, as 1 into 2 gathers all the blue. Index 3 lies just below
    /// the bound for the interstitial, and index 4 is the first to get it.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Completing_by_a_pour_asks_for_an_interstitial_from_level_index_4(int levelIndex, bool interstitial)
    {
        using var rig = new PresenterRig(levelIndex - 1, "b2 | b2 | -").Open();
        rig.Tap(1, 2);
        // No FinishPours comes before this check: completion is asked for when the last pour
        // starts, not when it settles.
        Assert.Equal([$"CompleteLevel {levelIndex} inter={interstitial}"], rig.View.Named("CompleteLevel"));
        Assert.Contains($"level_complete {levelIndex}", rig.Analytics.Calls);
    }

    /// <summary>
    /// Two levels lie between the rig's argument and the expected one, hence nextIndex - 2. For 5,
    /// the rig gets 3, level 4 is played and level 5 starts. Index 1 has no banner, index 2 has
    /// one, and of these cases only 5 has an interstitial.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(4, false, true)]
    [InlineData(5, true, true)]
    public void The_next_level_asks_for_ads_by_its_index(int nextIndex, bool interstitial, bool banner)
    {
        using var rig = new PresenterRig(nextIndex - 2, "b2 | b2 | -").Open();
        rig.Tap(1, 2);
        // Drops the StartLevel call made on opening, so the list holds only the one that
        // OnLevelComplete causes.
        rig.View.Clear();
        rig.Presenter.OnLevelComplete();
        Assert.Equal([$"StartLevel {nextIndex} inter={interstitial} banner={banner}"], rig.View.Named("StartLevel"));
    }

    /// <summary>
    /// The bound is one higher than for completing a level by a pour: at index 4 a restart asks for
    /// no interstitial, though completing that level does.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Restart_asks_for_an_interstitial_above_level_index_4(int levelIndex, bool interstitial)
    {
        using var rig = new PresenterRig(levelIndex - 1, MixedBoard).Open();
        rig.Tap(2, 3);
        rig.Presenter.OnRestartLevelButtonClick();
        Assert.Equal([$"RestartLevel undo=5 add=True inter={interstitial}"], rig.View.Named("RestartLevel"));
        Assert.Contains($"level_restart {levelIndex}", rig.Analytics.Calls);
    }

    [Fact]
    public void Skip_completes_with_an_interstitial_and_is_reached_only_by_a_rich_tester()
    {
        using var rig = new PresenterRig(0, MixedBoard).Open();
        // The balance alone is not enough: the first click still offers the ad, and only with test
        // mode on as well does the same button complete the level. The interstitial is then asked
        // for even at index 1, while a pour at index 3 asks for none.
        rig.User.Balance = 100001;
        rig.Presenter.OnAddBottleButtonClick();
        Assert.Equal(["ShowAdForAddBottleHint"], rig.View.Named("ShowAd"));

        rig.Ads.TestMode = true;
        rig.Presenter.OnAddBottleButtonClick();
        Assert.Equal(["CompleteLevel 1 inter=True"], rig.View.Named("CompleteLevel"));
    }

    [Fact]
    public void Undo_without_hints_shows_the_ad_and_a_watched_ad_refills_five()
    {
        using var rig = new PresenterRig(4, "b1 | - | -").Open();
        // Each undo puts the water back into bottle 1, so the same two taps work in all five
        // rounds and use up the five undo hints.
        for (var i = 0; i < 5; i++)
        {
            rig.Tap(1, 2);
            rig.View.FinishPours();
            rig.Presenter.OnUndoButtonClick();
        }
        Assert.Equal("SetUndoHintsCount 0", rig.View.Named("SetUndoHintsCount").Last());
        rig.View.Clear();

        rig.Presenter.OnUndoButtonClick();
        Assert.Equal(["ShowAdForUndoHints"], rig.View.Calls);

        // An unpaid ad must add no call, so the ad request stays the only entry.
        rig.Presenter.OnAdResultForUndoHints(false);
        Assert.Single(rig.View.Calls);
        rig.Presenter.OnAdResultForUndoHints(true);
        Assert.Equal("SetUndoHintsCount 5", rig.View.Named("SetUndoHintsCount").Last());
    }

    [Fact]
    public void The_extra_bottle_comes_only_after_a_watched_ad_and_then_the_button_turns_off()
    {
        using var rig = new PresenterRig(4, MixedBoard).Open();
        rig.View.Clear();
        rig.Presenter.OnAddBottleButtonClick();
        Assert.Equal(["ShowAdForAddBottleHint"], rig.View.Calls);

        rig.Presenter.OnAdResultForAddBottleHint(false);
        Assert.Equal(3, rig.View.Board.Count);

        rig.Presenter.OnAdResultForAddBottleHint(true);
        Assert.Equal(4, rig.View.Board.Count);
        Assert.Equal("SetAddBottleHintsAvailable False", rig.View.Named("SetAddBottleHintsAvailable").Last());
        Assert.Contains("add_bottle 5", rig.Analytics.Calls);

        // Once the extra bottle has been given, a further click must not even ask for an ad.
        rig.View.Clear();
        rig.Presenter.OnAddBottleButtonClick();
        Assert.Empty(rig.View.Calls);
    }

    [Fact]
    public void Opening_sets_styles_hints_and_the_first_level_in_order()
    {
        using var rig = new PresenterRig(1, MixedBoard);
        // Set before Open, so that 250 is already part of the opening calls.
        rig.User.Balance = 250;
        rig.Open();
        // Styles, defaults and balance reach the view before StartLevel, the board and the
        // remaining hint counts after it. Finger calls are filtered out, so the pointer does not
        // affect the expected order.
        Assert.Equal(
        [
            "SetBottlesStyle Bottle_01", "SetBackground Background_01", "SetUndoHintsDefaultCount 5", "SetDailyStreak 0", "SetBalance 250",
            "StartLevel 2 inter=False banner=True", "SetBottles 3", "SetAddBottleHintsAvailable True", "SetUndoHintsCount 5",
            "SetSolverHintsCount 3",
        ], rig.View.Calls.Where(c => !c.StartsWith("SetFinger", StringComparison.Ordinal)));
        Assert.Equal(["retention", "level_start 2"], rig.Analytics.Calls);
    }

    [Fact]
    public void Player_data_events_reach_the_view_only_while_attached()
    {
        using var rig = new PresenterRig(4, MixedBoard).Open();
        rig.View.Clear();
        // One event gives two calls here: after a change of bottle style the bottles are sent to
        // the view again.
        IUserDataGateway.EventsChannel.NotifyActiveBottleStyleIdChanged("Bottle_03");
        IUserDataGateway.EventsChannel.NotifyActiveBackgroundStyleIdChanged("Background_04");
        IUserDataGateway.EventsChannel.NotifyBalanceChanged(42);
        Assert.Equal(["SetBottlesStyle Bottle_03", "SetBottles 3", "SetBackground Background_04", "SetBalance 42"], rig.View.Calls);

        // The events channel is static, so a presenter that stayed subscribed after detaching
        // would still hear the next event.
        rig.Presenter.DetachView();
        rig.View.Clear();
        IUserDataGateway.EventsChannel.NotifyBalanceChanged(43);
        Assert.Empty(rig.View.Calls);
    }

    [Fact]
    public void Reminders_are_set_up_once_from_the_first_level_after_the_tutorial()
    {
        using var rig = new PresenterRig(-1, "b2 | b2 | -");
        var manager = new CountingNotificationManager();
        // The counting manager is registered before Open, so any set-up by the presenter, even one
        // that comes too early, would show in it.
        LocalNotificationsServiceFactory.Create(manager, "tintvale.test");
        rig.Open();
        Assert.False(manager.Initialized);

        // The game opens at index 0, where nothing may be initialized yet; the two rounds lead to
        // levels 1 and 2. Dismissals must then be 1, not one for each level started.
        for (var level = 0; level < 2; level++)
        {
            rig.Tap(1, 2);
            rig.View.FinishPours();
            rig.Presenter.OnLevelComplete();
        }
        Assert.True(manager.Initialized);
        Assert.Equal(1, manager.Dismissals);
        Assert.True(manager.Scheduled > 0);
        Assert.True(LocalNotificationsService.Instance!.Initiailzed);
    }
}
