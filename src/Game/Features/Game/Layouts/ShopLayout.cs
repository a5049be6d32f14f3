using System.Numerics;
using Tintvale.Engine.Animations.Generic;
using Tintvale.Engine.Localizations;
using Tintvale.Game.Shop;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>
/// The shop: the balance on top, a tab per kind of style over a cream panel, a grid of cards (three to a row) and the
/// buy button with its price and a pulsing marker while a purchase is possible.
/// </summary>
public static class ShopLayout
{
    /// <summary>Above the settings dialog it is opened from, below the gift dialog that shows a purchase.</summary>
    public const int SortingOrder = DialogLayout.LevelCompleteSortingOrder + 30;

    public const string CardSprite = "Sprites/Shop/Card";
    public const string CardActiveSprite = "Sprites/Shop/CardActive";
    public const string CardHiddenSprite = "Sprites/Shop/CardHidden";
    public const string ActiveCheckSprite = "Sprites/Shop/ActiveCheck";
    public const string LockBadgeSprite = "Sprites/Shop/LockBadge";
    public const string TabSelectedSprite = "Sprites/Shop/TabSelected";
    public const string TabIdleSprite = "Sprites/Shop/TabIdle";
    public const string MarkerSprite = "Sprites/UI/MarkerDot";
    public const float MarkerPulseScale = 1.4f;
    public const float MarkerPause = 0.6f;

    public static readonly Vector2 PanelSize = new(960f, 1480f);
    public static readonly Vector2 PanelPosition = new(0f, -120f);

    // Positions below are relative to the panel's centre.
    public static readonly Vector2 TabSize = new(260f, 124f);
    public const float TabsY = 778f;
    public const float TabsX = 150f;
    public static readonly Vector2 ClosePosition = new(448f, 716f);
    public static readonly Vector2 InsetPosition = new(0f, 80f);
    public static readonly Vector2 InsetSize = new(880f, 1200f);
    public static readonly Vector2 BuyPosition = new(0f, -630f);
    public static readonly Vector2 BuySize = new(500f, 160f);

    public const int Columns = 3;
    public static readonly Vector2 CardSize = new(230f, 264f);
    public static readonly Vector2 CardSpacing = new(44f, 24f);
    public const float GridPaddingTop = 36f;
    public static readonly Vector2 PreviewSize = new(206f, 232f);
    public static readonly Vector2 BadgeSize = new(72f, 72f);
    public static readonly Vector2 BadgePosition = new(92f, 110f);

    public static readonly Color TabIconSelected = Color.FromHex("#8A5A2B");
    public static readonly Color PriceShadow = Color.FromHex("#A4501480");

    /// <summary>Builds the shop under <paramref name="parent"/>; a presenter may be given for tests.</summary>
    public static ShopInGameInstance Build(SceneObject parent, IShopPresenter? presenter = null)
    {
        var shell = DialogLayout.Build("Shop", parent, SortingOrder, PanelSize, PanelPosition);
        var panel = shell.Panel;
        // The panel pops in by its own scale; a banner shrinks the whole panel from the frame around it, top edge kept.
        var frame = UiKit.Stretched("Frame", panel.Parent ?? shell.Root);
        frame.Node.SetSiblingIndex(panel.Node.GetSiblingIndex());
        panel.SetParent(frame);
        frame.AddComponent<BannerReserveFit>(f =>
        {
            f.Mode = BannerReserveFit.FitMode.FitAbove;
            f.ContentBottom = PanelPosition.Y - (PanelSize.Y / 2f);
            f.ContentTop = PanelPosition.Y + TabsY + (TabSize.Y / 2f);
        });
        var balance = ChestLayout.BalancePill(shell.Root, ChestLayout.BalancePosition);

        var face = UiKit.Stretched("Face", panel);
        UiKit.Picture(face, "Sprites/UI/DialogPanel", raycast: true);
        var bottleTab = Tab("BottleTab", panel, new Vector2(-TabsX, TabsY), "Sprites/Icons/Bottle");
        var backgroundTab = Tab("BackgroundTab", panel, new Vector2(TabsX, TabsY), "Sprites/Icons/Picture");
        var close = ChestLayout.Button("CloseButton", panel, "Sprites/Buttons/Close", ClosePosition, new Vector2(168f, 176f));

        var inset = UiKit.Picture("Inset", panel, "Sprites/UI/DialogInset", InsetPosition, InsetSize);
        var container = UiKit.Stretched("Cards", inset.SceneObject);
        container.AddComponent<CardGrid>(g =>
        {
            g.Columns = Columns;
            g.CellSize = CardSize;
            g.Spacing = CardSpacing;
            g.PaddingTop = GridPaddingTop;
        });

        var buy = ChestLayout.Button("BuyButton", panel, "Sprites/UI/ButtonOrange", BuyPosition, BuySize);
        var buyFace = UiKit.Node("Face", buy.SceneObject, new Vector2(0f, 17f), new Vector2(420f, 116f));
        UiKit.Picture("Coin", buyFace, "Sprites/Coin", new Vector2(-130f, 0f), new Vector2(96f, 96f));
        var price = UiKit.Label("Price", buyFace, string.Empty, 66f, new Vector2(40f, 0f), new Vector2(280f, 100f), UiKit.TextLight,
            shadow: PriceShadow);
        var marker = UiKit.Picture("Marker", buy.SceneObject, MarkerSprite, new Vector2(BuySize.X / 2f - 16f, BuySize.Y / 2f - 14f),
            new Vector2(48f, 48f));
        // The marker throbs whenever it is shown, so the offer catches the eye.
        marker.SceneObject.AddComponent<ScaleAnimation>(a =>
        {
            a.AnimationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.18f, 1f), new Keyframe(0.5f, 0f));
            a.EndDelay = MarkerPause;
            a.Target = marker.Node;
            a.PlayOnAwake = true;
            a.IsLoopAnimation = true;
            a.AnimationParams = new ScaleAnimation.ScaleAnimationParams
            {
                StartScale = Vector2.One,
                EndScale = new Vector2(MarkerPulseScale, MarkerPulseScale),
                OverrideStartScale = true,
            };
        });

        return shell.Root.AddComponent<ShopInGameInstance>(s =>
        {
            s.Presenter = presenter;
            s.Canvas = shell.Canvas;
            s.Card = shell.Panel;
            s.SceneTransitionIn = shell.In;
            s.SceneTransitionOut = shell.Out;
            s.Balance = balance;
            s.Price = price;
            s.CloseButton = close;
            s.OpenRandomButton = buy;
            s.OpenRandomBlinkIndicator = marker.SceneObject;
            s.ShopItemsContainer = container;
            s.BottleTabButton = bottleTab;
            s.BackgroundTabButton = backgroundTab;
            s.ShopCardViewRef = CardTemplate;
        });
    }

    /// <summary>One card: the owned face, the active face and check, the preview, and the hidden face with its lock.</summary>
    public static readonly Template CardTemplate = new("ShopCard", parent =>
    {
        var root = UiKit.Node("Card", parent, Vector2.Zero, CardSize);
        UiKit.Picture(root, CardSprite, raycast: true);

        // Drawn in this order: the active face under the preview, the hidden face over everything.
        var active = UiKit.Stretched("Active", root);
        UiKit.Picture(active, CardActiveSprite);
        UiKit.Picture("Check", active, ActiveCheckSprite, BadgePosition, BadgeSize);
        var content = UiKit.Stretched("Content", root);
        var preview = UiKit.Picture("Preview", content, null, Vector2.Zero, PreviewSize);
        preview.PreserveAspect = true;
        var hidden = UiKit.Stretched("Hidden", root);
        UiKit.Picture(hidden, CardHiddenSprite);
        UiKit.Picture("Lock", hidden, LockBadgeSprite, BadgePosition, BadgeSize);

        var group = UiKit.Group(root);
        var button = root.AddComponent<Tintvale.Platform.UI.Button>(b => b.PressedScale = 0.95f);
        root.AddComponent<ShopCardView>(v =>
        {
            v.Canvas = group;
            v.Button = button;
            v.ActiveIndicator = active;
            v.HiddenIndicator = hidden;
            v.Content = content;
            v.Preview = preview;
        });
        active.SetActive(false);
        hidden.SetActive(false);
        return root;
    });

    private static SelectableButtonView Tab(string name, SceneObject parent, Vector2 position, string icon)
    {
        var obj = UiKit.Node(name, parent, position, TabSize);
        UiKit.Picture(obj, TabIdleSprite, raycast: true);
        // The selected face lies over the idle one and is see-through while the tab is idle.
        var selected = UiKit.Picture("Selected", obj, TabSelectedSprite, Vector2.Zero, TabSize);
        var glyph = UiKit.Picture("Icon", obj, icon, new Vector2(0f, 8f), new Vector2(80f, 80f));
        var group = UiKit.Group(obj);
        var button = obj.AddComponent<Tintvale.Platform.UI.Button>(b => b.PressedScale = 0.96f);
        var view = obj.AddComponent<SelectableButtonView>(v =>
        {
            v.Canvas = group;
            v.Button = button;
            v.Background = selected;
            v.Highlighter = glyph;
            v.ActiveColor = Color.White;
            v.IdleColor = Color.Clear;
            v.HighlighterColor = TabIconSelected;
        });
        view.SetSelected(false);
        return view;
    }
}
