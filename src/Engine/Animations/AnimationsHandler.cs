using System.Collections;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Engine.Animations;

/// <summary>
/// The one persistent runner of every animation routine ("VL.AnimationsHandler", kept across scene loads), so an
/// animation keeps running while its own object is inactive, yet stops once that object is destroyed.
/// </summary>
public sealed class AnimationsHandler : Component
{
    public const string ObjectName = "VL.AnimationsHandler";

    private static readonly object s_syncRoot = new();
    private static AnimationsHandler? s_instance;

    static AnimationsHandler()
    {
        PlatformRuntime.Resetting += () =>
        {
            lock (s_syncRoot)
            {
                s_instance = null;
            }
        };
    }

    /// <summary>Created on first use (again once destroyed).</summary>
    /// <exception cref="InvalidOperationException">No game is running.</exception>
    public static AnimationsHandler Instance
    {
        get
        {
            var current = s_instance;
            if (current == null)
            {
                lock (s_syncRoot)
                {
                    if (s_instance == null)
                    {
                        if (!Application.IsPlaying)
                        {
                            throw new InvalidOperationException("Animations run only while the game is running.");
                        }
                        var host = new SceneObject(ObjectName);
                        SceneObject.DontDestroyOnLoad(host);
                        s_instance = host.AddComponent<AnimationsHandler>();
                    }
                    current = s_instance;
                }
            }
            return current;
        }
    }

    /// <summary>Runs <paramref name="routine"/> here on behalf of <paramref name="owner"/>; it stops once the owner is
    /// destroyed.</summary>
    public RoutineHandle StartAnimationCoroutine(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        return StartRoutine(AnimationWrapper(owner, routine));
    }

    public void StopAnimationCoroutine(RoutineHandle? handle) => handle?.Stop();

    /// <summary>Steps <paramref name="routine"/> while its owner lives. Every step costs one frame on top of whatever it
    /// waits for; a nested routine runs through a wrapper of its own. Abandoning a routine notifies nobody.</summary>
    public static IEnumerator AnimationWrapper(Component owner, IEnumerator routine)
    {
        while (true)
        {
            if (owner == null)
            {
                yield break;
            }
            if (!routine.MoveNext())
            {
                yield break;
            }
            var yielded = routine.Current;
            if (yielded is IEnumerator nested)
            {
                yield return AnimationWrapper(owner, nested);
            }
            else if (yielded is not null)
            {
                yield return yielded;
            }
            yield return null;
        }
    }
}
