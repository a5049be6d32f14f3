/*
 * Maps each overlay text to a string-table id and looks the string up on every call, keeping no
 * text itself. Get goes through IdOf, and Changed tells a subscriber that strings it has already
 * fetched may be out of date.
 */
using Tintvale.Engine.Localizations;
using Tintvale.Sdk.AdMediation.Overlay;

namespace Tintvale.Game.Services.Ads;

/// <summary>The ad overlay's texts from the string tables, in the chosen language.</summary>
public sealed class AdOverlayTexts : IAdOverlayTexts
{
    /// <summary>
    /// Handlers attach straight to the LocalizationSystem instance's event, so that instance keeps
    /// a subscriber referenced until it is removed again.
    /// </summary>
    public event Action? Changed
    {
        add => LocalizationSystem.Instance.OnLocalizationChanged += value;
        remove => LocalizationSystem.Instance.OnLocalizationChanged -= value;
    }

    /// <summary>
    /// A new AdOverlayText member needs its own arm here, or both IdOf and Get throw for it.
    /// </summary>
    public static StringId IdOf(AdOverlayText text) => text switch
    {
        AdOverlayText.Badge => StringId.AdBadge,
        AdOverlayText.Title => StringId.AdTitle,
        AdOverlayText.BannerHeadline => StringId.AdBannerHeadline,
        AdOverlayText.RewardedSubtitle => StringId.AdRewardedSubtitle,
        AdOverlayText.InterstitialSubtitle => StringId.AdInterstitialSubtitle,
        AdOverlayText.RewardCountdown => StringId.AdRewardCountdown,
        AdOverlayText.RewardEarned => StringId.AdRewardEarned,
        AdOverlayText.CollectReward => StringId.AdCollectReward,
        AdOverlayText.CloseWithoutReward => StringId.AdCloseWithoutReward,
        AdOverlayText.AdCountdown => StringId.AdCountdown,
        AdOverlayText.ThanksForWatching => StringId.AdThanks,
        AdOverlayText.Continue => StringId.AdContinue,
        AdOverlayText.CloseAd => StringId.AdClose,
        AdOverlayText.Brand => StringId.AdBrand,
        AdOverlayText.Tagline => StringId.AdTagline,
        AdOverlayText.Notice => StringId.AdNotice,
        _ => throw new ArgumentOutOfRangeException(nameof(text), text, "No text for this part of the ad overlay."),
    };

    /// <summary>
    /// Only the two countdowns use count: RewardCountdown with 5 formats AdRewardCountdown with 5,
    /// while Title with 5 ignores the number and returns its plain text.
    /// </summary>
    public string Get(AdOverlayText text, int count = 0) => text is AdOverlayText.RewardCountdown or AdOverlayText.AdCountdown
        ? IdOf(text).Format(count)
        : IdOf(text).Text();
}
