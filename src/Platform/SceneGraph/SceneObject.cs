/*
 * Implements the scene tree: objects that own an ordered child list, a component list and a 2D
 * transform. Each object sits in exactly one list while it lives, either its parent's children or
 * its scene's roots, and the constructor, SetParent and DetachFromParent keep that link, the scene
 * reference and the transform in step. Activation flows down the tree through
 * UpdateActiveInHierarchy, which reports each component to the runtime's lifecycle. Destruction is
 * only requested here: the lifecycle receives the object or component, and internal methods such
 * as MarkDestroyed, DetachFromParent and RemoveComponentInternal change the state.
 */
using System.Diagnostics.CodeAnalysis;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneLoading;

namespace Tintvale.Platform.SceneGraph;

/// <summary>
/// A node of a scene: name, active flag, parent/children, a <see cref="RectNode"/> transform and components.
/// Created in the scene that is being built, else in the active scene of the current runtime.
/// </summary>
public sealed class SceneObject : PlatformObject
{
    private readonly List<Component> _components = new(2);
    private readonly List<SceneObject> _children = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of "this object and all its ancestors are active". It is pushed down on
    /// changes instead of being computed on reads, so code that changes the parent or _activeSelf
    /// has to finish with UpdateActiveInHierarchy.
    /// </summary>
    private bool _activeInHierarchy;
    /// <summary>
    /// Set once by Destroy and not cleared again, so it stays true after the object has died;
    /// IsDestroying masks that case and PendingDestroy does not.
    /// </summary>
    private bool _pendingDestroy;
    /// <summary>
    /// Fixed at construction to the runtime that was current then, so later lifecycle and scene
    /// calls reach that runtime even if another has become current.
    /// </summary>
    internal GameRuntime Runtime { get; }
    /// <summary>
    /// Repeated on every object of a tree, not only on the root, so a move between scenes has to
    /// rewrite the whole subtree. Null once the object is detached.
    /// </summary>
    internal Scene? SceneInternal;
    /// <summary>
    /// Holds the first canvas added, saving a list search; the two fields below do the same for
    /// their types. When the cached component is removed, the next live one in the list takes its
    /// place.
    /// </summary>
    internal UI.Canvas? CanvasComponent;
    internal UI.CanvasGroup? GroupComponent;
    internal UI.RectMask? MaskComponent;
    internal int GraphicCount;

    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
    {
        Name = name ?? "SceneObject";
        Runtime = GameRuntime.Require();
        Node = new RectNode(this);
        if (parent is not null && !parent.IsAlive)
        {
            // Thrown before any list is touched, so a refused object leaves no trace in the
            // parent's children.
            throw new ArgumentException($"Cannot create \"{Name}\" under the destroyed object \"{parent.Name}\".", nameof(parent));
        }
        if (parent is not null)
        {
            SceneInternal = parent.SceneInternal;
            Parent = parent;
            parent._children.Add(this);
            // The node is new and therefore already dirty, so this only raises its Version; the
            // placement is computed on first read, by which time Parent is set.
            Node.MarkDirty();
            // Written directly, without UpdateActiveInHierarchy, because there are no components
            // or children to notify yet.
            _activeInHierarchy = parent._activeInHierarchy;
        }
        else
        {
            SceneInternal = Runtime.SceneSystem.SceneForNewObject();
            SceneInternal.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public string Name { get; set; }

    /// <summary>Free-form label, like the engine we replace (e.g. "Untagged").</summary>
    public string Tag { get; set; } = "Untagged";

    public RectNode Node { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>
    /// The live list, not a copy. RectNode reorders it in place for sibling order, and that order
    /// also drives activation and searches.
    /// </summary>
    internal List<SceneObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene this object belongs to (the persistent scene after <see cref="DontDestroyOnLoad"/>).</summary>
    public Scene Scene => SceneInternal ?? throw new InvalidOperationException($"Scene object \"{Name}\" has been destroyed.");

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !_destroyed;

    /// <summary>True between <see cref="Destroy(SceneObject)"/> and the end of the frame, when it dies.</summary>
    public bool IsDestroying => _pendingDestroy && !_destroyed;

    public void SetActive(bool active)
    {
        if (_destroyed || _activeSelf == active)
        {
            return;
        }
        _activeSelf = active;
        // Under an inactive parent only _activeSelf changes: SetActive(true) passes false on,
        // which equals the cached state, so no callback runs. The stored flag takes effect when
        // the parent is activated.
        var parentActive = Parent is null || Parent._activeInHierarchy;
        UpdateActiveInHierarchy(parentActive && active);
    }

    private void UpdateActiveInHierarchy(bool active)
    {
        if (_activeInHierarchy == active)
        {
            return;
        }
        // Set before the callbacks, so code they run already reads the new state, and a nested
        // call with the same value returns at once.
        _activeInHierarchy = active;
        if (active)
        {
            // Parent first, so a child's Awake can see its parent awake.
            for (var i = 0; i < _components.Count; i++)
            {
                Runtime.Lifecycle.OnObjectActivated(_components[i]);
            }
            for (var i = 0; i < _children.Count; i++)
            {
                var child = _children[i];
                // A child switched off by itself is already inactive in the hierarchy, and so is
                // its subtree, so it is skipped in both directions.
                if (child._activeSelf)
                {
                    child.UpdateActiveInHierarchy(true);
                }
            }
        }
        else
        {
            // Mirror of activation: children go first, so a child's deactivation callbacks run
            // before those of its parent's components.
            for (var i = 0; i < _children.Count; i++)
            {
                var child = _children[i];
                if (child._activeSelf)
                {
                    child.UpdateActiveInHierarchy(false);
                }
            }
            for (var i = 0; i < _components.Count; i++)
            {
                Runtime.Lifecycle.OnObjectDeactivated(_components[i]);
            }
        }
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null = scene root), keeping its local placement or, with
    /// <paramref name="keepWorld"/>, its world position, rotation and scale.</summary>
    public void SetParent(SceneObject? parent, bool keepWorld = false)
    {
        ThrowIfDestroyed();
        if (parent is not null && !parent.IsAlive)
        {
            throw new ArgumentException($"Cannot parent \"{Name}\" to the destroyed object \"{parent.Name}\".", nameof(parent));
        }
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }
        // The walk starts at the new parent itself, so parenting an object to itself is refused as
        // well. A cycle would make every loop up the Parent chain endless.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new ArgumentException($"Cannot parent \"{Name}\" to its own descendant \"{parent!.Name}\".", nameof(parent));
            }
        }
        // Read before the links change, because the node computes these through Parent. The reads
        // also leave the node clean, which lets MarkDirty below reach the descendants.
        var worldPos = Node.WorldPosition;
        var worldRot = Node.WorldRotation;
        var lossy = Node.LossyScale;

        if (Parent is not null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            SceneInternal?.RemoveRoot(this);
        }

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            if (!ReferenceEquals(SceneInternal, parent.SceneInternal))
            {
                SetSceneRecursive(parent.SceneInternal);
            }
        }
        else
        {
            // An object that becomes a root stays in its present scene while that is loaded, which
            // includes the persistent scene; otherwise it goes where a new root object would go.
            var scene = SceneInternal is { IsLoaded: true } ? SceneInternal : Runtime.SceneSystem.SceneForNewObject();
            if (!ReferenceEquals(scene, SceneInternal))
            {
                SetSceneRecursive(scene);
            }
            scene.AddRoot(this);
        }
        // World values depend on the parent, and the node can't notice that Parent changed, so the
        // cached placement of the whole subtree is dropped here.
        Node.MarkDirty();
        if (keepWorld)
        {
            // Local scale is the old world scale divided by the new parent's: 2 under a parent of
            // 4 gives 0.5. On an axis where the parent's scale is 0 no division is possible, and
            // the old world scale is used as the local one.
            var parentLossy = parent?.Node.LossyScale ?? System.Numerics.Vector2.One;
            Node.LocalScale = new System.Numerics.Vector2(
                parentLossy.X == 0 ? lossy.X : lossy.X / parentLossy.X,
                parentLossy.Y == 0 ? lossy.Y : lossy.Y / parentLossy.Y);
            Node.WorldRotation = worldRot;
            Node.WorldPosition = worldPos;
        }
        // Done last, so components that are switched on or off by the move see the new parent,
        // scene and placement.
        UpdateActiveInHierarchy(_activeSelf && (parent is null || parent._activeInHierarchy));
    }

    private void SetSceneRecursive(Scene? scene)
    {
        SceneInternal = scene;
        foreach (var child in _children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    /// <summary>
    /// Expects an object without a parent: Parent is not cleared here. Active state and placement
    /// stay as they are, so no callbacks run.
    /// </summary>
    internal void MoveToSceneAsRoot(Scene scene)
    {
        SceneInternal?.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRoot(this);
    }

    public void SetParent(SceneObject? parent) => SetParent(parent, false);

    /// <summary>Adds a component. <paramref name="configure"/> runs before Awake/OnEnable, so it can set the fields a
    /// designer would have set.</summary>
    public T AddComponent<T>(Action<T>? configure = null)
        where T : Component, new()
    {
        ThrowIfDestroyed();
        var component = new T();
        component.Attach(this);
        // The component is attached, listed and cached before configure runs, so configure can
        // already find it through this object. The lifecycle hears of it only afterwards.
        _components.Add(component);
        OnComponentAdded(component);
        configure?.Invoke(component);
        Runtime.Lifecycle.OnComponentAdded(component);
        return component;
    }

    private void OnComponentAdded(Component component)
    {
        switch (component)
        {
            case UI.Canvas canvas when CanvasComponent is null:
                CanvasComponent = canvas;
                break;
            case UI.CanvasGroup group when GroupComponent is null:
                GroupComponent = group;
                break;
            case UI.RectMask mask when MaskComponent is null:
                MaskComponent = mask;
                break;
        }
        // Kept apart from the switch because every graphic counts, while the cached fields take
        // only the first of their type.
        if (component is UI.Graphic)
        {
            GraphicCount++;
        }
    }

    internal void RemoveComponentInternal(Component component)
    {
        // Removed first, so that FirstOf below cannot return the same component again.
        // GraphicCount relies on one call per attached component.
        _components.Remove(component);
        if (ReferenceEquals(CanvasComponent, component))
        {
            CanvasComponent = FirstOf<UI.Canvas>();
        }
        if (ReferenceEquals(GroupComponent, component))
        {
            GroupComponent = FirstOf<UI.CanvasGroup>();
        }
        if (ReferenceEquals(MaskComponent, component))
        {
            MaskComponent = FirstOf<UI.RectMask>();
        }
        if (component is UI.Graphic)
        {
            GraphicCount--;
        }
    }

    private T? FirstOf<T>()
        where T : Component
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>First live component of type T (or implementing interface T) on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyedInternal)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing the list, which CollectInChildren needs to gather a whole subtree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyedInternal)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Depth-first search of this object and its descendants; inactive ones only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Stops the whole branch, since nothing below an inactive object can be active in the
        // hierarchy.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (_destroyed || (!includeInactive && !ActiveInHierarchy))
        {
            return;
        }
        GetComponents(list);
        foreach (var child in _children)
        {
            child.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>
    /// Begins with this object itself and, unlike the search through children, takes no account of
    /// active state.
    /// </summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Direct child by name, or a path "A/B/C" of names; null when absent.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                // Inactive children match too. The first live match is final, without
                // backtracking: if two children are named "A" and only the second has a child "B",
                // "A/B" gives null.
                if (child.Name == part && child.IsAlive)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Destroys the object (with its children and components) at the end of the current frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj._destroyed || obj._pendingDestroy)
        {
            return;
        }
        // Keeps a second call from queueing the object again. Nothing is deactivated here, so the
        // object goes on working until the lifecycle handles the queue.
        obj._pendingDestroy = true;
        obj.Runtime.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Removes one component at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyedInternal)
        {
            return;
        }
        // A component that is not attached to an object has no runtime to queue it, so the call
        // does nothing.
        component.SceneObjectOrNull?.Runtime.Lifecycle.QueueDestroy(component);
    }

    /// <summary>Destroys at once: OnDisable and OnDestroy run before this returns. Prefer <see cref="Destroy(SceneObject)"/>.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        // A pending Destroy is deliberately not checked: an object already queued can still be
        // destroyed at once.
        if (obj is null || obj._destroyed)
        {
            return;
        }
        obj.Runtime.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps the object's root alive across single scene loads (moves it to the persistent scene).</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.ThrowIfDestroyed();
        var root = obj;
        // Unloading a scene destroys its roots, so a child can't be kept alone; the whole tree
        // around it moves.
        while (root.Parent is not null)
        {
            root = root.Parent;
        }
        var persistent = obj.Runtime.SceneSystem.PersistentScene;
        if (!ReferenceEquals(root.SceneInternal, persistent))
        {
            root.MoveToSceneAsRoot(persistent);
        }
    }

    /// <summary>
    /// Clears the flag without sending deactivation callbacks, so any that are due have to run
    /// before this call.
    /// </summary>
    internal void MarkDestroyed()
    {
        _destroyed = true;
        _activeInHierarchy = false;
    }

    /// <summary>
    /// Cuts only this object's own links; its children keep their Parent and scene. Afterwards the
    /// Scene property throws. Because this edits the list that holds the object, callers looping
    /// over that list need a copy, as SceneSystem.UnloadNow makes.
    /// </summary>
    internal void DetachFromParent()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            SceneInternal?.RemoveRoot(this);
        }
        SceneInternal = null;
    }

    internal bool PendingDestroy => _pendingDestroy;

    private void ThrowIfDestroyed()
    {
        if (_destroyed)
        {
            throw new InvalidOperationException($"Scene object \"{Name}\" has been destroyed.");
        }
    }

    public override string ToString() => _destroyed ? $"{Name} (destroyed)" : Name;
}
