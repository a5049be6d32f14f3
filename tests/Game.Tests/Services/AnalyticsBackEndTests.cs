/*
 * Checks the queueing, start-up and sending that the insights, social and attribution back-ends
 * share through AnalyticsService, and the form in which each SDK receives an event. Events tracked
 * before a service is ready are queued, Initialize starts the SDK and sends the queue, and later
 * events go out directly. Initialize runs on the headless host's main loop, so a test has to step
 * frames or let the host complete the task. The insights and social fakes hold their start open
 * until the test finishes it, which makes the states in between visible.
 */
using Tintvale.Game.Services.Analytics;
using Tintvale.Platform.Hosting;
using Tintvale.Sdk.AnalyticsCrash;
using Tintvale.Sdk.Configuration;

namespace Tintvale.Game.Tests.Services;

public sealed class AnalyticsBackEndTests : IDisposable
{
    private readonly HeadlessHost _host = Headless.NewHost();
    private readonly FakeAnalyticsCrashSdk _crashSdk = new();
    private readonly FakeSocialSdk _socialSdk = new();
    private readonly FakeAttributionSdk _attributionSdk = new();
    private readonly AnalyticsService _insights;
    private readonly AnalyticsService _social;
    private readonly AnalyticsService _attribution;

    public AnalyticsBackEndTests()
    {
        // The factories' results are cast to the concrete class because the tests read State and
        // QueuedCount.
        _insights = (AnalyticsService)InsightsService.Create(_crashSdk);
        _social = (AnalyticsService)SocialService.Create(_socialSdk);
        _attribution = (AnalyticsService)AttributionService.Create(new AttributionController(_attributionSdk, SdkSettings.Defaults));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Events_queued_before_the_start_reach_each_sdk_in_order_in_its_own_form()
    {
        // The three services get the same two maps, so differences in what arrives come from each
        // back-end's own conversion.
        var levelStart = new Dictionary<string, object?> { ["level_id"] = 5 };
        var rewardedClose = new Dictionary<string, object?> { ["placement"] = "p", ["success"] = false };
        foreach (var service in new[] { _insights, _social, _attribution })
        {
            service.TrackEvent("level_start", levelStart);
            service.TrackEvent("rewarded_ad_close", rewardedClose);
            service.TrackEvent("n_day_3", null);
        }

        var insights = Headless.OnMainLoop(_insights.Initialize);
        var social = Headless.OnMainLoop(_social.Initialize);
        var attribution = Headless.OnMainLoop(_attribution.Initialize);
        // The starts are under way but the insights check and the social start are still open, so
        // those two queues must not be sent yet.
        _host.StepFrames(2);
        Assert.Empty(_crashSdk.Events);
        Assert.Empty(_socialSdk.Events);
        Assert.Equal(ServiceState.Initializing, _social.State);

        // Only these two need a signal from the test; attribution finishes its start by itself.
        _crashSdk.Check.SetResult(DependencyStatus.Available);
        _socialSdk.CompleteInit();
        _host.Complete(Task.WhenAll(insights, social, attribution));
        Assert.All([_insights, _social, _attribution], s => Assert.Equal(ServiceState.Ready, s.State));

        // Text values for the analytics SDK, a name alone when there are none.
        Assert.Equal(["level_start", "rewarded_ad_close", "n_day_3"], _crashSdk.Events.Select(e => e.Name));
        // The number 5 becomes the text 5 and the boolean false becomes False; an event without a
        // map keeps null parameters instead of an empty list.
        Assert.Equal([new AnalyticsParameter("level_id", "5")], _crashSdk.Events[0].Parameters!);
        Assert.Equal([new AnalyticsParameter("placement", "p"), new AnalyticsParameter("success", "False")],
            _crashSdk.Events[1].Parameters!);
        Assert.Null(_crashSdk.Events[2].Parameters);

        // The map as it was for the social SDK: 5 stays a number, absent stays absent.
        Assert.Equal(["level_start", "rewarded_ad_close", "n_day_3"], _socialSdk.Events.Select(e => e.Name));
        Assert.Equal(5, _socialSdk.Events[0].Parameters!["level_id"]);
        Assert.Equal(false, _socialSdk.Events[1].Parameters!["success"]);
        Assert.Null(_socialSdk.Events[2].Parameters);

        // Strings for attribution, and an empty map for none.
        Assert.Equal(["level_start", "rewarded_ad_close", "n_day_3"], _attributionSdk.Events.Select(e => e.Name));
        Assert.Equal("5", _attributionSdk.Events[0].Values!["level_id"]);
        Assert.Equal("False", _attributionSdk.Events[1].Values!["success"]);
        Assert.Empty(_attributionSdk.Events[2].Values!);

        // Ready: the next event goes straight out.
        _insights.TrackEvent("level_complete", null);
        Assert.Equal("level_complete", _crashSdk.Events[^1].Name);
    }

    [Fact]
    public void Overlapping_starts_run_the_sdk_start_once_and_finish_together()
    {
        // The second call arrives while the first is still waiting. It must join that start
        // instead of checking the dependencies again, and neither task may finish before the check
        // does.
        var first = Headless.OnMainLoop(_insights.Initialize);
        var second = Headless.OnMainLoop(_insights.Initialize);
        _host.StepFrames(3);
        Assert.Equal(1, _crashSdk.ChecksStarted);
        Assert.False(first.IsCompleted || second.IsCompleted);

        // Unavailable dependencies still leave the back-end ready.
        _crashSdk.Check.SetResult(DependencyStatus.UnavailableMissing);
        _host.Complete(Task.WhenAll(first, second));
        Assert.Equal(ServiceState.Ready, _insights.State);
    }

    [Fact]
    public void A_failed_start_fails_every_waiter_keeps_the_queue_and_can_be_retried()
    {
        _insights.TrackEvent("level_start", null);
        var first = Headless.OnMainLoop(_insights.Initialize);
        var second = Headless.OnMainLoop(_insights.Initialize);
        _host.StepFrames(2);
        // Both callers wait on the one check, so its exception must reach both.
        _crashSdk.Check.SetException(new IOException("no services"));
        _host.RunUntil(() => first.IsCompleted && second.IsCompleted);

        // Initialize throws an AggregateException of its own, and the task wraps it in another.
        // That is why the inner exception is the one tested here.
        Assert.IsType<AggregateException>(first.Exception!.InnerException);
        Assert.True(second.IsFaulted);
        // Falling back to None is what allows another start, and the event tracked earlier stays
        // queued for it.
        Assert.Equal(ServiceState.None, _insights.State);
        Assert.Equal(1, _insights.QueuedCount);

        // The retry is played on a second service whose SDK throws at the dependency check until
        // CheckThrows is cleared.
        var crashSdk = new FakeAnalyticsCrashSdk { CheckThrows = new InvalidOperationException("broken") };
        var broken = (AnalyticsService)InsightsService.Create(crashSdk);
        using (new LogCapture())
        {
            var failed = Headless.OnMainLoop(broken.Initialize);
            _host.RunUntil(() => failed.IsCompleted);
            Assert.True(failed.IsFaulted);
        }

        crashSdk.CheckThrows = null;
        crashSdk.Check.SetResult(DependencyStatus.Available);
        // Tracked after the failed start, this event is queued and goes out once the second start
        // succeeds.
        broken.TrackEvent("level_start", null);
        _host.Complete(Headless.OnMainLoop(broken.Initialize));
        Assert.Equal(ServiceState.Ready, broken.State);
        Assert.Equal(["level_start"], crashSdk.Events.Select(e => e.Name));
    }

    [Fact]
    public void An_sdk_that_throws_while_sending_loses_that_event_only()
    {
        _host.Complete(Headless.OnMainLoop(_attribution.Initialize));
        using var logs = new LogCapture();
        // The exception must not reach the caller of TrackEvent. The event is not kept for another
        // attempt: after the SDK recovers only level_complete arrives, and the error log names the
        // lost level_start.
        _attributionSdk.ThrowOnSend = true;
        _attribution.TrackEvent("level_start", null);
        _attributionSdk.ThrowOnSend = false;
        _attribution.TrackEvent("level_complete", null);

        Assert.Equal(["level_complete"], _attributionSdk.Events.Select(e => e.Name));
        Assert.Contains(logs.Errors, e => e.Contains("level_start", StringComparison.Ordinal));
    }
}
