/*
 * Runs the chest dialog as its layout builds it, in a headless host, to check what the presenter
 * tests cannot: delays, button visibility, sprites and the hand-over to the gift dialog. The
 * constructor defines a scene whose builder creates the presenter, the chest dialog and a bare
 * gift dialog, then steps one frame. Tests open the dialog with a level result and move time on
 * with StepSeconds or RunUntil. Ad results are given straight to the presenter, so no ad service
 * is involved.
 */
using Tintvale.Game.Chest;
using Tintvale.Game.Gifts;
using Tintvale.Game.Layouts;
using Tintvale.Game.Progress;
using Tintvale.Game.Tests.Services;
using Tintvale.Game.Tests.Shop;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Timing;

namespace Tintvale.Game.Tests.Chest;

/// <summary>The chest dialog as built by its layout, driven through the headless host.</summary>
public sealed class ChestDialogTests : IDisposable
{
    private readonly RecordingGameAnalytics _analytics = new();
    private readonly UserDataGateway _data = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// Filled by the scene builder and not by the constructor itself, hence the null-forgiving
    /// start value. The tests rely on the scene having been built by the time the constructor
    /// returns.
    /// </summary>
    private ChestClaimDialogInGameInstance _dialog = null!;
    private GiftClaimDialogInGameInstance _gift = null!;
    private ChestClaimPresenter _presenter = null!;

    public ChestDialogTests()
    {
        _host = new HeadlessHost(new SceneDefinition("Game", _ =>
        {
            var root = new SceneObject("Game");
            root.Node.Stretch();
            _presenter = new ChestClaimPresenter(_analytics,
                new OpenChestUseCase(_data, ListCatalog.Of(10, 10), ScriptedRandom.Lowest()));
            _dialog = ChestLayout.Build(root, _presenter);
            _gift = BareGiftDialog.Build(root);
        }));
        _host.StepFrame();
    }

    public void Dispose()
    {
        // The time scale is static and one test sets it to 0, so it is put back here before it can
        // freeze later tests.
        Time.TimeScale = 1f;
        _host.Dispose();
    }

    private bool SkipShown => _dialog.SkipChestButton!.SceneObject.ActiveSelf;

    [Fact]
    public void The_dialog_enters_with_the_balance_and_shows_skip_only_after_three_seconds_of_real_time()
    {
        _dialog.Open(Results.Level(14, balance: 12345));
        // A frozen game (an ad on screen) must not hold the skip button back.
        Time.TimeScale = 0f;

        // Together with the 0.2 seconds below this straddles the 3 second delay: hidden at 2.9,
        // shown at 3.1.
        _host.StepSeconds(2.9);
        Assert.True(_dialog.IsVisible);
        Assert.Equal("12,345", _dialog.Balance!.Content);
        Assert.True(_dialog.OpenChestButton!.SceneObject.ActiveSelf);
        Assert.False(SkipShown);

        _host.StepSeconds(0.2);
        Assert.True(SkipShown);
    }

    [Fact]
    public void Tapping_skip_closes_the_dialog_without_granting_anything()
    {
        _dialog.Open(Results.Level(14));
        // Past the 3 second delay, so the skip button is there to be tapped; the half second after
        // the tap leaves time for the dialog to close.
        _host.StepSeconds(3.2);

        _host.TapAt(_dialog.SkipChestButton!.Node);
        _host.StepSeconds(0.5);

        Assert.False(_dialog.IsVisible);
        Assert.Equal(0, _data.OpenedChestsCounter);
    }

    [Fact]
    public void The_back_key_skips_only_once_the_skip_button_is_shown()
    {
        _dialog.Open(Results.Level(14));
        _host.StepSeconds(1);

        // Pressed after 1 second, well inside the delay, so it must be ignored. The second press
        // comes after 3.5 seconds in all, when the button is shown.
        _dialog.OnBackPressed();
        _host.StepSeconds(0.5);
        Assert.True(_dialog.IsVisible);

        _host.StepSeconds(2);
        _dialog.OnBackPressed();
        _host.StepSeconds(0.5);
        Assert.False(_dialog.IsVisible);
    }

    [Fact]
    public void An_opened_chest_plays_its_opening_then_hands_the_gift_over_and_closes_when_it_is_claimed()
    {
        _dialog.Open(Results.Level(14));
        _host.StepSeconds(0.5);

        _presenter.OnAdResultForChest(true);
        _host.StepFrame();
        Assert.True(_dialog.IsOpening);
        Assert.False(_dialog.OpenChestButton!.SceneObject.ActiveSelf);
        // The gift dialog gets its result when the opening ends, not when it starts.
        Assert.Null(_gift.GiftResult);

        // The skip delay runs out during the opening: the button must stay away.
        _host.RunUntil(() => _gift.GiftResult is not null, 5);
        Assert.False(SkipShown);
        Assert.Equal("Bottle_02", _gift.GiftResult!.CatalogItem!.ItemId);
        Assert.Equal(ChestLayout.OpenSprite, _dialog.ChestImage!.Sprite!.Name);
        // The chest dialog stays up behind the gift and closes only after the gift is claimed, as
        // the next step shows.
        Assert.True(_dialog.IsVisible);

        _gift.OnContinueButtonClick();
        _host.StepSeconds(0.5);
        Assert.False(_dialog.IsVisible);
    }

    [Theory]
    [InlineData(0, false)] // the first chest holds a bottle style
    [InlineData(1, true)] // the second holds coins
    public void The_chest_bursts_open_onto_what_it_holds_and_coins_spill_only_for_coins(int openedBefore, bool coins)
    {
        // The number of chests already opened decides what the next one holds, so setting it
        // selects the case under test.
        _data.OpenedChestsCounter = openedBefore;
        _dialog.Open(Results.Level(14));
        _host.StepSeconds(0.5);

        _presenter.OnAdResultForChest(true);
        // Sampled on each check while the chest opens, because the spill may already be over when
        // the gift arrives.
        var spilled = false;
        _host.RunUntil(() =>
        {
            spilled |= _dialog.CoinSpill!.IsPlaying;
            return _gift.GiftResult is not null;
        }, 5);

        Assert.Equal(coins, _gift.GiftResult!.GiftType == GiftType.Balance);
        Assert.Equal(coins, spilled);
        Assert.Equal(coins ? ChestLayout.OpenCoinsSprite : ChestLayout.OpenSprite, _dialog.ChestImage!.Sprite!.Name);
    }

    [Fact]
    public void The_next_chest_starts_closed_again()
    {
        _dialog.Open(Results.Level(14));
        _presenter.OnAdResultForChest(true);
        _host.RunUntil(() => _gift.GiftResult is not null, 5);
        _gift.OnContinueButtonClick();
        _host.StepSeconds(0.5);

        // The same dialog object is used again. The first opening changed its sprite and hid its
        // Open button, so opening it anew has to undo both.
        _dialog.Open(Results.Level(30));
        _host.StepSeconds(0.5);

        Assert.Equal(ChestLayout.ClosedSprite, _dialog.ChestImage!.Sprite!.Name);
        Assert.Equal(1f, _dialog.ChestGroup!.Alpha);
        Assert.True(_dialog.OpenChestButton!.SceneObject.ActiveSelf);
        Assert.True(_dialog.IsVisible);
    }
}
