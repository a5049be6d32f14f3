/*
 * Tests the level-complete presenter without a scene, with a view, an analytics log and a gift
 * source that only record what they are asked. Rig wires these together, and each test then plays
 * the dialog's part by calling the presenter's handlers: first OnCreateView with a result, then
 * clicks and ad results. Most expectations compare whole call lists, so an extra or reordered call
 * fails as well.
 */
using Tintvale.Game.Gifts;
using Tintvale.Game.LevelCompletion;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Styles;
using Tintvale.Game.Tests.Services;

namespace Tintvale.Game.Tests.LevelCompletion;

public sealed class LevelCompletePresenterTests
{
    /// <summary>
    /// Keeps the numbers consistent with the flag: with a gift, a fill of 20 ends at 100; without
    /// one, a fill of 30 ends at 70.
    /// </summary>
    private static LevelResult Result(bool gift, int index = 6) =>
        new(new Level(index, []), [], 25, gift ? 20 : 30, 275, gift ? 100 : 70, gift, false);

    [Fact]
    public void Opening_prepares_the_view_and_reports_a_gift_request_only_with_a_full_meter()
    {
        var (presenter, view, analytics, _) = Rig();
        presenter.OnCreateView(Result(gift: false));
        presenter.OnViewCreated();
        Assert.Equal(["prepare 70", "show 70"], view.Calls);
        Assert.Empty(analytics.Calls);

        // Only OnCreateView is called for this second result, so the request is logged there and
        // does not wait for OnViewCreated.
        presenter.OnCreateView(Result(gift: true));
        Assert.Equal(["gift_request"], analytics.Calls);
    }

    [Fact]
    public void A_watched_ad_grants_one_gift_and_later_results_only_close()
    {
        var (presenter, view, analytics, gifts) = Rig();
        presenter.OnCreateView(Result(gift: true));
        // Drops the "prepare" entry, so the lists below hold only what clicks and ad results
        // cause.
        view.Calls.Clear();

        presenter.OnTakeGiftButtonClick();
        presenter.OnTakeGiftButtonClick();
        // A click does not use up the offer: until an ad has paid, each one asks for the video
        // again.
        Assert.Equal(["ad", "ad"], view.Calls);

        // The first paid result grants and shows the gift. The second result and the click after
        // it add one "close" between them and no second gift.
        presenter.OnAdResultForGift(true);
        presenter.OnAdResultForGift(true);
        presenter.OnTakeGiftButtonClick();
        Assert.Equal(1, gifts.Executions);
        Assert.Equal(["ad", "ad", "gift Bottle", "close"], view.Calls);
        Assert.Equal(["gift_request", "gift_open"], analytics.Calls);
        Assert.True(presenter.IsGiftClaimed);

        presenter.OnClaimButtonClick();
        Assert.Equal("close", view.Calls[^1]);
    }

    /// <summary>
    /// The first case has a watched ad but no full meter, the second a full meter but an unpaid ad;
    /// a gift needs both.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_a_gift_to_take_nothing_is_granted(bool gift, bool adWatched)
    {
        var (presenter, view, _, gifts) = Rig();
        presenter.OnCreateView(Result(gift));
        view.Calls.Clear();
        presenter.OnTakeGiftButtonClick();
        presenter.OnAdResultForGift(adWatched);
        Assert.Equal(0, gifts.Executions);
        // A video that paid nothing leaves the offer open to try again; a watched one with nothing to give closes.
        Assert.Equal(gift ? ["ad"] : ["close"], view.Calls);
    }

    [Fact]
    public void Continue_and_skip_close_the_dialog()
    {
        var (presenter, view, _, _) = Rig();
        presenter.OnCreateView(Result(gift: true));
        view.Calls.Clear();
        presenter.OnSkipGiftButtonClick();
        presenter.OnContinueButtonClick();
        Assert.Equal(["close", "close"], view.Calls);
    }

    /// <summary>
    /// The view is attached before the presenter is returned, so a test can call the handlers
    /// straight away.
    /// </summary>
    private static (LevelCompletePresenter, RecordingView, RecordingGameAnalytics, CountingGifts) Rig()
    {
        var analytics = new RecordingGameAnalytics();
        var gifts = new CountingGifts();
        var presenter = new LevelCompletePresenter(analytics, gifts);
        var view = new RecordingView();
        presenter.AttachView(view);
        return (presenter, view, analytics, gifts);
    }

    private sealed class CountingGifts : ITakeGiftUseCase
    {
        public int Executions { get; private set; }

        public TakeGiftResult Execute(GiftRequestType requestType)
        {
            // Asserting inside the fake makes a wrong request type fail the test that caused it.
            Assert.Equal(GiftRequestType.Any, requestType);
            Executions++;
            return new TakeGiftResult(GiftType.Bottle, new CatalogItem("Bottle_05", "Previews/Bottle_05", CatalogItemType.Bottle), 1);
        }
    }

    /// <summary>
    /// Writes all calls to one list, so the order between different methods can be checked. The
    /// number is the resulting meter value, not the fill.
    /// </summary>
    private sealed class RecordingView : ILevelCompleteView
    {
        public List<string> Calls { get; } = [];

        public void PrepareShowLevelResult(LevelResult levelResult) => Calls.Add($"prepare {levelResult.ResultGiftFillPercent}");

        public void ShowLevelResult(LevelResult levelResult) => Calls.Add($"show {levelResult.ResultGiftFillPercent}");

        public void ShowTakeGiftResult(TakeGiftResult takeGiftResult) => Calls.Add($"gift {takeGiftResult.GiftType}");

        public void ShowAdForGift() => Calls.Add("ad");

        public void Close() => Calls.Add("close");
    }
}
