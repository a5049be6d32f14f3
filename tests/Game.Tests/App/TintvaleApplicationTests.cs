/*
 * Runs the game's application object on a headless host and checks its services from the outside.
 * One test starts through the launcher scene and checks that the registry keeps handing out the
 * same objects. The other two call VlApplication.Initialize themselves before reading
 * TintvaleApplication.Current, then follow level events into the analytics files and a rewarded ad
 * from opening to its result. Frames advance only when a test steps the host, so each asynchronous
 * action is followed by a step or a bounded wait.
 */
using System.Text.Json;
using Tintvale.Engine;
using Tintvale.Game.App;
using Tintvale.Game.Services.Ads;
using Tintvale.Game.Services.Analytics;
using Tintvale.Game.Services.Audio;
using Tintvale.Game.Services.Notifications;
using Tintvale.Game.Startup;
using Tintvale.Game.Tests.Services;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Timing;
using Tintvale.Sdk.AdMediation.Overlay;
using Tintvale.Sdk.Configuration;

namespace Tintvale.Game.Tests.App;

public sealed class TintvaleApplicationTests
{
    [Fact]
    public void The_registry_builds_every_service_once_and_hands_out_the_same_objects()
    {
        // Started the way the game starts: the launcher's scene creates the application and loads the next scene.
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            ConfigureRuntime = HeadlessGame.Services(),
            BuildList =
            [
                new SceneDefinition("Launcher", _ => new SceneObject(nameof(Launcher)).AddComponent<Launcher>()),
                new SceneDefinition("Game", _ => new SceneObject("Board")),
            ],
        });
        host.StepFrame();
        Assert.Contains(Enumerable.Range(0, Scenes.SceneCount).Select(Scenes.GetSceneAt), s => s.IsLoaded && s.Name == "Game");
        var app = TintvaleApplication.Current!;

        Assert.Same(app.GetGameAnalyticsService(), app.GetGameAnalyticsService());
        Assert.Same(app.GetAttributionService(), app.GetAttributionService());
        Assert.Same(app.GetSocialService(), app.GetSocialService());
        Assert.Same(app.GetInsightsService(), app.GetInsightsService());
        Assert.Same(app.GetAdsGateway(), app.GetAdsGateway());
        Assert.Same(app.GetAudioService(), app.GetAudioService());
        Assert.Same(app.GetVibrationService(), app.GetVibrationService());
        Assert.Same(app.GetApplicationNavigator(), app.GetApplicationNavigator());
        // The checks above would also pass if these four getters returned one and the same object,
        // so they are compared with each other too.
        Assert.Equal(4, new object[] { app.GetAttributionService(), app.GetSocialService(), app.GetInsightsService(), app.GetAdsGateway() }
            .Distinct().Count());

        // Not in the registry, but made with it.
        Assert.NotNull(LocalNotificationsService.Instance);
        var audio = Assert.IsType<AudioService>(app.GetAudioService());
        Assert.True(audio.BottleSelectionVariants > 0);

        // The service objects outlive a scene change.
        Scenes.Load(1);
        // Index 1 is the "Game" entry of the build list, so that scene is loaded a second time
        // here.
        host.StepFrame();
        Assert.True(audio.SceneObject);

        app.GetApplicationNavigator().Quit();
        host.StepFrame();
        Assert.True(host.Runtime.HasQuit);
    }

    [Fact]
    public void A_headless_level_start_and_completion_leave_their_lines_in_the_three_analytics_files()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1, ConfigureRuntime = HeadlessGame.Services() });
        // No launcher runs in this test, so the application has to be created by hand before
        // Current is read.
        VlApplication.Initialize<TintvaleApplication>();
        var app = TintvaleApplication.Current!;
        var analytics = app.GetGameAnalyticsService();

        // As the game screen does: start-up without waiting, retention, then a level played to its end.
        var model = new AppInitializationModel(app.GetAdsGateway(), app.GetInsightsService(),
            [app.GetAttributionService(), app.GetSocialService()]);
        // The start-up is only begun here. The events below are tracked before host.Complete has
        // driven it to its end, and they must still reach all three files.
        var run = Headless.OnMainLoop(model.Initialize);
        analytics.TrackRetention();
        analytics.TrackLevelStart(0);
        analytics.TrackLevelComplete(0);
        host.Complete(run, 15);
        Assert.False(model.AdsTimedOut);
        Assert.True(app.GetAdsGateway().IsInitialized());

        // The facade was given its back-ends in the order events reach them.
        Assert.Equal([app.GetInsightsService(), app.GetSocialService(), app.GetAttributionService()],
            ((GameAnalyticsService)analytics).BackEnds);

        var folder = Path.Combine(host.Runtime.DataFolder, "analytics");
        // Level index 0 is logged as 1. The crash and attribution files hold the id as a JSON
        // string and the social file as a number, which is why only the latter has no quotes.
        Assert.Equal(["level_start \"1\"", "level_complete \"1\""], Lines(folder, "analytics-crash.jsonl"));
        Assert.Equal(["level_start 1", "level_complete 1"], Lines(folder, "social-events.jsonl"));
        Assert.Equal(["level_start \"1\"", "level_complete \"1\""], Lines(folder, "attribution.jsonl"));
    }

    /// <summary>
    /// Both cases open the same ad and tap the same close button. Only the moment of the tap
    /// differs, and it alone decides whether the reward is granted.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_rewarded_video_closed_before_its_countdown_ends_grants_nothing(bool closeEarly, bool granted)
    {
        // Created here and passed to the services, so that the test can reach the ad's view and
        // its close button.
        var presenter = new AdOverlayPresenter();
        // A countdown of one second lets the watched case finish well inside the waiting limit
        // further down.
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            StartScene = -1,
            ConfigureRuntime = HeadlessGame.Services(SdkSettings.Defaults with { RewardedAdSeconds = 1 }, presenter),
        });
        VlApplication.Initialize<TintvaleApplication>();
        var app = TintvaleApplication.Current!;
        var gateway = app.GetAdsGateway();
        gateway.Initiailze();
        // An ad is not available right after initialisation, so frames run until the placement
        // reports one. WatchAd is expected to return true only after that.
        host.RunUntil(() => gateway.IsRewardedAdAvailable(AdPlacement.RewardedAd.GiftTake), 5);

        // Null means that the callback has not been called yet, which keeps it apart from false, a
        // closed ad without a reward.
        bool? result = null;
        var viewer = new RewardedAdViewer(app.GetGameAnalyticsService(), gateway, AdPlacement.RewardedAd.GiftTake);
        Assert.True(viewer.WatchAd(r => result = r));
        // The open ad stops game time, so a time scale of 0 marks the moment it is showing.
        // Closing it must bring the scale back to 1.
        host.RunUntil(() => Time.TimeScale == 0f, 5);
        Assert.True(AdOverlayPresenter.IsFullScreenAdOpen);

        // The back key does not get the player out of the ad.
        host.PressKey(Key.Escape);
        host.StepFrames(2);
        Assert.True(AdOverlayPresenter.IsFullScreenAdOpen);
        Assert.Null(result);

        if (!closeEarly)
        {
            // The tap must wait for the end of the countdown here, while the early case skips this
            // and taps at once.
            host.RunUntil(() => presenter.View.CurrentAd?.WatchedToEnd == true, 5);
        }

        host.TapAt(presenter.View.CloseButton.Node);
        host.RunUntil(() => result is not null, 5);
        Assert.Equal(granted, result);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AdOverlayPresenter.IsFullScreenAdOpen);
    }

    /// <summary>
    /// Gives one "name id" entry per level event, in file order. Other events are dropped so that
    /// they cannot upset the exact lists expected above. GetRawText keeps the quotes of a string
    /// id, so "1" and 1 stay distinguishable.
    /// </summary>
    private static List<string> Lines(string folder, string file)
    {
        var lines = new List<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(folder, file)))
        {
            using var json = JsonDocument.Parse(line);
            var name = json.RootElement.GetProperty("event").GetString()!;
            if (name.StartsWith("level_", StringComparison.Ordinal))
            {
                lines.Add(name + " " + json.RootElement.GetProperty("params").GetProperty("level_id").GetRawText());
            }
        }

        return lines;
    }
}
