/*
 * Builds the pause veil once and leaves it hidden behind a disabled canvas. PauseVeil receives
 * that canvas, so pausing needs no new objects, just the canvas switched on.
 */
using System.Numerics;
using Tintvale.Engine.Localizations;
using Tintvale.Game.Screen;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>The pause veil: a soft dim over everything but the ad overlay, a calm word and what to do.</summary>
public static class PauseLayout
{
    /// <summary>
    /// Tied to the toast order, so the veil stays above toasts if that value moves.
    /// </summary>
    public const int SortingOrder = DialogLayout.ToastSortingOrder + 100;
    public const string TitleText = "Paused";
    public const string HintText = "Click or press any key to go on";
    public static readonly Color VeilColor = Color.FromHex("#1E1236B8");

    public static PauseVeil Build(SceneObject parent)
    {
        var root = UiKit.Stretched("PauseVeil", parent);
        var canvas = root.AddComponent<Canvas>(c =>
        {
            c.OverrideSorting = true;
            c.SortingOrder = SortingOrder;
        });
        // Takes the taps, so they do not reach the game underneath.
        UiKit.Picture("Dim", root, "Sprites/UI/White", Vector2.Zero, DialogLayout.BackdropSize, VeilColor, raycast: true);
        var title = UiKit.Label("Title", root, TitleText, 120f, new Vector2(0f, 60f), new Vector2(1000f, 170f), UiKit.TextLight,
            shadow: UiKit.TextShadow);
        // The constant above is the label's first text; from here on the string table's entry is
        // used.
        title.SetLocalizedText(StringId.PausedTitle);
        var hint = UiKit.Label("Hint", root, HintText, 52f, new Vector2(0f, -70f), new Vector2(1000f, 100f), UiKit.TextLight);
        hint.SetLocalizedText(StringId.PausedHint);
        canvas.Enabled = false;
        return root.AddComponent<PauseVeil>(v => v.Canvas = canvas);
    }
}
