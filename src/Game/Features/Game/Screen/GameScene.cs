using System.Collections;
using System.Numerics;
using Tintvale.Engine;
using Tintvale.Engine.Animations;
using Tintvale.Engine.Extentions;
using Tintvale.Engine.Localizations;
using Tintvale.Engine.Logging;
using Tintvale.Engine.SceneManagement;
using Tintvale.Game.App;
using Tintvale.Game.Board;
using Tintvale.Game.Chest;
using Tintvale.Game.Effects;
using Tintvale.Game.Gifts;
using Tintvale.Game.LevelCompletion;
using Tintvale.Game.Presenter;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Services.Ads;
using Tintvale.Game.Settings;
using Tintvale.Game.Shop;
using Tintvale.Game.Startup;
using Tintvale.Game.Styles;
using Tintvale.Game.Tutorial;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;
using PresenterState = Tintvale.Game.Presenter.BottleViewState;

namespace Tintvale.Game.Screen;

/// <summary>
/// The game screen. It builds the gateways, the model, the start-up sequence and the presenter when it is created,
/// binds its widgets before the first frame, and carries out what the presenter asks: the board, the level number,
/// balance and hint counters, the restart sequence and its fades, the solver's hint and dead-end notice, the daily
/// puzzle's header, and the ads. The level-complete sequence, the dialogs
/// (<see cref="InGameDialogs"/>) and the desktop keys (<see cref="GameKeyboard"/>) have homes of their own; the back
/// key goes to the dialog on top, or opens settings when none is open.
/// </summary>
[SceneAttributes(Endpoint)]
public sealed class GameScene : SceneController, IGameView
{
    public const string Endpoint = "Game";
    public const float LevelCompleteDelay = 0.3f;
    public const float UiFadeDuration = 0.3f;
    public const float ConfettiBudget = 10f;
    public const float ConfettiBudgetWithReward = 20f;
    public const float ConfettiMinPause = 0.5f;
    public const float ConfettiMaxPause = 1.5f;
    public const float PulseDuration = 0.45f;
    public const int PulseCount = 3;
    public const float PulseScale = 1.18f;

    // Time played is stored in whole seconds, at most this often (and when the screen loses focus or closes).
    private const float PlayTimeFlushSeconds = 15f;

    private IGamePresenter? _gamePresenter;
    private IGameModel? _gameModel;
    private LevelCompleteSequence? _levelComplete;
    private InGameDialogs _dialogs = new([], new RewardedAdSlot());
    private List<BannerReserveFit> _bannerReserves = [];
    private IAdsGateway? _adsGateway;
    private RoutineHandle? _levelRestartScript;
    private List<IDisposable> _interstitials = [];
    private List<Bottle> _boardBottles = [];
    private bool _isRestarting;
    private RoutineHandle? _deadEndNotice;
    private RoutineHandle? _pulse;
    private readonly PlayStatistics _statistics = new();
    private float _unsavedPlaySeconds;

    // ---- designer-set references (the scene layout sets them) ------------------------------------------------------

    public BackgroundView? BackgroundView { get; set; }

    public GameHeaderView? GameHeaderView { get; set; }

    public GameBoardView? GameBoardView { get; set; }

    public Text? LevelText { get; set; }

    public Text? BalanceText { get; set; }

    public Text? UndoHintsRemainsText { get; set; }

    public Text? UndoHintsDefaultCountText { get; set; }

    public Text? Hint { get; set; }

    public GameButtonView? UndoButton { get; set; }

    public GameButtonView? AddBottleButton { get; set; }

    public ButtonView? MenuButton { get; set; }

    public GameButtonView? SolverHintButton { get; set; }

    public Text? SolverHintsRemainsText { get; set; }

    /// <summary>The calendar button in the header: today's puzzle, and back.</summary>
    public ButtonView? DailyButton { get; set; }

    public Text? DailyStreakText { get; set; }

    public Button? RestartLevelButton { get; set; }

    public List<ParticleBurst> ConfettiOnLevelComplete { get; set; } = [];

    public List<ParticleBurst> ConfettiOnLevelCompleteEx { get; set; } = [];

    /// <summary>The screen's widgets, faded during a restart and between levels.</summary>
    public CanvasGroup? UiCanvas { get; set; }

    /// <summary>Parent of the bottle templates.</summary>
    public SceneObject? ResourcesReferences { get; set; }

    public SceneObject? GameOverlay { get; set; }

    public ClickFingerPointerView? ClickFingerPointerView { get; set; }

    public WaterViewPool? WaterViewPool { get; set; }

    public CoinProjectilePool? CoinProjectilePool { get; set; }

    /// <summary>The base bottle template.</summary>
    public BottleView? BottleViewRef { get; set; }

    /// <summary>Shown while the game is paused for a lost focus.</summary>
    public PauseVeil? PauseVeil { get; set; }

    // ---- state readable by tests and tools -------------------------------------------------------------------------

    public IGamePresenter? Presenter => _gamePresenter;

    /// <summary>The puzzle behind the screen (tools and tests read the board from it).</summary>
    public IGameModel? GameModel => _gameModel;

    public ITintvaleApplication? App => VlApplication.Instance as ITintvaleApplication;

    /// <summary>The bottles the board was last built with, in board order.</summary>
    public IReadOnlyList<Bottle> BoardBottles => _boardBottles;

    /// <summary>The screen's dialogs and the rewarded-video slot they share with it.</summary>
    public InGameDialogs Dialogs => _dialogs;

    public bool IsLevelCompleteRunning => _levelComplete is { IsRunning: true };

    public bool IsRestartRunning => _levelRestartScript is { IsRunning: true };

    /// <summary>Taps and keys may reach the board: no fade, restart or dialog in the way.</summary>
    public bool IsBoardInputAllowed =>
        !_isRestarting && (UiCanvas == null || (UiCanvas.Interactable && CanvasGroup.IsInteractable(UiCanvas.SceneObject)))
        && !IsAnyDialogVisible;

    public bool IsAnyDialogVisible => _dialogs.IsAnyVisible;

    // ---- lifecycle -------------------------------------------------------------------------------------------------

    protected override void OnCreateScene()
    {
        GamesResourcesReferences.Create();
        var references = GamesResourcesReferences.GetInstance();
        if (references is not null && ResourcesReferences != null)
        {
            references.SetReferencesHandler(ResourcesReferences);
            if (BottleViewRef != null)
            {
                references.SetBaseBottleViewReference(BottleViewRef);
            }
        }

        var app = App ?? throw new InvalidOperationException($"{nameof(GameScene)} needs the game application: load it through the launcher.");
        var gameDataGateway = new GameDataGateway();
        var userDataGateway = new UserDataGateway();
        var today = DailyPuzzle.Today(Tintvale.Platform.Runtime.GameRuntime.Current?.RealTime ?? TimeProvider.System);
        var gameModel = new GameModel(gameDataGateway, userDataGateway, new DailyProgress(), today, new BoardSaveStore());
        _gameModel = gameModel;
        var initialization = new AppInitializationModel(app.GetAdsGateway(), app.GetInsightsService(),
            [app.GetAttributionService(), app.GetSocialService()]);
        _gamePresenter = new GamePresenter(app.GetAdsGateway(), userDataGateway, app.GetGameAnalyticsService(), initialization, gameModel,
            today: today);
        _gamePresenter.AttachView(this);

        _dialogs = InGameDialogs.Gather(SceneObject);
        _bannerReserves = [.. SceneObject.GetComponentsInChildren<BannerReserveFit>(includeInactive: true)];
        _adsGateway = app.GetAdsGateway();
        _adsGateway.OnBannerHeightChanged += ReserveBanner;
        _levelComplete = new LevelCompleteSequence(this);
        WaterViewPool?.Initialize();
        CoinProjectilePool?.Initialize();
        _interstitials = [];
        RewardedAdViewer.Toast = ShowToast;
        RewardedAdSlot.Confirm = ConfirmReward;
    }

    /// <summary>Ads off: the screen's reward question stands in for the video.</summary>
    private bool ConfirmReward(string placement, Action<bool> answer) =>
        _dialogs.Find<Rewards.RewardConfirmDialog>() is { } dialog && dialog.Open(placement, answer);

    protected override void OnStartScene()
    {
        base.OnStartScene();
        var presenter = _gamePresenter!;
        if (GameBoardView != null)
        {
            GameBoardView.Initialize();
            GameBoardView.OnBoardBottleClickListener = (_, view) => OnBoardBottleClick(view.GetBottleId());
            GameBoardView.OnBoardBottleStateListener = (_, view) =>
                presenter.OnBottleViewStateChanged(view.GetBottleId(), (PresenterState)(int)view.GetState());
        }
        if (AddBottleButton != null)
        {
            AddBottleButton.OnClickListener = _ => presenter.OnAddBottleButtonClick();
        }
        if (UndoButton != null)
        {
            UndoButton.OnClickListener = _ => presenter.OnUndoButtonClick();
        }
        if (MenuButton != null)
        {
            MenuButton.OnClickListener = _ => presenter.OnMenuButtonClick();
        }
        if (SolverHintButton != null)
        {
            SolverHintButton.OnClickListener = _ => presenter.OnSolverHintButtonClick();
        }
        if (DailyButton != null)
        {
            DailyButton.OnClickListener = _ => presenter.OnDailyButtonClick();
        }
        if (RestartLevelButton != null)
        {
            RestartLevelButton.OnClick += presenter.OnRestartLevelButtonClick;
        }
        ReserveBanner(_adsGateway?.BannerHeight ?? 0f);
        presenter.OnCreateView();
    }

    /// <summary>The height the layout keeps free at the bottom for the banner now (0: none).</summary>
    public float BannerReserve { get; private set; }

    // While a banner shows, the board and every control lie wholly above it; its room is given back when it leaves.
    private void ReserveBanner(float bannerHeight)
    {
        BannerReserve = BannerReserveFit.ReserveFor(bannerHeight);
        // Rows first: a part above a row clears the row's new place.
        foreach (var mode in new[] { BannerReserveFit.FitMode.Shift, BannerReserveFit.FitMode.FitAbove })
        {
            foreach (var fit in _bannerReserves)
            {
                if (fit != null && fit.Mode == mode)
                {
                    fit.Apply(bannerHeight);
                }
            }
        }
    }

    // Focus is one of the gate's inputs: regaining it under a full-screen ad leaves game time stopped. The pause veil
    // (another input) says so, and holds time until the player goes on.
    protected override void OnSceneFocus(bool focus)
    {
        GameTimeGate.For(EngineGameClock.Instance).SetFocused(focus);
        if (!focus && PauseVeil != null)
        {
            PauseVeil.Show();
        }
        if (!focus)
        {
            SavePlayTime();
        }
    }

    protected override void Update()
    {
        base.Update();
        // Time scale 0 means the window has no focus or a video plays: that is not play time.
        if (Time.TimeScale > 0f)
        {
            _unsavedPlaySeconds += Time.UnscaledDeltaTime;
            if (_unsavedPlaySeconds >= PlayTimeFlushSeconds)
            {
                SavePlayTime();
            }
        }
    }

    private void SavePlayTime()
    {
        var whole = (long)_unsavedPlaySeconds;
        if (whole <= 0)
        {
            return;
        }
        _statistics.AddSecondsPlayed(whole);
        _unsavedPlaySeconds -= whole;
    }

    protected override void OnDestroyScene()
    {
        SavePlayTime();
        GamesResourcesReferences.Destroy();
        if (_adsGateway is not null)
        {
            _adsGateway.OnBannerHeightChanged -= ReserveBanner;
        }
        _gamePresenter?.DetachView();
        ReleaseAdViewers();
        if (RewardedAdViewer.Toast == ShowToast)
        {
            RewardedAdViewer.Toast = null;
        }
        RewardedAdSlot.Confirm = null;
    }

    /// <summary>The back key closes the dialog on top; with none open it opens settings, as the menu button would.</summary>
    protected override void OnBackButtonPressed()
    {
        if (!_dialogs.OnBackPressed() && IsBoardInputAllowed && MenuButton != null && MenuButton.Button is { } menu && menu.IsInteractable())
        {
            MenuButton.OnSelfClick();
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        _dialogs.UpdateCovering();
    }

    // ---- IGameView -------------------------------------------------------------------------------------------------

    public void SetBottles(List<Bottle> bottles)
    {
        ArgumentNullException.ThrowIfNull(bottles);
        _boardBottles = [.. bottles];
        GameBoardView?.SetBottles(bottles);
    }

    public void SetBalance(int balance)
    {
        if (BalanceText != null)
        {
            BalanceText.LocalizeNumber(balance);
        }
    }

    public void SetUndoHintsCount(int count)
    {
        UndoButton?.SetAdInidicatorVisible(count == 0);
        if (UndoHintsRemainsText != null)
        {
            UndoHintsRemainsText.Content = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The counter badge makes way for the ad marker.
            UndoHintsRemainsText.SceneObject.Parent?.SetActive(count != 0);
        }
    }

    public void SetUndoHintsDefaultCount(int count)
    {
        if (UndoHintsDefaultCountText != null)
        {
            UndoHintsDefaultCountText.Localize(StringId.UndoHintsCount, count);
        }
    }

    public void SetAddBottleHintsAvailable(bool available) => AddBottleButton?.SetInteractable(available);

    public void SetSolverHintsCount(int count)
    {
        SolverHintButton?.SetAdInidicatorVisible(count == 0);
        if (SolverHintsRemainsText != null)
        {
            SolverHintsRemainsText.Content = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            SolverHintsRemainsText.SceneObject.Parent?.SetActive(count != 0);
        }
    }

    public void ShowSolverHint(int fromBottleId, int toBottleId) => GameBoardView?.ShowSolverHint(fromBottleId, toBottleId);

    public void ShowAddBottleAdvice()
    {
        if (AddBottleButton != null)
        {
            Pulse(AddBottleButton.Node);
        }
    }

    public void ShowNoHint() => ShowToast(StringId.NoHint.Text());

    public void ShowDeadEnd(bool pulseRestart, Func<bool> stillCurrent)
    {
        ArgumentNullException.ThrowIfNull(stillCurrent);
        StopRoutine(_deadEndNotice);
        _deadEndNotice = StartRoutine(DeadEndNotice(pulseRestart, stillCurrent));
    }

    public void ShowAdForSolverHints() =>
        ShowRewardedAd(AdPlacement.RewardedAd.SolverHintsReplenish, success => _gamePresenter?.OnAdResultForSolverHints(success));

    public void StartDaily(Level level, DateOnly date)
    {
        ArgumentNullException.ThrowIfNull(level);
        StopRoutine(_deadEndNotice);
        SetBottles([.. level.Bottles]);
        if (LevelText != null)
        {
            // The date is written by the table's own pattern ("{0:d MMM}"), in its language, again after a change of it.
            LevelText.Localize(StringId.DailyTitle, date.ToDateTime(TimeOnly.MinValue));
        }
    }

    public void SetDailyStreak(int days)
    {
        if (DailyStreakText != null)
        {
            DailyStreakText.Content = days.ToString(System.Globalization.CultureInfo.InvariantCulture);
            DailyStreakText.SceneObject.Parent?.SetActive(days > 0);
        }
    }

    public void SetBottleSelected(int bottleId, bool selected) => GameBoardView?.SetBottleSelected(bottleId, selected);

    public void RefusePour(int bottleId)
    {
        GameBoardView?.ShakeBottle(bottleId);
        App?.GetAudioService().PlayButtonClickSound();
    }

    public void SetBottlesStyle(string styleId) => GamesResourcesReferences.GetInstance()?.SetCustomBottleViewReference(styleId);

    public void SetBackground(string backgroundId) => BackgroundView?.SetBackgroundId(backgroundId);

    public void PourWater(PourWaterResult pourWaterResult) => GameBoardView?.PourWater(pourWaterResult);

    public void ShowAdForAddBottleHint() =>
        ShowRewardedAd(AdPlacement.RewardedAd.AddBottleUse, success => _gamePresenter?.OnAdResultForAddBottleHint(success));

    public void ShowAdForUndoHints() =>
        ShowRewardedAd(AdPlacement.RewardedAd.UndoHintsReplenish, success => _gamePresenter?.OnAdResultForUndoHints(success));

    /// <summary>The banner, unless ads are off (then one still showing goes).</summary>
    public void ShowBannerAd()
    {
        if (AdsChoice.IsEnabled)
        {
            App?.GetAdsGateway().ShowBanner(AdPlacement.BannerAd.Game);
        }
        else
        {
            App?.GetAdsGateway().CloseBanner();
        }
    }

    public void StartLevel(Level level, bool showInterAd, bool showBannerAd)
    {
        ArgumentNullException.ThrowIfNull(level);
        StopRoutine(_deadEndNotice);
        GameHeaderView?.SetVisible(level.Index != 0, level.Index != 0);
        SetBottles([.. level.Bottles]);
        if (LevelText != null)
        {
            LevelText.Localize(StringId.LevelTitle, level.Index + 1);
        }
        if (showInterAd)
        {
            ShowInterstitialAd(AdPlacement.InterstitialAd.LevelStart);
        }
        if (showBannerAd)
        {
            ShowBannerAd();
        }
    }

    public void CompleteLevel(LevelResult levelResult, bool showInterAd)
    {
        ArgumentNullException.ThrowIfNull(levelResult);
        _levelComplete?.Start(levelResult, showInterAd);
    }

    public void RestartLevel(List<Bottle> bottles, int undoHints, bool addBottleHintAvailable, bool showInterAd)
    {
        ArgumentNullException.ThrowIfNull(bottles);
        StopRoutine(_levelRestartScript);
        // The model has restarted already: until the board is rebuilt, no tap or key may pour on the old views.
        _isRestarting = true;
        GameBoardView?.BeginRebuild();
        _levelRestartScript = StartRoutine(LevelRestartScript(bottles, undoHints, addBottleHintAvailable));
        if (showInterAd)
        {
            ShowInterstitialAd(AdPlacement.InterstitialAd.LevelRestart);
        }
    }

    public void SetFingerPointerEnabled(bool enabled)
    {
        if (ClickFingerPointerView == null)
        {
            return;
        }
        ClickFingerPointerView.SceneObject.SetActive(false);
        ClickFingerPointerView.SceneObject.SetActive(enabled);
    }

    public void SetFingerPointerBottle(int bottleId)
    {
        if (ClickFingerPointerView == null || GameBoardView == null)
        {
            return;
        }
        // Followed by id: a rebuilt board gives the same bottle a new view.
        var board = GameBoardView;
        ClickFingerPointerView.SetTarget(() => board == null ? null : board.FindBottleView(bottleId)?.ContentTransform);
    }

    public void SetHintEnabled(bool enabled)
    {
        if (Hint == null)
        {
            return;
        }
        Hint.SceneObject.SetActive(false);
        Hint.SceneObject.SetActive(enabled);
    }

    public void SetHint(StringId hint) => Hint?.Localize(hint);

    public void OpenSettings()
    {
        if (_dialogs.Find<SettingsInGameInstance>() is { } settings)
        {
            settings.Open();
        }
        else
        {
            VLLog.LogWarning("No settings dialog to open.");
        }
    }

    /// <summary>Opens the shop on its bottles page (the desktop's shop key).</summary>
    public void OpenShop()
    {
        if (_dialogs.Find<ShopInGameInstance>() is { } shop)
        {
            shop.Open(ShopPage.Bottle);
        }
        else
        {
            VLLog.LogWarning("No shop to open.");
        }
    }

    /// <summary>Turns the overall volume by <paramref name="percent"/> and says where it is now.</summary>
    public void ChangeVolume(int percent)
    {
        if (App?.GetAudioService() is not { } audio)
        {
            return;
        }
        audio.VolumePercent = Math.Clamp(audio.VolumePercent + percent, 0, 100);
        ShowToast(StringId.VolumeToast.Format(audio.VolumePercent));
    }

    /// <summary>A tap on the bottle <paramref name="bottleId"/>, as the board would report it.</summary>
    public void TapBottle(int bottleId) => OnBoardBottleClick(bottleId);

    // ---- sequences -------------------------------------------------------------------------------------------------

    private IEnumerator DeadEndNotice(bool pulseRestart, Func<bool> stillCurrent)
    {
        while (GameBoardView != null && GameBoardView.IsPlayingPourWaterAnimation)
        {
            yield return null;
        }
        if (!stillCurrent() || IsLevelCompleteRunning)
        {
            yield break;
        }
        ShowToast(StringId.DeadEnd.Text());
        var button = pulseRestart ? RestartLevelButton?.Node : UndoButton?.Node;
        if (button != null)
        {
            Pulse(button);
        }
    }

    /// <summary>A few soft beats of the button's scale, back to its size at the end.</summary>
    private void Pulse(RectNode node)
    {
        StopRoutine(_pulse);
        _pulse = StartRoutine(PulseRoutine(node));
    }

    private static IEnumerator PulseRoutine(RectNode node)
    {
        try
        {
            for (var beat = 0; beat < PulseCount; beat++)
            {
                yield return AnimationsUtils.ContinuesEnumerator(PulseDuration, 0f, t =>
                {
                    var s = 1f + ((PulseScale - 1f) * MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f)));
                    node.LocalScale = new Vector2(s, s);
                });
            }
        }
        finally
        {
            node.LocalScale = Vector2.One;
        }
    }

    private IEnumerator LevelRestartScript(List<Bottle> bottles, int undoHints, bool addBottleHintAvailable)
    {
        _isRestarting = true;
        try
        {
            yield return FadeUi(fadeIn: false);
            SetBottles(bottles);
        }
        finally
        {
            _isRestarting = false;
        }
        SetUndoHintsCount(undoHints);
        AddBottleButton?.SetInteractable(addBottleHintAvailable);
        yield return FadeUi(fadeIn: true);
    }

    /// <summary>Fades the screen's widgets out (taking their input away) or back in.</summary>
    internal IEnumerator FadeUi(bool fadeIn)
    {
        var group = UiCanvas;
        if (group == null)
        {
            yield break;
        }
        group.Interactable = fadeIn;
        var start = group.Alpha;
        var target = fadeIn ? 1f : 0f;
        yield return AnimationsUtils.ContinuesEnumerator(UiFadeDuration, 0f, t =>
        {
            if (group != null)
            {
                group.Alpha = start + ((target - start) * Math.Clamp(t, 0f, 1f).InterpolateAccelerateDeccelerate());
            }
        });
    }

    // ---- ads and toast ---------------------------------------------------------------------------------------------

    private void ReleaseAdViewers()
    {
        _dialogs.RewardedAds.Release(this);
        foreach (var disposable in _interstitials)
        {
            disposable.Dispose();
        }
        _interstitials.Clear();
    }

    internal void ShowInterstitialAd(string placement)
    {
        ReleaseAdViewers();
        var app = App;
        if (app is null)
        {
            return;
        }
        var viewer = new InterstitialAdViewer(app.GetGameAnalyticsService(), app.GetAdsGateway(), placement);
        _interstitials.Add(viewer);
        viewer.WatchAd(null);
    }

    private void ShowRewardedAd(string placement, Action<bool> onResult)
    {
        // The slot ignores a request while any video of this screen is still showing.
        if (_dialogs.RewardedAds.IsShowing)
        {
            VLLog.LogMessage($"Rewarded video already showing: {placement} ignored.");
            return;
        }
        ReleaseAdViewers();
        var app = App;
        if (app is null)
        {
            return;
        }
        _dialogs.RewardedAds.Show(this, app.GetGameAnalyticsService(), app.GetAdsGateway(), placement, onResult);
    }

    private static void ShowToast(string message)
    {
        if (ToastInGameInstance.Instance is { } toast)
        {
            toast.Open(message);
        }
        else
        {
            VLLog.LogPublicMessage(message.Replace('\n', ' '));
        }
    }

    // ---- input -----------------------------------------------------------------------------------------------------

    private void OnBoardBottleClick(int bottleId)
    {
        if (_isRestarting)
        {
            VLLog.LogMessage("Bottle tap ignored: the board is being rebuilt.");
            return;
        }
        _gamePresenter?.OnBottleClick(bottleId);
    }

    /// <summary>Picks the bottle at <paramref name="index"/> in board order, as a tap would.</summary>
    public bool PickBottleAt(int index)
    {
        if (!IsBoardInputAllowed || index < 0 || index >= _boardBottles.Count || GameBoardView == null)
        {
            return false;
        }
        var id = _boardBottles[index].Id;
        if (GameBoardView.FindBottleView(id) == null)
        {
            return false;
        }
        OnBoardBottleClick(id);
        return true;
    }
}
