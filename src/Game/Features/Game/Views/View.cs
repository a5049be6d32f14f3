using System.Collections;
using Tintvale.Engine;
using Tintvale.Engine.Animations;
using Tintvale.Game.App;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Game.Views;

/// <summary>Base of the game's views: the service registry, an attached data value and the timed progress routine
/// that most animations of the game screen are built on.</summary>
public abstract class View : Component
{
    private bool _hasViewData;
    private object? _viewData;

    /// <summary>The registry, or null when no game application is running.</summary>
    public ITintvaleApplication? App => VlApplication.Instance as ITintvaleApplication;

    public void SetViewData(object? viewData)
    {
        _viewData = viewData;
        _hasViewData = true;
    }

    public void ClearViewData()
    {
        _viewData = null;
        _hasViewData = false;
    }

    public T GetViewData<T>(T defaultValue) => _hasViewData && _viewData is T value ? value : defaultValue;

    /// <summary>Runs a timed progress routine on this view (it stops with the view's object).</summary>
    public RoutineHandle StartContinuesAction(float duration, float delay, Action<float> progressCallback, Action? onComplete = null) =>
        StartRoutine(ContinuesEnumerator(duration, delay, progressCallback, onComplete));

    public IEnumerator ContinuesEnumerator(float duration, float delay, Action<float> progressCallback, Action? onComplete = null) =>
        AnimationsUtils.ContinuesEnumerator(duration, delay, progressCallback, onComplete);
}
