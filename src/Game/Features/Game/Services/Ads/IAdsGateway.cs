namespace Tintvale.Game.Services.Ads;

/// <summary>
/// Banner, interstitials and rewarded videos. Events are raised on the main loop; every call is made there too.
/// Screens show full-screen ads through <see cref="InterstitialAdViewer"/> and <see cref="RewardedAdViewer"/>.
/// </summary>
public interface IAdsGateway
{
    event Action? OnInterstitialAdOpen;

    event Action? OnInterstitialAdClosed;

    event Action? OnRewardedAdOpen;

    /// <summary>True only when the video ran to its end; closing it early reports false.</summary>
    event Action<bool>? OnRewardedAdClosed;

    /// <summary>An accepted interstitial could not be put on screen after all; no open or close follows.</summary>
    event Action? OnInterstitialAdShowFailed;

    /// <summary>An accepted rewarded video could not be put on screen after all; no open or close follows.</summary>
    event Action? OnRewardedAdShowFailed;

    /// <summary>Real seconds since start at which the last interstitial closed; 0 = none yet.</summary>
    float InterstitialAdWatchTime { get; set; }

    /// <summary>Real seconds since start at which the last rewarded video closed; 0 = none yet.</summary>
    float RewardedAdWatchTime { get; set; }

    bool IsInitialized();

    /// <summary>Starts the SDKs; completes with true once the ad SDK reports it is ready, false when it failed to start.</summary>
    Task Initiailze();

    bool IsTestModeEnabled();

    void SetTestModeEnabled(bool modeEnabled);

    bool ShowBanner(string placement);

    /// <summary>Height of the banner now on screen, in reference-canvas units at the bottom edge; 0 when none shows.</summary>
    float BannerHeight { get; }

    /// <summary>A banner appeared or left: the argument is <see cref="BannerHeight"/>. Raised on the main loop.</summary>
    event Action<float>? OnBannerHeightChanged;

    void CloseBanner();

    bool IsInterstitialAdAvailable(string placement);

    bool ShowInterstitialAd(string placement);

    bool IsRewardedAdAvailable(string placement);

    bool ShowRewardedAd(string placement);
}
