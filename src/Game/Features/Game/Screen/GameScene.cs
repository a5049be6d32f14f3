using System.Collections;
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
using Tintvale.Platform.UI;
using PresenterState = Tintvale.Game.Presenter.BottleViewState;

namespace Tintvale.Game.Screen;

/// <summary>
/// The game screen. It builds the gateways, the model, the start-up sequence and the presenter when it is created,
/// binds its widgets before the first frame, and carries out what the presenter asks: the board, the level number,
/// balance and hint counters, the completion and restart sequences with their fades and confetti, the dialogs and the
/// ads. On the desktop it also takes the keyboard: number keys pick bottles in board order (Shift adds ten), Ctrl+Z
/// undoes, R restarts and Escape closes the top dialog.
/// </summary>
[SceneAttributes(Endpoint)]
public sealed class GameScene : SceneController, IGameView
{
    public const string Endpoint = "Game";
    public const string LevelTextFormat = "Level {0}";
    public const string UndoDefaultCountFormat = "+{0}";
    public const float LevelCompleteDelay = 0.3f;
    public const float UiFadeDuration = 0.3f;
    public const float ConfettiBudget = 10f;
    public const float ConfettiBudgetWithReward = 20f;
    public const float ConfettiMinPause = 0.5f;
    public const float ConfettiMaxPause = 1.5f;

    private static readonly Key[] s_digitKeys = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9, Key.D0];

    private IGamePresenter? _gamePresenter;
    private IGameModel? _gameModel;
    private RoutineHandle? _levelCompleteScript;
    private RoutineHandle? _levelCompleteConfetti;
    private RoutineHandle? _levelRestartScript;
    private List<IDisposable> _disposables = [];
    private List<Bottle> _boardBottles = [];
    private bool _isRestarting;
    private bool _rewardedAdInFlight;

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

    // ---- state readable by tests and tools -------------------------------------------------------------------------

    public IGamePresenter? Presenter => _gamePresenter;

    /// <summary>The puzzle behind the screen (tools and tests read the board from it).</summary>
    public IGameModel? GameModel => _gameModel;

    public ITintvaleApplication? App => VlApplication.Instance as ITintvaleApplication;

    /// <summary>The bottles the board was last built with, in board order.</summary>
    public IReadOnlyList<Bottle> BoardBottles => _boardBottles;

    public bool IsLevelCompleteRunning => _levelCompleteScript is { IsRunning: true };

    public bool IsRestartRunning => _levelRestartScript is { IsRunning: true };

    /// <summary>Taps and keys may reach the board: no fade, restart or dialog in the way.</summary>
    public bool IsBoardInputAllowed =>
        !_isRestarting && (UiCanvas == null || (UiCanvas.Interactable && CanvasGroup.IsInteractable(UiCanvas.SceneObject)))
        && !IsAnyDialogVisible;

    public bool IsAnyDialogVisible =>
        LevelCompleteDialogInGameInstance.Instance is { IsVisible: true } || GiftClaimDialogInGameInstance.Instance is { IsVisible: true }
        || IsChestDialogVisible || SettingsInGameInstance.Instance is { IsVisible: true } || ShopInGameInstance.Instance is { IsVisible: true };

    private static bool IsChestDialogVisible => ChestClaimDialogInGameInstance.Instance is { IsVisible: true };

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
        var gameModel = new GameModel(gameDataGateway, userDataGateway);
        _gameModel = gameModel;
        var initialization = new AppInitializationModel(app.GetAdsGateway(), app.GetInsightsService(),
            [app.GetAttributionService(), app.GetSocialService()]);
        _gamePresenter = new GamePresenter(app.GetAdsGateway(), userDataGateway, app.GetGameAnalyticsService(), initialization, gameModel);
        _gamePresenter.AttachView(this);

        WaterViewPool?.Initialize();
        CoinProjectilePool?.Initialize();
        _disposables = [];
        RewardedAdViewer.Toast = ShowToast;
    }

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
        if (RestartLevelButton != null)
        {
            RestartLevelButton.OnClick += presenter.OnRestartLevelButtonClick;
        }
        presenter.OnCreateView();
    }

    protected override void OnSceneFocus(bool focus) => Time.TimeScale = focus ? 1f : 0f;

    protected override void OnDestroyScene()
    {
        GamesResourcesReferences.Destroy();
        _gamePresenter?.DetachView();
        foreach (var disposable in _disposables)
        {
            disposable.Dispose();
        }
        _disposables.Clear();
        if (RewardedAdViewer.Toast == ShowToast)
        {
            RewardedAdViewer.Toast = null;
        }
    }

    protected override void Update()
    {
        base.Update();
        HandleKeyboard();
    }

    protected override void OnBackButtonPressed() => CloseTopDialog();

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
            BalanceText.Content = balance.ToReadableNumber();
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
            UndoHintsDefaultCountText.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, UndoDefaultCountFormat, count);
        }
    }

    public void SetAddBottleHintsAvailable(bool available) => AddBottleButton?.SetInteractable(available);

    public void SetBottleSelected(int bottleId, bool selected) => GameBoardView?.SetBottleSelected(bottleId, selected);

    public void SetBottlesStyle(string styleId) => GamesResourcesReferences.GetInstance()?.SetCustomBottleViewReference(styleId);

    public void SetBackground(string backgroundId) => BackgroundView?.SetBackgroundId(backgroundId);

    public void PourWater(PourWaterResult pourWaterResult) => GameBoardView?.PourWater(pourWaterResult);

    public void ShowAdForAddBottleHint() =>
        ShowRewardedAd(AdPlacement.RewardedAd.AddBottleUse, success => _gamePresenter?.OnAdResultForAddBottleHint(success));

    public void ShowAdForUndoHints() =>
        ShowRewardedAd(AdPlacement.RewardedAd.UndoHintsReplenish, success => _gamePresenter?.OnAdResultForUndoHints(success));

    public void ShowBannerAd() => App?.GetAdsGateway().ShowBanner(AdPlacement.BannerAd.Game);

    public void StartLevel(Level level, bool showInterAd, bool showBannerAd)
    {
        ArgumentNullException.ThrowIfNull(level);
        GameHeaderView?.SetVisible(level.Index != 0, level.Index != 0);
        SetBottles([.. level.Bottles]);
        if (LevelText != null)
        {
            LevelText.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelTextFormat, level.Index + 1);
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
        StopRoutine(_levelCompleteScript);
        StopRoutine(_levelCompleteConfetti);
        _levelCompleteScript = StartRoutine(LevelCompleteScript(levelResult, showInterAd, LevelCompleteDelay));
        _levelCompleteConfetti = StartRoutine(LevelCompleteConfetti(levelResult, LevelCompleteDelay));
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

    public void SetHint(string hint)
    {
        if (Hint != null)
        {
            Hint.Content = hint ?? string.Empty;
        }
    }

    public void OpenSettings()
    {
        if (SettingsInGameInstance.Instance is { } settings)
        {
            settings.Open();
        }
        else
        {
            VLLog.LogWarning("No settings dialog to open.");
        }
    }

    // ---- sequences -------------------------------------------------------------------------------------------------

    private IEnumerator LevelCompleteScript(LevelResult levelResult, bool showInterAd, float delay)
    {
        App?.GetVibrationService().PlaySuccessVibration();
        App?.GetAudioService().PlayWinSound();
        foreach (var confetti in ConfettiOnLevelCompleteEx)
        {
            if (confetti != null)
            {
                confetti.Play();
            }
        }
        GameBoardView?.InvalidateBottlesWaters([.. levelResult.Bottles]);
        GameBoardView?.ForceBottlesWaving();

        while (GameBoardView != null && GameBoardView.IsPlayingPourWaterAnimation)
        {
            yield return null;
        }
        yield return new WaitForSeconds(delay * 0.5f);
        App?.GetAdsGateway().CloseBanner();
        if (showInterAd && !levelResult.IsChestAvailable)
        {
            ShowInterstitialAd(AdPlacement.InterstitialAd.LevelComplete);
        }
        yield return new WaitForSeconds(delay * 0.5f);

        GameHeaderView?.SetVisible(false, true);
        OpenResultDialog(levelResult);
        yield return null;
        yield return null;

        while (LevelCompleteDialogInGameInstance.Instance is { IsVisible: true })
        {
            yield return null;
        }
        while (IsChestDialogVisible)
        {
            yield return null;
        }
        while (GiftClaimDialogInGameInstance.Instance is { IsVisible: true })
        {
            yield return null;
        }

        StopRoutine(_levelCompleteConfetti);
        _levelCompleteConfetti = null;
        yield return FadeUi(fadeIn: false);
        _gamePresenter?.OnLevelComplete();
        yield return FadeUi(fadeIn: true);
    }

    private void OpenResultDialog(LevelResult levelResult)
    {
        if (levelResult.IsChestAvailable && ChestClaimDialogInGameInstance.Instance is { } chest)
        {
            chest.Open(levelResult);
            return;
        }
        var dialog = LevelCompleteDialogInGameInstance.Instance;
        if (dialog is null)
        {
            VLLog.LogWarning("No level-complete dialog: going on to the next level.");
            return;
        }
        dialog.Open(levelResult);
    }

    private IEnumerator LevelCompleteConfetti(LevelResult levelResult, float delay)
    {
        while (GameBoardView != null && GameBoardView.IsPlayingPourWaterAnimation)
        {
            yield return null;
        }
        yield return new WaitForSeconds(delay + 0.3f);
        var budget = levelResult.IsChestAvailable || levelResult.IsGiftAvailable ? ConfettiBudgetWithReward : ConfettiBudget;
        var random = GameRuntime.Current?.Random ?? new SeededRandom();
        while (IsActiveAndEnabled && budget > 0f && ConfettiOnLevelComplete.Count > 0)
        {
            var confetti = ConfettiOnLevelComplete[random.Range(0, ConfettiOnLevelComplete.Count)];
            if (confetti != null)
            {
                confetti.Play();
            }
            var pause = random.Range(ConfettiMinPause, ConfettiMaxPause);
            yield return new WaitForSeconds(pause);
            budget -= pause;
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

    private IEnumerator FadeUi(bool fadeIn)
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
        _rewardedAdInFlight = false;
        foreach (var disposable in _disposables)
        {
            disposable.Dispose();
        }
        _disposables.Clear();
    }

    private void ShowInterstitialAd(string placement)
    {
        ReleaseAdViewers();
        var app = App;
        if (app is null)
        {
            return;
        }
        var viewer = new InterstitialAdViewer(app.GetGameAnalyticsService(), app.GetAdsGateway(), placement);
        _disposables.Add(viewer);
        viewer.WatchAd(null);
    }

    private void ShowRewardedAd(string placement, Action<bool> onResult)
    {
        // Replacing a video that is still on screen would lose what the player is watching it for.
        if (_rewardedAdInFlight)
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
        var viewer = new RewardedAdViewer(app.GetGameAnalyticsService(), app.GetAdsGateway(), placement);
        _disposables.Add(viewer);
        _rewardedAdInFlight = viewer.WatchAd(success =>
        {
            _rewardedAdInFlight = false;
            onResult(success);
        });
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

    private void HandleKeyboard()
    {
        var ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)
            || Input.GetKeyDown(Key.LeftControl) || Input.GetKeyDown(Key.RightControl);
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        for (var i = 0; i < s_digitKeys.Length; i++)
        {
            if (Input.GetKeyDown(s_digitKeys[i]) && !ctrl)
            {
                PickBottleAt(i + (shift ? s_digitKeys.Length : 0));
            }
        }
        if (ctrl && Input.GetKeyDown(Key.Z))
        {
            PressButton(UndoButton);
        }
        if (!ctrl && Input.GetKeyDown(Key.R) && RestartLevelButton != null && RestartLevelButton.IsInteractable() && IsBoardInputAllowed)
        {
            RestartLevelButton.Click();
        }
    }

    private void PressButton(ButtonView? button)
    {
        if (button != null && button.Button != null && button.Button.IsInteractable() && IsBoardInputAllowed)
        {
            button.OnSelfClick();
        }
    }

    private void CloseTopDialog()
    {
        if (GiftClaimDialogInGameInstance.Instance is { IsVisible: true } gift)
        {
            gift.OnContinueButtonClick();
            return;
        }
        if (ShopInGameInstance.Instance is { IsVisible: true } shop)
        {
            shop.Presenter?.OnCloseButtonClick();
            return;
        }
        if (SettingsInGameInstance.Instance is { IsVisible: true } settings)
        {
            settings.Presenter?.OnCloseButtonClick();
            return;
        }
        if (ChestClaimDialogInGameInstance.Instance is { IsVisible: true } chest)
        {
            chest.OnBackPressed();
            return;
        }
        // The level-complete dialog answers only once its buttons are shown, as a tap could; with a gift on offer
        // the back key declines it.
        if (LevelCompleteDialogInGameInstance.Instance is { IsVisible: true } levelComplete
            && levelComplete.Footer is { ActiveInHierarchy: true })
        {
            if (levelComplete.SkipGiftButton is { } skip && skip.SceneObject.ActiveSelf)
            {
                levelComplete.Presenter?.OnSkipGiftButtonClick();
            }
            else
            {
                levelComplete.Presenter?.OnContinueButtonClick();
            }
        }
    }
}
