using System.Numerics;
using Tintvale.Engine.Localizations;
using Tintvale.Game.Screen;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>The row of round buttons under the board: undo (with its counter, and the "+5" and video markers once the
/// hints are used up), add bottle (always a video), restart and the menu.</summary>
public static class ControlsLayout
{
    public const float RowY = 150f;
    public const float ButtonPitch = 232f;
    public static readonly Vector2 ButtonSize = new(184f, 192f);
    public const float PressedScale = 0.92f;
    public static readonly Vector2 BadgeSize = new(78f, 78f);
    public static readonly Vector2 AdBadgeSize = new(104f, 70f);
    public static readonly Vector2 PlusBadgeSize = new(116f, 74f);
    public const float BadgeTextSize = 42f;

    public sealed record Parts(GameButtonView Undo, Text UndoRemains, Text UndoDefaultCount, GameButtonView AddBottle, Button Restart,
        ButtonView Menu);

    public static Parts Build(SceneObject parent)
    {
        var row = new SceneObject("Controls", parent);
        row.Node.AnchorMin = new Vector2(0.5f, 0f);
        row.Node.AnchorMax = new Vector2(0.5f, 0f);
        row.Node.SizeDelta = new Vector2(4 * ButtonPitch, ButtonSize.Y);
        row.Node.AnchoredPosition = new Vector2(0f, RowY);

        var (undo, undoObj) = GameButton(row, "UndoButton", "Sprites/Buttons/Undo", -1.5f);
        var counter = UiKit.Picture("Counter", undoObj, "Sprites/UI/Badge", new Vector2(62f, 64f), BadgeSize);
        var remains = UiKit.Label("Count", counter.SceneObject, string.Empty, BadgeTextSize, new Vector2(0f, 2f), BadgeSize, UiKit.TextLight);
        var undoAd = UiKit.Node("AdMarker", undoObj, Vector2.Zero, ButtonSize);
        var plus = UiKit.Picture("Plus", undoAd, "Sprites/UI/BadgePill", new Vector2(54f, 70f), PlusBadgeSize);
        var defaultCount = UiKit.Label("Text", plus.SceneObject, string.Empty, BadgeTextSize, new Vector2(0f, 2f), PlusBadgeSize, UiKit.TextLight);
        UiKit.Picture("Video", undoAd, "Sprites/UI/AdBadge", new Vector2(-50f, 72f), AdBadgeSize);
        undo.AdIndicator = undoAd;
        undoAd.SetActive(false);

        var (addBottle, addObj) = GameButton(row, "AddBottleButton", "Sprites/Buttons/AddBottle", -0.5f);
        var addAd = UiKit.Node("AdMarker", addObj, Vector2.Zero, ButtonSize);
        UiKit.Picture("Video", addAd, "Sprites/UI/AdBadge", new Vector2(54f, 72f), AdBadgeSize);
        addBottle.AdIndicator = addAd;

        var restartObj = UiKit.Node("RestartButton", row, new Vector2(0.5f * ButtonPitch, 0f), ButtonSize);
        UiKit.Picture(restartObj, "Sprites/Buttons/Restart", raycast: true);
        var restart = restartObj.AddComponent<Button>(b => b.PressedScale = PressedScale);

        var menuObj = UiKit.Node("MenuButton", row, new Vector2(1.5f * ButtonPitch, 0f), ButtonSize);
        UiKit.Picture(menuObj, "Sprites/Buttons/Settings", raycast: true);
        var menuGroup = UiKit.Group(menuObj);
        var menuButton = menuObj.AddComponent<Button>(b => b.PressedScale = PressedScale);
        var menu = menuObj.AddComponent<ButtonView>(v =>
        {
            v.Button = menuButton;
            v.Canvas = menuGroup;
        });

        return new Parts(undo, remains, defaultCount, addBottle, restart, menu);
    }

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
