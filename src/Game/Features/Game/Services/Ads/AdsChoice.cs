using Tintvale.Engine;
using Tintvale.Platform.Runtime;

namespace Tintvale.Game.Services.Ads;

/// <summary>
/// The player's choice of ads (the "Ads" setting, on unless turned off) and the build's (TINTVALE_ADS=off). Without
/// ads there is no banner and no interstitial, and every rewarded action is granted after a short confirmation.
/// </summary>
public static class AdsChoice
{
    static AdsChoice() => PlatformRuntime.Resetting += () => AllowedByConfiguration = true;

    public static class PrefsKeys
    {
        public const string AdsEnabled = "vl-tv-f-g-ads-enabled";
    }

    /// <summary>False when the configuration turns ads off, whatever the setting says.</summary>
    public static bool AllowedByConfiguration { get; set; } = true;

    /// <summary>The player's setting.</summary>
    public static bool IsChosen
    {
        get
        {
            try
            {
                return PlayerPrefsPlus.GetBool(PrefsKeys.AdsEnabled, true);
            }
            catch (InvalidOperationException)
            {
                // No preference store (the ads used on their own): the default holds.
                return true;
            }
        }
        set => PlayerPrefsPlus.SetBool(PrefsKeys.AdsEnabled, value);
    }

    public static bool IsEnabled => AllowedByConfiguration && IsChosen;
}
