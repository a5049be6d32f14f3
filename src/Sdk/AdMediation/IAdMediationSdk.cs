namespace Tintvale.Sdk.AdMediation;

/// <summary>
/// The ad-mediation SDK as the game's ads gateway uses it. Every notification may arrive on a thread of the
/// SDK's own, never the caller's: the gateway moves each one to the main loop before it touches game state.
/// Notifications of one SDK arrive in the order they happened (opened before rewarded before closed).
/// </summary>
public interface IAdMediationSdk
{
    event Action? InitializationCompleted;

    event Action<AdError>? InitializationFailed;

    event Action<AdInfo>? BannerLoaded;

    event Action<AdError>? BannerLoadFailed;

    event Action<AdInfo>? BannerClicked;

    /// <summary>The banner is now on screen, <see cref="BannerDisplayedHeight"/> units tall at its edge.</summary>
    event Action<AdInfo>? BannerDisplayed;

    /// <summary>A banner that was on screen has left it.</summary>
    event Action? BannerHidden;

    /// <summary>Height of the banner on screen in reference-canvas units; 0 when none shows.</summary>
    float BannerDisplayedHeight { get; }

    event Action<AdInfo>? InterstitialReady;

    event Action<AdError>? InterstitialLoadFailed;

    event Action<AdInfo>? InterstitialOpened;

    event Action<AdError, AdInfo?>? InterstitialShowFailed;

    event Action<AdInfo>? InterstitialClicked;

    event Action<AdInfo>? InterstitialClosed;

    event Action<bool>? RewardedVideoAvailabilityChanged;

    event Action<AdInfo>? RewardedVideoOpened;

    event Action<AdError, AdInfo?>? RewardedVideoShowFailed;

    event Action<AdInfo>? RewardedVideoClicked;

    /// <summary>Raised only when the video ran to its end, before <see cref="RewardedVideoClosed"/>.</summary>
    event Action<AdReward, AdInfo>? RewardedVideoRewarded;

    event Action<AdInfo>? RewardedVideoClosed;

    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <see cref="InitializationCompleted"/> follows after a short while.</summary>
    void Init(string appKey);

    void LoadBanner(BannerSize size, BannerPosition position);

    /// <summary>Shows the loaded banner, or the banner as soon as one has loaded.</summary>
    void DisplayBanner();

    void HideBanner();

    void DestroyBanner();

    void LoadInterstitial();

    bool IsInterstitialReady();

    void ShowInterstitial(string placement);

    /// <summary>Rewarded videos are loaded by the SDK itself once it is initialised, and again after each show.</summary>
    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo(string placement);
}
