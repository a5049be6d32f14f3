/*
 * Presents a gift from a TakeGiftResult and reports the player's confirmation through a callback;
 * it reads the balance but never changes it. Open fills the texts and picture, starts the scene-in
 * transition and launches ShowGift, which waits for that transition before playing
 * CollectBalanceAnimation for coins. The continue button and the back key both end in
 * OnContinueButtonClick, which calls the listener and starts the scene-out. The scene registers
 * itself as the static Instance when created, and callers such as the chest dialog reach it there.
 */
using System.Collections;
using Tintvale.Engine.Extentions;
using Tintvale.Engine.Localizations;
using Tintvale.Engine.SceneManagement;
using Tintvale.Game.Effects;
using Tintvale.Game.Progress;
using Tintvale.Game.SceneControllers;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Gifts;

/// <summary>Shows a gift that has already been granted (level gift, chest or shop purchase); for coins it plays them
/// flying into the balance.</summary>
[SceneAttributes(Endpoint)]
public sealed class GiftClaimDialogInGameInstance : TintvaleInGameController, IInGameDialog
{
    public const string Endpoint = "GiftClaimDialog";
    public const string CoinsSpritePath = "Misc/Coins";
    public const StringId NewTubeText = StringId.GiftNewTube;
    public const StringId NewThemeText = StringId.GiftNewTheme;

    private static GiftClaimDialogInGameInstance? s_instance;

    private IUserDataGateway _userDataGateway = new UserDataGateway();
    private Action? _onClaimListener;
    private TakeGiftResult? _giftResult;
    private RoutineHandle? _showRoutine;

    static GiftClaimDialogInGameInstance() => PlatformRuntime.Resetting += () => s_instance = null;

    public static GiftClaimDialogInGameInstance? Instance => s_instance == null ? null : s_instance;

    public Image? GiftImage { get; set; }

    public Text? RewardText { get; set; }

    public Text? Balance { get; set; }

    public RectNode? BalanceIcon { get; set; }

    public RectNode? BalanceRewardIcon { get; set; }

    public SceneObject? Content { get; set; }

    public ButtonView? ContinueButton { get; set; }

    /// <summary>Designer-set: the dialog is visible exactly while this canvas is enabled.</summary>
    public Canvas? Canvas { get; set; }

    public bool IsVisible => Canvas != null && Canvas.Enabled;

    /// <summary>
    /// Null until the first Open; afterwards it keeps the last gift, even once the dialog has
    /// closed.
    /// </summary>
    public TakeGiftResult? GiftResult => _giftResult;

    /// <summary>For tests: the player data the dialog reads.</summary>
    public IUserDataGateway UserDataGateway
    {
        get => _userDataGateway;
        set => _userDataGateway = value ?? throw new ArgumentNullException(nameof(value));
    }

    protected override void OnCreateScene()
    {
        s_instance = this;
        if (ContinueButton != null)
        {
            ContinueButton.OnClickListener = _ => OnContinueButtonClick();
        }
    }

    protected override void OnDestroyScene()
    {
        // Clears the reference only if it still points here, so a dialog that registered later
        // stays reachable.
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    /// <summary>
    /// The gift must be granted before this call, because the balance read here is taken as the
    /// final one. The listener may be null; a new call replaces the previous listener, gift and
    /// running animation.
    /// </summary>
    public void Open(TakeGiftResult takeGiftResult, Action? onClaimListener)
    {
        ArgumentNullException.ThrowIfNull(takeGiftResult);
        _onClaimListener = onClaimListener;
        _giftResult = takeGiftResult;
        StartSceneIn();

        var balance = _userDataGateway.Balance;
        var isCoins = takeGiftResult.GiftType == GiftType.Balance;
        // The stored balance already contains the coins, so they are subtracted to get the
        // count-up's starting value: a balance of 350 after a gift of 150 shows 200 first, then
        // counts to 350. A style leaves the balance as it is.
        var before = isCoins ? balance - takeGiftResult.Amount : balance;
        if (Balance != null)
        {
            Balance.LocalizeNumber(before);
        }
        if (BalanceRewardIcon is not null)
        {
            BalanceRewardIcon.SceneObject.SetActive(isCoins);
        }
        if (RewardText != null)
        {
            switch (takeGiftResult.GiftType)
            {
                case GiftType.Balance:
                    RewardText.Localize(StringId.GiftCoins, takeGiftResult.Amount);
                    break;
                case GiftType.Bottle:
                    RewardText.Localize(NewTubeText);
                    break;
                // Every type other than coins and bottles gets the theme text, so a new gift type
                // needs its own case if that wording does not suit it.
                default:
                    RewardText.Localize(NewThemeText);
                    break;
            }
        }
        GiftImage.SetImageResource(isCoins ? CoinsSpritePath : takeGiftResult.CatalogItem?.PreviewPath ?? string.Empty);

        // Stops a ShowGift still waiting from an earlier call, which would otherwise go on to
        // animate the old gift's amounts.
        StopRoutine(_showRoutine);
        _showRoutine = StartRoutine(ShowGift(takeGiftResult, before, balance));
    }

    public void OnContinueButtonClick()
    {
        // The field is emptied before the call, so a second press during the scene-out cannot
        // confirm twice, and a listener that opens this dialog again does not have its new
        // callback wiped.
        var listener = _onClaimListener;
        _onClaimListener = null;
        listener?.Invoke();
        StartSceneOut();
    }

    /// <summary>The back key confirms, as the continue button does.</summary>
    public void OnBackPressed() => OnContinueButtonClick();

    private IEnumerator ShowGift(TakeGiftResult result, int before, int after)
    {
        // Gives the transition a frame to start before it is polled, then holds the coins back
        // until the dialog has settled.
        yield return null;
        while (SceneTransitionIn != null && SceneTransitionIn.IsPlaying)
        {
            yield return null;
        }
        // Only coins animate, and only with both icons, the label and the container set. The pool
        // is checked here because each coin flight throws without one.
        if (result.GiftType == GiftType.Balance && Balance != null && Content != null && BalanceRewardIcon is not null
            && BalanceIcon is not null && CoinProjectilePool.Instance != null)
        {
            var collect = new CollectBalanceAnimation(Balance, this, Content, BalanceRewardIcon, BalanceIcon);
            yield return collect.Execute(before, after);
        }
    }
}
