/*
 * Builds a yes/no dialog on the shared dialog shell and hands its parts to RewardConfirmDialog,
 * which supplies the question and reacts to the buttons.
 */
using System.Numerics;
using Tintvale.Engine.Localizations;
using Tintvale.Game.Rewards;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>The reward question (ads off): a small panel with the question and two buttons, above every dialog.</summary>
public static class RewardConfirmLayout
{
    /// <summary>
    /// Counted from the gift claim dialog's order, so the question stays in front if that value is
    /// raised.
    /// </summary>
    public const int SortingOrder = DialogLayout.GiftClaimSortingOrder + 200;
    public static readonly Vector2 PanelSize = new(820f, 520f);

    public static RewardConfirmDialog Build(SceneObject parent)
    {
        var shell = DialogLayout.Build("RewardConfirmDialog", parent, SortingOrder, PanelSize, Vector2.Zero);
        var panel = shell.Panel;
        UiKit.Picture(UiKit.Stretched("Background", panel), "Sprites/UI/DialogPanel", raycast: true);
        var question = UiKit.Label("Question", panel, string.Empty, 66f, new Vector2(0f, 110f), new Vector2(720f, 200f), UiKit.TextDark);
        // The question is set later and its length varies with the language, so it may break into
        // lines within the 720 by 200 box. That box ends at y = 10, just above the yes button's
        // top edge at -5.
        question.Wrap = true;
        var yes = ButtonLayout.Wide("YesButton", panel, "Sprites/UI/ButtonGreen", StringId.ConfirmYes, new Vector2(0f, -80f), new Vector2(440f, 150f));
        var no = ButtonLayout.TextOnly("NoButton", panel, StringId.ConfirmNo, new Vector2(0f, -200f), UiKit.TextDark);
        return shell.Root.AddComponent<RewardConfirmDialog>(d =>
        {
            d.SceneTransitionIn = shell.In;
            d.SceneTransitionOut = shell.Out;
            d.Canvas = shell.Canvas;
            d.Question = question;
            d.YesButton = yes;
            d.NoButton = no;
        });
    }
}
