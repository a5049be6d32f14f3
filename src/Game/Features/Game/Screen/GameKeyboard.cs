using Tintvale.Game.Board;
using Tintvale.Game.Presenter;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Screen;

/// <summary>
/// The desktop's keys and mouse on the game screen: number keys pick bottles in board order (Shift adds ten) and make
/// every bottle show its key until the mouse is used; Ctrl+Z presses undo, E the extra bottle, H the solver hint, D the
/// daily puzzle, R restart, S settings and P the shop, each only while a tap could do the same; - and + (or [ and ])
/// turn the volume down and up. A bottle dragged onto another pours into it, and the bottle under the pointer glows
/// faintly. Escape is the scene's back key, not handled here.
/// </summary>
public sealed class GameKeyboard : Component
{
    private static readonly Key[] s_digitKeys = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9, Key.D0];

    /// <summary>Percent per press of a volume key.</summary>
    public const int VolumeStep = 10;

    private BottleView? _dragFrom;

    /// <summary>Designer-set: the screen the keys act on.</summary>
    public GameScene? Scene { get; set; }

    protected override void Update()
    {
        if (Scene is not { } scene || scene == null)
        {
            return;
        }
        // Ctrl pressed in the same frame as the letter counts as held.
        var ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)
            || Input.GetKeyDown(Key.LeftControl) || Input.GetKeyDown(Key.RightControl);
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        for (var i = 0; i < s_digitKeys.Length; i++)
        {
            if (Input.GetKeyDown(s_digitKeys[i]) && !ctrl)
            {
                scene.PickBottleAt(i + (shift ? s_digitKeys.Length : 0));
                if (scene.GameBoardView is { } board && board != null)
                {
                    board.KeyLabelsShown = true;
                }
            }
        }
        if (Input.PointerActive && scene.GameBoardView is { KeyLabelsShown: true } labelled)
        {
            labelled.KeyLabelsShown = false;
        }
        if (ctrl && Input.GetKeyDown(Key.Z))
        {
            Press(scene, scene.UndoButton);
        }
        if (!ctrl && Input.GetKeyDown(Key.H))
        {
            Press(scene, scene.SolverHintButton);
        }
        // The calendar lives in the header, which the first level hides.
        if (!ctrl && Input.GetKeyDown(Key.D) && scene.GameHeaderView is { IsVisible: true })
        {
            Press(scene, scene.DailyButton);
        }
        if (!ctrl && Input.GetKeyDown(Key.E))
        {
            Press(scene, scene.AddBottleButton);
        }
        if (!ctrl && Input.GetKeyDown(Key.S))
        {
            Press(scene, scene.MenuButton);
        }
        if (!ctrl && Input.GetKeyDown(Key.P) && scene.IsBoardInputAllowed)
        {
            scene.OpenShop();
        }
        if (!ctrl && (Input.GetKeyDown(Key.Minus) || Input.GetKeyDown(Key.LeftBracket)))
        {
            scene.ChangeVolume(-VolumeStep);
        }
        if (!ctrl && (Input.GetKeyDown(Key.Plus) || Input.GetKeyDown(Key.RightBracket)))
        {
            scene.ChangeVolume(VolumeStep);
        }
        TrackPointer(scene);
        if (!ctrl && Input.GetKeyDown(Key.R) && scene.RestartLevelButton is { } restart && restart != null
            && restart.IsInteractable() && scene.IsBoardInputAllowed)
        {
            restart.Click();
        }
    }

    /// <summary>Hover glow, and a press on one bottle released over another: a drag that pours, as two taps would.</summary>
    private void TrackPointer(GameScene scene)
    {
        if (scene.GameBoardView is not { } board || board == null)
        {
            return;
        }
        var hovered = scene.IsBoardInputAllowed ? BottleOf(board, Input.HoverTarget) : null;
        foreach (var view in board.BottlesViews)
        {
            view.IsHovered = view == hovered;
        }
        if (Input.PointerDown)
        {
            _dragFrom = hovered;
        }
        if (!Input.PointerUp)
        {
            return;
        }
        var from = _dragFrom;
        _dragFrom = null;
        if (from == null || hovered == null || from == hovered || !scene.IsBoardInputAllowed)
        {
            return;
        }
        if (from.GetState() != BottleViewState.Selected)
        {
            scene.TapBottle(from.GetBottleId());
        }
        if (from.GetState() == BottleViewState.Selected)
        {
            scene.TapBottle(hovered.GetBottleId());
        }
    }

    private static BottleView? BottleOf(GameBoardView board, SceneObject? target)
    {
        if (target is null)
        {
            return null;
        }
        foreach (var view in board.BottlesViews)
        {
            if (view != null && view.SceneObject == target)
            {
                return view;
            }
        }
        return null;
    }

    private static void Press(GameScene scene, ButtonView? button)
    {
        if (button != null && button.Button != null && button.Button.IsInteractable() && scene.IsBoardInputAllowed)
        {
            button.OnSelfClick();
        }
    }
}
