using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Screen;

/// <summary>
/// The desktop's keys on the game screen: number keys pick bottles in board order (Shift adds ten), Ctrl+Z presses
/// undo, H the solver hint, D the daily puzzle and R restart, each only while a tap could do the same. Escape is the scene's back key, not handled here.
/// </summary>
public sealed class GameKeyboard : Component
{
    private static readonly Key[] s_digitKeys = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9, Key.D0];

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
            }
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
        if (!ctrl && Input.GetKeyDown(Key.R) && scene.RestartLevelButton is { } restart && restart != null
            && restart.IsInteractable() && scene.IsBoardInputAllowed)
        {
            restart.Click();
        }
    }

    private static void Press(GameScene scene, ButtonView? button)
    {
        if (button != null && button.Button != null && button.Button.IsInteractable() && scene.IsBoardInputAllowed)
        {
            button.OnSelfClick();
        }
    }
}
