/*
 * Checks the order in which start-up brings up its services: insights first, then ads, then
 * attribution and social together. The fakes write their starts to one shared log, and each
 * finishes when the test completes its task, so a test can hold the sequence at any stage.
 * Initialize runs on the host's main loop and moves on while the test steps frames.
 */
using Tintvale.Game.Startup;
using Tintvale.Game.Tests.Services;
using Tintvale.Platform.Hosting;

namespace Tintvale.Game.Tests.Startup;

public sealed class AppInitializationModelTests : IDisposable
{
    private readonly HeadlessHost _host = Headless.NewHost();
    /// <summary>
    /// Shared by all the fakes, which makes the order across services visible in one list.
    /// </summary>
    private readonly List<string> _log = [];
    private readonly RecordingBackEnd _insights;
    private readonly RecordingBackEnd _attribution;
    private readonly RecordingBackEnd _social;
    private readonly FakeAdsGateway _ads;

    public AppInitializationModelTests()
    {
        _insights = new RecordingBackEnd("insights", _log);
        _attribution = new RecordingBackEnd("attribution", _log);
        _social = new RecordingBackEnd("social", _log);
        // With this option SetResult does not run the waiting start-up code inside the call; it
        // goes on afterwards, which is why the tests step frames before reading the log.
        _ads = new FakeAdsGateway { Log = _log, InitTask = new(TaskCreationOptions.RunContinuationsAsynchronously) };
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_stage_starts_only_when_the_one_before_has_finished()
    {
        var model = NewModel();
        var run = Headless.OnMainLoop(model.Initialize);
        _host.StepFrames(3);
        Assert.Equal(["insights start"], _log);

        _insights.Start.SetResult();
        _host.StepFrames(3);
        Assert.Equal(["insights start", "ads start"], _log);

        _ads.InitTask!.SetResult(true);
        _host.StepFrames(3);

        // The last two start side by side: both before either has finished.
        Assert.Equal(["insights start", "ads start", "attribution start", "social start"], _log);
        Assert.False(run.IsCompleted);

        // Finished in the reverse of the starting order, to show that the run waits for both and
        // not just for the last one started.
        _social.Start.SetResult();
        _host.StepFrames(3);
        Assert.False(run.IsCompleted);
        _attribution.Start.SetResult();
        _host.Complete(run);
        Assert.False(model.AdsTimedOut);
    }

    [Fact]
    public void A_failing_first_back_end_is_logged_once_and_the_rest_still_start()
    {
        using var logs = new LogCapture();
        // Wrapped in an AggregateException, so the logged text must still carry the inner message.
        _insights.Start.SetException(new AggregateException(new IOException("no disk")));
        _ads.InitTask!.SetResult(true);
        _attribution.Start.SetResult();
        _social.Start.SetResult();

        _host.Complete(Headless.OnMainLoop(NewModel().Initialize));
        Assert.Equal(["insights start", "ads start", "attribution start", "social start"], _log);
        var error = Assert.Single(logs.Errors);
        Assert.Contains("no disk", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Start_up_goes_on_without_the_ads_after_ten_seconds_of_real_time()
    {
        using var logs = new LogCapture();
        // Everything but the ads is finished in advance, so the ads alone can hold up the run.
        _insights.Start.SetResult();
        _attribution.Start.SetResult();
        _social.Start.SetResult();
        var model = NewModel();
        var run = Headless.OnMainLoop(model.Initialize);

        _host.StepSeconds(9.9);
        Assert.Equal(["insights start", "ads start"], _log);
        // 9.9 and 0.2 seconds make 10.1, just past the limit of ten.
        _host.StepSeconds(0.2);
        _host.Complete(run);
        Assert.True(model.AdsTimedOut);
        Assert.Equal(["insights start", "ads start", "attribution start", "social start"], _log);
        Assert.False(_ads.IsInitialized());
    }

    private AppInitializationModel NewModel() => new(_ads, _insights, [_attribution, _social]);
}
