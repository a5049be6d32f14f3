/*
 * Checks how game calls become named analytics events and how they are handed to the insights,
 * social and attribution back-ends. The recording back-ends write to one log, which shows the
 * order of delivery, and keep the arguments they were given. Retention depends on the fake clock
 * and on the host's store, so tests move the clock and build new services to imitate later starts
 * of the game.
 */
using Tintvale.Game.Services.Analytics;
using Tintvale.Platform.Hosting;

namespace Tintvale.Game.Tests.Services;

public sealed class GameAnalyticsServiceTests : IDisposable
{
    private static readonly DateTime s_dayZero = new(2026, 3, 2, 12, 0, 0);

    private readonly HeadlessHost _host = Headless.NewHost();
    private readonly List<string> _log = [];
    private readonly RecordingBackEnd _insights;
    private readonly RecordingBackEnd _social;
    private readonly RecordingBackEnd _attribution;
    private readonly FakeClock _clock = new(s_dayZero);

    public GameAnalyticsServiceTests()
    {
        _insights = new RecordingBackEnd("insights", _log);
        _social = new RecordingBackEnd("social", _log);
        _attribution = new RecordingBackEnd("attribution", _log);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Level arguments count from 0 but are sent counting from 1, so 41 goes out as 42. For a gift
    /// the item_id is the amount, here 150.
    /// </summary>
    public static TheoryData<string, Action<IGameAnalyticsService>, string> Calls => new()
    {
        { "level_start", a => a.TrackLevelStart(0), "level_id=1" },
        { "level_complete", a => a.TrackLevelComplete(41), "level_id=42" },
        { "undo_hint_use", a => a.TrackUndoHintUse(2), "level_id=3" },
        { "interstitial_ad_open", a => a.TrackInterstitialAdOpen("inter_level_start"), "placement=inter_level_start" },
        { "rewarded_ad_close", a => a.TrackRewardedAdClose("reward_gift_take", false), "placement=reward_gift_take success=False" },
        { "shop_buy", a => a.TrackShopBuy("Bottle", "bottle_03"), "item_id=bottle_03 item_type=Bottle" },
        { "gift_open", a => a.TrackGiftOpen(4, "Coins", "150"), "level_id=5 item_id=150 item_type=Coins" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_event_goes_to_the_three_back_ends_in_order_with_one_map(string name, Action<IGameAnalyticsService> call,
        string parameters)
    {
        call(NewService());
        Assert.Equal([$"insights {name}", $"social {name}", $"attribution {name}"], _log);
        var map = Assert.Single(_insights.Events).Args!;
        // The back-ends receive the very same map object, so one that changed it would alter what
        // the next one sends.
        Assert.Same(map, _social.Events[0].Args);
        Assert.Same(map, _attribution.Events[0].Args);
        Assert.Equal(parameters, string.Join(' ', map.Select(p => $"{p.Key}={p.Value}")));
    }

    [Fact]
    public void A_failing_back_end_does_not_cost_the_others_their_event()
    {
        using var logs = new LogCapture();
        // The first back-end in the order throws, so the other two entries prove that delivery
        // goes on after a failure.
        _insights.ThrowOnTrack = true;
        NewService().TrackLevelStart(0);
        Assert.Equal(["social level_start", "attribution level_start"], _log);
        Assert.Single(logs.Errors);
    }

    /// <summary>
    /// Each row lists the days on which the game is started. On days 0 and 3 alone only n_day_3 is
    /// sent; starting on the days between adds s_day_3, and r_day_3 follows with the start on day
    /// 4. Day 8 without the days before it sends nothing, and starting twice on day 3 does not
    /// repeat the event.
    /// </summary>
    [Theory]
    [InlineData("0", "")]
    [InlineData("0 3", "n_day_3")]
    [InlineData("0 0 3 3", "n_day_3")]
    [InlineData("0 1 2 3", "n_day_3 s_day_3")]
    [InlineData("0 1 2 3 4", "n_day_3 s_day_3 r_day_3")]
    [InlineData("0 8", "")]
    [InlineData("0 1 2 3 4 5 6 7", "n_day_3 s_day_3 r_day_3 n_day_5 s_day_5 r_day_5 n_day_7 s_day_7")]
    public void Retention_events_are_sent_once_per_threshold_reached(string runDays, string expected)
    {
        foreach (var day in runDays.Split(' ').Select(int.Parse))
        {
            _clock.Now = s_dayZero.AddDays(day);
            // Each start uses a new service, so what was already sent must be remembered in the
            // store and not in a field.
            NewService().TrackRetention();
        }

        Assert.Equal(expected, string.Join(' ', _insights.Events.Select(e => e.Name)));
        Assert.All(_insights.Events, e => Assert.Null(e.Args));
        Assert.Equal(_insights.Events.Select(e => e.Name), _attribution.Events.Select(e => e.Name));
    }

    [Fact]
    public void A_first_start_sends_nothing_and_stores_the_three_empty_sets()
    {
        NewService().TrackRetention();
        Assert.Empty(_log);
        // The keys are written out because they name saved data: under a new name, sets stored
        // earlier would no longer be found.
        foreach (var key in new[] { "dca-am-n-days", "dca-am-r-days", "dca-am-s-days" })
        {
            Assert.True(_host.Store.HasKey(key), key);
            // The default differs from the expected text, so a missing key cannot pass for a
            // stored empty set.
            Assert.Equal("", _host.Store.GetString(key, "absent"));
        }
    }

    private GameAnalyticsService NewService() => new(_insights, _social, _attribution, _clock);
}
