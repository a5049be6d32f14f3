using Tintvale.Engine.Logging;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Services.Ads;
using Tintvale.Game.Services.Analytics;
using Tintvale.Game.Services.Notifications;
using Tintvale.Game.Startup;
using Tintvale.Game.Tutorial;
using Tintvale.Platform;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Game.Presenter;

/// <summary>
/// Runs the game screen between the puzzle model and the view: taps become selections and pours, the hint buttons,
/// restart and skip go to the model, and the presenter decides when ads may show and what analytics hear. It keeps no
/// selection of its own: the bottle views report their states and the selection is derived from those reports.
/// The solver's aids (the next pour on request, the dead-end check after each pour, the daily board) run off the main
/// loop; their answers are used only if the board has not changed since they were asked for.
/// </summary>
public sealed class GamePresenter : IGamePresenter
{
    public const int MinLevelIndexToWatchInterAd = 4;
    public const int MinLevelIndexToWatchBannerAd = 1;
    public const int NotificationInitializationLevel = 0;

    /// <summary>Solver hints free in each level; more come with a rewarded video.</summary>
    public const int FreeSolverHintsPerLevel = 3;

    /// <summary>A tester's shortcut: with this many coins and ads test mode on, add-bottle skips the level.</summary>
    public const int SkipLevelBalanceThreshold = 100000;

    public const string SelectionLockedMessage = "Bottle selection locked by tutorial handler!";

    // Levels from this index on show the banner once the start-up has finished.
    private const int MinLevelIndexForBannerAfterInitialization = 2;

    private readonly IAdsGateway _adsGateway;
    private readonly IUserDataGateway _userDataGateway;
    private readonly IGameAnalyticsService _gameAnalyticsService;
    private readonly IAppInitializationModel _appInitializationModel;
    private readonly IGameModel _gameModel;
    private readonly Dictionary<int, BottleViewState> _bottleState = [];
    private readonly TutorialHandler _tutorialHandler;
    private readonly PlayStatistics _statistics;
    private readonly IDailyProgress _dailyProgress;
    private readonly Func<DateOnly> _today;
    private IGameView? _view;
    private int? _pendingTap;
    private int _solverHintsLeft = FreeSolverHintsPerLevel;

    // Bumped at every change of the board, so an answer computed for an older board is dropped.
    private int _boardVersion;
    private bool _isSearchingHint;
    private bool _isPreparingDaily;
    private int _suspendedSolverHints = FreeSolverHintsPerLevel;

    public GamePresenter(IAdsGateway adsGateway, IUserDataGateway userDataGateway, IGameAnalyticsService gameAnalyticsService,
        IAppInitializationModel appInitializationModel, IGameModel gameModel, PlayStatistics? statistics = null,
        IDailyProgress? dailyProgress = null, Func<DateOnly>? today = null)
    {
        ArgumentNullException.ThrowIfNull(adsGateway);
        ArgumentNullException.ThrowIfNull(userDataGateway);
        ArgumentNullException.ThrowIfNull(gameAnalyticsService);
        ArgumentNullException.ThrowIfNull(appInitializationModel);
        ArgumentNullException.ThrowIfNull(gameModel);
        _adsGateway = adsGateway;
        _userDataGateway = userDataGateway;
        _gameAnalyticsService = gameAnalyticsService;
        _appInitializationModel = appInitializationModel;
        _gameModel = gameModel;
        _tutorialHandler = new TutorialHandler();
        _statistics = statistics ?? new PlayStatistics();
        _dailyProgress = dailyProgress ?? new DailyProgress();
        _today = today ?? (() => DateOnly.FromDateTime(DateTime.Now));
    }

    public TutorialHandler TutorialHandler => _tutorialHandler;

    public int SolverHintsLeft => _solverHintsLeft;

    /// <summary>A hint search or a daily board is being prepared off the main loop.</summary>
    public bool IsBusy => _isSearchingHint || _isPreparingDaily;

    /// <summary>The last dead-end check (or hint search) still running, for tests and tools to wait on.</summary>
    public Task PendingCheck { get; private set; } = Task.CompletedTask;

    /// <summary>The last state each bottle view reported (absent ids count as None).</summary>
    public BottleViewState GetBottleState(int bottleId) => _bottleState.GetValueOrDefault(bottleId, BottleViewState.None);

    public void AttachView(IGameView gameView)
    {
        ArgumentNullException.ThrowIfNull(gameView);
        if (_view is not null)
        {
            DetachView();
        }
        _view = gameView;
        _tutorialHandler.SetView(gameView);
        IUserDataGateway.EventsChannel.OnActiveBottleStyleIdChanged += OnActiveBottleStyleIdChanged;
        IUserDataGateway.EventsChannel.OnActiveBackgroundStyleIdChanged += OnActiveBackgroundStyleIdChanged;
        IUserDataGateway.EventsChannel.OnBalanceChanged += OnBalanceChanged;
    }

    public void DetachView()
    {
        if (_view is null)
        {
            return;
        }
        _view = null;
        _tutorialHandler.SetView(null);
        IUserDataGateway.EventsChannel.OnActiveBottleStyleIdChanged -= OnActiveBottleStyleIdChanged;
        IUserDataGateway.EventsChannel.OnActiveBackgroundStyleIdChanged -= OnActiveBackgroundStyleIdChanged;
        IUserDataGateway.EventsChannel.OnBalanceChanged -= OnBalanceChanged;
    }

    public void OnCreateView()
    {
        InitializeApplication().Forget();
        _gameAnalyticsService.TrackRetention();
        _gameModel.StartGame();
        _view?.SetBottlesStyle(_userDataGateway.ActiveBottleStyleId);
        _view?.SetBackground(_userDataGateway.ActiveBackgroundStyleId);
        _view?.SetUndoHintsDefaultCount(_gameModel.GetUndoHintsCount());
        StartLevel(showInterAd: false, showBannerAd: true);
    }

    public void OnBottleClick(int bottleId)
    {
        if (!_tutorialHandler.IsBottleCanBeSelected(bottleId))
        {
            VLLog.LogMessage(SelectionLockedMessage);
            return;
        }
        var selected = FindSelectedBottle();
        var clickedState = GetBottleState(bottleId);
        // A tap on a bottle that is still pouring is kept, and applied as soon as the bottle has settled: it is raised
        // as the next source, or poured into once it has finished pouring out.
        if (clickedState.IsPouring() && (selected is null || clickedState == BottleViewState.PouringOut))
        {
            _pendingTap = bottleId;
            return;
        }
        _pendingTap = null;
        if (selected is { } selectedId)
        {
            if (bottleId == selectedId)
            {
                _view?.SetBottleSelected(selectedId, false);
                return;
            }
            var isDaily = _gameModel.ActiveDaily is not null;
            var result = _gameModel.PourWater(selectedId, bottleId);
            if (result is null)
            {
                // Not a pour the rules allow: the target says so, the source stays raised.
                _view?.RefusePour(bottleId);
                return;
            }
            _boardVersion++;
            _statistics.CountPour();
            // The pour animation takes the source from Selected to PouringOut; it is not lowered here.
            _view?.PourWater(result);
            if (result.IsLevelComplete && result.LevelResult is { } levelResult)
            {
                if (isDaily)
                {
                    _view?.SetDailyStreak(_dailyProgress.Streak.CurrentLength(_today()));
                    _view?.CompleteLevel(levelResult, false);
                }
                else
                {
                    _statistics.CountLevelCompleted();
                    _gameAnalyticsService.TrackLevelComplete(levelResult.Level.Index);
                    _view?.CompleteLevel(levelResult, levelResult.Level.Index >= MinLevelIndexToWatchInterAd);
                }
            }
            else
            {
                CheckForDeadEnd();
            }
            return;
        }
        if (_gameModel.IsBottleEmpty(bottleId))
        {
            return;
        }
        _view?.SetBottleSelected(bottleId, true);
    }

    /// <summary>The bottle whose tap waits for it to stop pouring, if any.</summary>
    public int? PendingTap => _pendingTap;

    public void OnBottleViewStateChanged(int bottleId, BottleViewState bottleViewState)
    {
        _bottleState[bottleId] = bottleViewState;
        _tutorialHandler.OnBottleViewStateChanged(bottleId, bottleViewState);
        if (_pendingTap == bottleId && !bottleViewState.IsPouring())
        {
            _pendingTap = null;
            if (!_gameModel.IsLevelCompleted())
            {
                OnBottleClick(bottleId);
            }
        }
    }

    public void OnAdResultForAddBottleHint(bool success)
    {
        if (!success || !_gameModel.AddBottle())
        {
            return;
        }
        _boardVersion++;
        _gameAnalyticsService.TrackAddBottleHintUse(_gameModel.GetLevel().Index);
        _pendingTap = null;
        _view?.SetBottles(_gameModel.GetBottles());
        UpdateHints();
    }

    public void OnAdResultForUndoHints(bool success)
    {
        if (!success)
        {
            return;
        }
        _gameModel.RestoreUndoHintCount();
        UpdateHints();
    }

    public void OnAdResultForSolverHints(bool success)
    {
        if (!success)
        {
            return;
        }
        _solverHintsLeft = FreeSolverHintsPerLevel;
        UpdateHints();
    }

    public void OnLevelComplete()
    {
        if (_gameModel.ActiveDaily is not null)
        {
            ReturnToLevel(showInterAd: true);
            return;
        }
        if (_gameModel.StartNextLevel())
        {
            StartLevel(showInterAd: true, showBannerAd: true);
        }
    }

    public void OnSkipLevelButtonClick()
    {
        _boardVersion++;
        var result = _gameModel.SkipLevel();
        _gameAnalyticsService.TrackLevelComplete(result.Level.Index);
        _view?.CompleteLevel(result, true);
    }

    public void OnUndoButtonClick()
    {
        if (_gameModel.GetUndoHintsCount() == 0 && !_gameModel.IsLevelCompleted())
        {
            _view?.ShowAdForUndoHints();
            return;
        }
        if (!_gameModel.Undo())
        {
            return;
        }
        _boardVersion++;
        _statistics.CountUndo();
        _gameAnalyticsService.TrackUndoHintUse(_gameModel.GetLevel().Index);
        _pendingTap = null;
        _view?.SetBottles(_gameModel.GetBottles());
        UpdateHints();
    }

    public void OnRestartLevelButtonClick()
    {
        if (!_gameModel.RestartLevel())
        {
            return;
        }
        _boardVersion++;
        var level = _gameModel.GetLevel();
        _gameAnalyticsService.TrackLevelRestart(level.Index);
        _pendingTap = null;
        _view?.RestartLevel(_gameModel.GetBottles(), _gameModel.GetUndoHintsCount(), _gameModel.GetAddBottleHintsCount() > 0,
            level.Index > MinLevelIndexToWatchInterAd);
    }

    public void OnAddBottleButtonClick()
    {
        if (_userDataGateway.Balance > SkipLevelBalanceThreshold && _adsGateway.IsTestModeEnabled())
        {
            OnSkipLevelButtonClick();
            return;
        }
        if (_gameModel.GetAddBottleHintsCount() > 0 && !_gameModel.IsLevelCompleted())
        {
            _view?.ShowAdForAddBottleHint();
        }
    }

    public void OnMenuButtonClick() => _view?.OpenSettings();

    public void OnSolverHintButtonClick()
    {
        if (_isSearchingHint || _isPreparingDaily || _gameModel.IsLevelCompleted())
        {
            VLLog.LogMessage("Solver hint ignored: a search is running or the level is complete.");
            return;
        }
        if (_solverHintsLeft <= 0)
        {
            _view?.ShowAdForSolverHints();
            return;
        }
        _isSearchingHint = true;
        var board = _gameModel.GetBottles();
        var extraCapacity = ExtraBottleCapacity(board);
        PendingCheck = SearchHint(board, extraCapacity, _boardVersion);
        PendingCheck.Forget();
    }

    public void OnDailyButtonClick()
    {
        if (_isPreparingDaily || _isSearchingHint || _gameModel.IsLevelCompleted())
        {
            VLLog.LogMessage("Daily puzzle ignored: busy or the level is complete.");
            return;
        }
        if (_gameModel.ActiveDaily is not null)
        {
            ReturnToLevel(showInterAd: false);
            return;
        }
        _isPreparingDaily = true;
        _suspendedSolverHints = _solverHintsLeft;
        PendingCheck = PrepareDaily(_today());
        PendingCheck.Forget();
    }

    private async Task SearchHint(List<Bottle> board, int extraCapacity, int version)
    {
        HintAnswer answer;
        var outlookWithExtra = BoardOutlook.Undecided;
        try
        {
            (answer, outlookWithExtra) = await SolverWork.Run(() =>
            {
                var next = BoardAdvisor.NextMove(board);
                var rescue = next.Outlook == BoardOutlook.DeadEnd && extraCapacity > 0
                    ? BoardAdvisor.Assess(board, extraCapacity)
                    : BoardOutlook.Undecided;
                return (next, rescue);
            });
        }
        finally
        {
            await MainLoop.SwitchToMainLoop();
            _isSearchingHint = false;
        }
        if (_view is null || version != _boardVersion || _gameModel.IsLevelCompleted())
        {
            return;
        }
        if (answer.Move is { } move)
        {
            _solverHintsLeft--;
            _statistics.CountHint();
            _gameAnalyticsService.TrackSolverHintUse(_gameModel.GetLevel().Index);
            _view.ShowSolverHint(move.FromBottleId, move.ToBottleId);
            UpdateHints();
        }
        else if (answer.Outlook == BoardOutlook.DeadEnd && outlookWithExtra == BoardOutlook.Solvable)
        {
            _view.ShowAddBottleAdvice();
        }
        else if (answer.Outlook == BoardOutlook.DeadEnd)
        {
            _view.ShowDeadEnd(_gameModel.GetUndoHintsCount() == 0, () => version == _boardVersion);
        }
        else
        {
            _view.ShowNoHint();
        }
    }

    /// <summary>After a pour that did not win: can the board (with the extra bottle, while it is still there) be solved?</summary>
    private void CheckForDeadEnd()
    {
        var board = _gameModel.GetBottles();
        var extraCapacity = ExtraBottleCapacity(board);
        var version = _boardVersion;
        PendingCheck = CheckForDeadEnd(board, extraCapacity, version);
        PendingCheck.Forget();
    }

    private async Task CheckForDeadEnd(List<Bottle> board, int extraCapacity, int version)
    {
        var outlook = await SolverWork.Run(() => BoardAdvisor.Assess(board, extraCapacity));
        await MainLoop.SwitchToMainLoop();
        // Only a proven dead end is told: a search out of budget counts as solvable.
        if (outlook != BoardOutlook.DeadEnd || _view is null || version != _boardVersion || _gameModel.IsLevelCompleted())
        {
            return;
        }
        _view.ShowDeadEnd(_gameModel.GetUndoHintsCount() == 0, () => version == _boardVersion);
    }

    private async Task PrepareDaily(DateOnly date)
    {
        DailyPuzzle puzzle;
        try
        {
            puzzle = await SolverWork.Run(() => DailyPuzzle.For(date));
        }
        finally
        {
            await MainLoop.SwitchToMainLoop();
            _isPreparingDaily = false;
        }
        if (_view is null || _gameModel.IsLevelCompleted())
        {
            return;
        }
        _gameModel.StartDaily(puzzle);
        _boardVersion++;
        _solverHintsLeft = FreeSolverHintsPerLevel;
        var level = _gameModel.GetLevel();
        _view.StartDaily(level, puzzle.Date);
        UpdateHints();
        // No tutorial on the daily board, whatever level the player is on.
        _tutorialHandler.OnSetCurrentLevel(new Level(-1, level.Bottles));
    }

    /// <summary>From the daily puzzle back to the player's level, where it was left (board, undos and hints).</summary>
    private void ReturnToLevel(bool showInterAd)
    {
        if (!_gameModel.ReturnFromDaily())
        {
            return;
        }
        var hints = _suspendedSolverHints;
        StartLevel(showInterAd, showBannerAd: true);
        _solverHintsLeft = hints;
        // The level's own view starts from its first board; the board in play replaces it.
        _view?.SetBottles(_gameModel.GetBottles());
        UpdateHints();
    }

    private int ExtraBottleCapacity(List<Bottle> board) =>
        _gameModel.GetAddBottleHintsCount() > 0 && board.Count > 0 ? board[0].Volume : 0;

    private async Task InitializeApplication()
    {
        await _appInitializationModel.Initialize();
        await MainLoop.SwitchToMainLoop();
        if (_view is not null && _gameModel.GetLevel().Index >= MinLevelIndexForBannerAfterInitialization)
        {
            _view.ShowBannerAd();
        }
    }

    private void StartLevel(bool showInterAd, bool showBannerAd)
    {
        _boardVersion++;
        _solverHintsLeft = FreeSolverHintsPerLevel;
        _view?.SetDailyStreak(_dailyProgress.Streak.CurrentLength(_today()));
        var level = _gameModel.GetLevel();
        _gameAnalyticsService.TrackLevelStart(level.Index);
        _view?.SetBalance(_userDataGateway.Balance);
        _pendingTap = null;
        _view?.StartLevel(level, showInterAd && level.Index > MinLevelIndexToWatchInterAd,
            showBannerAd && level.Index > MinLevelIndexToWatchBannerAd);
        if (_gameModel.IsResumed)
        {
            // A level taken up where it was left shows the board as it was, not as the level starts.
            _view?.SetBottles(_gameModel.GetBottles());
        }
        UpdateHints();
        _tutorialHandler.OnSetCurrentLevel(level);
        if (level.Index > NotificationInitializationLevel)
        {
            SetUpLocalNotifications();
        }
    }

    private void SetUpLocalNotifications()
    {
        var notifications = LocalNotificationsService.Instance;
        if (notifications is null || notifications.Initiailzed)
        {
            return;
        }
        notifications.Initialize();
        notifications.ClearAll();
        notifications.ScheduleLocalNotifications(_adsGateway.IsTestModeEnabled());
    }

    private void UpdateHints()
    {
        _view?.SetAddBottleHintsAvailable(_gameModel.GetAddBottleHintsCount() > 0);
        _view?.SetUndoHintsCount(_gameModel.GetUndoHintsCount());
        _view?.SetSolverHintsCount(_solverHintsLeft);
    }

    private int? FindSelectedBottle()
    {
        foreach (var (id, state) in _bottleState)
        {
            if (state == BottleViewState.Selected)
            {
                return id;
            }
        }
        return null;
    }

    private void OnActiveBottleStyleIdChanged(string styleId)
    {
        _view?.SetBottlesStyle(styleId);
        _pendingTap = null;
        _view?.SetBottles(_gameModel.GetBottles());
    }

    private void OnActiveBackgroundStyleIdChanged(string styleId) => _view?.SetBackground(styleId);

    private void OnBalanceChanged(int balance) => _view?.SetBalance(balance);
}
