using Tintvale.Engine.Logging;

namespace Tintvale.Engine.Animations;

/// <summary>A designer-wired list of actions run at the start or end of an animation cycle. A failing listener is
/// logged and the others still run, so one bad listener cannot leave an animation stuck half-way.</summary>
public sealed class AnimationEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                VLLog.LogError($"An animation event listener failed: {e.Message}");
            }
        }
    }
}
