/*
 * Builds the toast's scene tree on the shared dialog shell, without a dimmed backdrop, and hands
 * its transitions, canvas and label to the ToastInGameInstance it returns.
 */
using System.Numerics;
using Tintvale.Game.Effects;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>The toast: a dark rounded strip low on the screen, above everything but the ad overlay; it takes no taps.</summary>
public static class ToastLayout
{
    public static readonly Vector2 Size = new(860f, 190f);
    public const float Y = -560f;
    public const float TextSize = 46f;

    public static ToastInGameInstance Build(SceneObject parent)
    {
        var shell = DialogLayout.Build("Toast", parent, DialogLayout.ToastSortingOrder, Size, new Vector2(0f, Y), dim: false);
        UiKit.Picture(UiKit.Stretched("Background", shell.Panel), "Sprites/UI/Toast");
        // The label starts empty, and its box is 60 by 30 smaller than the strip (800 by 160),
        // which keeps text off the edges.
        var message = UiKit.Label("Message", shell.Panel, string.Empty, TextSize, Vector2.Zero, Size - new Vector2(60f, 30f), UiKit.TextLight,
            font: UiKit.MediumFont);
        // UiKit.Label turns wrapping off, so it is set again here for longer messages.
        message.Wrap = true;
        return shell.Root.AddComponent<ToastInGameInstance>(t =>
        {
            t.SceneTransitionIn = shell.In;
            t.SceneTransitionOut = shell.Out;
            t.Canvas = shell.Canvas;
            t.Message = message;
        });
    }
}
