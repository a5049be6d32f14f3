/*
 * Runs the game presenter over the real GameModel without a screen, with fakes for the view, ads,
 * start-up and notifications. PresenterRig wires them together; a test calls Open, taps bottles,
 * and uses Settle to bring back work done on other threads. RecordingGameView answers the
 * presenter from inside its calls, so control runs presenter to view and back before the first
 * call returns. Pours are the exception: they stay in flight until the test calls FinishPours.
 */
using Tintvale.Game.Presenter;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Startup;
using Tintvale.Game.Tests.Puzzle;
using Tintvale.Game.Tests.Services;
using Tintvale.Sdk.LocalNotifications;

namespace Tintvale.Game.Tests.Presenter;

/// <summary>
/// A game view that behaves like the real screen towards the presenter: raising or lowering a bottle reports the new
/// state at once, a pour reports PouringIn then PouringOut and stays "in flight" until <see cref="FinishPours"/>.
/// Every call is recorded as text.
/// </summary>
internal sealed class RecordingGameView : IGameView
{
    /// <summary>
    /// Pours that have reported PouringIn and PouringOut but not yet None. Emptied by FinishPours
    /// and by a rebuilt board.
    /// </summary>
    private readonly List<PourWaterResult> _inFlight = [];

    /// <summary>
    /// Takes a function, not a presenter, so the presenter is looked up at each report and the view
    /// can be built without holding one.
    /// </summary>
    public RecordingGameView(Func<IGamePresenter> presenter) => Presenter = presenter;

    public Func<IGamePresenter> Presenter { get; }

    /// <summary>
    /// One line per call, the method name first and then its arguments, in the order the presenter
    /// made them. Tests compare these strings exactly, so changing a format breaks them.
    /// </summary>
    public List<string> Calls { get; } = [];

    public int? FingerBottle { get; private set; }

    public bool FingerEnabled { get; private set; }

    public string? Hint { get; private set; }

    public bool HintEnabled { get; private set; }

    public List<Bottle> Board { get; private set; } = [];

    /// <summary>
    /// Matches by prefix only: "SetBottles" also finds the "SetBottlesStyle" lines. The result is
    /// lazy and reads Calls when enumerated, so after Clear it yields only what came later.
    /// </summary>
    public IEnumerable<string> Named(string prefix) => Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal));

    public void Clear() => Calls.Clear();

    /// <summary>Ends every pour in flight: both bottles report None.</summary>
    public void FinishPours()
    {
        // Only these: a settled bottle may start a new pour (a tap kept for it), which is still in flight after.
        var finishing = _inFlight.ToArray();
        // Emptied before the reports go out, because a pour started from inside a report is added
        // to this same list and a later clear would lose it.
        _inFlight.Clear();
        foreach (var pour in finishing)
        {
            // The source bottle settles first, then the target, so at this moment the presenter
            // still sees the target as pouring.
            Presenter().OnBottleViewStateChanged(pour.FromBottle.Id, BottleViewState.None);
            Presenter().OnBottleViewStateChanged(pour.ToBottle.Id, BottleViewState.None);
        }
    }

    public void SetBottles(List<Bottle> bottles)
    {
        // A rebuilt board lowers and stops every bottle, as the board's clear does.
        foreach (var bottle in Board)
        {
            // Sent for the bottles of the old board, before the new one is stored. On the first
            // call Board is empty and nothing is reported.
            Presenter().OnBottleViewStateChanged(bottle.Id, BottleViewState.None);
        }
        // Pours of the old board are forgotten, so a later FinishPours cannot report on bottles
        // that are gone.
        _inFlight.Clear();
        Board = bottles;
        Calls.Add($"SetBottles {bottles.Count}");
    }

    public void SetBalance(int balance) => Calls.Add($"SetBalance {balance}");

    public void SetUndoHintsCount(int count) => Calls.Add($"SetUndoHintsCount {count}");

    public void SetUndoHintsDefaultCount(int count) => Calls.Add($"SetUndoHintsDefaultCount {count}");

    public void SetAddBottleHintsAvailable(bool available) => Calls.Add($"SetAddBottleHintsAvailable {available}");

    public void SetSolverHintsCount(int count) => Calls.Add($"SetSolverHintsCount {count}");

    public void ShowSolverHint(int fromBottleId, int toBottleId) => Calls.Add($"ShowSolverHint {fromBottleId} {toBottleId}");

    public void ShowAddBottleAdvice() => Calls.Add("ShowAddBottleAdvice");

    public void ShowNoHint() => Calls.Add("ShowNoHint");

    /// <summary>Dead-end notices as asked for; the screen would show one only while its check still holds.</summary>
    public List<(bool PulseRestart, Func<bool> StillCurrent)> DeadEnds { get; } = [];

    public void ShowDeadEnd(bool pulseRestart, Func<bool> stillCurrent)
    {
        // The function is stored without being called, so a test can ask it again after the board
        // has changed.
        DeadEnds.Add((pulseRestart, stillCurrent));
        Calls.Add($"ShowDeadEnd {(pulseRestart ? "restart" : "undo")}");
    }

    public void ShowAdForSolverHints() => Calls.Add("ShowAdForSolverHints");

    public void StartDaily(Level level, DateOnly date)
    {
        // The board is set before the StartDaily line is written, so "SetBottles n" comes first in
        // Calls; StartLevel and RestartLevel write their own line first. The spread makes a new
        // list, so the view does not hold the level's own collection.
        SetBottles([.. level.Bottles]);
        Calls.Add($"StartDaily {date:yyyy-MM-dd}");
    }

    public void SetDailyStreak(int days) => Calls.Add($"SetDailyStreak {days}");

    public void SetBottleSelected(int bottleId, bool selected)
    {
        Calls.Add($"SetBottleSelected {bottleId} {selected}");
        // Reported within the call, so the presenter's state for this bottle is already updated
        // when SetBottleSelected returns.
        Presenter().OnBottleViewStateChanged(bottleId, selected ? BottleViewState.Selected : BottleViewState.None);
    }

    public void RefusePour(int bottleId) => Calls.Add($"RefusePour {bottleId}");

    public void SetBottlesStyle(string styleId) => Calls.Add($"SetBottlesStyle {styleId}");

    public void SetBackground(string backgroundId) => Calls.Add($"SetBackground {backgroundId}");

    public void PourWater(PourWaterResult pourWaterResult)
    {
        Calls.Add($"PourWater {pourWaterResult.FromBottle.Id}>{pourWaterResult.ToBottle.Id}");
        // Listed before the reports, so the pour is already known as in flight if the presenter
        // reacts to them.
        _inFlight.Add(pourWaterResult);
        // The target is reported before the source, the opposite of the order in FinishPours.
        Presenter().OnBottleViewStateChanged(pourWaterResult.ToBottle.Id, BottleViewState.PouringIn);
        Presenter().OnBottleViewStateChanged(pourWaterResult.FromBottle.Id, BottleViewState.PouringOut);
    }

    public void ShowAdForAddBottleHint() => Calls.Add("ShowAdForAddBottleHint");

    public void ShowAdForUndoHints() => Calls.Add("ShowAdForUndoHints");

    public void ShowBannerAd() => Calls.Add("ShowBannerAd");

    public void StartLevel(Level level, bool showInterAd, bool showBannerAd)
    {
        Calls.Add($"StartLevel {level.Index} inter={showInterAd} banner={showBannerAd}");
        // Reports None for the bottles of the level before, so no selection or pour carries over
        // into the new one.
        SetBottles([.. level.Bottles]);
    }

    public void CompleteLevel(LevelResult levelResult, bool showInterAd) =>
        Calls.Add($"CompleteLevel {levelResult.Level.Index} inter={showInterAd}");

    public void RestartLevel(List<Bottle> bottles, int undoHints, bool addBottleHintAvailable, bool showInterAd)
    {
        Calls.Add($"RestartLevel undo={undoHints} add={addBottleHintAvailable} inter={showInterAd}");
        SetBottles(bottles);
    }

    public void SetFingerPointerEnabled(bool enabled)
    {
        FingerEnabled = enabled;
        Calls.Add($"SetFingerPointerEnabled {enabled}");
    }

    public void SetFingerPointerBottle(int bottleId)
    {
        // Kept as a value as well as a line in Calls, so a tutorial test can ask where the finger
        // is now without searching the history.
        FingerBottle = bottleId;
        Calls.Add($"SetFingerPointerBottle {bottleId}");
    }

    /// <summary>
    /// Like SetHint, it keeps only the latest value and adds no line to Calls, so exact comparisons
    /// of Calls do not see it.
    /// </summary>
    public void SetHintEnabled(bool enabled) => HintEnabled = enabled;

    public void SetHint(string hint) => Hint = hint;

    public void OpenSettings() => Calls.Add("OpenSettings");
}

/// <summary>
/// Start-up that is done as soon as it is asked for: the returned task is already completed. Runs
/// tells how often it was started.
/// </summary>
internal sealed class InstantInitialization : IAppInitializationModel
{
    public int Runs { get; private set; }

    public Task Initialize()
    {
        Runs++;
        return Task.CompletedTask;
    }
}

internal sealed class CountingNotificationManager : ILocalNotificationManager
{
    public bool Initialized { get; private set; }

    public int Scheduled { get; private set; }

    public int Dismissals { get; private set; }

    public void Initialize(IReadOnlyList<NotificationChannel> channels) => Initialized = true;

    public LocalNotification? CreateNotification() => new();

    /// <summary>
    /// Returns the raised count as the id, so ids run 1, 2, 3 and Scheduled equals the last one
    /// given. A null notification is counted too, and cancelling does not lower the count.
    /// </summary>
    public int ScheduleNotification(LocalNotification? notification) => ++Scheduled;

    public void CancelNotification(int id)
    {
    }

    public void CancelAllNotifications()
    {
    }

    public void DismissNotification(int id)
    {
    }

    public void DismissAllNotifications() => Dismissals++;
}

/// <summary>A presenter over the real model with the given boards (level i uses board i mod n).</summary>
internal sealed class PresenterRig : IDisposable
{
    private readonly Tintvale.Platform.Hosting.HeadlessHost _host;

    /// <summary>
    /// The default of -1 is a player who has completed nothing, and without boards one small
    /// solvable board is used. Daily and Today have initializers, so they are set before this body
    /// passes them on.
    /// </summary>
    public PresenterRig(int lastCompletedLevel = -1, params string[] boards)
    {
        // The presenter's start-up continuation needs a main loop.
        _host = Headless.NewHost();
        Data = new FakeGameData(boards.Length == 0 ? ["r2 b2 | b2 r2 | -"] : boards);
        User = new FakeUserData { LastCompletedLevelIndex = lastCompletedLevel };
        // Model and presenter get the date as a function, so a test that sets Today later moves
        // both to the new day.
        Model = new GameModel(Data, User, Daily, () => Today);
        Ads = new ScriptedAdsGateway();
        Analytics = new RecordingGameAnalytics();
        Presenter = new GamePresenter(Ads, User, Analytics, new InstantInitialization(), Model, null, Daily, () => Today);
        View = new RecordingGameView(() => Presenter);
        // Attached here but not yet started: OnCreateView runs only in Open, which leaves room to
        // change the fakes first.
        Presenter.AttachView(View);
    }

    public FakeGameData Data { get; }

    public MemoryDailyProgress Daily { get; } = new();

    /// <summary>The local date the model and presenter see.</summary>
    public DateOnly Today { get; set; } = new(2026, 12, 25);

    /// <summary>Runs frames until the presenter's work off the main loop has come back (or fails after a while).</summary>
    public void Settle()
    {
        // Real time: the search runs on a worker, whatever the simulated clock says.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Two conditions, because the solvability check after a pour and a requested search or
        // daily puzzle are waited for separately.
        while (!(Presenter.PendingCheck.IsCompleted && !Presenter.IsBusy))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
            {
                throw new TimeoutException("The presenter's background work did not come back.");
            }
            // Results come back through the main loop, so waiting without stepping frames would
            // never end.
            _host.StepFrame();
            // Gives the worker real time to run between frames.
            Thread.Sleep(1);
        }
        // One more frame for work that was queued while the last result was handled.
        _host.StepFrame();
    }

    public FakeUserData User { get; }

    public GameModel Model { get; }

    public ScriptedAdsGateway Ads { get; }

    public RecordingGameAnalytics Analytics { get; }

    public GamePresenter Presenter { get; }

    public RecordingGameView View { get; }

    /// <summary>
    /// Returns the rig so it can be chained in a using declaration, which then disposes this same
    /// object.
    /// </summary>
    public PresenterRig Open()
    {
        Presenter.OnCreateView();
        return this;
    }

    /// <summary>
    /// Clicks the bottles in order without running a frame. From a board with nothing selected,
    /// Tap(1, 3) selects bottle 1 and pours it into 3.
    /// </summary>
    public void Tap(params int[] bottleIds)
    {
        foreach (var id in bottleIds)
        {
            Presenter.OnBottleClick(id);
        }
    }

    public BottleViewState State(int id) => Presenter.GetBottleState(id);

    public void Dispose()
    {
        // The view is detached while the host still exists, as the presenter relies on its main
        // loop.
        Presenter.DetachView();
        _host.Dispose();
    }
}

internal sealed class MemoryDailyProgress : Tintvale.Game.Progress.IDailyProgress
{
    /// <summary>
    /// Held in memory, so a streak lives as long as its rig and every rig starts with none.
    /// </summary>
    public Tintvale.Game.Progress.DailyStreak Streak { get; set; } = Tintvale.Game.Progress.DailyStreak.None;
}

/// <summary>An ads gateway whose rewarded videos the test finishes by hand; records what was asked of it.</summary>
internal sealed class ScriptedAdsGateway : Tintvale.Game.Services.Ads.IAdsGateway
{
    /// <summary>
    /// Accepts handlers and drops them: the banner height is fixed at 0 here, so there is never a
    /// change to announce.
    /// </summary>
    public event Action<float>? OnBannerHeightChanged { add { } remove { } }

    public float BannerHeight => 0f;

    public event Action? OnInterstitialAdOpen;

    public event Action? OnInterstitialAdClosed;

    public event Action? OnRewardedAdOpen;

    public event Action<bool>? OnRewardedAdClosed;

    public event Action? OnInterstitialAdShowFailed;

    public event Action? OnRewardedAdShowFailed;

    public float InterstitialAdWatchTime { get; set; }

    public float RewardedAdWatchTime { get; set; }

    public bool TestMode { get; set; }

    /// <summary>
    /// Changes only the answer of IsRewardedAdAvailable; ShowRewardedAd opens and returns true
    /// whatever this says.
    /// </summary>
    public bool RewardedAvailable { get; set; } = true;

    public List<string> Requests { get; } = [];

    public bool IsInitialized() => true;

    public Task Initiailze() => Task.CompletedTask;

    public bool IsTestModeEnabled() => TestMode;

    public void SetTestModeEnabled(bool modeEnabled) => TestMode = modeEnabled;

    public bool ShowBanner(string placement)
    {
        Requests.Add("banner " + placement);
        return true;
    }

    public void CloseBanner() => Requests.Add("close banner");

    public bool IsInterstitialAdAvailable(string placement) => true;

    public bool ShowInterstitialAd(string placement)
    {
        Requests.Add("interstitial " + placement);
        // Opens and closes inside the call, so the handlers of both events have run before the
        // caller sees true.
        OnInterstitialAdOpen?.Invoke();
        OnInterstitialAdClosed?.Invoke();
        return true;
    }

    public bool IsRewardedAdAvailable(string placement) => RewardedAvailable;

    public bool ShowRewardedAd(string placement)
    {
        Requests.Add("rewarded " + placement);
        // Only opens the video. It stays open until the test calls FinishRewarded or FailRewarded,
        // which allows checks while it is playing.
        OnRewardedAdOpen?.Invoke();
        return true;
    }

    /// <summary>Ends the rewarded video on screen.</summary>
    public void FinishRewarded(bool watched) => OnRewardedAdClosed?.Invoke(watched);

    /// <summary>
    /// Raises the failure on its own: no request is recorded and no open event comes before it.
    /// </summary>
    public void FailInterstitial() => OnInterstitialAdShowFailed?.Invoke();

    public void FailRewarded() => OnRewardedAdShowFailed?.Invoke();
}
