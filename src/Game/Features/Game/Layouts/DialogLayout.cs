using System.Numerics;
using Tintvale.Engine.Animations;
using Tintvale.Engine.Animations.Generic;
using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>The parts every in-game dialog shares: its own drawing layer (hidden until it enters), a dim backdrop that
/// takes every tap, the panel that pops in, and the in and out transitions.</summary>
public sealed record DialogShell(SceneObject Root, Canvas Canvas, CanvasGroup Group, SceneObject Panel, AbstractAnimation In,
    AbstractAnimation Out);

/// <summary>Builds dialog shells. Dialogs draw above the board's pour layers and below the ad overlay.</summary>
public static class DialogLayout
{
    public const int LevelCompleteSortingOrder = 20000;
    public const int GiftClaimSortingOrder = 20100;
    public const int ToastSortingOrder = 25000;

    /// <summary>Larger than any window's visible world, so the dim also covers the letterbox bars.</summary>
    public static readonly Vector2 BackdropSize = new(6000f, 6000f);
    /// <summary>Kept free around a panel that has to shrink to fit the canvas.</summary>
    public static readonly Vector2 PanelMargin = new(40f, 30f);

    public static readonly Color DimColor = Color.FromHex("#1E1236A6");

    public const string FadeInSettings = "Animations/Dialog Fade In";
    public const string FadeOutSettings = "Animations/Dialog Fade Out";
    public const string PopInSettings = "Animations/Dialog Pop In";
    public const string PopOutSettings = "Animations/Dialog Pop Out";

    public static DialogShell Build(string name, SceneObject parent, int sortingOrder, Vector2 panelSize, Vector2 panelPosition,
        bool dim = true)
    {
        var root = UiKit.Stretched(name, parent);
        var canvas = root.AddComponent<Canvas>(c =>
        {
            c.OverrideSorting = true;
            c.SortingOrder = sortingOrder;
        });
        var group = UiKit.Group(root, 0f);
        if (dim)
        {
            UiKit.Picture("Dim", root, "Sprites/UI/White", Vector2.Zero, BackdropSize, DimColor, raycast: true);
        }
        // The panel pops in inside a frame that shrinks it to fit a small (landscape) canvas.
        var fit = UiKit.Stretched("Fit", root);
        fit.AddComponent<FitInCanvas>(f =>
        {
            f.Size = panelSize + new Vector2(2f * MathF.Abs(panelPosition.X), 2f * MathF.Abs(panelPosition.Y));
            f.Margin = PanelMargin;
        });
        var panel = UiKit.Node("Panel", fit, panelPosition, panelSize);

        var fadeIn = root.AddComponent<CanvasAlphaAnimation>();
        Load(fadeIn, FadeInSettings);
        fadeIn.Target = [group];
        var popIn = root.AddComponent<ScaleAnimation>();
        Load(popIn, PopInSettings);
        popIn.Target = panel.Node;
        var enter = root.AddComponent<AnimationGroup>();
        enter.Animations.Add(fadeIn);
        enter.Animations.Add(popIn);
        enter.AnimationStartEvent.AddListener(() => canvas.Enabled = true);

        var fadeOut = root.AddComponent<CanvasAlphaAnimation>();
        Load(fadeOut, FadeOutSettings);
        fadeOut.Target = [group];
        var popOut = root.AddComponent<ScaleAnimation>();
        Load(popOut, PopOutSettings);
        popOut.Target = panel.Node;
        var exit = root.AddComponent<AnimationGroup>();
        exit.Animations.Add(fadeOut);
        exit.Animations.Add(popOut);
        exit.AnimationEndEvent.AddListener(() => canvas.Enabled = false);

        canvas.Enabled = false;
        return new DialogShell(root, canvas, group, panel, enter, exit);
    }

    /// <summary>Designer timing when it is packaged; the animation's own defaults otherwise.</summary>
    public static void Load(BaseAnimation animation, string settingsPath)
    {
        if (Resources.Exists(settingsPath))
        {
            animation.LoadSettings(settingsPath);
        }
    }
}
