namespace Tintvale.Sdk.AdMediation.Overlay;

/// <summary>The texts of the ad overlay, by role. The game supplies them in the player's language.</summary>
public enum AdOverlayText
{
    /// <summary>The small "Ad" chip.</summary>
    Badge,
    /// <summary>The overlay's heading, "Advertisement".</summary>
    Title,
    BannerHeadline,
    RewardedSubtitle,
    InterstitialSubtitle,
    /// <summary>Seconds left before a rewarded ad pays (the count is the seconds).</summary>
    RewardCountdown,
    RewardEarned,
    CollectReward,
    CloseWithoutReward,
    /// <summary>Seconds left in an interstitial (the count is the seconds).</summary>
    AdCountdown,
    ThanksForWatching,
    Continue,
    CloseAd,
    Brand,
    Tagline,
    Notice,
}

/// <summary>Where the overlay takes its texts from: the SDK stand-ins carry none of their own.</summary>
public interface IAdOverlayTexts
{
    /// <param name="count">For the countdowns, the seconds left; otherwise 0.</param>
    string Get(AdOverlayText text, int count = 0);

    /// <summary>Raised when every text may have changed (the player picked another language).</summary>
    event Action? Changed;
}
