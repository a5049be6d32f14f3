namespace Tintvale.Sdk.AdMediation;

public enum AdFormat
{
    Banner,
    Interstitial,
    RewardedVideo,
}

/// <summary>The ad unit names an ad info record carries, as the mediation SDK spells them.</summary>
public static class AdUnits
{
    public const string Banner = "banner";
    public const string Interstitial = "interstitial";
    public const string RewardedVideo = "rewarded_video";

    public static string Of(AdFormat format) => format switch
    {
        AdFormat.Banner => Banner,
        AdFormat.Interstitial => Interstitial,
        _ => RewardedVideo,
    };
}

public enum BannerSize
{
    /// <summary>Full width of the screen, height chosen by the SDK.</summary>
    Smart,
    Standard,
}

/// <summary>How much of the screen a banner takes, in units of the 1080 x 1920 reference canvas.</summary>
public static class BannerSizes
{
    /// <summary>A smart banner's height: the game keeps its controls above this strip while a banner shows.</summary>
    public const float SmartHeight = 160f;

    public const float StandardHeight = 130f;

    public static float HeightOf(BannerSize size) => size == BannerSize.Standard ? StandardHeight : SmartHeight;
}

public enum BannerPosition
{
    Bottom,
    Top,
}

/// <summary>
/// What the SDK tells about one ad. The desktop network earns nothing, so <see cref="Revenue"/> is an exact 0.
/// </summary>
public sealed record AdInfo(
    AdFormat Format,
    string AdUnit,
    string AdNetwork,
    string InstanceName,
    string Country,
    double? Revenue,
    string RevenuePrecision,
    string? Placement);

public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}

public static class AdErrorCodes
{
    public const int InvalidAppKey = 501;
    public const int NotInitialized = 508;
    public const int NoFill = 509;
    public const int NoAdToShow = 520;
    public const int AnotherAdShowing = 521;
    public const int ShowFailed = 522;
}

/// <summary>The reward a rewarded video grants once it has run to its end.</summary>
public sealed record AdReward(string Placement, string RewardName, int RewardAmount);
