/*
 * Puts the settings dialog on screen: clicks become calls on an ISettingsPresenter, and the
 * presenter pushes values back through the ISettingsView setters. OnCreateScene registers the
 * dialog as the static instance, builds a presenter if none was given, attaches itself and wires
 * the buttons. Open then starts the showing and has the presenter fill the switches and the
 * statistics. The keys panel is handled here, without the presenter. The last statistics are kept
 * so that a language change can write them again, and OnDestroyScene drops the language
 * subscription and the static instance.
 */
using Tintvale.Engine.Logging;
using Tintvale.Engine.SceneManagement;
using Tintvale.Game.Effects;
using Tintvale.Game.Progress;
using Tintvale.Game.SceneControllers;
using Tintvale.Game.Shop;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Settings;

/// <summary>The settings dialog: sound, vibration and colour-symbol switches, the statistics and the two ways into the shop.</summary>
[SceneAttributes(Endpoint)]
public sealed class SettingsInGameInstance : TintvaleInGameController, ISettingsView, IInGameDialog
{
    public const string Endpoint = "SettingsDialog";

    private static SettingsInGameInstance? s_instance;

    /// <summary>
    /// Null until the first SetStatistics; RewriteStatistics reads it when the language changes.
    /// </summary>
    private StatisticsSummary? _statistics;
    /// <summary>
    /// The very object subscribed to, kept so that OnDestroyScene unsubscribes from it even if the
    /// static instance has changed since.
    /// </summary>
    private Tintvale.Engine.Localizations.LocalizationSystem? _localization;

    /// <summary>
    /// A static field outlives the scene, so a runtime reset has to clear it. The static
    /// constructor runs once, so the handler is added only once.
    /// </summary>
    static SettingsInGameInstance() => PlatformRuntime.Resetting += () => s_instance = null;

    /// <summary>The live dialog, or null.</summary>
    public static SettingsInGameInstance? Instance => s_instance == null ? null : s_instance;

    /// <summary>Created with the component unless one is given before (tests).</summary>
    public ISettingsPresenter? Presenter { get; set; }

    public ButtonView? CloseButton { get; set; }

    public ButtonView? BottleButton { get; set; }

    public ButtonView? BackgroundButton { get; set; }

    public ToggleSettingsOptionButtonView? VibrationOption { get; set; }

    public ToggleSettingsOptionButtonView? SoundsOption { get; set; }

    public LanguagePickerView? LanguagePicker { get; set; }
    public ToggleSettingsOptionButtonView? ColorSymbolsOption { get; set; }

    /// <summary>The statistics: one label a line, and the figures right-aligned beside them.</summary>
    public Text? StatisticsLabels { get; set; }

    public Text? StatisticsValues { get; set; }

    public ToggleSettingsOptionButtonView? MusicOption { get; set; }

    public ToggleSettingsOptionButtonView? FullscreenOption { get; set; }

    public ToggleSettingsOptionButtonView? AdsOption { get; set; }

    public ButtonView? KeysButton { get; set; }

    /// <summary>The list of keys, shown over the settings until its back button or the back key.</summary>
    public SceneObject? KeysPanel { get; set; }

    public ButtonView? KeysBackButton { get; set; }

    /// <summary>Designer-set: the dialog is visible exactly while this canvas is enabled.</summary>
    public Canvas? Canvas { get; set; }

    /// <summary>
    /// Without a canvas the dialog counts as hidden.
    /// </summary>
    public bool IsVisible => Canvas != null && Canvas.Enabled;

    protected override void OnCreateScene()
    {
        s_instance = this;
        // The statistics are composed text: written again in a newly picked language.
        _localization = Tintvale.Engine.Localizations.LocalizationSystem.Instance;
        _localization.OnLocalizationChanged += RewriteStatistics;
        // A presenter set beforehand is used as it is, and the application is then not needed;
        // otherwise a missing application stops the setup with an exception.
        if (Presenter is null)
        {
            var app = App ?? throw new InvalidOperationException($"{nameof(SettingsInGameInstance)} needs the game application.");
            Presenter = new SettingsPresenter(app.GetAudioService(), app.GetVibrationService(), new UserDataGateway(), app.GetAdsGateway(),
                today: Tintvale.Game.Puzzle.DailyPuzzle.Today(GameRuntime.Current?.RealTime ?? TimeProvider.System), window: GameRuntime.Current?.Window);
        }
        // Attached before the buttons are wired, so the first click already finds a view to
        // update.
        Presenter.AttachView(this);
        // The click handlers capture this local, so they stay with the presenter attached here
        // even if the property is set again later. Open and OnBackPressed read the property
        // instead.
        var presenter = Presenter;
        if (CloseButton != null)
        {
            CloseButton.OnClickListener = _ => presenter.OnCloseButtonClick();
        }
        if (SoundsOption != null)
        {
            SoundsOption.OnClickListener = _ => presenter.OnSoundsButtonClick();
        }
        if (MusicOption != null)
        {
            MusicOption.OnClickListener = _ => presenter.OnMusicButtonClick();
        }
        if (FullscreenOption != null)
        {
            FullscreenOption.OnClickListener = _ => presenter.OnFullscreenButtonClick();
        }
        if (AdsOption != null)
        {
            AdsOption.OnClickListener = _ => presenter.OnAdsButtonClick();
        }
        if (KeysButton != null)
        {
            // Showing the keys changes no setting, so it stays within the view.
            KeysButton.OnClickListener = _ => ShowKeys(true);
        }
        if (KeysBackButton != null)
        {
            KeysBackButton.OnClickListener = _ => ShowKeys(false);
        }
        if (VibrationOption != null)
        {
            VibrationOption.OnClickListener = _ => presenter.OnVibrationButtonClick();
        }
        if (ColorSymbolsOption != null)
        {
            ColorSymbolsOption.OnClickListener = _ => presenter.OnColorSymbolsButtonClick();
        }
        if (BackgroundButton != null)
        {
            BackgroundButton.OnClickListener = _ => presenter.OnBackgroundButtonClick();
        }
        if (BottleButton != null)
        {
            BottleButton.OnClickListener = _ => presenter.OnBottleButtonClick();
        }
    }

    private void RewriteStatistics()
    {
        // A language change before the first showing has no figures to write, and is skipped.
        if (_statistics is { } statistics)
        {
            SetStatistics(statistics);
        }
    }

    protected override void OnDestroyScene()
    {
        if (_localization is not null)
        {
            _localization.OnLocalizationChanged -= RewriteStatistics;
            _localization = null;
        }
        // A dialog created later may already have taken the static place; destroying this one must
        // not clear it.
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    public bool IsShowingKeys => KeysPanel is { ActiveSelf: true };

    /// <summary>
    /// Panel and close button are switched in opposite directions, so the two ways back are not
    /// offered together. Both Open and OnBackPressed rely on this to return to the plain settings.
    /// </summary>
    public void ShowKeys(bool show)
    {
        KeysPanel?.SetActive(show);
        // The keys' own button goes back to the settings.
        CloseButton?.SceneObject.SetActive(!show);
    }

    public void SetMusicEnabled(bool musicEnabled) => MusicOption?.SetOptionEnabled(musicEnabled);

    public void SetFullscreen(bool fullscreen) => FullscreenOption?.SetOptionEnabled(fullscreen);

    public void SetAdsEnabled(bool adsEnabled) => AdsOption?.SetOptionEnabled(adsEnabled);

    /// <summary>
    /// The keys are hidden first, since the panel may still be active from an earlier showing.
    /// OnCreateView reads the settings afresh, so changes made while the dialog was closed appear,
    /// and restarts the presenter's tap counts.
    /// </summary>
    public void Open()
    {
        ShowKeys(false);
        StartSceneIn();
        Presenter?.OnCreateView();
    }

    public void SetVibrationEnabled(bool vibrationEnabled) => VibrationOption?.SetOptionEnabled(vibrationEnabled);

    public void SetSoundsEnabled(bool soundsEnabled) => SoundsOption?.SetOptionEnabled(soundsEnabled);

    public void SetColorSymbolsEnabled(bool enabled) => ColorSymbolsOption?.SetOptionEnabled(enabled);

    public void SetStatistics(StatisticsSummary statistics)
    {
        ArgumentNullException.ThrowIfNull(statistics);
        // Stored before the texts are written, and even when both are missing, so a later language
        // change repeats the newest figures.
        _statistics = statistics;
        // Taken once for both columns: labels and values come from the same rows, so line n of one
        // belongs to line n of the other. Seven rows give seven lines in each text.
        var rows = statistics.Rows();
        if (StatisticsLabels != null)
        {
            StatisticsLabels.Content = string.Join("\n", rows.Select(r => r.Label));
        }
        if (StatisticsValues != null)
        {
            StatisticsValues.Content = string.Join("\n", rows.Select(r => r.Value));
        }
    }

    /// <summary>
    /// With no shop in the scene only a warning is logged; the presenter closes the settings after
    /// this call either way.
    /// </summary>
    public void OpenShop(ShopPage startPage)
    {
        if (ShopInGameInstance.Instance is { } shop)
        {
            shop.Open(startPage);
        }
        else
        {
            VLLog.LogWarning("No shop to open.");
        }
    }

    public void ShowToast(string message)
    {
        // Without a toast on the scene the message goes to the log instead of being lost.
        if (ToastInGameInstance.Instance is { } toast)
        {
            toast.Open(message);
        }
        else
        {
            VLLog.LogPublicMessage(message);
        }
    }

    /// <summary>
    /// Only starts the way out; the dialog object and its static instance stay until
    /// OnDestroyScene.
    /// </summary>
    public void Close() => StartSceneOut();

    /// <summary>The back key closes the settings, as their close button does.</summary>
    public void OnBackPressed()
    {
        // Back leaves the language list or the keys first, then the settings.
        if (LanguagePicker is { IsOpen: true } picker)
        {
            picker.Close();
            // One press leaves one layer: with the language list open above the keys, the first
            // press closes the list, the second the keys and the third the settings.
            return;
        }
        if (IsShowingKeys)
        {
            ShowKeys(false);
            return;
        }
        // Goes through the presenter, so the back key and the close button share one path to
        // Close.
        Presenter?.OnCloseButtonClick();
    }
}
