using Tintvale.Sdk.Configuration;

namespace Tintvale.Sdk.AdMediation;

public sealed record DesktopAdMediationOptions
{
    public AdFillMode Fill { get; init; } = AdFillMode.Always;

    public int? FillSeed { get; init; }

    public TimeSpan InterstitialDuration { get; init; } = TimeSpan.FromSeconds(SdkSettings.DefaultInterstitialAdSeconds);

    public TimeSpan RewardedDuration { get; init; } = TimeSpan.FromSeconds(SdkSettings.DefaultRewardedAdSeconds);

    /// <summary>How long initialisation takes, like a network handshake would.</summary>
    public TimeSpan InitializationDelay { get; init; } = TimeSpan.FromMilliseconds(500);

    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromMilliseconds(300);

    /// <summary>After a banner or rewarded video found no fill, the SDK asks again after this long.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(15);

    public static DesktopAdMediationOptions FromSettings(SdkSettings settings) => new()
    {
        Fill = settings.AdFill,
        FillSeed = settings.AdFillSeed,
        InterstitialDuration = TimeSpan.FromSeconds(settings.InterstitialAdSeconds),
        RewardedDuration = TimeSpan.FromSeconds(settings.RewardedAdSeconds),
    };
}
