/*
 * Holds the logic behind the settings dialog: each click changes a service, a stored choice or the
 * window, then shows the outcome on the attached view. OnCreateView must run at each showing,
 * since it fills the view from the current state and restarts the two tap counters. View calls are
 * skipped while no view is attached, but the settings themselves still change. Shop buttons open
 * the shop page through the view and then close the dialog.
 */
using Tintvale.Engine.Localizations;
using Tintvale.Game.Progress;
using Tintvale.Game.Services.Ads;
using Tintvale.Game.Services.Audio;
using Tintvale.Game.Services.Vibration;
using Tintvale.Game.Shop;
using Tintvale.Platform.Runtime;

namespace Tintvale.Game.Settings;

/// <summary>
/// Sound, vibration and colour-symbol switches, the player's statistics and the two ways into the shop. Two hidden features count taps within one showing of
/// the dialog: every 30th sound tap adds coins, every 30th vibration tap flips the ads test mode.
/// </summary>
public sealed class SettingsPresenter : ISettingsPresenter
{
    public const int ToggleAdTestModeClickCount = 30;
    public const int ToggleBalanceClickCount = 30;
    /// <summary>
    /// Added in long arithmetic and capped: a balance of 2,147,460,000 would reach 2,147,510,000,
    /// so 2,147,483,647 is stored.
    /// </summary>
    public const int BalanceBonus = 50000;

    private readonly IAudioService _audioService;
    private readonly IVibrationService _vibrationService;
    private readonly IUserDataGateway _userDataGateway;
    private readonly IAdsGateway _adsGateway;
    private readonly IWindowControl? _window;
    private readonly PlayStatistics _statistics;
    private readonly IDailyProgress _dailyProgress;
    private readonly Func<DateOnly> _today;
    private ISettingsView? _view;
    /// <summary>
    /// Counts vibration taps since the last OnCreateView, and is not reset when the test mode
    /// flips.
    /// </summary>
    private int _toggleAdTestModeClickCounter;
    private int _toggleBalanceClickCounter;

    /// <param name="window">The window, for the fullscreen switch (null: the switch does nothing).</param>
    public SettingsPresenter(IAudioService audioService, IVibrationService vibrationService, IUserDataGateway userDataGateway, IAdsGateway adsGateway,
        PlayStatistics? statistics = null, IDailyProgress? dailyProgress = null, Func<DateOnly>? today = null, IWindowControl? window = null)
    {
        _window = window;
        ArgumentNullException.ThrowIfNull(audioService);
        ArgumentNullException.ThrowIfNull(vibrationService);
        ArgumentNullException.ThrowIfNull(userDataGateway);
        ArgumentNullException.ThrowIfNull(adsGateway);
        _audioService = audioService;
        _vibrationService = vibrationService;
        _userDataGateway = userDataGateway;
        _adsGateway = adsGateway;
        _statistics = statistics ?? new PlayStatistics();
        _dailyProgress = dailyProgress ?? new DailyProgress();
        // The fallback is the local calendar date, read anew at each call, so a presenter kept
        // past midnight sees the new day.
        _today = today ?? (() => DateOnly.FromDateTime(DateTime.Now));
    }

    public void AttachView(ISettingsView settingsView) => _view = settingsView;

    /// <summary>
    /// Later clicks still change settings; only the updates to the view fall away.
    /// </summary>
    public void DetachView() => _view = null;

    public void OnCreateView()
    {
        _view?.SetVibrationEnabled(_vibrationService.IsVibrationEnabled);
        _view?.SetSoundsEnabled(_audioService.IsSoundsEnabled);
        _view?.SetMusicEnabled(_audioService.IsMusicEnabled);
        // With no window to ask, the switch shows off.
        _view?.SetFullscreen(_window?.IsFullscreen ?? false);
        _view?.SetAdsEnabled(AdsChoice.IsEnabled);
        _view?.SetColorSymbolsEnabled(ColorSymbolsSetting.Enabled);
        var streak = _dailyProgress.Streak;
        // The current streak is worked out against today's date, so it can differ between two
        // showings with no play in between; the best streak is read as stored.
        _view?.SetStatistics(new StatisticsSummary(_statistics.LevelsCompleted, _statistics.Pours, _statistics.Undos, _statistics.Hints,
            streak.CurrentLength(_today()), streak.Best, TimeSpan.FromSeconds(_statistics.SecondsPlayed)));
        // Taps do not add up across showings: 29 taps, closing and reopening leave 30 still to go.
        _toggleAdTestModeClickCounter = 0;
        _toggleBalanceClickCounter = 0;
    }

    public void OnSoundsButtonClick()
    {
        _audioService.IsSoundsEnabled = !_audioService.IsSoundsEnabled;
        // Read back from the service rather than assumed, so the switch shows the state the
        // service reports. The music, fullscreen and ads switches are refreshed from their sources
        // as well.
        _view?.SetSoundsEnabled(_audioService.IsSoundsEnabled);
        _view?.SetMusicEnabled(_audioService.IsMusicEnabled);
        _view?.SetFullscreen(_window?.IsFullscreen ?? false);
        _view?.SetAdsEnabled(AdsChoice.IsEnabled);
        _toggleBalanceClickCounter++;
        // Counted up before the test, so zero never matches. The count runs on after a hit, so
        // taps 30, 60 and 90 of one showing each add the bonus.
        if (_toggleBalanceClickCounter % ToggleBalanceClickCount == 0)
        {
            // Saturates rather than wrapping round to a negative balance.
            _userDataGateway.Balance = (int)Math.Min((long)_userDataGateway.Balance + BalanceBonus, int.MaxValue);
            // Sent after the write, so listeners that read the balance find the new amount.
            _userDataGateway.NotifyBalanceChanged();
        }
    }

    public void OnColorSymbolsButtonClick()
    {
        ColorSymbolsSetting.SetStored(!ColorSymbolsSetting.Enabled);
        _view?.SetColorSymbolsEnabled(ColorSymbolsSetting.Enabled);
    }

    public void OnVibrationButtonClick()
    {
        _vibrationService.IsVibrationEnabled = !_vibrationService.IsVibrationEnabled;
        _view?.SetVibrationEnabled(_vibrationService.IsVibrationEnabled);
        _toggleAdTestModeClickCounter++;
        if (_toggleAdTestModeClickCounter % ToggleAdTestModeClickCount == 0)
        {
            _adsGateway.SetTestModeEnabled(!_adsGateway.IsTestModeEnabled());
            // The mode is asked for again after the flip, so the toast names the state the gateway
            // reports.
            _view?.ShowToast(StringId.AdTestMode.Format((_adsGateway.IsTestModeEnabled() ? StringId.On : StringId.Off).Text()));
        }
    }

    public void OnMusicButtonClick()
    {
        _audioService.IsMusicEnabled = !_audioService.IsMusicEnabled;
        _view?.SetMusicEnabled(_audioService.IsMusicEnabled);
    }

    /// <summary>The window changes before the next frame; the switch shows what was asked.</summary>
    public void OnFullscreenButtonClick()
    {
        if (_window is null)
        {
            return;
        }
        // Kept in a local because the window may not have switched yet when the view is updated;
        // reading IsFullscreen again could show the old state.
        var wanted = !_window.IsFullscreen;
        _window.SetFullscreen(wanted);
        _view?.SetFullscreen(wanted);
    }

    /// <summary>Ads off takes the banner away at once; back on, it returns with the next level.</summary>
    public void OnAdsButtonClick()
    {
        // When the configuration forbids ads, the player's stored choice is left untouched: the
        // tap only explains itself and puts the switch to off.
        if (!AdsChoice.AllowedByConfiguration)
        {
            _view?.ShowToast(StringId.AdsOffByConfiguration.Text());
            _view?.SetAdsEnabled(false);
            return;
        }
        AdsChoice.IsChosen = !AdsChoice.IsChosen;
        if (!AdsChoice.IsChosen)
        {
            _adsGateway.CloseBanner();
        }
        // Shows whether ads are in effect, which is asked of AdsChoice separately from the choice
        // just flipped.
        _view?.SetAdsEnabled(AdsChoice.IsEnabled);
    }

    public void OnBottleButtonClick() => OpenShop(ShopPage.Bottle);

    public void OnBackgroundButtonClick() => OpenShop(ShopPage.Background);

    public void OnCloseButtonClick() => _view?.Close();

    private void OpenShop(ShopPage page)
    {
        // The local keeps both calls on the same view, even if opening the shop were to detach it.
        // With no view nothing happens.
        if (_view is { } view)
        {
            view.OpenShop(page);
            view.Close();
        }
    }
}
