using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Platform.SceneLoading;

/// <summary>A scene of the build list: a name and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

public enum SceneLoadMode
{
    /// <summary>Replaces every loaded scene (persistent objects stay).</summary>
    Single,

    /// <summary>Loads next to the scenes already loaded.</summary>
    Additive,
}

/// <summary>A loaded (or unloaded) scene; the handle stays comparable after unload, but <see cref="IsValid"/> turns false.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(int handle, string name, int buildIndex)
    {
        Handle = handle;
        Name = name;
        BuildIndex = buildIndex;
    }

    public int Handle { get; }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for the persistent scene and scenes made in code.</summary>
    public int BuildIndex { get; }

    /// <summary>True once built and until unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public bool IsValid => IsLoaded;

    internal bool IsPersistent { get; init; }

    internal List<SceneObject> RootList => _roots;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public int RootCount => _roots.Count;

    public SceneObject[] GetRootObjects() => _roots.ToArray();

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    public override string ToString() => $"{Name} (#{Handle})";
}

/// <summary>An asynchronous scene load or unload. Await it, yield it from a routine, or poll <see cref="IsDone"/>.</summary>
public sealed class SceneOperation : IWaitObject
{
    private readonly TaskCompletionSource<Scene> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneOperation(Scene scene, bool isLoad, int requestedFrame)
    {
        Scene = scene;
        IsLoad = isLoad;
        RequestedFrame = requestedFrame;
    }

    public Scene Scene { get; }

    internal bool IsLoad { get; }

    internal int RequestedFrame { get; }

    internal SceneDefinition? Definition { get; init; }

    internal bool ReplacesAll { get; init; }

    /// <summary>While false, a load waits before activating (building) its scene.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    /// <summary>0 while waiting, 0.9 while held back by <see cref="AllowSceneActivation"/>, 1 when done.</summary>
    public float Progress => IsDone ? 1f : AllowSceneActivation ? 0f : 0.9f;

    public Task<Scene> Task => _completion.Task;

    public bool KeepWaiting => !IsDone;

    public System.Runtime.CompilerServices.TaskAwaiter<Scene> GetAwaiter() => _completion.Task.GetAwaiter();

    /// <summary>Raised on the main loop, in the destroy step, right when the operation is done.</summary>
    public event Action<SceneOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            PlatformLog.Error($"A completion handler of the scene operation on \"{Scene.Name}\" failed: {e.Message}", e);
        }
        _completion.TrySetResult(Scene);
    }

    internal void Fail(Exception e)
    {
        IsDone = true;
        _completion.TrySetException(e);
    }
}

/// <summary>The scenes of one runtime: build list, loaded scenes, the persistent scene.</summary>
public sealed class SceneSystem
{
    private readonly GameRuntime _runtime;
    private readonly List<SceneDefinition> _buildList;
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneOperation> _pending = new();
    private int _nextHandle = 1;
    private Scene? _active;
    private Scene? _building;
    private (SceneDefinition Definition, int Index)? _pendingSingle;

    internal SceneSystem(GameRuntime runtime, IReadOnlyList<SceneDefinition> buildList)
    {
        _runtime = runtime;
        _buildList = buildList.ToList();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var d in _buildList)
        {
            if (!names.Add(d.Name))
            {
                throw new ArgumentException($"The build list names the scene \"{d.Name}\" twice.", nameof(buildList));
            }
        }
        PersistentScene = new Scene(0, "DontDestroyOnLoad", -1) { IsLoaded = true, IsPersistent = true };
    }

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;

    /// <summary>Holds the objects kept across single loads; not counted among the loaded scenes.</summary>
    public Scene PersistentScene { get; }

    public int SceneCount => _loaded.Count;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Where new root objects go outside of a scene build.</summary>
    public Scene? ActiveScene => _active;

    public Scene GetSceneAt(int index) => _loaded[index];

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    public Scene? GetSceneByBuildIndex(int index)
    {
        foreach (var s in _loaded)
        {
            if (s.BuildIndex == index)
            {
                return s;
            }
        }
        return null;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent)
        {
            throw new ArgumentException($"Scene {scene} is not loaded.", nameof(scene));
        }
        _active = scene;
    }

    internal Scene SceneForNewObject()
    {
        if (_building is not null)
        {
            return _building;
        }
        if (_active is { IsLoaded: true })
        {
            return _active;
        }
        if (_loaded.Count > 0)
        {
            return _active = _loaded[0];
        }
        // Objects made with no scene loaded (tests, start-up code) get a scene of their own.
        var scene = new Scene(_nextHandle++, "Untitled", -1) { IsLoaded = true };
        _loaded.Add(scene);
        return _active = scene;
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < _buildList.Count; i++)
        {
            if (_buildList[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    private SceneDefinition Definition(int index) =>
        index >= 0 && index < _buildList.Count
            ? _buildList[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"No scene with build index {index} (the build list has {_buildList.Count}).");

    private int RequireIndex(string name)
    {
        var index = IndexOf(name);
        return index >= 0 ? index : throw new ArgumentException($"No scene named \"{name}\" in the build list.", nameof(name));
    }

    /// <summary>Single load: replaces all loaded scenes. Outside a frame it happens at once; inside a frame it happens in
    /// the destroy step at the end of the frame.</summary>
    public void Load(int buildIndex)
    {
        var definition = Definition(buildIndex);
        if (_runtime.InFrame)
        {
            _pendingSingle = (definition, buildIndex);
        }
        else
        {
            LoadSingleNow(definition, buildIndex);
        }
    }

    public void Load(string name) => Load(RequireIndex(name));

    /// <summary>Additive load; the scene is built in the destroy step of a later frame (once activation is allowed).</summary>
    public SceneOperation LoadAdditiveAsync(int buildIndex)
    {
        var definition = Definition(buildIndex);
        var scene = new Scene(_nextHandle++, definition.Name, buildIndex);
        var op = new SceneOperation(scene, isLoad: true, _runtime.Clock.FrameCount) { Definition = definition };
        _pending.Add(op);
        return op;
    }

    public SceneOperation LoadAdditiveAsync(string name) => LoadAdditiveAsync(RequireIndex(name));

    /// <summary>Asynchronous load in either mode; a single load unloads every loaded scene right before it builds.</summary>
    public SceneOperation LoadAsync(string name, SceneLoadMode mode) => LoadAsync(RequireIndex(name), mode);

    public SceneOperation LoadAsync(int buildIndex, SceneLoadMode mode)
    {
        if (mode == SceneLoadMode.Additive)
        {
            return LoadAdditiveAsync(buildIndex);
        }
        var definition = Definition(buildIndex);
        var scene = new Scene(_nextHandle++, definition.Name, buildIndex);
        var op = new SceneOperation(scene, isLoad: true, _runtime.Clock.FrameCount) { Definition = definition, ReplacesAll = true };
        _pending.Add(op);
        return op;
    }

    /// <summary>Unload: in the destroy step of a later frame, every object of the scene gets OnDisable and OnDestroy,
    /// then the scene is removed and the operation completes.</summary>
    public SceneOperation UnloadAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.IsPersistent)
        {
            throw new ArgumentException("The persistent scene cannot be unloaded.", nameof(scene));
        }
        var op = new SceneOperation(scene, isLoad: false, _runtime.Clock.FrameCount);
        _pending.Add(op);
        return op;
    }

    public SceneOperation UnloadAsync(string name) =>
        UnloadAsync(GetSceneByName(name) ?? throw new ArgumentException($"No loaded scene named \"{name}\".", nameof(name)));

    /// <summary>All live components of type T (or implementing T) in active objects of the loaded scenes and the persistent
    /// scene, in scene and hierarchy order.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootList)
            {
                root.CollectInChildren(list, includeInactive);
            }
        }
        return list.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>First active object with this name (depth-first over every scene), or null.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootList)
            {
                var found = FindIn(root, name);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }
        if (obj.Name == name)
        {
            return obj;
        }
        foreach (var child in obj.ChildList)
        {
            var found = FindIn(child, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Loaded scenes followed by the persistent scene: the order of update, drawing and searches.</summary>
    internal IEnumerable<Scene> AllScenes()
    {
        for (var i = 0; i < _loaded.Count; i++)
        {
            yield return _loaded[i];
        }
        yield return PersistentScene;
    }

    internal int AllSceneCount => _loaded.Count + 1;

    internal Scene AllSceneAt(int i) => i < _loaded.Count ? _loaded[i] : PersistentScene;

    /// <summary>Runs pending single/additive loads and unloads requested before this frame began.</summary>
    internal void ProcessPending()
    {
        if (_pendingSingle is { } single)
        {
            _pendingSingle = null;
            LoadSingleNow(single.Definition, single.Index);
        }
        if (_pending.Count == 0)
        {
            return;
        }
        var frame = _runtime.Clock.FrameCount;
        for (var i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.RequestedFrame >= frame || (op.IsLoad && !op.AllowSceneActivation))
            {
                continue;
            }
            _pending.RemoveAt(i);
            i--;
            try
            {
                if (op.IsLoad)
                {
                    if (op.ReplacesAll)
                    {
                        foreach (var loaded in _loaded.ToArray())
                        {
                            UnloadNow(loaded);
                        }
                    }
                    BuildScene(op.Scene, op.Definition!);
                    if (op.ReplacesAll)
                    {
                        _active = op.Scene;
                    }
                }
                else
                {
                    UnloadNow(op.Scene);
                }
                op.Complete();
            }
            catch (Exception e)
            {
                PlatformLog.Error($"Scene {(op.IsLoad ? "load" : "unload")} of \"{op.Scene.Name}\" failed: {e.Message}", e);
                Runtime.GameRuntime.Current?.ReportFailure(e);
                op.Fail(e);
            }
        }
    }

    private void LoadSingleNow(SceneDefinition definition, int index)
    {
        foreach (var scene in _loaded.ToArray())
        {
            UnloadNow(scene);
        }
        var fresh = new Scene(_nextHandle++, definition.Name, index);
        BuildScene(fresh, definition);
        // A load requested while this scene was building (a launcher's Awake) has replaced it already.
        if (fresh.IsLoaded)
        {
            _active = fresh;
        }
    }

    private void BuildScene(Scene scene, SceneDefinition definition)
    {
        scene.IsLoaded = true;
        _loaded.Add(scene);
        var previous = _building;
        _building = scene;
        try
        {
            definition.Build(scene);
        }
        finally
        {
            _building = previous;
        }
        _active ??= scene;
    }

    internal void UnloadNow(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            return;
        }
        foreach (var root in scene.RootList.ToArray())
        {
            _runtime.Lifecycle.DestroyNow(root);
        }
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ReferenceEquals(_active, scene))
        {
            _active = _loaded.Count > 0 ? _loaded[0] : null;
        }
        _runtime.Lifecycle.Compact();
    }

    /// <summary>Destroys everything, persistent objects included (quit).</summary>
    internal void UnloadAll()
    {
        foreach (var scene in _loaded.ToArray())
        {
            UnloadNow(scene);
        }
        foreach (var root in PersistentScene.RootList.ToArray())
        {
            _runtime.Lifecycle.DestroyNow(root);
        }
        _runtime.Lifecycle.Compact();
    }
}

/// <summary>Static access to the scenes of the current runtime.</summary>
public static class Scenes
{
    private static SceneSystem System => GameRuntime.Require().SceneSystem;

    public static IReadOnlyList<SceneDefinition> BuildList => System.BuildList;

    public static int SceneCount => System.SceneCount;

    public static Scene? ActiveScene => System.ActiveScene;

    public static Scene PersistentScene => System.PersistentScene;

    public static Scene GetSceneAt(int index) => System.GetSceneAt(index);

    public static Scene? GetSceneByName(string name) => System.GetSceneByName(name);

    public static void SetActiveScene(Scene scene) => System.SetActiveScene(scene);

    public static void Load(int buildIndex) => System.Load(buildIndex);

    public static void Load(string name) => System.Load(name);

    public static SceneOperation LoadAdditiveAsync(int buildIndex) => System.LoadAdditiveAsync(buildIndex);

    public static SceneOperation LoadAdditiveAsync(string name) => System.LoadAdditiveAsync(name);

    public static SceneOperation LoadAsync(string name, SceneLoadMode mode) => System.LoadAsync(name, mode);

    public static SceneOperation LoadAsync(int buildIndex, SceneLoadMode mode) => System.LoadAsync(buildIndex, mode);

    public static SceneOperation UnloadAsync(Scene scene) => System.UnloadAsync(scene);

    public static SceneOperation UnloadAsync(string name) => System.UnloadAsync(name);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => System.FindObjectsOfType<T>(includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => System.FindObjectOfType<T>(includeInactive);

    public static SceneObject? FindObject(string name) => System.FindObject(name);
}
