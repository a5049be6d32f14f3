/*
 * Builds the gift claim dialog on the shell from DialogLayout: the gift, reward, button and ribbon
 * go under the shell's panel, while the balance pill and the coin layer go on its root. Nothing
 * shows after Build, because the shell's canvas stays disabled until its In animation starts. The
 * nodes and both transitions are handed to one GiftClaimDialogInGameInstance component on the
 * root.
 */
using System.Numerics;
using Tintvale.Engine.Localizations;
using Tintvale.Game.Gifts;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>The gift claim dialog: the gift's picture in a turning sunburst, what it is, and a button to take it.</summary>
public static class GiftClaimDialogLayout
{
    public static readonly Vector2 PanelSize = new(820f, 900f);
    /// <summary>
    /// DialogLayout sizes its shrinking frame as the panel plus twice this offset, so zero keeps it
    /// at 820 by 900; a y of 50 would make it 820 by 1000.
    /// </summary>
    public static readonly Vector2 PanelPosition = new(0f, 0f);
    /// <summary>
    /// The panel's top edge is 450 above its centre, so the ribbon's centre sits 30 below that
    /// edge.
    /// </summary>
    public const float RibbonY = 420f;
    public const float PictureY = 120f;
    public static readonly Vector2 PictureSize = new(380f, 380f);
    public const float SunburstSize = 700f;
    public const float SunburstSpin = -10f;
    public const float RewardY = -155f;
    public const float ButtonY = -320f;

    public static GiftClaimDialogInGameInstance Build(SceneObject parent)
    {
        var shell = DialogLayout.Build("GiftClaimDialog", parent, DialogLayout.GiftClaimSortingOrder, PanelSize, PanelPosition);
        var panel = shell.Panel;
        UiKit.Picture(UiKit.Stretched("Background", panel), "Sprites/UI/DialogPanel", raycast: true);

        var picture = UiKit.Node("Gift", panel, new Vector2(0f, PictureY), PictureSize);
        // Added before the image so that it lies behind it; at 700 across against the picture's
        // 380, it reaches 160 units past each side.
        var sun = UiKit.Picture("Sunburst", picture, "Sprites/FX/Sunburst", Vector2.Zero, new Vector2(SunburstSize, SunburstSize),
            Color.FromHex("#FFE08AB0"));
        sun.SceneObject.AddComponent<Rotator>(r => r.Direction = SunburstSpin);
        var image = UiKit.Picture(UiKit.Stretched("Image", picture), "Sprites/Gift/Box");
        image.PreserveAspect = true;

        var rewardText = UiKit.Label("Reward", panel, string.Empty, 72f, new Vector2(30f, RewardY), new Vector2(640f, 110f), UiKit.TextDark);
        var rewardIcon = UiKit.Picture("Coin", panel, "Sprites/Coin", new Vector2(-120f, RewardY + 2f), new Vector2(120f, 120f));
        var button = ButtonLayout.Wide("ContinueButton", panel, "Sprites/UI/ButtonGreen", StringId.GiftCollect, new Vector2(0f, ButtonY));

        var ribbon = UiKit.Node("Ribbon", panel, new Vector2(0f, RibbonY), LevelCompleteDialogLayout.RibbonSize);
        var back = UiKit.Picture(UiKit.Stretched("Back", ribbon), "Sprites/Ribbon/Back");
        var front = UiKit.Picture(UiKit.Stretched("Front", ribbon), "Sprites/Ribbon/Front");
        back.Color = LevelCompleteDialogLayout.HappyColor.Background;
        front.Color = LevelCompleteDialogLayout.HappyColor.Foreground;
        UiKit.Label("Text", ribbon, StringId.GiftTitle, LevelCompleteDialogLayout.RibbonTextSize, new Vector2(0f, 6f),
            LevelCompleteDialogLayout.RibbonSize - new Vector2(220f, 40f), UiKit.TextLight,
            outline: LevelCompleteDialogLayout.RibbonTextOutline, outlineWidth: 4f, shadow: Color.FromHex("#00000030"));

        // Parented to the root rather than the panel, so the pop-in scaling and the fit frame do
        // not resize the pill or the coin layer, while the root's fade still covers both.
        var balance = LevelCompleteDialogLayout.BalancePill(shell.Root, LevelCompleteDialogLayout.BalancePosition);
        var content = UiKit.Stretched("Coins", shell.Root);

        return shell.Root.AddComponent<GiftClaimDialogInGameInstance>(d =>
        {
            d.SceneTransitionIn = shell.In;
            d.SceneTransitionOut = shell.Out;
            d.Canvas = shell.Canvas;
            d.GiftImage = image;
            d.RewardText = rewardText;
            d.Balance = balance.Text;
            d.BalanceIcon = balance.Icon;
            d.BalanceRewardIcon = rewardIcon.Node;
            d.Content = content;
            d.ContinueButton = button;
        });
    }
}
