/*
 * Shows or hides the header through its group's alpha; hiding leaves the object active, and each
 * call replaces a fade still running.
 */
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Screen;

/// <summary>The header strip (level and balance), faded in and out.</summary>
public sealed class GameHeaderView : View
{
    public const float FadeDuration = 0.3f;

    private bool _isVisible = true;
    private RoutineHandle? _fade;

    /// <summary>Designer-set: the group that fades.</summary>
    public CanvasGroup? Canvas { get; set; }

    public bool IsVisible => _isVisible;

    public void SetVisible(bool visible, bool animate)
    {
        SceneObject.SetActive(true);
        StopRoutine(_fade);
        _fade = null;
        // Set before the group check and the fade, so IsVisible tells the state last asked for,
        // not what is drawn.
        _isVisible = visible;
        var group = Canvas;
        if (group == null)
        {
            return;
        }
        // Switched at once, not when the fade ends.
        group.Interactable = visible;
        var target = visible ? 1f : 0f;
        if (!animate)
        {
            group.Alpha = target;
            return;
        }
        // Starting from the current alpha avoids a jump after an interrupted fade: from 0.4
        // towards 1, p = 0.5 gives 0.7.
        var start = group.Alpha;
        _fade = StartContinuesAction(FadeDuration, 0f, p =>
        {
            if (group != null)
            {
                group.Alpha = start + ((target - start) * p);
            }
        });
    }
}
