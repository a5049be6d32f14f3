using System.Globalization;
using System.Text;

namespace Tintvale.Sdk.Configuration;

/// <summary>
/// Configuration of the SDK stand-ins. Built from defaults, then <c>settings.json</c> in the data folder, then
/// environment variables (later wins); see <see cref="SdkSettingsLoader"/> for the names. Keys and identifiers
/// are <see cref="SecretValue"/>s and <see cref="ToString"/> redacts them.
/// </summary>
public sealed record SdkSettings
{
    // Placeholders of the right shape, so that a build without real keys still starts; a real build supplies its own.
    public const string PlaceholderAdMediationAppKey = "000000000";
    public const string PlaceholderAdMediationAppKeyIos = "000000000";
    public const string PlaceholderAttributionDevKey = "0000000000000000000000";
    public const string PlaceholderStoreAppId = "0000000000";
    public const string DefaultApplicationId = "com.tintvale.game";

    public const double DefaultInterstitialAdSeconds = 5;
    public const double DefaultRewardedAdSeconds = 10;
    public const double MinAdSeconds = 1;
    public const double MaxAdSeconds = 120;

    public static SdkSettings Defaults { get; } = new();

    /// <summary>The ad-mediation key passed at initialisation (the Android one of a phone build).</summary>
    public SecretValue AdMediationAppKey { get; init; } = new(PlaceholderAdMediationAppKey, isPlaceholder: true);

    /// <summary>The other platform's ad-mediation key, kept beside the first one.</summary>
    public SecretValue AdMediationAppKeyIos { get; init; } = new(PlaceholderAdMediationAppKeyIos, isPlaceholder: true);

    public SecretValue AttributionDevKey { get; init; } = new(PlaceholderAttributionDevKey, isPlaceholder: true);

    public SecretValue StoreAppId { get; init; } = new(PlaceholderStoreAppId, isPlaceholder: true);

    public SecretValue ApplicationId { get; init; } = new(DefaultApplicationId, isPlaceholder: true);

    public AdFillMode AdFill { get; init; } = AdFillMode.Always;

    /// <summary>Seed of the fill decisions when <see cref="AdFill"/> is a rate; null picks one per run.</summary>
    public int? AdFillSeed { get; init; }

    public double InterstitialAdSeconds { get; init; } = DefaultInterstitialAdSeconds;

    public double RewardedAdSeconds { get; init; } = DefaultRewardedAdSeconds;

    public bool AnalyticsEnabled { get; init; } = true;

    /// <summary>False: no banner, no interstitials, and rewards after a confirmation instead of a video.</summary>
    public bool AdsEnabled { get; init; } = true;

    public bool NotificationsEnabled { get; init; } = true;

    public override string ToString()
    {
        var text = new StringBuilder("SdkSettings { ");
        text.Append(CultureInfo.InvariantCulture, $"AdMediationAppKey = {AdMediationAppKey}, ");
        text.Append(CultureInfo.InvariantCulture, $"AdMediationAppKeyIos = {AdMediationAppKeyIos}, ");
        text.Append(CultureInfo.InvariantCulture, $"AttributionDevKey = {AttributionDevKey}, ");
        text.Append(CultureInfo.InvariantCulture, $"StoreAppId = {StoreAppId}, ");
        text.Append(CultureInfo.InvariantCulture, $"ApplicationId = {ApplicationId}, ");
        text.Append(CultureInfo.InvariantCulture, $"AdFill = {AdFill}, ");
        text.Append(CultureInfo.InvariantCulture, $"AdFillSeed = {(AdFillSeed is { } seed ? seed : "per run")}, ");
        text.Append(CultureInfo.InvariantCulture, $"InterstitialAdSeconds = {InterstitialAdSeconds}, ");
        text.Append(CultureInfo.InvariantCulture, $"RewardedAdSeconds = {RewardedAdSeconds}, ");
        text.Append(CultureInfo.InvariantCulture, $"AnalyticsEnabled = {AnalyticsEnabled}, ");
        text.Append(CultureInfo.InvariantCulture, $"AdsEnabled = {AdsEnabled}, ");
        text.Append(CultureInfo.InvariantCulture, $"NotificationsEnabled = {NotificationsEnabled} }}");
        return text.ToString();
    }
}
