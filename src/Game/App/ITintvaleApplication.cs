using Tintvale.Engine;
using Tintvale.Game.Services.Ads;
using Tintvale.Game.Services.Analytics;
using Tintvale.Game.Services.Audio;
using Tintvale.Game.Services.Vibration;

namespace Tintvale.Game.App;

/// <summary>The game's registry of long-lived services, reached through <c>VlApplication.Instance</c>.
/// Each getter returns the same object every time.</summary>
public interface ITintvaleApplication : IVlApplication
{
    IGameAnalyticsService GetGameAnalyticsService();

    IAnalyticsService GetAttributionService();

    IAnalyticsService GetSocialService();

    IAnalyticsService GetInsightsService();

    IAdsGateway GetAdsGateway();

    IAudioService GetAudioService();

    IVibrationService GetVibrationService();

    IApplicationNavigator GetApplicationNavigator();
}
