/*
 * Tests two parts of the settings screen: the colour symbols switch and the play statistics. A
 * presenter is wired to in-memory player data, a daily progress object and a fixed date, and a
 * small view passes what it is told back into the test's fields. The symbols setting combines a
 * stored choice with an optional value for the current run, which is static and therefore cleared
 * after each test.
 */
using Tintvale.Game.Progress;
using Tintvale.Game.Settings;
using Tintvale.Game.Shop;
using Tintvale.Game.Tests.Board;
using Tintvale.Game.Tests.Shop;

namespace Tintvale.Game.Tests.Settings;

[Collection(ColorSymbolsCollection.Name)]
public sealed class PlayAidsSettingsTests : IDisposable
{
    private static readonly DateOnly s_today = new(2027, 1, 1);
    private readonly PlayerData _data = new();
    private readonly DailyProgress _daily = new();
    private readonly List<string> _calls = [];
    /// <summary>
    /// Stays null until the presenter pushes statistics, which it does when the view is created.
    /// </summary>
    private StatisticsSummary? _shown;
    private readonly SettingsPresenter _presenter;

    public PlayAidsSettingsTests()
    {
        // The date is passed as a function that returns a constant, so the streak results do not
        // depend on the day the tests run.
        _presenter = new SettingsPresenter(new Switches(), new Switches(), _data.Gateway, new TestModeAds(), new PlayStatistics(), _daily,
            () => s_today);
        _presenter.AttachView(new View(this));
    }

    public void Dispose()
    {
        ColorSymbolsSetting.SetForRun(null);
        _data.Dispose();
    }

    [Fact]
    public void The_symbols_switch_is_off_until_turned_on_is_stored_and_ends_a_value_given_for_the_run()
    {
        _presenter.OnCreateView();
        Assert.Contains("symbols False", _calls);

        _presenter.OnColorSymbolsButtonClick();
        Assert.Equal("symbols True", _calls[^1]);
        Assert.Equal(1, _data.Store.GetInt(ColorSymbolsSetting.PrefsKey, 0));

        // --symbols off for the run hides them without touching the stored choice; the player's next tap decides.
        ColorSymbolsSetting.SetForRun(false);
        Assert.False(ColorSymbolsSetting.Enabled);
        Assert.Equal(1, _data.Store.GetInt(ColorSymbolsSetting.PrefsKey, 0));
        // The tap flips the value in effect, not the stored one. Symbols are hidden for the run
        // while 1 is stored, so the tap turns them on and the store still holds 1.
        _presenter.OnColorSymbolsButtonClick();
        Assert.True(ColorSymbolsSetting.Enabled);
        Assert.Equal(1, _data.Store.GetInt(ColorSymbolsSetting.PrefsKey, 0));
    }

    [Fact]
    public void Statistics_show_the_stored_counters_the_streak_as_it_stands_today_and_the_time_played()
    {
        var statistics = new PlayStatistics();
        statistics.CountLevelCompleted();
        statistics.CountPour();
        statistics.CountPour();
        statistics.CountUndo();
        statistics.CountHint();
        statistics.AddSecondsPlayed(3725);
        // The last solve was yesterday, so the run of 4 still counts today.
        _daily.Streak = new DailyStreak(s_today.DayNumber - 1, 4, 6);

        _presenter.OnCreateView();
        Assert.Equal(new StatisticsSummary(1, 2, 1, 1, 4, 6, TimeSpan.FromSeconds(3725)), _shown);
        // 3725 seconds are 1 hour, 2 minutes and 5 seconds; the minutes are padded to two digits
        // and the seconds are dropped.
        Assert.Equal(("Time played", "1 h 02 min"), _shown!.Rows()[^1]);

        // Two days without a solve: the run is gone, the best stays.
        _daily.Streak = new DailyStreak(s_today.DayNumber - 2, 4, 6);
        _presenter.OnCreateView();
        Assert.Equal((0, 6), (_shown!.DailyStreak, _shown.BestStreak));
        // Durations are cut down, not rounded: 3599 seconds are one short of an hour and still
        // read 59 minutes, with no hour part.
        Assert.Equal("59 min", StatisticsSummary.Duration(TimeSpan.FromSeconds(3599)));
    }

    private sealed class View(PlayAidsSettingsTests owner) : ISettingsView
    {
        public void SetVibrationEnabled(bool vibrationEnabled)
        {
        }

        public void SetSoundsEnabled(bool soundsEnabled)
        {
        }

        public void SetColorSymbolsEnabled(bool enabled) => owner._calls.Add($"symbols {enabled}");

        public void SetStatistics(StatisticsSummary statistics) => owner._shown = statistics;

        public void OpenShop(ShopPage startPage)
        {
        }

        public void ShowToast(string message)
        {
        }

        public void Close()
        {
        }
    }
}
