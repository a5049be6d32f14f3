using System.Reflection;
using Tintvale.Engine.Async;
using Tintvale.Engine.Coroutines;
using Tintvale.Engine.Logging;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Engine.SceneManagement;

/// <summary>
/// The single owner of the open scenes. Every screen and dialog is a scene loaded additively, with one
/// <see cref="SceneController"/> on a root object; the navigator keeps a <see cref="SceneNode"/> per open scene, opens and
/// closes scenes with their transitions, gives each a drawing level, hides what a full-screen dialog covers and lets only
/// the topmost scene answer the back key.
/// <para>Opens and closes run as detached tasks on the main loop and may interleave at their waits; the acceptance tests
/// keep them apart (a subtree in transition refuses new opens and closes, a name already open refuses a second open).</para>
/// </summary>
public sealed class SceneManager
{
    private const int DefaultRootLevel = 0;
    private const int DefaultDialogLevel = 128;
    private const int DefaultLevelBuffer = 10;

    private static readonly object s_syncRoot = new();
    private static SceneManager? s_instance;

    private readonly object _hierarchyLocker = new();
    private readonly List<SceneNode> _hierarchy = new();
    private readonly object _assetsLocker = new();
    private TaskCompletionSource? _unloadAssetsTask;

    // Names accepted by OpenScene whose node does not exist yet, so a second open of the same name is refused.
    private readonly HashSet<string> _pendingEndpoints = new(StringComparer.Ordinal);

    static SceneManager()
    {
        // Each new runtime (every headless test) starts with an empty navigator.
        PlatformRuntime.Resetting += () =>
        {
            lock (s_syncRoot)
            {
                s_instance = null;
            }
        };
    }

    private SceneManager()
    {
    }

    public static SceneManager Instance
    {
        get
        {
            if (s_instance is null)
            {
                lock (s_syncRoot)
                {
                    s_instance ??= new SceneManager();
                }
            }
            return s_instance;
        }
    }

    /// <summary>The engine's scenes; tests may put a wrapper here before the first open.</summary>
    public ISceneBackend Backend { get; set; } = PlatformSceneBackend.Instance;

    // ---- opening -------------------------------------------------------------------------------------------------

    /// <summary>Starts the open when the request is acceptable and returns true; otherwise changes nothing.
    /// A scene name the build does not have is refused with a logged error.</summary>
    public bool OpenScene(OpenSceneParams sceneParams)
    {
        if (!CanOpenScene(sceneParams))
        {
            if (sceneParams is not null && !string.IsNullOrEmpty(sceneParams.Endpoint) && !Backend.HasScene(sceneParams.Endpoint))
            {
                VLLog.LogError($"Scene [{sceneParams.Endpoint}] is not in the build; the request to open it is refused.");
            }
            return false;
        }
        lock (_hierarchyLocker)
        {
            _pendingEndpoints.Add(sceneParams.Endpoint);
        }
        RunDetached(PerformOpenScene(sceneParams), $"opening scene [{sceneParams.Endpoint}]");
        return true;
    }

    public bool CanOpenScene(OpenSceneParams? sceneParams) => CanOpenScene(sceneParams, ownReservation: false);

    private bool CanOpenScene(OpenSceneParams? sceneParams, bool ownReservation)
    {
        if (sceneParams is null || string.IsNullOrEmpty(sceneParams.Endpoint))
        {
            return false;
        }
        var endpoint = sceneParams.Endpoint;
        if (FindNodeInHierarchy(n => n.Endpoint == endpoint) is not null)
        {
            return false;
        }
        lock (_hierarchyLocker)
        {
            if (!ownReservation && _pendingEndpoints.Contains(endpoint))
            {
                return false;
            }
        }
        if (!Backend.HasScene(endpoint))
        {
            return false;
        }
        var reference = sceneParams.IsChild ? RegisterContollerIfNotExists(sceneParams.Parent!) : GetRootNode();
        var subtree = reference is null ? new List<SceneNode>() : GetNodeTree(reference, false);
        var accepted = subtree.All(n => n.StateAtLeaset(SceneState.Awake))
            && subtree.All(n => n.ActiveTransaction == TransactionVariant.None
                || (sceneParams.IsDialog && n.ActiveTransaction == TransactionVariant.In))
            && (reference is null || reference.ActiveTransaction != TransactionVariant.Out);
        return accepted || sceneParams.IsGlobalDialog;
    }

    /// <summary>The open itself: old scenes play their out transitions while the new one loads, the new one activates
    /// once they have finished, and plays its in transition while they unload.</summary>
    public async Task PerformOpenScene(OpenSceneParams sceneParams)
    {
        ArgumentNullException.ThrowIfNull(sceneParams);
        var endpoint = sceneParams.Endpoint;
        try
        {
            if (!CanOpenScene(sceneParams, ownReservation: true))
            {
                VLLog.LogError("Be sure that open scene params are valid and scene available to open!");
                return;
            }
            await MainLoop.SwitchToMainLoop();

            var hasParent = sceneParams.IsChild;
            var reference = hasParent ? RegisterContollerIfNotExists(sceneParams.Parent!) : GetRootNode();

            Task<List<SceneNode>>? preparation = null;
            if (!sceneParams.IsDialog && reference is not null)
            {
                MatchCondition? selection = hasParent ? static n => !n.IsDialog : null;
                preparation = PrepareToUnloadNode(reference, !hasParent, selection, endpoint);
            }

            var runningRelease = CurrentUnloadAssetsTask();
            if (runningRelease is not null)
            {
                await runningRelease;
            }
            await MainLoop.SwitchToMainLoop();

            var load = Backend.LoadSceneAsync(endpoint, SceneLoadMode.Additive);
            load.AllowSceneActivation = false;
            var node = CreateSceneNode(sceneParams, hasParent ? reference : null, load.Scene);
            node.LoadPending = true;
            AddHierarchyNode(node);
            lock (_hierarchyLocker)
            {
                _pendingEndpoints.Remove(endpoint);
            }

            if (hasParent && reference is not null)
            {
                NotifyChildHierarchyChanged(reference);
            }

            var prepared = preparation is null ? new List<SceneNode>() : await preparation;

            load.AllowSceneActivation = true;
            try
            {
                await load;
            }
            finally
            {
                node.LoadPending = false;
            }

            Task? unload = prepared.Count > 0 ? PerformUnloadNode(prepared) : null;

            SceneController controller;
            try
            {
                controller = GetSceneController(node.Id);
            }
            catch (InvalidOperationException)
            {
                // A scene without a controller could never enter, and its node would block its parent for good.
                RemoveHierarchyNode(node);
                await UnloadSceneTask(node.Id);
                throw;
            }

            if (controller is ISceneTransition transition)
            {
                await transition.SceneIn(reference?.Endpoint ?? string.Empty);
                // A transition may be completed from anywhere; the open goes on on the main loop.
                await MainLoop.SwitchToMainLoop();
            }

            if (unload is not null)
            {
                await unload;
                await CleanUpResources();
            }

            if (node.IsFullscreenDialog)
            {
                RefreshCanvasVisibility(node);
            }

            node.ActiveTransaction = TransactionVariant.None;
            if (controller != null)
            {
                controller.OnEnteredScene();
            }
        }
        finally
        {
            lock (_hierarchyLocker)
            {
                _pendingEndpoints.Remove(endpoint);
            }
        }
    }

    internal SceneNode CreateSceneNode(OpenSceneParams sceneParams, SceneNode? root, Scene scene)
    {
        int level;
        if (sceneParams.IsDialog)
        {
            level = GetDialogSceneLevel();
        }
        else if (root is not null)
        {
            level = GetChildSceneLevel(root);
        }
        else
        {
            level = GetRootSceneLevel();
        }
        return new SceneNode(scene, sceneParams.IsDialog, sceneParams.IsFullscreenDialog, level, root,
            sceneParams.SceneArgs ?? new ArgsBundle())
        {
            State = SceneState.Loading,
            ActiveTransaction = TransactionVariant.In,
        };
    }

    // ---- closing -------------------------------------------------------------------------------------------------

    /// <summary>Closes the controller's scene with everything under it; refused silently when not allowed.</summary>
    public void CloseScene(SceneController controller) =>
        RunDetached(CloseSceneAsync(controller), $"closing scene [{controller?.SceneName}]");

    /// <summary>A scene may close when its whole subtree is alive and at rest and it is not the root scene.</summary>
    public bool CanCloseScene(SceneController? controller)
    {
        if (controller == null)
        {
            return false;
        }
        var node = FindNodeInHierarchy(n => n.Id == controller.SceneId);
        if (node is null || ReferenceEquals(node, GetRootNode()))
        {
            return false;
        }
        return GetNodeTree(node, true).All(n => n.StateAtLeaset(SceneState.Awake) && n.ActiveTransaction == TransactionVariant.None);
    }

    public async Task CloseSceneAsync(SceneController controller)
    {
        await MainLoop.SwitchToMainLoop();
        if (!CanCloseScene(controller))
        {
            return;
        }
        var node = GetSceneNode(controller);
        var prepared = await PrepareToUnloadNode(node, true, null, string.Empty);
        await PerformUnloadNode(prepared);
        await CleanUpResources();
        foreach (var closed in prepared)
        {
            var parent = closed.ParentNode;
            if (parent?.Controller == null)
            {
                continue;
            }
            NotifyChildHierarchyChanged(parent);
            if (closed.IsDialog && parent.Controller != null)
            {
                parent.Controller.OnDialogResult(closed.Controller!);
            }
        }
    }

    private void NotifyChildHierarchyChanged(SceneNode parent)
    {
        var controller = parent.Controller;
        if (controller == null)
        {
            return;
        }
        var children = FindNodesInHierarchy(n => ReferenceEquals(n.ParentNode, parent) && n.ActiveTransaction != TransactionVariant.Out);
        controller.OnChildHierarchyChanged(children);
    }

    // ---- unloading -----------------------------------------------------------------------------------------------

    /// <summary>Starts the out transitions of the selected nodes of <paramref name="scene"/>'s subtree and of everything
    /// under them, side by side; completes when all have finished, with the list of nodes prepared.</summary>
    internal async Task<List<SceneNode>> PrepareToUnloadNode(SceneNode scene, bool includeRoot, MatchCondition? condition, string toEndpoint)
    {
        var kept = GetNodeTree(scene, includeRoot).Where(n => condition is null || condition(n)).ToList();
        var result = new List<SceneNode>(kept);
        var steps = new List<Task>();
        foreach (var node in kept)
        {
            foreach (var descendant in GetNodeTree(node, false))
            {
                if (!result.Contains(descendant))
                {
                    result.Add(descendant);
                    steps.Add(StartUnloadNode(descendant, toEndpoint));
                }
            }
            steps.Add(StartUnloadNode(node, toEndpoint));
        }
        await Task.WhenAll(steps);
        return result;
    }

    internal async Task StartUnloadNode(SceneNode node, string toEndpoint)
    {
        node.State = SceneState.Unloading;
        node.ActiveTransaction = TransactionVariant.Out;
        var controller = node.Controller;
        if (controller != null)
        {
            controller.ExitScene();
        }
        if (node.IsFullscreenDialog)
        {
            OnFullScreenDialogTransition(false);
        }
        if (controller is ISceneTransition transition && controller != null)
        {
            await TransitionOut(transition, toEndpoint);
            await MainLoop.SwitchToMainLoop();
        }
        await MainLoop.NextFrame();
        if (controller != null && controller.SceneRenderer != null)
        {
            controller.SceneRenderer.Enabled = false;
        }
    }

    internal static async Task TransitionOut(ISceneTransition outTransition, string toEndpoint) =>
        await outTransition.SceneOut(toEndpoint);

    internal async Task PerformUnloadNode(List<SceneNode> nodesToUnload)
    {
        var unloads = new List<Task>(nodesToUnload.Count);
        foreach (var node in nodesToUnload)
        {
            unloads.Add(UnloadNodeScene(node));
        }
        await Task.WhenAll(unloads);
        foreach (var node in nodesToUnload)
        {
            RemoveHierarchyNode(node);
        }
    }

    private async Task UnloadNodeScene(SceneNode node)
    {
        await MainLoop.SwitchToMainLoop();
        await UnloadSceneTask(node.Id);
    }

    internal async Task UnloadSceneTask(Scene scene)
    {
        if (!scene.IsValid)
        {
            return;
        }
        await UnloadSceneAsync(scene);
    }

    /// <summary>Releases unused engine resources once nothing is loading, closing or disabled; at most one release runs
    /// at a time, and a caller that finds one running waits for it.</summary>
    public async Task CleanUpResources()
    {
        await MainLoop.SwitchToMainLoop();
        if (GetHierarchyTree().Any(n => n.State is not (SceneState.Awake or SceneState.Started)))
        {
            return;
        }
        TaskCompletionSource? owned = null;
        Task running;
        lock (_assetsLocker)
        {
            if (_unloadAssetsTask is null)
            {
                owned = _unloadAssetsTask = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            }
            running = _unloadAssetsTask.Task;
        }
        if (owned is null)
        {
            await running;
            return;
        }
        try
        {
            await MainLoop.SwitchToMainLoop();
            await Backend.UnloadUnusedAssetsAsync();
        }
        finally
        {
            owned.TrySetResult();
            lock (_assetsLocker)
            {
                _unloadAssetsTask = null;
            }
        }
    }

    private Task? CurrentUnloadAssetsTask()
    {
        lock (_assetsLocker)
        {
            return _unloadAssetsTask?.Task;
        }
    }

    // ---- arguments -----------------------------------------------------------------------------------------------

    public bool CanReplaceSceneArgs(string sceneName) => FindReplaceableNode(sceneName) is not null;

    public void ReplaceSceneArgs(string sceneName, ArgsBundle args)
    {
        var node = FindReplaceableNode(sceneName);
        if (node is null)
        {
            return;
        }
        node.Args = args ?? new ArgsBundle();
        node.Controller!.OnReceiveSceneArgs();
    }

    private SceneNode? FindReplaceableNode(string sceneName) =>
        FindNodeInHierarchy(n => n.Endpoint == sceneName && !n.IsEmpty && n.StateAtLeaset(SceneState.Awake)
            && n.ActiveTransaction != TransactionVariant.Out);

    // ---- registration and life reports ---------------------------------------------------------------------------

    /// <summary>A controller reports a life stage: its node is registered on demand, the first live controller is bound
    /// (taking the node's level as canvas order), and a scene that is at rest enters as soon as its controller exists.</summary>
    public void NotifyControllerState(SceneController controller, SceneState state)
    {
        ArgumentNullException.ThrowIfNull(controller);
        // Reports at the end of a life never create a node: it would block releases until the next root search.
        var node = state is SceneState.Disabled or SceneState.Destroyed
            ? FindNodeInHierarchy(n => ReferenceEquals(n.Id, controller.SceneId))
            : RegisterContollerIfNotExists(controller);
        if (node is null || !ContainsNode(node))
        {
            return;
        }
        node.State = state;
        if (node.Controller == null && controller.IsAlive)
        {
            node.Controller = controller;
            controller.BoundNode = node;
            if (controller.SceneRenderer != null)
            {
                controller.SceneRenderer.SortingOrder = node.Level;
                var cover = FullscreenCover(null);
                if (cover is not null && node.Level < cover.Level)
                {
                    controller.SceneRenderer.Enabled = false;
                }
            }
        }
        if (state == SceneState.Awake && node.ActiveTransaction == TransactionVariant.None)
        {
            controller.OnEnteredScene();
        }
    }

    public SceneNode GetSceneNode(SceneController controller) => RegisterContollerIfNotExists(controller);

    /// <summary>The node of the controller's scene, created (at rest, at the canvas's sorting order) when there is none.
    /// A controller that is gone gets its last node back, or a detached one, never a new node in the hierarchy.</summary>
    public SceneNode RegisterContollerIfNotExists(SceneController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var scene = controller.SceneId;
        lock (_hierarchyLocker)
        {
            foreach (var existing in _hierarchy)
            {
                if (ReferenceEquals(existing.Id, scene))
                {
                    return existing;
                }
            }
            if (!controller.IsAlive || !scene.IsValid)
            {
                return controller.BoundNode ?? new SceneNode(scene, false, false, 0, null, null)
                {
                    State = SceneState.Destroyed,
                    Controller = controller,
                };
            }
            var level = controller.SceneRenderer != null ? controller.SceneRenderer.SortingOrder : 0;
            var node = new SceneNode(scene, false, false, level, null, null)
            {
                State = SceneState.Loading,
                ActiveTransaction = TransactionVariant.None,
            };
            _hierarchy.Add(node);
            return node;
        }
    }

    // ---- searches ------------------------------------------------------------------------------------------------

    /// <summary>The first loaded scene's node that is not a dialog, has no parent and is not closing. Scenes loaded
    /// outside the navigator get a node here; nodes of scenes that no longer exist are dropped.</summary>
    /// <exception cref="InvalidOperationException">A loaded scene has no <see cref="SceneController"/>.</exception>
    public SceneNode? GetRootNode()
    {
        var copy = GetHierarchyTree().ToList();
        SceneNode? root = null;
        var count = GetLoadedScenesCount();
        for (var i = 0; i < count; i++)
        {
            var scene = GetSceneAt(i);
            var node = copy.Find(n => ReferenceEquals(n.Id, scene));
            if (node is null)
            {
                node = new SceneNode(scene, false, false, 0, null, null)
                {
                    Controller = GetSceneController(scene),
                    State = SceneState.Started,
                    ActiveTransaction = TransactionVariant.None,
                };
                node.Controller.BoundNode ??= node;
                AddHierarchyNode(node);
                copy.Add(node);
            }
            if (root is null && !node.IsDialog && node.ParentNode is null && node.ActiveTransaction != TransactionVariant.Out)
            {
                root = node;
            }
        }
        foreach (var node in copy)
        {
            if (!node.IsHandleValid)
            {
                RemoveHierarchyNode(node);
            }
        }
        return root;
    }

    /// <summary>The node with the highest level, the root winning ties; only it answers the back key.</summary>
    public SceneNode? GetTopNode()
    {
        var top = GetRootNode();
        foreach (var node in GetHierarchyTree())
        {
            if (top is null || node.Level > top.Level)
            {
                top = node;
            }
        }
        return top;
    }

    /// <summary>The subtree of <paramref name="root"/> in pre-order (a node before its descendants, siblings in
    /// hierarchy order), with <paramref name="root"/> first when <paramref name="includeRoot"/>.</summary>
    public List<SceneNode> GetNodeTree(SceneNode root, bool includeRoot)
    {
        ArgumentNullException.ThrowIfNull(root);
        var result = new List<SceneNode>();
        var snapshot = GetHierarchyTree();
        if (includeRoot)
        {
            result.Add(root);
        }
        AppendChildren(root, snapshot, result, new HashSet<SceneNode>(ReferenceEqualityComparer.Instance) { root });
        return result;
    }

    private static void AppendChildren(SceneNode parent, SceneNode[] snapshot, List<SceneNode> into, HashSet<SceneNode> seen)
    {
        foreach (var node in snapshot)
        {
            if (ReferenceEquals(node.ParentNode, parent) && seen.Add(node))
            {
                into.Add(node);
                AppendChildren(node, snapshot, into, seen);
            }
        }
    }

    public SceneNode? FindNodeInHierarchy(MatchCondition condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        foreach (var node in GetHierarchyTree())
        {
            if (condition(node))
            {
                return node;
            }
        }
        return null;
    }

    public List<SceneNode> FindNodesInHierarchy(MatchCondition condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return GetHierarchyTree().Where(n => condition(n)).ToList();
    }

    public SceneNode[] GetHierarchyTree()
    {
        lock (_hierarchyLocker)
        {
            return _hierarchy.ToArray();
        }
    }

    public void AddHierarchyNode(SceneNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        lock (_hierarchyLocker)
        {
            _hierarchy.Add(node);
        }
    }

    public void RemoveHierarchyNode(SceneNode node)
    {
        lock (_hierarchyLocker)
        {
            _hierarchy.Remove(node);
        }
    }

    private bool ContainsNode(SceneNode node)
    {
        lock (_hierarchyLocker)
        {
            return _hierarchy.Contains(node);
        }
    }

    /// <summary>Completes once the first matching node's controller (or its scene object) is gone; at once when nothing
    /// matches.</summary>
    public async Task WaitForNode(MatchCondition condition)
    {
        var node = FindNodeInHierarchy(condition);
        if (node is null)
        {
            return;
        }
        await MainLoop.SwitchToMainLoop();
        while (node.Controller != null && node.Controller.SceneObject != null)
        {
            await MainLoop.NextFrame();
        }
    }

    // ---- full-screen dialogs -------------------------------------------------------------------------------------

    /// <summary>Shows or hides the canvases under full-screen dialogs: everything below the topmost full-screen dialog
    /// that is open is hidden, everything else shown. Closing nodes keep their canvas as it is.</summary>
    public void OnFullScreenDialogTransition(bool visible) => RefreshCanvasVisibility(null);

    private void RefreshCanvasVisibility(SceneNode? entering)
    {
        var cover = FullscreenCover(entering);
        foreach (var node in GetHierarchyTree())
        {
            var controller = node.Controller;
            if (controller == null || controller.SceneRenderer == null || node.ActiveTransaction == TransactionVariant.Out)
            {
                continue;
            }
            controller.SceneRenderer.Enabled = cover is null || node.Level >= cover.Level;
        }
    }

    /// <summary>The highest full-screen dialog that has entered (or is entering now) and is not closing.</summary>
    private SceneNode? FullscreenCover(SceneNode? entering)
    {
        SceneNode? cover = null;
        foreach (var node in GetHierarchyTree())
        {
            var open = ReferenceEquals(node, entering) || node.ActiveTransaction == TransactionVariant.None;
            if (node.IsFullscreenDialog && open && !node.IsEmpty && (cover is null || node.Level > cover.Level))
            {
                cover = node;
            }
        }
        return cover;
    }

    // ---- levels --------------------------------------------------------------------------------------------------

    public int GetRootSceneLevel() => DefaultRootLevel;

    public int GetChildSceneLevel(SceneNode? parent) => (parent?.Level ?? 0) - DefaultLevelBuffer;

    /// <summary>Above every level in the hierarchy and at least 138: 138 for the first dialog, then 148, 158, ...</summary>
    public int GetDialogSceneLevel()
    {
        var highest = DefaultDialogLevel;
        foreach (var node in GetHierarchyTree())
        {
            highest = Math.Max(highest, node.Level);
        }
        return highest + DefaultLevelBuffer;
    }

    // ---- engine wrappers -----------------------------------------------------------------------------------------

    public int GetLoadedScenesCount() => Backend.GetLoadedScenesCount();

    public Scene GetSceneAt(int index) => Backend.GetSceneAt(index);

    public Scene? GetSceneByName(string name) => Backend.GetSceneByName(name);

    public SceneOperation LoadSceneAsync(string name, SceneLoadMode mode) => Backend.LoadSceneAsync(name, mode);

    public SceneOperation UnloadSceneAsync(Scene scene) => Backend.UnloadSceneAsync(scene);

    /// <summary>The first root object of the scene, in the engine's order, that carries a controller.</summary>
    /// <exception cref="InvalidOperationException">The scene has none.</exception>
    public static SceneController GetSceneController(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var root in scene.RootObjects)
        {
            var controller = root.GetComponent<SceneController>();
            if (controller is not null)
            {
                return controller;
            }
        }
        throw new InvalidOperationException($"Scene [{scene.Name}] has no SceneController!");
    }

    /// <summary>The <see cref="SceneAttributes"/> declared on the type itself (inherited ones do not count).</summary>
    /// <exception cref="InvalidOperationException">The type declares none.</exception>
    public static SceneAttributes GetSceneAttributes(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.GetCustomAttribute<SceneAttributes>(inherit: false)
            ?? throw new InvalidOperationException($"Type [{type.FullName}] has no SceneAttributes");
    }

    public static SceneAttributes GetSceneAttributes<T>() => GetSceneAttributes(typeof(T));

    public void Print(string message)
    {
    }

    private static void RunDetached(Task task, string what)
    {
        task.ContinueWith(static (t, w) =>
        {
            var e = t.Exception!.InnerExceptions.Count == 1 ? t.Exception.InnerException! : t.Exception;
            VLLog.LogError($"Unhandled error while {w}: {e.Message}");
        }, what, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
