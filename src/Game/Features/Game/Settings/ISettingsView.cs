/*
 * Declares what a settings presenter can tell its view to show, open or close.
 */
using Tintvale.Game.Shop;

namespace Tintvale.Game.Settings;

public interface ISettingsView
{
    void SetVibrationEnabled(bool vibrationEnabled);

    void SetSoundsEnabled(bool soundsEnabled);

    void SetColorSymbolsEnabled(bool enabled);

    void SetStatistics(StatisticsSummary statistics);

    void OpenShop(ShopPage startPage);

    void ShowToast(string message);

    void Close();

    /// <summary>
    /// Empty default bodies let a view without these switches ignore the calls.
    /// </summary>
    void SetMusicEnabled(bool musicEnabled)
    {
    }

    void SetFullscreen(bool fullscreen)
    {
    }

    void SetAdsEnabled(bool adsEnabled)
    {
    }
}
