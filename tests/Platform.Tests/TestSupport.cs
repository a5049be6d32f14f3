/*
 * Shared helpers for the platform tests: a component that records its callbacks, an empty one to
 * own routines, and factories for a host and a logging routine. Tests hand a Probe or Steps a list
 * and compare its order afterwards.
 */
using System.Collections;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Platform.Tests;

/// <summary>A component that writes every callback it receives to a shared log.</summary>
internal sealed class Probe : Component
{
    public List<string> Log { get; set; } = new();

    public string Tag { get; set; } = "p";

    public Action<Probe>? OnUpdate { get; set; }

    public Action<Probe>? OnAwake { get; set; }

    private void Write(string what) => Log.Add($"{Tag}.{what}");

    protected override void Awake()
    {
        // The entry is written before the delegate runs, so anything the delegate logs comes after
        // it.
        Write("Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Write("OnEnable");

    protected override void Start() => Write("Start");

    protected override void Update()
    {
        Write("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Write("LateUpdate");

    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy() => Write("OnDestroy");

    protected override void OnApplicationFocus(bool hasFocus) => Write($"Focus({hasFocus})");

    protected override void OnApplicationPause(bool paused) => Write($"Pause({paused})");

    protected override void OnApplicationQuit() => Write("Quit");
}

/// <summary>A component with no callbacks, to own routines.</summary>
internal sealed class Host : Component
{
}

internal static class Hosts
{
    /// <summary>A host with no scene loaded; objects go to an untitled scene.</summary>
    public static HeadlessHost Empty() => new(new HeadlessHostOptions { StartScene = -1 });

    public static Host RoutineOwner(string name = "owner") => new SceneObject(name).AddComponent<Host>();

    /// <summary>
    /// An iterator runs nothing until first advanced, so "step0" marks the first advance, not the
    /// call. Each later entry appears when the routine resumes after a yield: two yields give
    /// step0, step1 and step2, the last only if it is resumed after the second.
    /// </summary>
    public static IEnumerator Steps(List<string> log, params object?[] yields)
    {
        log.Add("step0");
        for (var i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            log.Add($"step{i + 1}");
        }
    }
}
