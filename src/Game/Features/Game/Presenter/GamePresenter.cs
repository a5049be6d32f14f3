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
/// </summary>
public sealed class GamePresenter : IGamePresenter
{
    public const int MinLevelIndexToWatchInterAd = 4;
    public const int MinLevelIndexToWatchBannerAd = 1;
    public const int NotificationInitializationLevel = 0;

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
    private IGameView? _view;

    public GamePresenter(IAdsGateway adsGateway, IUserDataGateway userDataGateway, IGameAnalyticsService gameAnalyticsService,
        IAppInitializationModel appInitializationModel, IGameModel gameModel)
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
    }

    public TutorialHandler TutorialHandler => _tutorialHandler;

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
        if (selected is { } selectedId)
        {
            if (bottleId != selectedId && clickedState != BottleViewState.PouringOut)
            {
                var result = _gameModel.PourWater(selectedId, bottleId);
                if (result is not null)
                {
                    // The pour animation takes the source from Selected to PouringOut; it is not lowered here.
                    _view?.PourWater(result);
                    if (result.IsLevelComplete && result.LevelResult is { } levelResult)
                    {
                        _gameAnalyticsService.TrackLevelComplete(levelResult.Level.Index);
                        _view?.CompleteLevel(levelResult, levelResult.Level.Index >= MinLevelIndexToWatchInterAd);
                    }
                    return;
                }
            }
            _view?.SetBottleSelected(selectedId, false);
        }
        if (_gameModel.IsBottleEmpty(bottleId) || clickedState.IsPouring() || bottleId == selected)
        {
            return;
        }
        _view?.SetBottleSelected(bottleId, true);
    }

    public void OnBottleViewStateChanged(int bottleId, BottleViewState bottleViewState)
    {
        _bottleState[bottleId] = bottleViewState;
        _tutorialHandler.OnBottleViewStateChanged(bottleId, bottleViewState);
    }

    public void OnAdResultForAddBottleHint(bool success)
    {
        if (!success || !_gameModel.AddBottle())
        {
            return;
        }
        _gameAnalyticsService.TrackAddBottleHintUse(_gameModel.GetLevel().Index);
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

    public void OnLevelComplete()
    {
        if (_gameModel.StartNextLevel())
        {
            StartLevel(showInterAd: true, showBannerAd: true);
        }
    }

    public void OnSkipLevelButtonClick()
    {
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
        _gameAnalyticsService.TrackUndoHintUse(_gameModel.GetLevel().Index);
        _view?.SetBottles(_gameModel.GetBottles());
        UpdateHints();
    }

    public void OnRestartLevelButtonClick()
    {
        if (!_gameModel.RestartLevel())
        {
            return;
        }
        var level = _gameModel.GetLevel();
        _gameAnalyticsService.TrackLevelRestart(level.Index);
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
        var level = _gameModel.GetLevel();
        _gameAnalyticsService.TrackLevelStart(level.Index);
        _view?.SetBalance(_userDataGateway.Balance);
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
        _view?.SetBottles(_gameModel.GetBottles());
    }

    private void OnActiveBackgroundStyleIdChanged(string styleId) => _view?.SetBackground(styleId);

    private void OnBalanceChanged(int balance) => _view?.SetBalance(balance);
}
