/*
 * Tests the chest presenter without any scene, using a view and an analytics object that record
 * their calls as text. The constructor wires the presenter to the real open-chest use case behind
 * a run counter and attaches the view. Each test then starts with OnCreateView and plays clicks
 * and ad results by calling the presenter's handlers. Comparing whole call lists means that an
 * unexpected extra call fails as surely as a missing one.
 */
using Tintvale.Game.Chest;
using Tintvale.Game.Gifts;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Tests.Services;
using Tintvale.Game.Tests.Shop;

namespace Tintvale.Game.Tests.Chest;

public sealed class ChestClaimPresenterTests : IDisposable
{
    private readonly PlayerData _data = new();
    private readonly RecordingGameAnalytics _analytics = new();
    private readonly CountingUseCase _useCase;
    private readonly RecordingChestView _view = new();
    private readonly ChestClaimPresenter _presenter;

    public ChestClaimPresenterTests()
    {
        // The scripted random makes the gift repeatable, which is why the tests can expect
        // Bottle_02 by name.
        _useCase = new CountingUseCase(new OpenChestUseCase(_data.Gateway, ListCatalog.Of(10, 10), ScriptedRandom.Lowest()));
        _presenter = new ChestClaimPresenter(_analytics, _useCase);
        _presenter.AttachView(_view);
    }

    public void Dispose() => _data.Dispose();

    [Fact]
    public void Opening_sets_up_the_view_with_a_three_second_skip_delay_and_asks_for_the_chest()
    {
        _presenter.OnCreateView(Results.Level(14));

        // Reads as level index 14 and a skip delay of 3 seconds, in the format written by
        // RecordingChestView.
        Assert.Equal(["set 14 3"], _view.Calls);
        Assert.Equal(["chest_request"], _analytics.Calls);
    }

    [Fact]
    public void A_watched_ad_opens_the_chest_once_and_the_claim_closes_the_dialog()
    {
        _presenter.OnCreateView(Results.Level(14));
        _presenter.OnOpenChestButtonClick();

        // The second success and the later click both arrive after the chest was opened. Neither
        // may add a call, so the list below holds one ad and one show.
        _presenter.OnAdResultForChest(true);
        _presenter.OnAdResultForChest(true);
        _presenter.OnOpenChestButtonClick();
        _presenter.OnClaimButtonClick();

        Assert.Equal(1, _useCase.Runs);
        Assert.Equal(1, _data.Gateway.OpenedChestsCounter);
        Assert.Equal(["set 14 3", "ad", "show Bottle Bottle_02", "close"], _view.Calls);
        Assert.Equal(["chest_request", "chest_open"], _analytics.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_the_chest_is_opening_skip_and_late_ad_results_do_nothing(bool lateSuccess)
    {
        _presenter.OnCreateView(Results.Level(14));
        _presenter.OnAdResultForChest(true);
        // Clearing the log here makes the empty check below cover just the skip and the late
        // result.
        _view.Calls.Clear();

        _presenter.OnSkipChestButtonClick();
        _presenter.OnAdResultForChest(lateSuccess);

        Assert.Empty(_view.Calls);
        Assert.Equal(1, _useCase.Runs);
    }

    [Fact]
    public void An_ad_not_watched_to_the_end_keeps_the_chest_on_offer_and_a_second_try_opens_it()
    {
        _presenter.OnCreateView(Results.Level(14));

        _presenter.OnAdResultForChest(false);
        // A failed ad leaves no trace in the view: the dialog is neither closed nor set up again,
        // so the offer stands.
        Assert.Equal(["set 14 3"], _view.Calls);
        Assert.Equal(0, _useCase.Runs);
        Assert.Equal(0, _data.Gateway.OpenedChestsCounter);

        _presenter.OnOpenChestButtonClick();
        _presenter.OnAdResultForChest(true);
        Assert.Equal(["set 14 3", "ad", "show Bottle Bottle_02"], _view.Calls);
        Assert.Equal(1, _useCase.Runs);
    }

    [Fact]
    public void Skip_before_opening_closes_and_a_new_chest_level_can_be_opened_again()
    {
        _presenter.OnCreateView(Results.Level(14));
        _presenter.OnAdResultForChest(true);
        // Creating the view again must forget that the previous chest was opened. Otherwise the
        // skip and the click below would be ignored, as they are once a chest is opening.
        _presenter.OnCreateView(Results.Level(30));
        _view.Calls.Clear();

        _presenter.OnSkipChestButtonClick();
        _presenter.OnOpenChestButtonClick();

        Assert.Equal(["close", "ad"], _view.Calls);
    }

    [Fact]
    public void With_the_game_model_the_gift_filled_on_a_chest_level_is_offered_when_the_next_level_ends()
    {
        // Each finished level adds 60 percent. The first reaches 60, and the second, a chest
        // level, passes 100 and makes a gift available.
        var gameData = new Tintvale.Game.Tests.Puzzle.FakeGameData("a4 | -") { GiftReward = 60 };
        gameData.ChestLevels.Add(1);
        var model = new GameModel(gameData, _data.Gateway);
        model.StartGame();
        Assert.False(model.SkipLevel().IsGiftAvailable);
        model.StartNextLevel();
        var chestLevel = model.SkipLevel();
        Assert.True(chestLevel.IsGiftAvailable && chestLevel.IsChestAvailable);

        // Only the chest is dealt with on this level, so the gift that came with it has to be kept
        // for the next result.
        _presenter.OnCreateView(chestLevel);
        _presenter.OnSkipChestButtonClick();
        model.StartNextLevel();
        var next = model.SkipLevel();

        // The next level's own fill shows and counts: 0 to 60, with the kept gift on offer.
        Assert.True(next.IsGiftAvailable);
        Assert.Equal((60, 60), (next.ResultGiftFillPercent, next.GifFillPercentReward));
        // The saved fill is this level's 60, and no gift is left pending because the kept one is
        // now on offer.
        Assert.Equal((60, 0), (_data.Gateway.GiftFillPercent, _data.Gateway.PendingGifts));
    }

    /// <summary>
    /// Passes each call on to the real use case, so gifts are truly granted while the tests can
    /// still tell one run from two.
    /// </summary>
    private sealed class CountingUseCase(IOpenChestUseCase inner) : IOpenChestUseCase
    {
        public int Runs { get; private set; }

        public TakeGiftResult Execute()
        {
            Runs++;
            return inner.Execute();
        }
    }

    private sealed class RecordingChestView : IChestClaimView
    {
        public List<string> Calls { get; } = [];

        public void SetLevelResult(LevelResult levelResult, float delayToShowSkipButton) =>
            Calls.Add($"set {levelResult.Level.Index} {delayToShowSkipButton}");

        /// <summary>
        /// A gift without a catalog item leaves nothing after the type, because the
        /// null-conditional access formats as empty text.
        /// </summary>
        public void ShowChestOpenResult(TakeGiftResult takeGiftResult) =>
            Calls.Add($"show {takeGiftResult.GiftType} {takeGiftResult.CatalogItem?.ItemId}");

        public void ShowAdForChest() => Calls.Add("ad");

        public void Close() => Calls.Add("close");
    }
}
