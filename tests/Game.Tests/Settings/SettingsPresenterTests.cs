/*
 * Tests the settings presenter without any layout: button handlers are called directly, and a
 * recording view writes each call it receives as a line of text. The order of those lines matters,
 * since several tests compare the whole list or its last entry. The presenter also counts sound
 * and vibration taps during one showing; the 30th sound tap pays coins, and the 30th vibration tap
 * flips the ads test mode. Creating the view starts that count afresh.
 */
using Tintvale.Game.Settings;
using Tintvale.Game.Shop;
using Tintvale.Game.Tests.Shop;

namespace Tintvale.Game.Tests.Settings;

public sealed class SettingsPresenterTests : IDisposable
{
    private readonly PlayerData _data = new();
    private readonly Switches _switches = new();
    private readonly TestModeAds _ads = new();
    private readonly RecordingSettingsView _view = new();
    private readonly SettingsPresenter _presenter;

    public SettingsPresenterTests()
    {
        _presenter = new SettingsPresenter(_switches, _switches, _data.Gateway, _ads);
        _presenter.AttachView(_view);
    }

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Opening_shows_both_switches_as_the_services_report_them(bool sound, bool vibration)
    {
        _switches.IsSoundsEnabled = sound;
        _switches.IsVibrationEnabled = vibration;

        _presenter.OnCreateView();

        // Fixes the order of the opening calls as well as their values. The final zero is the
        // number of completed levels.
        Assert.Equal([$"vibration {vibration}", $"sound {sound}", "symbols False", "statistics 0"], _view.Calls);
    }

    [Fact]
    public void Music_fullscreen_and_ads_switches_flip_what_they_name_and_the_configuration_can_keep_ads_off()
    {
        // The toast's text comes from the string table, which needs a runtime.
        using var host = Headless.NewHost();
        var window = new Tintvale.Platform.Runtime.HeadlessWindow();
        var presenter = new SettingsPresenter(_switches, _switches, _data.Gateway, _ads, window: window);
        presenter.AttachView(_view);

        presenter.OnMusicButtonClick();
        presenter.OnFullscreenButtonClick();
        presenter.OnAdsButtonClick();
        Assert.False(_switches.IsMusicEnabled);
        Assert.True(window.IsFullscreen);
        // The first click turns the ads choice off and the second turns it back on, so the static
        // choice ends this part switched on.
        Assert.False(Tintvale.Game.Services.Ads.AdsChoice.IsChosen);
        presenter.OnAdsButtonClick();
        Assert.True(Tintvale.Game.Services.Ads.AdsChoice.IsEnabled);

        Tintvale.Game.Services.Ads.AdsChoice.AllowedByConfiguration = false;
        try
        {
            // While the configuration forbids ads, a click only shows the toast: the player's
            // choice stays on, but ads do not count as enabled.
            presenter.OnAdsButtonClick();
            Assert.True(Tintvale.Game.Services.Ads.AdsChoice.IsChosen);
            Assert.False(Tintvale.Game.Services.Ads.AdsChoice.IsEnabled);
            Assert.Contains(_view.Calls, c => c.StartsWith("toast Ads are turned off", StringComparison.Ordinal));
        }
        finally
        {
            // This flag is static, so leaving it false would carry over into whichever test runs
            // next.
            Tintvale.Game.Services.Ads.AdsChoice.AllowedByConfiguration = true;
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(29, 0)]
    [InlineData(30, 50000)]
    [InlineData(59, 50000)]
    [InlineData(60, 100000)]
    public void Every_30th_sound_tap_of_one_showing_adds_50000_coins(int taps, int bonus)
    {
        _data.Gateway.Balance = 700;
        _presenter.OnCreateView();
        // Drops the lines written on opening, so that the checks below see only what the taps
        // caused.
        _view.Calls.Clear();

        for (var i = 0; i < taps; i++)
        {
            _presenter.OnSoundsButtonClick();
        }

        // The bonus comes at every multiple of 30: 59 taps pay once, and 60 pay twice, giving 700
        // + 100000 = 100700.
        Assert.Equal(700 + bonus, _data.Gateway.Balance);
        // Sound starts on, so an even number of taps leaves it on and an odd number leaves it off.
        Assert.Equal(taps % 2 == 0, _switches.IsSoundsEnabled);
        Assert.Equal($"sound {taps % 2 == 0}", _view.Calls[^1]);
        // Each bonus is announced at once, so the game screen's balance shows it.
        Assert.Equal(Enumerable.Range(1, bonus / 50000).Select(k => "balance " + (700 + (k * 50000))), _data.Events);
    }

    [Theory]
    [InlineData(int.MaxValue - 10)]
    [InlineData(int.MaxValue)]
    public void The_bonus_saturates_at_the_largest_balance_instead_of_wrapping_round(int before)
    {
        _data.Gateway.Balance = before;
        _presenter.OnCreateView();
        for (var i = 0; i < SettingsPresenter.ToggleBalanceClickCount; i++)
        {
            _presenter.OnSoundsButtonClick();
        }
        // Adding 50000 to a balance 10 below the maximum would overflow an int and turn negative;
        // the sum is capped instead. A balance already at the maximum stays there.
        Assert.Equal(int.MaxValue, _data.Gateway.Balance);
    }

    [Fact]
    public void Reopening_the_dialog_restarts_both_counters()
    {
        _presenter.OnCreateView();
        // 29 taps stop one short of the limit. The tap after reopening is the 30th overall but the
        // first of the new showing, so nothing may trigger.
        for (var i = 0; i < 29; i++)
        {
            _presenter.OnSoundsButtonClick();
            _presenter.OnVibrationButtonClick();
        }

        _presenter.OnCloseButtonClick();
        _presenter.OnCreateView();
        _presenter.OnSoundsButtonClick();
        _presenter.OnVibrationButtonClick();

        // The balance was never set in this test, so zero means that no bonus was paid.
        Assert.Equal(0, _data.Gateway.Balance);
        Assert.Equal(0, _ads.Flips);
        Assert.DoesNotContain(_view.Calls, c => c.StartsWith("toast", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, "Ad test mode: on")]
    [InlineData(true, "Ad test mode: off")]
    public void The_30th_vibration_tap_flips_the_ads_test_mode_and_reports_what_the_gateway_says(bool before, string toast)
    {
        _ads.TestMode = before;
        _presenter.OnCreateView();
        _view.Calls.Clear();

        for (var i = 0; i < 30; i++)
        {
            _presenter.OnVibrationButtonClick();
        }

        Assert.Equal(1, _ads.Flips);
        // The toast follows the switch update of the same tap, so it is the last line, after 30
        // vibration lines.
        Assert.Equal("toast " + toast, _view.Calls[^1]);
        Assert.Equal(30, _view.Calls.Count(c => c.StartsWith("vibration", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_toast_reports_the_gateway_state_even_when_it_refuses_to_change()
    {
        // The gateway will ignore the change, so the toast is right only if the presenter reads
        // the mode back after asking. Announcing the requested value would say "on".
        _ads.Refuse = true;
        _presenter.OnCreateView();

        for (var i = 0; i < 30; i++)
        {
            _presenter.OnVibrationButtonClick();
        }

        Assert.Equal("toast Ad test mode: off", _view.Calls[^1]);
    }

    [Theory]
    [InlineData(true, ShopPage.Bottle)]
    [InlineData(false, ShopPage.Background)]
    public void The_shop_buttons_open_the_shop_on_their_page_then_close_the_dialog(bool bottle, ShopPage page)
    {
        if (bottle)
        {
            _presenter.OnBottleButtonClick();
        }
        else
        {
            _presenter.OnBackgroundButtonClick();
        }

        // The shop is opened before the dialog closes, and nothing else is sent to the view.
        Assert.Equal([$"shop {page}", "close"], _view.Calls);
    }

    /// <summary>
    /// Puts all calls into one list rather than one field per method, which lets the tests check
    /// the order between different kinds of call.
    /// </summary>
    private sealed class RecordingSettingsView : ISettingsView
    {
        public List<string> Calls { get; } = [];

        public void SetVibrationEnabled(bool vibrationEnabled) => Calls.Add($"vibration {vibrationEnabled}");

        public void SetSoundsEnabled(bool soundsEnabled) => Calls.Add($"sound {soundsEnabled}");

        public void SetColorSymbolsEnabled(bool enabled) => Calls.Add($"symbols {enabled}");

        public void SetStatistics(StatisticsSummary statistics) => Calls.Add($"statistics {statistics.LevelsCompleted}");

        public void OpenShop(ShopPage startPage) => Calls.Add($"shop {startPage}");

        public void ShowToast(string message) => Calls.Add("toast " + message);

        public void Close() => Calls.Add("close");
    }
}
