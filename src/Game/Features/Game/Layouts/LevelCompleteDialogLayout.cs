/*
 * Builds the level-complete dialog as a scene tree and wires it to its behaviour. Build takes the
 * canvas, panel and transitions from DialogLayout.Build, adds the parts from back to front, then
 * attaches LevelCompleteDialogInGameInstance to the shell's root with references to the parts it
 * works on. The ribbon, percent, reward and balance texts start empty, the meter at zero and the
 * light transparent, so the finished tree shows no result until values are put in. BalancePill
 * takes its sizes and placement from HeaderLayout, so a change to the header's pill carries over
 * to this copy.
 */
using System.Numerics;
using Tintvale.Engine.Animations.Generic;
using Tintvale.Engine.Localizations;
using Tintvale.Game.LevelCompletion;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>
/// The level-complete dialog: a cream panel under a ribbon, the gift box in slowly turning light shafts that brighten
/// as the gift meter fills, the meter, the coins earned, and the buttons (continue, or claim and skip when the gift
/// is ready). The balance sits where the header shows it, so coins fly to the same place.
/// </summary>
public static class LevelCompleteDialogLayout
{
    public static readonly Vector2 PanelSize = new(860f, 1070f);
    public static readonly Vector2 PanelPosition = new(0f, -10f);
    public static readonly Vector2 RibbonSize = new(920f, 225f);
    /// <summary>
    /// Measured from the panel's centre. The panel's top edge is at 1070 / 2 = 535 and the ribbon
    /// is 225 high, so it runs from 395.5 to 620.5 and stands 85.5 above the panel. Change
    /// PanelSize.Y and this has to move with it.
    /// </summary>
    public const float RibbonY = 508f;
    public const float RibbonTextSize = 74f;
    public const float GiftY = 225f;
    public static readonly Vector2 GiftSize = new(330f, 330f);
    public const float LightShaftsSize = 780f;
    public const int LightShaftCount = 14;
    public const float LightShaftWidth = 7f;
    public const float LightShaftSpin = 14f;
    public const float MeterY = -50f;
    public static readonly Vector2 MeterSize = new(660f, 88f);
    /// <summary>
    /// Taken off all four sides of the frame, so the fill's full area is 660 - 24 = 636 by 88 - 24
    /// = 64.
    /// </summary>
    public const float MeterInset = 12f;
    public const float RewardY = -172f;
    public static readonly Vector2 RewardPillSize = new(400f, 108f);
    /// <summary>
    /// Shared by the continue and claim buttons, which lie exactly on top of each other; the two
    /// are alternatives and must not be shown together. Skip has its own place below, at SkipY.
    /// </summary>
    public const float FooterY = -330f;
    public const float SkipY = -453f;
    /// <summary>
    /// The header's pill is anchored to the top edge, while this position counts from the centre of
    /// the root. Adding half the reference height turns one into the other: PillY of -118 becomes
    /// 118 below the top.
    /// </summary>
    public static readonly Vector2 BalancePosition = new(HeaderLayout.PillX, (RectNode.ReferenceSize.Y / 2f) + HeaderLayout.PillY);


    public static readonly RibbonBackgroundColor IdleColor = new(Color.FromHex("#5AA9F0"), Color.FromHex("#3F86D6"));
    public static readonly RibbonBackgroundColor HappyColor = new(Color.FromHex("#FF6B8B"), Color.FromHex("#E0476C"));
    public static readonly Color RibbonTextOutline = Color.FromHex("#00000040");
    public static readonly Color MeterTextOutline = Color.FromHex("#2F5A1E");
    public static readonly Color SkipColor = Color.FromHex("#9A7B5C");

    // Golden, so the shafts read on the cream panel even at the meter's 30 % alpha.
    public static readonly Color LightShaftColor = Color.FromHex("#FFAE1F");
    public static readonly Color GlowColor = Color.FromHex("#FFC93C");

    public static LevelCompleteDialogInGameInstance Build(SceneObject parent)
    {
        var shell = DialogLayout.Build("LevelCompleteDialog", parent, DialogLayout.LevelCompleteSortingOrder, PanelSize, PanelPosition);
        var panel = shell.Panel;
        UiKit.Picture(UiKit.Stretched("Background", panel), "Sprites/UI/DialogPanel", raycast: true);

        // Gift and its light.
        var giftArea = UiKit.Node("Gift", panel, new Vector2(0f, GiftY), GiftSize);
        // Created before the box, so the light is drawn behind it. The area is larger than the
        // gift (780 against 330), which lets the rays reach out past the box on every side.
        var shafts = UiKit.Node("LightShafts", giftArea, Vector2.Zero, new Vector2(LightShaftsSize, LightShaftsSize));
        // One group holds both the glow and the rays, so a single alpha brightens them together.
        // It starts at 0, which keeps the light unseen until the dialog raises it.
        var shaftsGroup = UiKit.Group(shafts, 0f);
        UiKit.Picture("Glow", shafts, "Sprites/FX/Glow", Vector2.Zero, new Vector2(560f, 560f), GlowColor);
        var rays = UiKit.Stretched("Rays", shafts);
        rays.AddComponent<SunshineView>(s =>
        {
            s.ShineSprite = UiKit.Sprite("Sprites/FX/LightRay");
            s.ShineCount = LightShaftCount;
            s.ShineWidth = LightShaftWidth;
            s.InnerRadius = 4.5f;
            s.Color = LightShaftColor;
        });
        // The rotator sits on the rays alone, so neither the glow nor the gift box turns with
        // them.
        rays.AddComponent<Rotator>(r => r.Direction = LightShaftSpin);
        var box = UiKit.Picture("Box", giftArea, "Sprites/Gift/Box", Vector2.Zero, GiftSize);
        var takeGift = giftArea.AddComponent<ScaleAnimation>();
        DialogLayout.Load(takeGift, DialogLayout.PopInSettings);
        // Plays the box from 1.25 times its size down to normal. The start scale is overridden so
        // that the animation begins at 1.25 whatever scale the box has at that moment.
        takeGift.AnimationParams = new ScaleAnimation.ScaleAnimationParams
        {
            OverrideStartScale = true,
            StartScale = new Vector2(1.25f, 1.25f),
            EndScale = Vector2.One,
        };
        // The component lives on the gift area but scales just the box; aimed at its own node it
        // would shrink the light shafts as well.
        takeGift.Target = box.Node;

        // Gift meter.
        var meter = UiKit.Picture("GiftMeter", panel, "Sprites/GiftMeter/Frame", new Vector2(0f, MeterY), MeterSize);
        var fillObj = UiKit.Stretched("Fill", meter.SceneObject);
        // The offsets are measured from the stretched corners, so the minimum goes inwards with a
        // plus sign and the maximum with a minus. With equal signs the fill would be shifted
        // instead of inset.
        fillObj.Node.OffsetMin = new Vector2(MeterInset, MeterInset);
        fillObj.Node.OffsetMax = new Vector2(-MeterInset, -MeterInset);
        var fill = UiKit.Picture(fillObj, "Sprites/GiftMeter/Fill");
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.Type = ImageType.Simple;
        fill.FillAmount = 0f;
        var meterText = UiKit.Label("Percent", meter.SceneObject, string.Empty, 46f, new Vector2(0f, 2f), MeterSize, UiKit.TextLight,
            outline: MeterTextOutline, outlineWidth: 4f);

        // Coins earned.
        var reward = UiKit.Picture("Reward", panel, "Sprites/UI/PillLight", new Vector2(0f, RewardY), RewardPillSize);
        // The coin hangs over the pill's left end: its centre is at -200 + 18 = -182 and it is 120
        // wide, so it reaches from -242 to -122. The amount, 280 wide around 30, starts at -110
        // and stays clear of it.
        var rewardIcon = UiKit.Picture("Coin", reward.SceneObject, "Sprites/Coin", new Vector2((-RewardPillSize.X / 2f) + 18f, 2f),
            new Vector2(120f, 120f));
        var rewardText = UiKit.Label("Amount", reward.SceneObject, string.Empty, 60f, new Vector2(30f, 0f),
            new Vector2(RewardPillSize.X - 120f, RewardPillSize.Y), UiKit.TextDark);

        // Buttons, shown once the meter has filled.
        var footer = UiKit.Node("Footer", panel, Vector2.Zero, PanelSize);
        // The footer is as large as the panel and centred on it, so button positions inside it are
        // still panel coordinates, and hiding the footer hides all three buttons at once.
        var continueButton = ButtonLayout.Wide("ContinueButton", footer, "Sprites/UI/ButtonGreen", StringId.Continue, new Vector2(0f, FooterY));
        var takeButton = ButtonLayout.Wide("TakeGiftButton", footer, "Sprites/UI/ButtonGreen", StringId.Claim, new Vector2(0f, FooterY),
            icon: "Sprites/Icons/Play");
        UiKit.Picture("Video", takeButton.SceneObject, "Sprites/UI/AdBadge", new Vector2(ButtonLayout.WideSize.X / 2f - 30f, 70f),
            ControlsLayout.AdBadgeSize);
        var skipButton = ButtonLayout.TextOnly("SkipGiftButton", footer, StringId.NoThanks, new Vector2(0f, SkipY), SkipColor);

        // Ribbon over the panel's top edge.
        var ribbon = UiKit.Node("Ribbon", panel, new Vector2(0f, RibbonY), RibbonSize);
        var ribbonBack = UiKit.Picture(UiKit.Stretched("Back", ribbon), "Sprites/Ribbon/Back");
        var ribbonFront = UiKit.Picture(UiKit.Stretched("Front", ribbon), "Sprites/Ribbon/Front");
        // The text box is 700 by 185, narrower than the ribbon by 110 on each side, which keeps
        // long words off its ends.
        var ribbonText = UiKit.Label("Text", ribbon, string.Empty, RibbonTextSize, new Vector2(0f, 6f), RibbonSize - new Vector2(220f, 40f),
            UiKit.TextLight, outline: RibbonTextOutline, outlineWidth: 4f, shadow: Color.FromHex("#00000030"));
        var ribbonView = ribbon.AddComponent<RibbonView>(r =>
        {
            r.Background = new RibbonBackground { Foreground = ribbonFront, Background = ribbonBack };
            r.Text = ribbonText;
            r.IdleColor = IdleColor;
            r.HappyColor = HappyColor;
        });

        // Balance where the header shows it, and the layer the coins fly in.
        var balance = BalancePill(shell.Root, BalancePosition);
        // Added after the balance pill, so flying coins are drawn over the pill they land on. It
        // fills the root rather than the panel, since the coins travel from the reward to a spot
        // outside the panel.
        var content = UiKit.Stretched("Coins", shell.Root);

        return shell.Root.AddComponent<LevelCompleteDialogInGameInstance>(d =>
        {
            d.SceneTransitionIn = shell.In;
            d.SceneTransitionOut = shell.Out;
            d.Canvas = shell.Canvas;
            d.Card = shell.Panel;
            d.RibbonView = ribbonView;
            d.LightShafts = shaftsGroup;
            d.GiftProgressIndicator = fill;
            d.GiftProgressText = meterText;
            d.Balance = balance.Text;
            d.BalanceIcon = balance.Icon;
            d.BalanceReward = rewardText;
            d.BalanceRewardIcon = rewardIcon.Node;
            d.Content = content;
            d.Footer = footer;
            d.ContinueButton = continueButton;
            d.SkipGiftButton = skipButton;
            d.TakeGiftButton = takeButton;
            d.TakeGiftAnimation = takeGift;
        });
    }

    /// <summary>A balance pill with its coin, as in the header.</summary>
    public static (Text Text, RectNode Icon) BalancePill(SceneObject parent, Vector2 position)
    {
        var pill = UiKit.Picture("Balance", parent, "Sprites/UI/Pill", position, HeaderLayout.PillSize);
        // Puts the pill under the same placement rule as the header's right-hand pill. In portrait
        // that is the spot BalancePosition describes; in landscape it moves to the top right
        // corner, so the position passed in does not decide the place there.
        HeaderLayout.FollowOrientation(pill.SceneObject);
        // Same numbers as in HeaderLayout.Build, written out again: centre at -190 + 20 = -170.
        // Change them in both places, or the coin will jump when the dialog's copy covers the
        // header's.
        var icon = UiKit.Picture("Coin", pill.SceneObject, "Sprites/Coin", new Vector2((-HeaderLayout.PillSize.X / 2f) + 20f, 2f),
            new Vector2(HeaderLayout.CoinSize, HeaderLayout.CoinSize));
        var text = UiKit.Label("Text", pill.SceneObject, string.Empty, HeaderLayout.TextSize, new Vector2(36f, 0f),
            new Vector2(HeaderLayout.PillSize.X - 120f, HeaderLayout.PillSize.Y), UiKit.TextLight, shadow: UiKit.TextShadow);
        return (text, icon.Node);
    }
}
