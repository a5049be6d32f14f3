/*
 * Supplies test doubles for the game's ad, analytics, attribution, clock and timer interfaces,
 * with helpers for running tasks on a headless main loop. The doubles record calls in lists and
 * change state when a test sets a property, raises an event or completes a task source. Several
 * take a shared log list, so a test can check the order of calls across services. The ad mediation
 * and social fakes raise their callbacks on a separate thread and wait for it, which exercises the
 * code that brings results back to the main loop. LogCapture replaces global logging state and
 * must be disposed to put it back.
 */
using System.Collections.Concurrent;
using Tintvale.Game.Services.Ads;
using Tintvale.Game.Services.Analytics;
using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.Scheduling;
using Tintvale.Sdk.AdMediation;
using Tintvale.Sdk.AnalyticsCrash;
using Tintvale.Sdk.Attribution;
using Tintvale.Sdk.SocialEvents;

namespace Tintvale.Testing;

/// <summary>
/// OnMainLoop starts a task under the main loop's context, and Complete then steps the host until
/// that task is done. A task started this way needs the stepping, as its continuations are posted
/// to the loop.
/// </summary>
public static class Headless
{
    /// <summary>
    /// The longest real time that one idle check waits for a worker before simulated time moves on.
    /// </summary>
    private static readonly TimeSpan s_handBack = TimeSpan.FromMilliseconds(20);

    /// <summary>A runtime with no scene loaded: main loop, time, store and resources only.</summary>
    public static HeadlessHost NewHost(string? resourceRoot = null) => new(new HeadlessHostOptions
    {
        StartScene = -1,
        ResourceRoot = resourceRoot,
    });

    /// <summary>Starts work the way the game does, on the main loop, so its awaits resume there.</summary>
    public static T OnMainLoop<T>(Func<T> start)
    {
        // An await captures the context that is current when it suspends, so the swap is needed
        // just while start runs synchronously. The finally block puts the test's own context back
        // even if start throws.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainLoop.Context);
        try
        {
            return start();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Steps frames until the task ends (simulated time), then returns its failure, if any.</summary>
    public static void Complete(this HeadlessHost host, Task task, double timeoutSeconds = 10)
    {
        // The SDK stand-ins answer on workers, which simulated frames would outrun: while the main loop has nothing to
        // do, give a worker a moment to hand work back before stepping on.
        host.RunUntil(() => task.IsCompleted || (host.Runtime.MainLoop.WaitForWork(s_handBack) && task.IsCompleted), timeoutSeconds);
        // GetResult rethrows the task's own exception, where Wait would wrap it in an
        // AggregateException.
        task.GetAwaiter().GetResult();
    }
}

/// <summary>Captures the game's log for the time of a test.</summary>
public sealed class LogCapture : IPlatformLogSink, IDisposable
{
    /// <summary>
    /// The sink and the flag found at construction are put back by Dispose, so nested captures must
    /// be disposed in reverse order of creation.
    /// </summary>
    private readonly IPlatformLogSink _previous;
    private readonly bool _wasLoggerActive;
    /// <summary>
    /// A concurrent queue, because code on worker threads may log while the test reads.
    /// </summary>
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _lines = new();

    // Ordinary messages are written only in development builds; a capture sees them in Release runs too.
    public LogCapture()
    {
        _wasLoggerActive = PlatformLog.IsDevelopmentBuild;
        PlatformLog.IsDevelopmentBuild = true;
        _previous = PlatformLog.Sink;
        PlatformLog.Sink = this;
    }

    /// <summary>
    /// Each read copies the queue, so a list already taken does not grow with later messages.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines => [.. _lines];

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>
    /// The exception's full text is appended to the message, so a test can search one string for
    /// either.
    /// </summary>
    public void Write(LogLevel level, string message, Exception? exception) =>
        _lines.Enqueue((level, exception is null ? message : $"{message} {exception}"));

    public void Dispose()
    {
        PlatformLog.Sink = _previous;
        PlatformLog.IsDevelopmentBuild = _wasLoggerActive;
    }
}

/// <summary>A clock whose local zone is UTC, so local and universal times agree.</summary>
public sealed class FakeClock(DateTime localNow) : TimeProvider
{
    /// <summary>
    /// Time stands still until the test assigns a new value. Timers and timestamps are not
    /// overridden and still follow the system clock.
    /// </summary>
    public DateTime Now { get; set; } = localNow;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    /// <summary>
    /// Without the UTC kind, DateTimeOffset would treat an unspecified or local value as machine
    /// time: on a machine at UTC+2, 12:00 would become 10:00 UTC.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Now, DateTimeKind.Utc));
}

/// <summary>
/// Neither value moves by itself: the test sets the elapsed seconds and the time scale.
/// </summary>
public sealed class FakeGameClock : IGameClock
{
    public float RealtimeSinceStartup { get; set; }

    public float TimeScale { get; set; } = 1f;
}

/// <summary>Records the facade's calls as "name placement [success]".</summary>
public sealed class RecordingGameAnalytics : IGameAnalyticsService
{
    /// <summary>
    /// Entries stand in call order, so comparing the whole list also checks the sequence.
    /// </summary>
    public List<string> Calls { get; } = [];

    public void TrackLevelStart(int levelIndex) => Calls.Add($"level_start {levelIndex}");

    public void TrackLevelComplete(int levelIndex) => Calls.Add($"level_complete {levelIndex}");

    public void TrackLevelRestart(int levelIndex) => Calls.Add($"level_restart {levelIndex}");

    public void TrackAddBottleHintUse(int levelIndex) => Calls.Add($"add_bottle {levelIndex}");

    public void TrackUndoHintUse(int levelIndex) => Calls.Add($"undo {levelIndex}");

    public void TrackSolverHintUse(int levelIndex) => Calls.Add($"solver_hint {levelIndex}");

    public void TrackInterstitialAdOpen(string placement) => Calls.Add($"interstitial_open {placement}");

    public void TrackInterstitialAdClose(string placement) => Calls.Add($"interstitial_close {placement}");

    /// <summary>
    /// The suffix appears just when ad is false, so an ordinary call reads "rewarded_open shop" and
    /// one without an ad "rewarded_open shop no-ad".
    /// </summary>
    public void TrackRewardedAdOpen(string placement, bool ad = true) => Calls.Add($"rewarded_open {placement}{(ad ? "" : " no-ad")}");

    /// <summary>
    /// The bool is formatted as "True" or "False", for example "rewarded_close shop True".
    /// </summary>
    public void TrackRewardedAdClose(string placement, bool success, bool ad = true) =>
        Calls.Add($"rewarded_close {placement} {success}{(ad ? "" : " no-ad")}");

    public void TrackShopBuy(string itemType, string itemId) => Calls.Add($"shop_buy {itemType} {itemId}");

    /// <summary>
    /// Gift, chest and retention calls record their bare name; level and item arguments are
    /// dropped, so a test cannot check them here.
    /// </summary>
    public void TrackGiftOpen(int levelIndex, string giftItemType, string giftItemId) => Calls.Add("gift_open");

    public void TrackGiftRequest(int levelIndex) => Calls.Add("gift_request");

    public void TrackChestRequest(int levelIndex) => Calls.Add("chest_request");

    public void TrackChestOpen(int levelIndex, string giftItemType, string giftItemId) => Calls.Add("chest_open");

    public void TrackRetention() => Calls.Add("retention");
}

/// <summary>A gateway whose events the test raises by hand.</summary>
public sealed class FakeAdsGateway : IAdsGateway
{
    public event Action<float>? OnBannerHeightChanged;

    public float BannerHeight { get; private set; }

    public void RaiseBannerHeight(float height)
    {
        // The property is set before the event, so a handler that reads BannerHeight sees the new
        // value.
        BannerHeight = height;
        OnBannerHeightChanged?.Invoke(height);
    }

    public event Action? OnInterstitialAdOpen;

    public event Action? OnInterstitialAdClosed;

    public event Action? OnRewardedAdOpen;

    public event Action<bool>? OnRewardedAdClosed;

    public event Action? OnInterstitialAdShowFailed;

    public event Action? OnRewardedAdShowFailed;

    public float InterstitialAdWatchTime { get; set; }

    public float RewardedAdWatchTime { get; set; }

    /// <summary>
    /// Ads are ready by default; setting this to false makes the show call return false and leave
    /// Shown unchanged.
    /// </summary>
    public bool InterstitialReady { get; set; } = true;

    public bool RewardedAvailable { get; set; } = true;

    /// <summary>
    /// Holds the placements of accepted shows of both kinds, in order. Refused requests leave no
    /// entry.
    /// </summary>
    public List<string> Shown { get; } = [];

    /// <summary>
    /// Sums the handlers of the six interstitial and rewarded events, so a test can see whether a
    /// listener detached itself. An event without handlers is null and counts 0; banner height
    /// handlers are not included.
    /// </summary>
    public int Subscribers =>
        (OnInterstitialAdOpen?.GetInvocationList().Length ?? 0) + (OnInterstitialAdClosed?.GetInvocationList().Length ?? 0)
        + (OnRewardedAdOpen?.GetInvocationList().Length ?? 0) + (OnRewardedAdClosed?.GetInvocationList().Length ?? 0)
        + (OnInterstitialAdShowFailed?.GetInvocationList().Length ?? 0) + (OnRewardedAdShowFailed?.GetInvocationList().Length ?? 0);

    /// <summary>
    /// These raise methods run the handlers directly on the calling thread. Showing an ad raises
    /// nothing, so the test plays out opening, closing or failure itself.
    /// </summary>
    public void RaiseInterstitialOpen() => OnInterstitialAdOpen?.Invoke();

    public void RaiseInterstitialClosed() => OnInterstitialAdClosed?.Invoke();

    public void RaiseRewardedOpen() => OnRewardedAdOpen?.Invoke();

    public void RaiseRewardedClosed(bool success) => OnRewardedAdClosed?.Invoke(success);

    public void RaiseInterstitialShowFailed() => OnInterstitialAdShowFailed?.Invoke();

    public void RaiseRewardedShowFailed() => OnRewardedAdShowFailed?.Invoke();

    /// <summary>When set, start-up waits for it.</summary>
    public TaskCompletionSource<bool>? InitTask { get; set; }

    public List<string>? Log { get; set; }

    /// <summary>
    /// Without an InitTask the gateway counts as initialized from the start. With one, IsCompleted
    /// is also true after a failure or cancellation.
    /// </summary>
    public bool IsInitialized() => InitTask?.Task.IsCompleted ?? true;

    /// <summary>
    /// The log line is written when start-up begins, before the returned task completes, so it
    /// marks the order of starts and not of completions.
    /// </summary>
    public Task Initiailze()
    {
        Log?.Add("ads start");
        return InitTask?.Task ?? Task.CompletedTask;
    }

    public bool IsTestModeEnabled() => false;

    public void SetTestModeEnabled(bool modeEnabled)
    {
    }

    public bool ShowBanner(string placement) => true;

    public void CloseBanner()
    {
    }

    public bool IsInterstitialAdAvailable(string placement) => InterstitialReady;

    public bool ShowInterstitialAd(string placement)
    {
        // The placement is noted, but readiness stays as it is: the fake does not use up an ad, so
        // repeated shows succeed until the test changes the property.
        if (InterstitialReady)
        {
            Shown.Add(placement);
        }

        return InterstitialReady;
    }

    public bool IsRewardedAdAvailable(string placement) => RewardedAvailable;

    public bool ShowRewardedAd(string placement)
    {
        if (RewardedAvailable)
        {
            Shown.Add(placement);
        }

        return RewardedAvailable;
    }
}

/// <summary>
/// An ad SDK that the test drives: calls are written to <see cref="Log"/>, and notifications are raised on a
/// thread of their own (the raise returns once the handlers ran there).
/// </summary>
public sealed class FakeAdMediationSdk(List<string> log) : IAdMediationSdk
{
    public event Action? InitializationCompleted;

    public event Action<AdError>? InitializationFailed;

    public event Action<AdInfo>? BannerLoaded;

    public event Action<AdError>? BannerLoadFailed;

    public event Action<AdInfo>? BannerDisplayed;

    public event Action? BannerHidden;

    public float BannerDisplayedHeight { get; private set; }

    /// <summary>
    /// The height is stored before the event, as a handler may read it from the SDK instead of the
    /// event's data.
    /// </summary>
    public void RaiseBannerDisplayed(float height = BannerSizes.SmartHeight) => OnWorker(() =>
    {
        BannerDisplayedHeight = height;
        BannerDisplayed?.Invoke(Info(AdFormat.Banner));
    });

    public void RaiseBannerHidden() => OnWorker(() =>
    {
        // The height drops to 0 before the handlers run, so they do not see the hidden banner's
        // old size.
        BannerDisplayedHeight = 0f;
        BannerHidden?.Invoke();
    });

    public event Action<AdInfo>? BannerClicked;

    public event Action<AdInfo>? InterstitialReady;

    public event Action<AdError>? InterstitialLoadFailed;

    public event Action<AdInfo>? InterstitialOpened;

    public event Action<AdError, AdInfo?>? InterstitialShowFailed;

    public event Action<AdInfo>? InterstitialClicked;

    public event Action<AdInfo>? InterstitialClosed;

    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public event Action<AdInfo>? RewardedVideoOpened;

    public event Action<AdError, AdInfo?>? RewardedVideoShowFailed;

    public event Action<AdInfo>? RewardedVideoClicked;

    public event Action<AdReward, AdInfo>? RewardedVideoRewarded;

    public event Action<AdInfo>? RewardedVideoClosed;

    /// <summary>
    /// Answers IsInterstitialReady and nothing more: setting it raises no event and neither loading
    /// nor showing changes it.
    /// </summary>
    public bool InterstitialIsReady { get; set; }

    public bool RewardedIsAvailable { get; set; }

    /// <summary>
    /// Becomes true in RaiseInitialized, not in Init, so a test can look at the time between the
    /// request and the answer.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// The thread that ran the latest raise. A test can compare it with the thread on which a
    /// reaction arrived, to see that the work changed threads.
    /// </summary>
    public int LastRaiseThreadId { get; private set; }

    /// <summary>
    /// Builds the ad data that the raise methods pass on. Passing null for revenue gives an ad
    /// whose revenue is unknown.
    /// </summary>
    public static AdInfo Info(AdFormat format, double? revenue = 0.25) =>
        new(format, AdUnits.Of(format), "TestNet", "test-instance", "GB", revenue, "exact", null);

    /// <summary>
    /// The request is logged without the key, and no answer follows until the test raises success
    /// or failure.
    /// </summary>
    public void Init(string appKey) => log.Add("sdk init");

    public void LoadBanner(BannerSize size, BannerPosition position) => log.Add($"sdk load banner {size} {position}");

    public void DisplayBanner() => log.Add("sdk display banner");

    public void HideBanner() => log.Add("sdk hide banner");

    public void DestroyBanner() => log.Add("sdk destroy banner");

    public void LoadInterstitial() => log.Add("sdk load interstitial");

    public bool IsInterstitialReady() => InterstitialIsReady;

    /// <summary>
    /// Logs the request and shows nothing; opened, closed and failed notifications come from the
    /// raise methods.
    /// </summary>
    public void ShowInterstitial(string placement) => log.Add("sdk show interstitial " + placement);

    public bool IsRewardedVideoAvailable() => RewardedIsAvailable;

    public void ShowRewardedVideo(string placement) => log.Add("sdk show rewarded " + placement);

    public void RaiseInitialized() => OnWorker(() =>
    {
        IsInitialized = true;
        InitializationCompleted?.Invoke();
    });

    /// <summary>
    /// Leaves IsInitialized untouched, so after a failed first start it is still false.
    /// </summary>
    public void RaiseInitializationFailed(int code = AdErrorCodes.InvalidAppKey, string message = "bad key") =>
        OnWorker(() => InitializationFailed?.Invoke(new AdError(code, message)));

    public void RaiseBannerClicked() => OnWorker(() => BannerClicked?.Invoke(Info(AdFormat.Banner)));

    public void RaiseInterstitialOpened() => OnWorker(() => InterstitialOpened?.Invoke(Info(AdFormat.Interstitial)));

    public void RaiseInterstitialClosed() => OnWorker(() => InterstitialClosed?.Invoke(Info(AdFormat.Interstitial)));

    public void RaiseInterstitialLoadFailed() => OnWorker(() => InterstitialLoadFailed?.Invoke(new AdError(509, "no fill")));

    public void RaiseRewardedOpened() => OnWorker(() => RewardedVideoOpened?.Invoke(Info(AdFormat.RewardedVideo)));

    /// <summary>
    /// The reward is separate from RaiseRewardedClosed, so a test can deliver the two in either
    /// order or leave the reward out.
    /// </summary>
    public void RaiseRewarded() => OnWorker(() =>
        RewardedVideoRewarded?.Invoke(new AdReward("p", "Reward", 1), Info(AdFormat.RewardedVideo)));

    /// <summary>
    /// The revenue can be varied here, including null, to test how a closed ad without a known
    /// value is reported.
    /// </summary>
    public void RaiseRewardedClosed(double? revenue = 0.25) =>
        OnWorker(() => RewardedVideoClosed?.Invoke(Info(AdFormat.RewardedVideo, revenue)));

    public void RaiseRewardedShowFailed() =>
        OnWorker(() => RewardedVideoShowFailed?.Invoke(new AdError(521, "busy"), Info(AdFormat.RewardedVideo)));

    /// <summary>
    /// Counts the handlers of InterstitialClosed alone, as a sign of whether a listener is
    /// attached.
    /// </summary>
    public int HandlerCount => InterstitialClosed?.GetInvocationList().Length ?? 0;

    private void OnWorker(Action raise)
    {
        // A new thread has no synchronization context, so handlers run as they would on a worker.
        // An exception that escapes a handler is unhandled on this thread and ends the process.
        var thread = new Thread(() =>
        {
            LastRaiseThreadId = Environment.CurrentManagedThreadId;
            raise();
        });
        thread.Start();
        // Join makes the handlers' effects visible when the raise method returns. A handler must
        // not wait for the calling thread, which is blocked here.
        thread.Join();
    }

    // Keeps the compiler from flagging events the gateway does not listen to.
    public void Unused()
    {
        BannerLoaded?.Invoke(Info(AdFormat.Banner));
        BannerLoadFailed?.Invoke(new AdError(0, ""));
        InterstitialReady?.Invoke(Info(AdFormat.Interstitial));
        InterstitialShowFailed?.Invoke(new AdError(0, ""), null);
        InterstitialClicked?.Invoke(Info(AdFormat.Interstitial));
        RewardedVideoAvailabilityChanged?.Invoke(true);
        RewardedVideoClicked?.Invoke(Info(AdFormat.RewardedVideo));
    }
}

/// <summary>Records what the attribution SDK receives; can be told to throw on events.</summary>
public sealed class FakeAttributionSdk(List<string>? log = null) : IAttributionSdk
{
    /// <summary>
    /// A caller's list is shared, not copied, so its entries interleave with those of other fakes.
    /// Without one, a private list takes the lines.
    /// </summary>
    private readonly List<string> _log = log ?? [];

    public List<(string Name, IReadOnlyDictionary<string, string>? Values)> Events { get; } = [];

    public List<(AdRevenueData Data, IReadOnlyDictionary<string, string>? Parameters)> Revenues { get; } = [];

    /// <summary>
    /// Counts calls instead of setting a flag, so a test can notice a repeated Init.
    /// </summary>
    public int InitCount { get; private set; }

    public bool ThrowOnSend { get; set; }

    public bool IsStarted { get; private set; }

    public bool IsAdRevenueStarted { get; private set; }

    public void Init(string devKey, string appId)
    {
        InitCount++;
        _log.Add("attribution init");
    }

    public void Start()
    {
        IsStarted = true;
        _log.Add("attribution start");
    }

    /// <summary>
    /// Sets the flag without a log line, so a test checks IsAdRevenueStarted and not the log.
    /// </summary>
    public void StartAdRevenue() => IsAdRevenueStarted = true;

    public void LogAdRevenue(AdRevenueData data, IReadOnlyDictionary<string, string>? additionalParameters)
    {
        // ThrowOnSend does not apply here; revenue is recorded even while events fail.
        _log.Add("attribution ad revenue");
        Revenues.Add((data, additionalParameters));
    }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string>? eventValues)
    {
        // The throw comes before both records, so a failed event appears neither in the log nor in
        // Events.
        if (ThrowOnSend)
        {
            throw new IOException("attribution is down");
        }

        _log.Add("attribution event " + eventName);
        Events.Add((eventName, eventValues));
    }
}

/// <summary>
/// The dependency check stays open until the test completes Check, so events logged before, during
/// and after it can be compared.
/// </summary>
public sealed class FakeAnalyticsCrashSdk : IAnalyticsCrashSdk
{
    public List<(string Name, AnalyticsParameter[]? Parameters)> Events { get; } = [];

    /// <summary>
    /// Counts the call before a possible throw, so failed attempts are included.
    /// </summary>
    public int ChecksStarted { get; private set; }

    /// <summary>
    /// RunContinuationsAsynchronously keeps the awaiting code from running inside the test's
    /// SetResult call. The one task source answers all calls, so a later check gets the same
    /// result.
    /// </summary>
    public TaskCompletionSource<DependencyStatus> Check { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Exception? CheckThrows { get; set; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        ChecksStarted++;
        // This fails in the call itself, before any task exists. To test a check that fails later,
        // set an exception on Check instead.
        if (CheckThrows is not null)
        {
            throw CheckThrows;
        }

        return Check.Task;
    }

    /// <summary>
    /// A null parameter list marks this overload. An explicitly passed empty array would be
    /// recorded as empty, not null.
    /// </summary>
    public void LogEvent(string name) => Events.Add((name, null));

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Events.Add((name, parameters));

    public void RecordException(Exception exception)
    {
    }
}

public sealed class FakeSocialSdk : ISocialAppEventsSdk
{
    /// <summary>
    /// Kept from Init until CompleteInit; a second Init replaces the callback of the first.
    /// </summary>
    private Action? _onInit;

    public List<(string Name, IReadOnlyDictionary<string, object?>? Parameters)> Events { get; } = [];

    public bool IsInitialized { get; private set; }

    public void Init(Action? onInitComplete) => _onInit = onInitComplete;

    /// <summary>Answers the init from a thread of the SDK's own.</summary>
    public void CompleteInit()
    {
        var thread = new Thread(() =>
        {
            // The flag is set before the callback, which may check it. If Init was not called, the
            // flag still changes and no callback runs.
            IsInitialized = true;
            _onInit?.Invoke();
        });
        thread.Start();
        thread.Join();
    }

    /// <summary>
    /// The value to sum is not recorded, so a test sees just the name and the parameters.
    /// </summary>
    public void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters) =>
        Events.Add((eventName, parameters));
}

/// <summary>A back-end that records the events it is given; can be made to fail its start or its sends.</summary>
public sealed class RecordingBackEnd(string name, List<string>? log = null) : IAnalyticsService
{
    private readonly List<string> _log = log ?? [];

    public List<(string Name, IReadOnlyDictionary<string, object?>? Args)> Events { get; } = [];

    /// <summary>
    /// Initialize hands out this task, so the back-end stays starting until the test sets a result
    /// or an exception. Continuations run asynchronously, outside the test's own call.
    /// </summary>
    public TaskCompletionSource Start { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public bool ThrowOnTrack { get; set; }

    public int Starts { get; private set; }

    public Task Initialize()
    {
        // Counted and logged on each call, although repeated calls share one task; a double start
        // therefore shows up.
        Starts++;
        _log.Add(name + " start");
        return Start.Task;
    }

    public void TrackEvent(string eventName, IReadOnlyDictionary<string, object?>? args)
    {
        // Throws before recording, so a shared log holds just the events that back-ends accepted.
        if (ThrowOnTrack)
        {
            throw new InvalidOperationException(name + " is broken");
        }

        _log.Add(name + " " + eventName);
        Events.Add((eventName, args));
    }

    /// <summary>
    /// Messages that format the back-end show its given name instead of the type name.
    /// </summary>
    public override string ToString() => name;
}

/// <summary>Timers that fire only when the test says so.</summary>
public sealed class ManualTimers : TimeProvider
{
    /// <summary>
    /// Timers stay in this list after firing or disposal, with Due set to null, because Change can
    /// arm a fired timer again.
    /// </summary>
    private readonly List<ManualTimer> _timers = [];

    public int Pending => _timers.Count(t => t.Due is not null);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        // The period is not kept: a timer fires once per arming, and repeating needs a call to
        // Change.
        var timer = new ManualTimer(callback, state, dueTime);
        _timers.Add(timer);
        return timer;
    }

    /// <summary>Fires every armed timer due within <paramref name="elapsed"/>.</summary>
    public void Advance(TimeSpan elapsed)
    {
        // Callbacks may create timers, which would break a loop over the live list. The copy also
        // means that new timers wait for the next Advance.
        foreach (var timer in _timers.ToArray())
        {
            // Calls do not add up, because Due is compared with this call's span and not reduced.
            // A timer due in 30 s ignores two advances of 20 s and fires on one of 30 s. Due is
            // read when the timer's turn comes, so an earlier callback can still disarm a later
            // timer. Timers fire in order of creation, not of due time.
            if (timer.Due is { } due && due <= elapsed)
            {
                timer.Fire();
            }
        }
    }

    private sealed class ManualTimer(TimerCallback callback, object? state, TimeSpan dueTime) : ITimer
    {
        /// <summary>
        /// Null means not armed; an infinite due time is the standard way to create a timer that
        /// waits for Change.
        /// </summary>
        public TimeSpan? Due { get; private set; } = dueTime == Timeout.InfiniteTimeSpan ? null : dueTime;

        public void Fire()
        {
            // Cleared before the callback, so that a callback which arms the timer again through
            // Change keeps its new due time.
            Due = null;
            callback(state);
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            Due = dueTime == Timeout.InfiniteTimeSpan ? null : dueTime;
            return true;
        }

        public void Dispose() => Due = null;

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
