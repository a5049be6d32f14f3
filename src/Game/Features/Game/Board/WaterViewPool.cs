using System.Numerics;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Game.Board;

/// <summary>
/// Keeps idle water views for reuse, so pours and board rebuilds do not create a view per layer. One pool lives per
/// game, kept across scene loads.
/// </summary>
public sealed class WaterViewPool : Component
{
    private static WaterViewPool? s_instance;

    private readonly List<WaterView> _pool = [];
    private Template? _waterViewRef;

    static WaterViewPool() => PlatformRuntime.Resetting += () => s_instance = null;

    public static WaterViewPool? Instance => s_instance == null ? null : s_instance;

    /// <summary>The water view template, set by the scene layout.</summary>
    public Template? WaterViewRef
    {
        get => _waterViewRef;
        set => _waterViewRef = value;
    }

    public int IdleCount => _pool.Count;

    /// <exception cref="BoardException">Another pool is alive.</exception>
    public void Initialize()
    {
        if (s_instance != null && !ReferenceEquals(s_instance, this))
        {
            throw new BoardException();
        }
        s_instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    /// <summary>An idle view (a new one when none is left), active, under <paramref name="target"/>.</summary>
    public WaterView Pop(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _pool.RemoveAll(v => v == null);
        if (_pool.Count == 0)
        {
            _pool.Add(Create(SceneObject, _waterViewRef));
        }
        var view = _pool[0];
        _pool.RemoveAt(0);
        view.SceneObject.SetActive(true);
        view.SceneObject.SetParent(target, keepWorld: false);
        return view;
    }

    public void Push(WaterView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view == null || _pool.Contains(view))
        {
            return;
        }
        view.SceneObject.SetActive(false);
        view.SceneObject.SetParent(SceneObject, keepWorld: false);
        view.ResetForPool();
        view.Node.LocalScale = Vector2.One;
        view.Node.WorldRotation = 0f;
        _pool.Add(view);
    }

    /// <summary>From the pool when there is one, else a fresh view from the standard template.</summary>
    public static WaterView PopOrCreate(SceneObject target)
    {
        var pool = Instance;
        if (pool != null)
        {
            return pool.Pop(target);
        }
        var view = Create(target, null);
        view.SceneObject.SetActive(true);
        return view;
    }

    /// <summary>Back to the pool when there is one, else destroyed.</summary>
    public static void PushOrDestroy(WaterView view)
    {
        var pool = Instance;
        if (pool != null)
        {
            pool.Push(view);
            return;
        }
        view.ResetForPool();
        view.SceneObject.SetActive(false);
        view.SceneObject.SetParent(null, keepWorld: false);
        SceneObject.Destroy(view.SceneObject);
    }

    private static WaterView Create(SceneObject parent, Template? template)
    {
        var view = Templates.Instantiate<WaterView>(template ?? Layouts.BottleLayout.WaterViewTemplate, parent);
        view.Initialize();
        return view;
    }
}
