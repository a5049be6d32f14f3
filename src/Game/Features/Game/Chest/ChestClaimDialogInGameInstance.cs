using System.Collections;
using System.Numerics;
using Tintvale.Engine.Animations;
using Tintvale.Engine.Localizations;
using Tintvale.Engine.Logging;
using Tintvale.Engine.SceneManagement;
using Tintvale.Game.Gifts;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;
using Tintvale.Game.SceneControllers;
using Tintvale.Game.Services.Ads;
using Tintvale.Game.Services.Audio;
using Tintvale.Game.Styles;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.Sound;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Chest;

/// <summary>
/// The chest offered in place of the level-complete dialog on chest levels: watch an ad to open it, or skip it once the
/// skip button has appeared. The opened chest's content is shown by the gift claim dialog; confirming it closes both.
/// </summary>
[SceneAttributes(Endpoint)]
public sealed class ChestClaimDialogInGameInstance : TintvaleInGameController, IChestClaimView, IRewardedAdDialog
{
    public const string Endpoint = "ChestClaimDialog";
    public const string OpenSoundPath = "Audio/ChestOpen";

    private static ChestClaimDialogInGameInstance? s_instance;

    private RoutineHandle? _openRoutine;
    private RoutineHandle? _showSkipRoutine;
    private RoutineHandle? _chestOpenRoutine;

    static ChestClaimDialogInGameInstance() => PlatformRuntime.Resetting += () => s_instance = null;

    /// <summary>The live dialog, or null.</summary>
    public static ChestClaimDialogInGameInstance? Instance => s_instance == null ? null : s_instance;

    /// <summary>Created with the component unless one is given before (tests).</summary>
    public IChestClaimPresenter? Presenter { get; set; }

    public Text? Balance { get; set; }

    public ButtonView? SkipChestButton { get; set; }

    public ButtonView? OpenChestButton { get; set; }

    /// <summary>Designer-set: the closed chest's idle motion, stopped when it opens.</summary>
    public AbstractAnimation? ChestIdleAnimation { get; set; }

    /// <summary>Designer-set: the chest opening; the content is revealed when it has finished.</summary>
    public AbstractAnimation? OpenChestAnimation { get; set; }

    /// <summary>Designer-set: played, without waiting, as the gift is revealed.</summary>
    public AbstractAnimation? OpenChestSceneExitAnimation { get; set; }

    /// <summary>Designer-set: the chest picture, put back to <see cref="ClosedChestSprite"/> at each opening.</summary>
    public Image? ChestImage { get; set; }

    public Sprite? ClosedChestSprite { get; set; }

    /// <summary>Designer-set: the chest and its glow, which the exit animation fades; restored at each opening.</summary>
    public CanvasGroup? ChestGroup { get; set; }

    /// <summary>Designer-set: the open chest as it bursts, with light only (a style) or with coins (a coin reward).</summary>
    public Sprite? OpenChestSprite { get; set; }

    public Sprite? OpenCoinsChestSprite { get; set; }

    /// <summary>Designer-set: sparkles for every reward, and coins spilling for a coin reward only.</summary>
    public ParticleBurst? Sparkles { get; set; }

    public ParticleBurst? CoinSpill { get; set; }

    /// <summary>The reward the chest is opening onto (set before its opening plays).</summary>
    public GiftType? RevealedGift { get; private set; }

    /// <summary>The moment the lid bursts: the chest shows what it holds, and coins spill only when it holds coins.</summary>
    public void RevealContent()
    {
        var coins = RevealedGift == GiftType.Balance;
        if (ChestImage != null && (coins ? OpenCoinsChestSprite : OpenChestSprite) is { } sprite)
        {
            ChestImage.Sprite = sprite;
        }
        if (Sparkles != null)
        {
            Sparkles.Play();
        }
        if (coins && CoinSpill != null)
        {
            CoinSpill.Play();
        }
    }

    /// <summary>The video that opens the chest goes through this slot; the game screen shares its own.</summary>
    public RewardedAdSlot RewardedAds { get; set; } = new();

    /// <summary>Designer-set: the dialog is visible exactly while this canvas is enabled.</summary>
    public Canvas? Canvas { get; set; }

    public bool IsVisible => Canvas != null && Canvas.Enabled;

    /// <summary>The chest opening (animation and reveal) is under way.</summary>
    public bool IsOpening => _chestOpenRoutine is { IsRunning: true };

    protected override void OnCreateScene()
    {
        s_instance = this;
        if (Presenter is null)
        {
            var analytics = App?.GetGameAnalyticsService()
                ?? throw new InvalidOperationException($"{nameof(ChestClaimDialogInGameInstance)} needs the game application.");
            var userData = new UserDataGateway();
            Presenter = new ChestClaimPresenter(analytics, new OpenChestUseCase(userData, new CatalogItemsRepository()));
        }
        Presenter.AttachView(this);
        if (SkipChestButton != null)
        {
            SkipChestButton.OnClickListener = _ => Presenter.OnSkipChestButtonClick();
        }
        if (OpenChestButton != null)
        {
            OpenChestButton.OnClickListener = _ => Presenter.OnOpenChestButtonClick();
        }
    }

    protected override void OnDestroyScene()
    {
        DisposeViewers();
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    public void Open(LevelResult levelResult)
    {
        ArgumentNullException.ThrowIfNull(levelResult);
        StartSceneIn();
        Presenter?.OnCreateView(levelResult);
        StopRoutine(_openRoutine);
        _openRoutine = StartRoutine(AfterTransitionIn());
    }

    /// <summary>The back key: skips like the skip button, and only while that button is shown.</summary>
    public void OnBackPressed()
    {
        if (SkipChestButton != null && SkipChestButton.SceneObject.ActiveInHierarchy && IsVisible)
        {
            Presenter?.OnSkipChestButtonClick();
        }
    }

    public void SetLevelResult(LevelResult levelResult, float delayToShowSkipButton)
    {
        ArgumentNullException.ThrowIfNull(levelResult);
        if (Balance != null)
        {
            Balance.Content = levelResult.ResultBalance.ToReadableNumber();
        }
        ResetChest();
        ChestIdleAnimation?.Restart();
        OpenChestButton?.SetVisible(true);
        SkipChestButton?.SetVisible(false);
        StopRoutine(_showSkipRoutine);
        _showSkipRoutine = PostDelay(() => SkipChestButton?.SetVisible(true), delayToShowSkipButton);
    }

    public void ShowChestOpenResult(TakeGiftResult takeGiftResult)
    {
        ArgumentNullException.ThrowIfNull(takeGiftResult);
        // Nothing is left to press while the chest opens: the content is already granted.
        StopRoutine(_showSkipRoutine);
        _showSkipRoutine = null;
        SkipChestButton?.SetVisible(false);
        OpenChestButton?.SetVisible(false);
        ChestIdleAnimation?.StopIfPlaying();
        if (ChestImage != null)
        {
            ChestImage.Node.LocalRotation = 0f;
        }
        StopRoutine(_chestOpenRoutine);
        _chestOpenRoutine = StartRoutine(OpenChest(takeGiftResult));
    }

    public void ShowAdForChest()
    {
        var app = App;
        if (app is null)
        {
            VLLog.LogWarning("No application: the chest ad cannot be shown.");
            return;
        }
        RewardedAds.Show(this, app.GetGameAnalyticsService(), app.GetAdsGateway(), AdPlacement.RewardedAd.ChestOpen,
            success => Presenter?.OnAdResultForChest(success));
    }

    public void Close()
    {
        DisposeViewers();
        StopRoutine(_showSkipRoutine);
        _showSkipRoutine = null;
        StartSceneOut();
    }

    private void ResetChest()
    {
        StopRoutine(_chestOpenRoutine);
        _chestOpenRoutine = null;
        OpenChestAnimation?.StopIfPlaying();
        OpenChestSceneExitAnimation?.StopIfPlaying();
        if (ChestImage != null)
        {
            if (ClosedChestSprite is not null)
            {
                ChestImage.Sprite = ClosedChestSprite;
            }
            ChestImage.Node.LocalRotation = 0f;
            ChestImage.Node.LocalScale = Vector2.One;
        }
        if (ChestGroup != null)
        {
            ChestGroup.Alpha = 1f;
            ChestGroup.Node.LocalScale = Vector2.One;
        }
    }

    private void DisposeViewers() => RewardedAds.Release(this);

    private IEnumerator AfterTransitionIn()
    {
        yield return null;
        while (SceneTransitionIn != null && SceneTransitionIn.IsPlaying)
        {
            yield return null;
        }
        Presenter?.OnViewCreated();
    }

    private IEnumerator OpenChest(TakeGiftResult result)
    {
        RevealedGift = result.GiftType;
        PlayOpenEffects();
        if (OpenChestAnimation != null && OpenChestAnimation.Begin() is { } opening)
        {
            yield return opening;
        }
        OpenChestSceneExitAnimation?.Play();
        var giftDialog = GiftClaimDialogInGameInstance.Instance;
        if (giftDialog is null)
        {
            VLLog.LogWarning("No gift claim dialog to show the chest's content in.");
            Presenter?.OnClaimButtonClick();
            yield break;
        }
        giftDialog.Open(result, () => Presenter?.OnClaimButtonClick());
    }

    private void PlayOpenEffects()
    {
        var app = App;
        if (app is null)
        {
            return;
        }
        app.GetVibrationService().PlaySuccessVibration();
        if (app.GetAudioService().IsSoundsEnabled && Resources.TryLoadAudio(OpenSoundPath) is { } clip)
        {
            new AudioPlayer(clip).Play();
        }
    }
}
