/*
 * Wires the shop's scene objects to a presenter and carries out what that presenter asks for.
 * OnCreateScene runs first: it registers the live instance, builds the presenter and the card
 * adapter, attaches itself as the view and then hooks up the clicks. After that, Open starts each
 * showing and hands the presenter the page to begin on. Clicks go to the presenter, which answers
 * through the Set, Show and Close methods here. Scene references may be unset; the part that
 * depends on one is then skipped.
 */
using Tintvale.Engine.Localizations;
using Tintvale.Engine.Logging;
using Tintvale.Engine.SceneManagement;
using Tintvale.Game.Gifts;
using Tintvale.Game.Progress;
using Tintvale.Game.SceneControllers;
using Tintvale.Game.Styles;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Shop;

/// <summary>
/// The shop dialog: a tab per kind of style, a grid of cards and one button that buys a random unowned style of the
/// page. It keeps its presenter, adapter and cards between openings.
/// </summary>
[SceneAttributes(Endpoint)]
public sealed class ShopInGameInstance : TintvaleInGameController, IShopView, IInGameDialog
{
    public const string Endpoint = "Shop";

    private static ShopInGameInstance? s_instance;

    private ShopCardsAdapter? _shopCardsAdapter;

    /// <summary>
    /// A static field outlives a runtime reset, so it is cleared here; otherwise Instance would go
    /// on returning a shop from the previous run.
    /// </summary>
    static ShopInGameInstance() => PlatformRuntime.Resetting += () => s_instance = null;

    /// <summary>The live shop, or null.</summary>
    public static ShopInGameInstance? Instance => s_instance == null ? null : s_instance;

    /// <summary>Created with the component unless one is given before (tests).</summary>
    public IShopPresenter? Presenter { get; set; }

    public Text? Balance { get; set; }

    public Text? Price { get; set; }

    public ButtonView? CloseButton { get; set; }

    public ButtonView? OpenRandomButton { get; set; }

    /// <summary>Designer-set: the attention marker shown while a purchase is possible.</summary>
    public SceneObject? OpenRandomBlinkIndicator { get; set; }

    /// <summary>Designer-set: the parent of the cards.</summary>
    public SceneObject? ShopItemsContainer { get; set; }

    public SelectableButtonView? BottleTabButton { get; set; }

    public SelectableButtonView? BackgroundTabButton { get; set; }

    /// <summary>Designer-set: the card template.</summary>
    public Template? ShopCardViewRef { get; set; }

    /// <summary>Designer-set: the dialog is visible exactly while this canvas is enabled.</summary>
    public Canvas? Canvas { get; set; }

    public bool IsVisible => Canvas != null && Canvas.Enabled;

    public ShopCardsAdapter? CardsAdapter => _shopCardsAdapter;

    protected override void OnCreateScene()
    {
        s_instance = this;
        // A presenter assigned beforehand skips this whole block, so the application's analytics
        // service is required only when the shop builds its own.
        if (Presenter is null)
        {
            var analytics = App?.GetGameAnalyticsService()
                ?? throw new InvalidOperationException($"{nameof(ShopInGameInstance)} needs the game application.");
            // Each CatalogItemsRepository keeps the library it loaded, so this one and the one
            // given to the model load it separately on first use.
            var takeGift = new TakeGiftUseCase(new UserDataGateway(), new CatalogItemsRepository());
            var model = new RandomShopModel(new CatalogItemsRepository(), new UserDataGateway(), takeGift);
            Presenter = new ShopPresenter(new UserDataGateway(), model, analytics);
        }
        if (ShopCardViewRef is not null && ShopItemsContainer is not null)
        {
            // Must exist before the presenter draws, because SetShopItems and SetActiveShopItem
            // drop their data while the adapter is null.
            _shopCardsAdapter = new ShopCardsAdapter(ShopCardViewRef, ShopItemsContainer);
        }
        Presenter.AttachView(this);
        // None selects no page: a newly built presenter sends price, balance and button state but
        // no cards, which wait until Open names a page.
        Presenter.OnCreateView(ShopPage.None);
        // The click handlers capture this local, so replacing Presenter later does not redirect
        // them, whereas Open and OnBackPressed read the property each time.
        var presenter = Presenter;
        if (_shopCardsAdapter is not null)
        {
            _shopCardsAdapter.OnItemClickListener = presenter.OnShopItemClick;
        }
        if (CloseButton != null)
        {
            CloseButton.OnClickListener = _ => presenter.OnCloseButtonClick();
        }
        if (BottleTabButton != null)
        {
            BottleTabButton.OnClickListener = _ => presenter.OnBottleTabButtonClick();
        }
        if (BackgroundTabButton != null)
        {
            BackgroundTabButton.OnClickListener = _ => presenter.OnBackgroundTabButtonClick();
        }
        if (OpenRandomButton != null)
        {
            OpenRandomButton.OnClickListener = _ => presenter.OnOpenRandomButtonClick();
        }
    }

    protected override void OnDestroyScene()
    {
        // Clears the reference only if it is still this shop, so destroying an older instance
        // after a newer one has registered leaves the newer one reachable.
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    /// <summary>
    /// Passing None reopens the shop on the page it last showed, with its cards rebuilt.
    /// </summary>
    public void Open(ShopPage startPage)
    {
        StartSceneIn();
        Presenter?.OnCreateView(startPage);
    }

    public void SetBalance(int balance)
    {
        if (Balance != null)
        {
            Balance.LocalizeNumber(balance);
        }
    }

    public void SetPurchasePrice(int price)
    {
        if (Price != null)
        {
            Price.LocalizeNumber(price);
        }
    }

    public void SetActivePage(ShopPage shopPage)
    {
        BottleTabButton?.SetSelected(shopPage == ShopPage.Bottle);
        BackgroundTabButton?.SetSelected(shopPage == ShopPage.Background);
    }

    public void SetActiveShopItem(string itemId, CatalogItemType itemType) => _shopCardsAdapter?.SetActiveItem(itemId, itemType);

    public void SetShopItems(List<ShopItem> shopItems) => _shopCardsAdapter?.SetData(shopItems);

    public void ShowOpenRandomResult(TakeGiftResult takeGiftResult)
    {
        // The purchase is already made and reported when the presenter calls this, so a missing
        // dialog costs only the display of the result.
        var giftDialog = GiftClaimDialogInGameInstance.Instance;
        if (giftDialog is null)
        {
            VLLog.LogWarning("No gift claim dialog to show the purchase in.");
            return;
        }
        giftDialog.Open(takeGiftResult, static () => { });
    }

    public void SetOpenRandomAvailable(bool available)
    {
        OpenRandomButton?.SetInteractable(available);
        OpenRandomBlinkIndicator?.SetActive(available);
    }

    public void Close() => StartSceneOut();

    /// <summary>The back key closes the shop, as its close button does.</summary>
    public void OnBackPressed() => Presenter?.OnCloseButtonClick();
}
