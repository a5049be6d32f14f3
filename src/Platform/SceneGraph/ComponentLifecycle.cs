/*
 * Keeps the callback state of a runtime's components in flags on each component, and runs their
 * callbacks from lists kept here. Activation and enabling lead through Awake and OnEnable into a
 * start queue; RunStarts empties it, and only started components are reached by RunUpdates and
 * RunLateUpdates. Destruction is queued and carried out by RunDestroys, which must come after the
 * update passes because it ends by shrinking the lists they walk by index. An exception in a
 * callback is logged and goes no further, so one failing component does not stop the rest.
 */
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Runtime;

namespace Tintvale.Platform.SceneGraph;

/// <summary>Drives the component callbacks of one runtime (see the order on <see cref="Component"/>).</summary>
internal sealed class ComponentLifecycle
{
    private static readonly Predicate<Component> s_isDestroyed = static c => c.IsDestroyedInternal;
    private readonly List<Component> _all = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<PlatformObject> _destroyQueue = new();
    private readonly List<Component> _broadcast = new();
    private readonly GameRuntime _runtime;
    /// <summary>
    /// Set by a destroy and cleared by Compact. Until then destroyed components stay in the lists,
    /// so the passes have to skip them by flag.
    /// </summary>
    private bool _needsCompaction;

    public ComponentLifecycle(GameRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// Still counts destroyed components until the next Compact.
    /// </summary>
    public int ComponentCount => _all.Count;

    public void OnComponentAdded(Component c)
    {
        _all.Add(c);
        // Every component gets the per-frame calls (an empty one costs a few nanoseconds): finding out which types
        // override them would take reflection over the game's types.
        _updaters.Add(c);
        _lateUpdaters.Add(c);
        // On an inactive object nothing runs yet; Awake waits until OnObjectActivated is called
        // for the component.
        if (c.SceneObject.ActiveInHierarchy)
        {
            OnObjectActivated(c);
        }
    }

    public void OnObjectActivated(Component c)
    {
        if (c.IsDestroyedInternal)
        {
            return;
        }
        if (!c.Awoken)
        {
            // Set before the call, as are the other flags here, so a callback that toggles the
            // component or its object cannot run the same callback twice.
            c.Awoken = true;
            Invoke(c, static x => x.Awake(), "Awake");
        }
        // Checked after Awake because Awake may have disabled the component, deactivated its
        // object, or already caused OnEnable by toggling Enabled.
        if (c.Enabled && !c.EnabledCalled && c.IsActiveAndEnabled)
        {
            c.EnabledCalled = true;
            Invoke(c, static x => x.OnEnable(), "OnEnable");
            QueueStart(c);
        }
    }

    public void OnObjectDeactivated(Component c)
    {
        // A component disabled earlier has had its OnDisable, so it gets no second one; its
        // routines are still stopped below.
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
        c.StopAllRoutines();
    }

    public void OnEnabledChanged(Component c)
    {
        var obj = c.SceneObjectOrNull;
        // While the object is inactive only the Enabled value changes; OnObjectActivated reads it
        // later.
        if (obj is null || !obj.ActiveInHierarchy || !c.Awoken)
        {
            return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Invoke(c, static x => x.OnEnable(), "OnEnable");
            QueueStart(c);
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    private void QueueStart(Component c)
    {
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    public void RunStarts()
    {
        // Fixes the batch: with 3 queued and one Start queuing a fourth, only the first 3 run and
        // are removed, leaving 1 for the next call.
        var n = _startQueue.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            // A component that is disabled or inactive now leaves the queue unstarted; clearing
            // the flag lets its next OnEnable queue it again.
            c.StartQueued = false;
            if (!c.Started && c.IsActiveAndEnabled)
            {
                c.Started = true;
                Invoke(c, static x => x.Start(), "Start");
            }
        }
        _startQueue.RemoveRange(0, n);
    }

    public void RunUpdates()
    {
        // Components added during the pass land beyond n and wait for the next one. Compact must
        // not run inside this loop, since n would then exceed the list.
        var n = _updaters.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _updaters[i];
            if (c.Started && c.EnabledCalled && !c.IsDestroyedInternal)
            {
                try
                {
                    c.Update();
                }
                catch (Exception e)
                {
                    LogFailure(c, "Update", e);
                }
            }
        }
    }

    public void RunLateUpdates()
    {
        var n = _lateUpdaters.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _lateUpdaters[i];
            if (c.Started && c.EnabledCalled && !c.IsDestroyedInternal)
            {
                try
                {
                    c.LateUpdate();
                }
                catch (Exception e)
                {
                    LogFailure(c, "LateUpdate", e);
                }
            }
        }
    }

    public void Broadcast(Action<Component> call, string name)
    {
        _broadcast.Clear();
        // Iterates over a copy because a callback may add components to _all, which would break
        // the enumeration.
        _broadcast.AddRange(_all);
        foreach (var c in _broadcast)
        {
            if (c.Awoken && c.IsActiveAndEnabled)
            {
                Invoke(c, call, name);
            }
        }
        _broadcast.Clear();
    }

    public void QueueDestroy(PlatformObject target) => _destroyQueue.Add(target);

    /// <summary>Runs queued destroys, including those queued by OnDestroy callbacks of this step.</summary>
    public void RunDestroys()
    {
        // Count is read on each turn so that destroys queued meanwhile are reached. A target
        // queued twice is skipped the second time by its destroyed check.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject obj:
                    DestroyNow(obj);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }
        _destroyQueue.Clear();
        Compact();
    }

    public void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }
        _needsCompaction = false;
        _all.RemoveAll(s_isDestroyed);
        _updaters.RemoveAll(s_isDestroyed);
        _lateUpdaters.RemoveAll(s_isDestroyed);
    }

    public void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive)
        {
            return;
        }
        // Three full walks: every OnDisable in the tree precedes the first OnDestroy, and nothing
        // is marked until both are done, so callbacks still see the rest of the tree as alive.
        DisableTree(obj);
        DestroyCallbacksTree(obj);
        MarkTreeDestroyed(obj);
        obj.DetachFromParent();
        _needsCompaction = true;
    }

    private void DisableTree(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            OnObjectDeactivated(components[i]);
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            DisableTree(children[i]);
        }
    }

    private void DestroyCallbacksTree(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Awoken && !c.IsDestroyedInternal)
            {
                // Cleared first so that OnDestroy runs once; components that never ran Awake are
                // passed over.
                c.Awoken = false;
                Invoke(c, static x => x.OnDestroy(), "OnDestroy");
            }
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            DestroyCallbacksTree(children[i]);
        }
    }

    private static void MarkTreeDestroyed(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
        {
            // Stops routines that an OnDestroy callback started after DisableTree had stopped the
            // earlier ones.
            c.StopAllRoutines();
            c.MarkDestroyed();
        }
        obj.MarkDestroyed();
        foreach (var child in obj.ChildList)
        {
            MarkTreeDestroyed(child);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyedInternal)
        {
            return;
        }
        OnObjectDeactivated(c);
        if (c.Awoken)
        {
            c.Awoken = false;
            Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        }
        c.StopAllRoutines();
        c.MarkDestroyed();
        // The object outlives its component here, so it has to drop it from its own list.
        c.SceneObjectOrNull?.RemoveComponentInternal(c);
        _needsCompaction = true;
    }

    private static void Invoke(Component c, Action<Component> call, string name)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            LogFailure(c, name, e);
        }
    }

    private static void LogFailure(Component c, string name, Exception e)
    {
        PlatformLog.Error($"{name} of {c.GetType().Name} on \"{c.Name}\" failed: {e.Message}", e);
        // With no current runtime the failure is only logged.
        Runtime.GameRuntime.Current?.ReportFailure(e);
    }
}
