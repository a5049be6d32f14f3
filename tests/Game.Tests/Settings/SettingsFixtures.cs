using Tintvale.Game.Services.Ads;
using Tintvale.Game.Services.Audio;
using Tintvale.Game.Services.Vibration;

namespace Tintvale.Game.Tests.Settings;

/// <summary>Sound and vibration switches without sounds or haptics.</summary>
internal sealed class Switches : IAudioService, IVibrationService
{
    public bool IsSoundsEnabled { get; set; } = true;

    public bool IsMusicEnabled { get; set; } = true;

    public int VolumePercent { get; set; } = 100;

    public bool IsVibrationEnabled { get; set; } = true;

    public void PlayButtonClickSound()
    {
    }

    public void PlayBottleSelectionSound()
    {
    }

    public void PlayWinSound()
    {
    }

    public void PlaySelectionVibration()
    {
    }

    public void PlaySuccessVibration()
    {
    }

    public void PlayLightVibration()
    {
    }

    public void PlayHeavyVibration()
    {
    }
}

/// <summary>An ads gateway where only the test mode matters.</summary>
internal sealed class TestModeAds : IAdsGateway
{
    /// <summary>
    /// The empty accessors satisfy the interface but drop every subscriber, so none of these events
    /// can ever fire.
    /// </summary>
    public event Action? OnInterstitialAdOpen { add { } remove { } }

    public event Action? OnInterstitialAdClosed { add { } remove { } }

    public event Action? OnRewardedAdOpen { add { } remove { } }

    public event Action<bool>? OnRewardedAdClosed { add { } remove { } }

    public event Action? OnInterstitialAdShowFailed { add { } remove { } }

    public event Action? OnRewardedAdShowFailed { add { } remove { } }

    public event Action<float>? OnBannerHeightChanged { add { } remove { } }

    public float BannerHeight => 0f;

    public bool TestMode { get; set; }

    /// <summary>
    /// When true, a request to change the test mode is counted but leaves the mode as it was.
    /// </summary>
    public bool Refuse { get; set; }

    public int Flips { get; private set; }

    public float InterstitialAdWatchTime { get; set; }

    public float RewardedAdWatchTime { get; set; }

    public bool IsInitialized() => true;

    public Task Initiailze() => Task.CompletedTask;

    public bool IsTestModeEnabled() => TestMode;

    public void SetTestModeEnabled(bool modeEnabled)
    {
        // Counted before the refusal check, so this is the number of requests made, not of changes
        // that took effect.
        Flips++;
        if (!Refuse)
        {
            TestMode = modeEnabled;
        }
    }

    public bool ShowBanner(string placement) => false;

    public void CloseBanner()
    {
    }

    /// <summary>
    /// Availability and showing both answer false, so no code path under test can start an ad.
    /// </summary>
    public bool IsInterstitialAdAvailable(string placement) => false;

    public bool ShowInterstitialAd(string placement) => false;

    public bool IsRewardedAdAvailable(string placement) => false;

    public bool ShowRewardedAd(string placement) => false;
}
