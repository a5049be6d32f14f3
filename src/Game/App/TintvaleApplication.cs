using Tintvale.Engine;
using Tintvale.Engine.Device;
using Tintvale.Engine.Logging;
using Tintvale.Game.Services.Ads;
using Tintvale.Game.Services.Analytics;
using Tintvale.Game.Services.Audio;
using Tintvale.Game.Services.Notifications;
using Tintvale.Game.Services.Vibration;
using Tintvale.Sdk;

namespace Tintvale.Game.App;

/// <summary>
/// The game's application object: builds the long-lived services once, in <see cref="OnCreate"/>, in a fixed order
/// (each may rely on the ones before it), and hands them out through <see cref="ITintvaleApplication"/>. The SDK
/// stand-ins are the host's, from <see cref="GameServices.Current"/>. The back-ends and the ads gateway are only made ready
/// to queue here; the game screen starts them.
/// </summary>
public sealed class TintvaleApplication : ITintvaleApplication
{
    private IApplicationNavigator? _applicationNavigator;
    private IAnalyticsService? _attributionService;
    private IAnalyticsService? _insightsService;
    private IAnalyticsService? _socialService;
    private IAdsGateway? _adsGateway;
    private IAudioService? _audioService;
    private IVibrationService? _vibrationService;
    private IGameAnalyticsService? _gameAnalyticsService;
    private GameServices? _services;

    /// <summary>The registry of the running application, or null before start-up (or with another kind of app).</summary>
    public static ITintvaleApplication? Current => VlApplication.Instance as ITintvaleApplication;

    /// <summary>The SDK stand-ins behind the services (the local files, the ad mediation), for hosts and tests.</summary>
    public DesktopSdks? Sdks => _services?.Sdks;

    public void OnCreate()
    {
        VLLog.LogMessage("Application created");
        var context = _services = GameServices.Current;
        var sdks = context.Sdks;
        DeviceInfo.UseProvider(new DesktopInfoProvider(sdks.Device));

        var session = SessionController.Instance;
        var attribution = new AttributionController(sdks.Attribution, context.Settings);

        _applicationNavigator = new ApplicationNavigator();
        _attributionService = AttributionService.Create(attribution);
        _insightsService = InsightsService.Create(sdks.AnalyticsCrash);
        _socialService = SocialService.Create(sdks.SocialAppEvents);
        _adsGateway = new MediationAdsGateway(sdks.AdMediation, context.Settings, attribution, session, time: context.Clock);
        AdsChoice.AllowedByConfiguration = context.Settings.AdsEnabled;
        _audioService = CreateAudioService();
        _vibrationService = new VibrationService(sdks.Haptics);
        _gameAnalyticsService = new GameAnalyticsService(_insightsService, _socialService, _attributionService, context.Clock);
        LocalNotificationsServiceFactory.Create(sdks.Notifications, context.Settings.ApplicationId.Reveal(), context.Clock);
        NotificationsDelivery.Create(sdks.Notifications);
        Progress.SaveTroubleNotice.Create();
    }

    /// <summary>Stops the gateway's work as the game ends; the SDK stand-ins are the host's and close with the runtime.</summary>
    public void OnDestroy() => (_adsGateway as IDisposable)?.Dispose();

    public IGameAnalyticsService GetGameAnalyticsService() => Built(_gameAnalyticsService);

    public IAnalyticsService GetAttributionService() => Built(_attributionService);

    public IAnalyticsService GetSocialService() => Built(_socialService);

    public IAnalyticsService GetInsightsService() => Built(_insightsService);

    public IAdsGateway GetAdsGateway() => Built(_adsGateway);

    public IAudioService GetAudioService() => Built(_audioService);

    public IVibrationService GetVibrationService() => Built(_vibrationService);

    public IApplicationNavigator GetApplicationNavigator() => Built(_applicationNavigator);

    private static T Built<T>(T? service)
        where T : class =>
        service ?? throw new InvalidOperationException($"{typeof(T).Name} is not built: the application has not been created.");

    /// <summary>A missing or broken sound descriptor costs the sounds, not the start-up.</summary>
    private static IAudioService CreateAudioService()
    {
        try
        {
            return AudioService.Create();
        }
        catch (Exception e)
        {
            VLLog.LogError("AudioService: " + e.Message + " The game runs without sound.");
            return AudioService.CreateSilent();
        }
    }
}
