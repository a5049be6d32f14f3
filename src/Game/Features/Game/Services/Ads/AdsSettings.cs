/*
 * Reads and writes one stored flag through PlayerPrefsPlus, with no copy held here;
 * MediationAdsGateway answers IsTestModeEnabled from it.
 */
using Tintvale.Engine;

namespace Tintvale.Game.Services.Ads;

/// <summary>The ads test-mode switch in the preference store.</summary>
public sealed class AdsSettings
{
    /// <summary>
    /// Tells a stored false from a key never written, which IsAdTestModeEnabled reports alike.
    /// </summary>
    public bool HasAdTestModePreferences => PlayerPrefsPlus.HasKey(PrefsKeys.IsAdTestModeEnabled);

    public bool IsAdTestModeEnabled
    {
        get => PlayerPrefsPlus.GetBool(PrefsKeys.IsAdTestModeEnabled, false);
        set => PlayerPrefsPlus.SetBool(PrefsKeys.IsAdTestModeEnabled, value);
    }

    public static class PrefsKeys
    {
        public const string IsAdTestModeEnabled = "vl-tv-f-g-as-test-mode-enabled";
    }
}
