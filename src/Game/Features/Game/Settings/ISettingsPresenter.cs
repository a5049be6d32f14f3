/*
 * Declares what a settings view reports to its presenter: attachment, creation and button clicks.
 */
namespace Tintvale.Game.Settings;

public interface ISettingsPresenter
{
    void AttachView(ISettingsView settingsView);

    void DetachView();

    void OnCreateView();

    void OnVibrationButtonClick();

    void OnSoundsButtonClick();

    void OnColorSymbolsButtonClick();

    void OnBottleButtonClick();

    void OnBackgroundButtonClick();

    void OnCloseButtonClick();

    /// <summary>
    /// Empty default bodies let an implementer leave these clicks out.
    /// </summary>
    void OnMusicButtonClick()
    {
    }

    void OnFullscreenButtonClick()
    {
    }

    void OnAdsButtonClick()
    {
    }
}
