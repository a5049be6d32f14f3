/*
 * Runs the dialog shown after a level: it draws the result and passes clicks to a presenter, which
 * decides what follows and calls back through ILevelCompleteView. Open starts the transition in
 * and hands the result to the presenter, which at once sets the pre-level values through
 * PrepareShowLevelResult. When the transition has ended, OnViewCreated leads to ShowLevelResult,
 * which animates coins and meter and then reveals the footer. A gift goes from ShowAdForGift
 * through the ad's outcome to ShowTakeGiftResult. OnCreateScene has to run before Open, since it
 * supplies and attaches the presenter.
 */
using System.Collections;
using Tintvale.Engine.Animations;
using Tintvale.Engine.Extentions;
using Tintvale.Engine.Localizations;
using Tintvale.Engine.Logging;
using Tintvale.Engine.SceneManagement;
using Tintvale.Game.Effects;
using Tintvale.Game.Gifts;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;
using Tintvale.Game.SceneControllers;
using Tintvale.Game.Services.Ads;
using Tintvale.Game.Styles;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.UI;

namespace Tintvale.Game.LevelCompletion;

/// <summary>
/// The dialog after a level without a chest: a verdict ribbon, the coins earned flying into the balance and the gift
/// meter filling to its new value; a full meter offers the gift for a rewarded ad.
/// </summary>
[SceneAttributes(Endpoint)]
public sealed class LevelCompleteDialogInGameInstance : TintvaleInGameController, ILevelCompleteView, IRewardedAdDialog
{
    public const string Endpoint = "LevelCompleteDialog";
    public const string HappyText = "Awesome!";
    public const string IdleText = "You've done well!";
    public const float ShowDelay = 0.1f;
    public const float GiftMeterDuration = 0.7f;
    public const float LightShaftsMaxAlpha = 0.3f;

    /// <summary>
    /// Set in OnCreateScene and cleared when that same instance is destroyed or the platform
    /// runtime resets.
    /// </summary>
    private static LevelCompleteDialogInGameInstance? s_instance;

    /// <summary>
    /// Both handles are kept so that a repeated call stops the earlier run before starting a new
    /// one.
    /// </summary>
    private RoutineHandle? _openRoutine;
    private RoutineHandle? _showRoutine;

    static LevelCompleteDialogInGameInstance() => PlatformRuntime.Resetting += () => s_instance = null;

    public static LevelCompleteDialogInGameInstance? Instance => s_instance == null ? null : s_instance;

    /// <summary>Created with the component unless one is given before (tests).</summary>
    public ILevelCompletePresenter? Presenter { get; set; }

    public RibbonView? RibbonView { get; set; }

    /// <summary>Glow behind the gift; its alpha follows the meter.</summary>
    public CanvasGroup? LightShafts { get; set; }

    public Image? GiftProgressIndicator { get; set; }

    public Text? GiftProgressText { get; set; }

    public Text? Balance { get; set; }

    public RectNode? BalanceIcon { get; set; }

    public Text? BalanceReward { get; set; }

    public RectNode? BalanceRewardIcon { get; set; }

    public SceneObject? Content { get; set; }

    public SceneObject? Footer { get; set; }

    public ButtonView? ContinueButton { get; set; }

    public ButtonView? SkipGiftButton { get; set; }

    public ButtonView? TakeGiftButton { get; set; }

    public AbstractAnimation? TakeGiftAnimation { get; set; }

    /// <summary>The gift's video goes through this slot; the game screen shares its own.</summary>
    public RewardedAdSlot RewardedAds { get; set; } = new();

    /// <summary>Designer-set: the dialog is visible exactly while this canvas is enabled.</summary>
    public Canvas? Canvas { get; set; }

    public bool IsVisible => Canvas != null && Canvas.Enabled;

    /// <summary>The gift meter as it is shown now.</summary>
    public int ShownGiftProgress { get; private set; }

    /// <summary>The balance collection is still running.</summary>
    public bool IsCollectingBalance { get; private set; }

    protected override void OnCreateScene()
    {
        s_instance = this;
        // A presenter given beforehand is kept, and then no application is needed here; otherwise
        // a missing application throws.
        if (Presenter is null)
        {
            var analytics = App?.GetGameAnalyticsService()
                ?? throw new InvalidOperationException($"{nameof(LevelCompleteDialogInGameInstance)} needs the game application.");
            Presenter = new LevelCompletePresenter(analytics, new TakeGiftUseCase(new UserDataGateway(), new CatalogItemsRepository()));
        }
        Presenter.AttachView(this);
        if (ContinueButton != null)
        {
            ContinueButton.OnClickListener = _ => Presenter.OnContinueButtonClick();
        }
        if (SkipGiftButton != null)
        {
            SkipGiftButton.OnClickListener = _ => Presenter.OnSkipGiftButtonClick();
        }
        if (TakeGiftButton != null)
        {
            TakeGiftButton.OnClickListener = _ => Presenter.OnTakeGiftButtonClick();
        }
    }

    protected override void OnDestroyScene()
    {
        DisposeViewers();
        // A newer dialog may already have registered itself, and its registration must survive
        // this one's destruction.
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    public void Open(LevelResult levelResult)
    {
        ArgumentNullException.ThrowIfNull(levelResult);
        StartSceneIn();
        // The presenter calls PrepareShowLevelResult within this call, so the old values are in
        // place before AfterTransitionIn can start the counting.
        Presenter?.OnCreateView(levelResult);
        StopRoutine(_openRoutine);
        _openRoutine = StartRoutine(AfterTransitionIn());
    }

    public void PrepareShowLevelResult(LevelResult levelResult)
    {
        // A gift kept from a chest level is offered with this level's own, partial fill on the meter.
        var happy = levelResult.ResultGiftFillPercent >= 100 || levelResult.IsGiftAvailable;
        if (RibbonView != null)
        {
            RibbonView.SetHappy(happy);
            RibbonView.SetText(happy ? HappyText : IdleText);
        }
        if (BalanceReward != null)
        {
            BalanceReward.Content = "+" + levelResult.BalanceReward.ToReadableNumber();
        }
        if (Balance != null)
        {
            // The balance before the reward: with a result of 120 and a reward of 20 it shows 100,
            // and it never goes below 0.
            Balance.Content = Math.Max(levelResult.ResultBalance - levelResult.BalanceReward, 0).ToReadableNumber();
        }
        // Hidden until the meter has filled in ShowResult; OnBackPressed ignores the back key for
        // as long.
        Footer?.SetActive(false);
        // Either the continue button or the take and skip pair is shown, never both.
        ContinueButton?.SceneObject.SetActive(!happy);
        TakeGiftButton?.SceneObject.SetActive(happy);
        SkipGiftButton?.SceneObject.SetActive(happy);
        // The meter starts where it stood before this level: a result of 100 with a reward of 20
        // starts at 80.
        SetGiftProgress(levelResult.ResultGiftFillPercent - levelResult.GifFillPercentReward);
    }

    public void ShowLevelResult(LevelResult levelResult)
    {
        StopRoutine(_showRoutine);
        _showRoutine = StartRoutine(ShowResult(levelResult));
    }

    public void ShowTakeGiftResult(TakeGiftResult takeGiftResult)
    {
        TakeGiftAnimation?.PlayIfNotStarted();
        var giftDialog = GiftClaimDialogInGameInstance.Instance;
        if (giftDialog is null)
        {
            VLLog.LogWarning("No gift claim dialog to show the gift in.");
            // With no dialog to claim the gift in, the claim is reported straight away, which
            // closes this dialog instead of leaving it waiting.
            Presenter?.OnClaimButtonClick();
            return;
        }
        giftDialog.Open(takeGiftResult, () => Presenter?.OnClaimButtonClick());
    }

    public void ShowAdForGift()
    {
        var app = App;
        if (app is null)
        {
            VLLog.LogWarning("No application: the gift ad cannot be shown.");
            // No outcome is reported, so the presenter's state is unchanged and the gift stays on
            // offer.
            return;
        }
        RewardedAds.Show(this, app.GetGameAnalyticsService(), app.GetAdsGateway(), AdPlacement.RewardedAd.GiftTake,
            success => Presenter?.OnAdResultForGift(success));
    }

    /// <summary>
    /// The back key, once the buttons are shown (as a tap could): declines a gift on offer, otherwise goes on.
    /// </summary>
    public void OnBackPressed()
    {
        if (Footer is not { ActiveInHierarchy: true })
        {
            return;
        }
        // The skip button's own flag still holds the choice made in PrepareShowLevelResult, so it
        // tells whether a gift is on offer.
        if (SkipGiftButton is { } skip && skip.SceneObject.ActiveSelf)
        {
            Presenter?.OnSkipGiftButtonClick();
        }
        else
        {
            Presenter?.OnContinueButtonClick();
        }
    }

    public void Close()
    {
        // The ad slot is released before the transition out starts, and again on destruction for a
        // dialog that goes without Close.
        DisposeViewers();
        StartSceneOut();
    }

    /// <summary>The meter at <paramref name="percent"/>: its text, its fill and the glow behind the gift.</summary>
    public void SetGiftProgress(int percent)
    {
        ShownGiftProgress = percent;
        if (GiftProgressText != null)
        {
            GiftProgressText.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}%", percent);
        }
        // Only the lower end is limited here; the glow is also capped at 1, so 50 percent gives an
        // alpha of 0.15 and anything from 100 up gives 0.3.
        var fill = Math.Max(percent / 100f, 0f);
        if (GiftProgressIndicator != null)
        {
            GiftProgressIndicator.FillAmount = fill;
        }
        if (LightShafts != null)
        {
            LightShafts.Alpha = LightShaftsMaxAlpha * Math.Clamp(fill, 0f, 1f);
        }
    }

    private void DisposeViewers() => RewardedAds.Release(this);

    private IEnumerator AfterTransitionIn()
    {
        // At least one frame passes even without a transition, so OnViewCreated never runs inside
        // Open.
        yield return null;
        while (SceneTransitionIn != null && SceneTransitionIn.IsPlaying)
        {
            yield return null;
        }
        Presenter?.OnViewCreated();
    }

    private IEnumerator ShowResult(LevelResult r)
    {
        yield return new WaitForSeconds(ShowDelay);
        var start = r.ResultGiftFillPercent - r.GifFillPercentReward;
        RoutineHandle? collecting = null;
        // The coin flight needs the labels, both icons and the projectile pool; if one is missing,
        // only the meter is animated.
        if (Balance != null && Content != null && BalanceRewardIcon is not null && BalanceIcon is not null
            && CoinProjectilePool.Instance != null)
        {
            var collect = new CollectBalanceAnimation(Balance, this, Content, BalanceRewardIcon, BalanceIcon);
            IsCollectingBalance = true;
            // Started as a routine of its own so that the coins fly while the meter fills; its
            // handle is awaited further down.
            collecting = StartRoutine(collect.Execute(r.ResultBalance - r.BalanceReward, r.ResultBalance));
        }
        yield return AnimationsUtils.ContinuesEnumerator(GiftMeterDuration, 0f, t =>
        {
            // The clamp keeps the eased value from carrying the meter past either end. From 80 to
            // 100, an eased value of 0.5 shows 90.
            var e = Math.Clamp(t.InterpolateAccelerateDeccelerate(), 0f, 1f);
            SetGiftProgress((int)MathF.Round(start + ((r.ResultGiftFillPercent - start) * e)));
        });
        // The buttons appear as soon as the meter is done, even if coins are still flying, so the
        // player need not wait for them.
        Footer?.SetActive(true);
        if (collecting is not null)
        {
            yield return collecting;
        }
        // Cleared only after the coin routine has ended, so the flag outlasts the meter when the
        // coins take longer.
        IsCollectingBalance = false;
    }
}
