/*
 * Builds the row of five buttons as one node anchored to the bottom centre of its parent, and
 * hands the pieces that change at run time back in a Parts record. GameButton makes the three
 * buttons that carry an ad marker; Build then hangs counters and markers on them and makes restart
 * and menu itself. GameSceneLayout passes the pieces on to GameScene, and uses Reserve and RowTop
 * to keep the board above the row.
 */
using System.Numerics;
using Tintvale.Game.Screen;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>The row of round buttons under the board: undo (with its counter, and the "+5" and video markers once the
/// hints are used up), add bottle (always a video), the solver hint (its free count, then a video), restart and the
/// menu.</summary>
public static class ControlsLayout
{
    /// <summary>Centre of the row above the bottom edge: clear of the 160-unit banner ad that shows from the third level.</summary>
    public const float RowY = 272f;
    /// <summary>
    /// Distance between neighbouring button centres. Buttons are 184 wide, so 20 units stay free
    /// between them; a wider button needs a wider pitch.
    /// </summary>
    public const float ButtonPitch = 204f;
    public static readonly Vector2 ButtonSize = new(184f, 192f);
    public const float PressedScale = 0.92f;
    public static readonly Vector2 BadgeSize = new(78f, 78f);
    public static readonly Vector2 AdBadgeSize = new(104f, 70f);
    public static readonly Vector2 PlusBadgeSize = new(116f, 74f);
    public const float BadgeTextSize = 42f;

    public sealed record Parts(GameButtonView Undo, Text UndoRemains, Text UndoDefaultCount, GameButtonView AddBottle, Button Restart,
        ButtonView Menu, GameButtonView SolverHint, Text SolverHintsRemains, BannerReserveFit Reserve);

    /// <summary>The row's top and bottom edges above the bottom of the screen, as laid out.</summary>
    public const float RowTop = RowY + 96f;

    /// <summary>
    /// The 96 in both edges is half of ButtonSize.Y (192), so the row spans 176 to 368. If the
    /// button height changes, both edges must follow, or the banner and board fitting work from the
    /// wrong numbers.
    /// </summary>
    public const float RowBottom = RowY - 96f;

    public static Parts Build(SceneObject parent)
    {
        var row = new SceneObject("Controls", parent);
        row.Node.AnchorMin = new Vector2(0.5f, 0f);
        row.Node.AnchorMax = new Vector2(0.5f, 0f);
        // Five slots of 204 give a width of 1020, with slot 0 at the centre and slots -2 to 2 at x
        // -408 to 408.
        row.Node.SizeDelta = new Vector2(5 * ButtonPitch, ButtonSize.Y);
        row.Node.AnchoredPosition = new Vector2(0f, RowY);
        // The row rises above a banner at the bottom edge.
        var reserve = row.AddComponent<BannerReserveFit>(f =>
        {
            f.Mode = BannerReserveFit.FitMode.Shift;
            f.ClearBelow = RowBottom;
        });

        var (undo, undoObj) = GameButton(row, "UndoButton", "Sprites/Buttons/Undo", -2f);
        var counter = UiKit.Picture("Counter", undoObj, "Sprites/UI/Badge", new Vector2(62f, 64f), BadgeSize);
        var remains = UiKit.Label("Count", counter.SceneObject, "5", BadgeTextSize, new Vector2(0f, 2f), BadgeSize, UiKit.TextLight);
        // The pill and the video badge share one button-sized parent centred on the button, so a
        // single SetActive switches both and their offsets use the same origin as the counter's.
        var undoAd = UiKit.Node("AdMarker", undoObj, Vector2.Zero, ButtonSize);
        var plus = UiKit.Picture("Plus", undoAd, "Sprites/UI/BadgePill", new Vector2(54f, 70f), PlusBadgeSize);
        var defaultCount = UiKit.Label("Text", plus.SceneObject, "+5", BadgeTextSize, new Vector2(0f, 2f), PlusBadgeSize, UiKit.TextLight);
        UiKit.Picture("Video", undoAd, "Sprites/UI/AdBadge", new Vector2(-50f, 72f), AdBadgeSize);
        undo.AdIndicator = undoAd;
        undoAd.SetActive(false);

        var (addBottle, addObj) = GameButton(row, "AddBottleButton", "Sprites/Buttons/AddBottle", -1f);
        var addAd = UiKit.Node("AdMarker", addObj, Vector2.Zero, ButtonSize);
        UiKit.Picture("Video", addAd, "Sprites/UI/AdBadge", new Vector2(54f, 72f), AdBadgeSize);
        // Left active, unlike the undo and hint markers, which start hidden beside a counter; this
        // button has no counter.
        addBottle.AdIndicator = addAd;

        var (hint, hintObj) = GameButton(row, "SolverHintButton", "Sprites/Buttons/Hint", 0f);
        var hintCounter = UiKit.Picture("Counter", hintObj, "Sprites/UI/Badge", new Vector2(62f, 64f), BadgeSize);
        var hintRemains = UiKit.Label("Count", hintCounter.SceneObject, "3", BadgeTextSize, new Vector2(0f, 2f), BadgeSize, UiKit.TextLight);
        var hintAd = UiKit.Node("AdMarker", hintObj, Vector2.Zero, ButtonSize);
        UiKit.Picture("Video", hintAd, "Sprites/UI/AdBadge", new Vector2(54f, 72f), AdBadgeSize);
        hint.AdIndicator = hintAd;
        hintAd.SetActive(false);

        // Restart gets neither a group nor a view, so callers receive the bare Button.
        var restartObj = UiKit.Node("RestartButton", row, new Vector2(1f * ButtonPitch, 0f), ButtonSize);
        UiKit.Picture(restartObj, "Sprites/Buttons/Restart", raycast: true);
        var restart = restartObj.AddComponent<Button>(b => b.PressedScale = PressedScale);

        var menuObj = UiKit.Node("MenuButton", row, new Vector2(2f * ButtonPitch, 0f), ButtonSize);
        UiKit.Picture(menuObj, "Sprites/Buttons/Settings", raycast: true);
        var menuGroup = UiKit.Group(menuObj);
        var menuButton = menuObj.AddComponent<Button>(b => b.PressedScale = PressedScale);
        var menu = menuObj.AddComponent<ButtonView>(v =>
        {
            v.Button = menuButton;
            v.Canvas = menuGroup;
        });

        return new Parts(undo, remains, defaultCount, addBottle, restart, menu, hint, hintRemains, reserve);
    }

    /// <summary>
    /// Makes a button in a slot counted in pitches from the row's centre, so -2 lands at x -408.
    /// The node is returned with the view so Build can attach badges to it; AdIndicator is not set
    /// here, so the caller assigns it.
    /// </summary>
    private static (GameButtonView View, SceneObject Obj) GameButton(SceneObject row, string name, string sprite, float slot)
    {
        var obj = UiKit.Node(name, row, new Vector2(slot * ButtonPitch, 0f), ButtonSize);
        UiKit.Picture(obj, sprite, raycast: true);
        var group = UiKit.Group(obj);
        var button = obj.AddComponent<Button>(b => b.PressedScale = PressedScale);
        var view = obj.AddComponent<GameButtonView>(v =>
        {
            v.Button = button;
            v.Canvas = group;
        });
        return (view, obj);
    }
}
